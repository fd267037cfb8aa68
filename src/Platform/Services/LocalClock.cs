using System.Globalization;

namespace CottonCandy.Platform;

/// <summary>
/// The local wall clock the game reads calendar dates from. It runs with the system clock unless
/// a test (or a check of a screen) sets it; a set clock stands still until it is set or moved again.
/// </summary>
public sealed class LocalClock
{
    private DateTime? _fixed;

    /// <summary>The local date and time.</summary>
    public DateTime Now => _fixed ?? DateTime.Now;

    /// <summary>The local date, time of day zero.</summary>
    public DateTime Today => Now.Date;

    public bool IsSet => _fixed is not null;

    /// <summary>Stops the clock at a local date and time.</summary>
    public void Set(DateTime localNow) => _fixed = DateTime.SpecifyKind(localNow, DateTimeKind.Local);

    /// <summary>Moves a set clock (or the system time, which it then stops at) by some time.</summary>
    public void Advance(TimeSpan by) => Set(Now + by);

    public void UseSystemClock() => _fixed = null;

    /// <summary>
    /// A local date and time as culture-independent round-trip text, without a zone offset: it
    /// reads back as the same wall-clock time, so the same calendar date, wherever it is read.
    /// </summary>
    public static string ToText(DateTime local) =>
        DateTime.SpecifyKind(local, DateTimeKind.Unspecified).ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a local date and time: the round-trip form first, then the forms of the current and
    /// of the invariant culture (older files wrote the current language's general form).
    /// </summary>
    public static bool TryParseText(string? text, out DateTime local)
    {
        local = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (DateTime.TryParseExact(text.Trim(), "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var d)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out d)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out d))
        {
            // A text with a zone offset (or in UTC) means that moment in local time.
            local = d.Kind == DateTimeKind.Utc ? d.ToLocalTime() : d;
            local = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
            return true;
        }
        return false;
    }
}
