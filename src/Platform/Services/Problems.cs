namespace CottonCandy.Platform;

/// <summary>
/// The one triage of failures that are the disk's or a file's fault, not the code's: every reader
/// and writer of the game's files turns these into a warning and goes on.
/// </summary>
public static class Problems
{
    /// <summary>
    /// A file that cannot be opened, read, written or renamed, or whose content is damaged
    /// (<see cref="InvalidDataException"/>, malformed JSON); an argument exception is a path the
    /// system will not take (a NUL in a name, a name too long).
    /// </summary>
    public static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException
            or InvalidDataException or System.Text.Json.JsonException or System.Security.SecurityException;

    // Exception messages end in a full stop; ours sit inside a longer sentence.
    public static string Reason(Exception e) => e.Message.TrimEnd('.', ' ');
}
