namespace CottonCandy.Platform;

/// <summary>Shared wording and triage for the file problems the services turn into warnings.</summary>
internal static class Problems
{
    /// <summary>The failures a file operation can have that are the disk's fault, not the code's.</summary>
    public static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException
            or System.Security.SecurityException;

    // Exception messages end in a full stop; ours sit inside a longer sentence.
    public static string Reason(Exception e) => e.Message.TrimEnd('.', ' ');
}
