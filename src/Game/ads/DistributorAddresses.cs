using System.Text.Json;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// The web addresses a distributor of the game may set: its store page (the rate prompt's star)
/// and a privacy page. They come from a small file shipped beside the program; the game itself
/// knows none, so an address that is not set is simply not offered.
/// </summary>
public sealed record DistributorAddresses(Uri? StorePage, Uri? PrivacyPage)
{
    /// <summary>The file beside the program.</summary>
    public const string FileName = "distributor.json";
    private const long MaxFileBytes = 64 * 1024;

    public static readonly DistributorAddresses None = new(null, null);

    /// <summary>The shipped file beside the program, or none when there is none.</summary>
    public static DistributorAddresses Shipped(Log log) => Load(Path.Combine(AppContext.BaseDirectory, FileName), log);

    /// <summary>
    /// Reads <c>{"storePage": "...", "privacyPage": "..."}</c>. A missing file or an empty address
    /// means not set; a damaged file or an address that is not a plain web address is left out
    /// with a warning.
    /// </summary>
    public static DistributorAddresses Load(string path, Log log)
    {
        if (!File.Exists(path)) return None;
        try
        {
            if (FileSystemChecks.KindOf(path) != FileKind.Regular) throw new InvalidDataException("it is not a plain file");
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes) throw new InvalidDataException($"it is {info.Length} bytes, far too big");
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it holds no object");
            return new DistributorAddresses(Address(doc.RootElement, "storePage", path, log), Address(doc.RootElement, "privacyPage", path, log));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            log.Warning($"The distributor's addresses in {path} cannot be read ({e.Message.TrimEnd('.')}); none is offered");
            return None;
        }
    }

    private static Uri? Address(JsonElement root, string name, string path, Log log)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        string text = value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : value.ToString();
        if (text.Trim().Length == 0) return null;
        if (SafeAddress.TryParseWebAddress(text.Trim(), out var uri) && uri is not null) return uri;
        log.Warning($"The distributor's {name} \"{text}\" in {path} is not a plain web address; it is not offered");
        return null;
    }
}
