using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace CottonCandy.Platform;

/// <summary>
/// Decides whether a text may be handed to the system's web browser. Only plain absolute
/// <c>http</c>/<c>https</c> addresses with a host pass; anything that could start another program,
/// open a local file, smuggle an option into the opener or hide a different host is refused.
/// </summary>
public static class SafeAddress
{
    // Longer addresses are not something the game ever shows; refusing them keeps openers happy.
    private const int MaxLength = 2048;

    public static bool TryParseWebAddress(string? text, [NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength) return false;

        // Checked on the raw text because Uri quietly fixes some of these up, and another parser
        // (the browser's) might read the original differently.
        foreach (char c in text)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c) || c == '\\') return false;
            // Invisible format characters (bidi overrides, zero-width joiners) can disguise a host.
            if (CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format) return false;
        }
        if (text[0] == '-') return false;

        // The scheme must be spelled out with "//": "http:host" and bare paths do not count.
        int authorityStart;
        if (text.StartsWith("http://", StringComparison.OrdinalIgnoreCase)) authorityStart = 7;
        else if (text.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) authorityStart = 8;
        else return false;

        int authorityEnd = text.IndexOfAny(['/', '?', '#'], authorityStart);
        string authority = authorityEnd < 0 ? text[authorityStart..] : text[authorityStart..authorityEnd];
        if (authority.Length == 0 || authority.Contains('@')) return false;

        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (parsed.IsFile || parsed.IsUnc || string.IsNullOrEmpty(parsed.Host) || parsed.UserInfo.Length > 0) return false;

        uri = parsed;
        return true;
    }
}
