using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace CottonCandy.Platform;

/// <summary>One stored value; text is null for an integer, so the two types never mix.</summary>
internal readonly record struct SettingValue(int Int, string? Text);

/// <summary>
/// What a settings file holds: the values this version understands, and, kept as raw JSON, what
/// a newer version wrote beside them, so that running this version does not strip a newer one's file.
/// </summary>
internal sealed class SettingsContent
{
    public Dictionary<string, SettingValue> Values { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> ForeignValues { get; } = new(StringComparer.Ordinal);
    public List<(string Name, string Json)> ForeignMembers { get; } = new();
    public int Version { get; set; } = SettingsFormat.Version;

    public void Clear()
    {
        Values.Clear();
        ForeignValues.Clear();
        ForeignMembers.Clear();
        Version = SettingsFormat.Version;
    }
}

/// <summary>
/// The settings file's format, UTF-8 JSON:
/// <c>{"version":1,"values":{"coins":{"int":5},"name":{"text":"Mia"}}}</c>. Each value names its
/// type, so a later version can add types (or members beside "values") without confusing this
/// one: what it does not understand is reported and skipped, and the rest kept.
/// </summary>
internal static class SettingsFormat
{
    public const int Version = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keep the file readable (accents, emoji as themselves); it is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Serialize(SettingsContent content)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            // A newer game's file keeps its version: what this one wrote is a subset it understands.
            writer.WriteNumber("version", content.Version);
            writer.WriteStartObject("values");
            // Sorted so that the file changes only where the values do.
            var keys = new List<string>(content.Values.Keys);
            keys.AddRange(content.ForeignValues.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var key in keys)
            {
                if (content.ForeignValues.TryGetValue(key, out var raw))
                {
                    writer.WritePropertyName(key);
                    writer.WriteRawValue(raw, skipInputValidation: true);
                    continue;
                }
                var value = content.Values[key];
                writer.WriteStartObject(key);
                if (value.Text is null) writer.WriteNumber("int", value.Int);
                else writer.WriteString("text", value.Text);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            foreach (var (name, json) in content.ForeignMembers)
            {
                writer.WritePropertyName(name);
                writer.WriteRawValue(json, skipInputValidation: true);
            }
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Fills <paramref name="into"/> from the file's bytes; returns why the whole file is unusable,
    /// or null. Values it cannot take are listed in <paramref name="problems"/>; a file from a newer
    /// version sets its <see cref="SettingsContent.Version"/> above <see cref="Version"/>.
    /// </summary>
    public static string? Parse(byte[] bytes, SettingsContent into, List<string> problems)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith(Encoding.UTF8.Preamble)) json = json[Encoding.UTF8.Preamble.Length..];
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            return bytes.Length == 0 ? "it is empty" : $"it is not valid JSON ({Problems.Reason(e)})";
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "it is not a JSON object";
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out int v) || v < 1)
                return "it has no valid \"version\"";
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                return "it has no \"values\" object";
            bool newer = v > Version;
            if (newer) into.Version = v;
            foreach (var property in root.EnumerateObject())
            {
                if (property.NameEquals("version") || property.NameEquals("values")) continue;
                try { into.ForeignMembers.Add((property.Name, property.Value.GetRawText())); }
                catch (InvalidOperationException) { problems.Add("a member name is not valid text"); }
            }

            foreach (var property in values.EnumerateObject())
            {
                string key;
                try { key = property.Name; }
                catch (InvalidOperationException)
                {
                    problems.Add("a key is not valid text");
                    continue;
                }
                string? problem = ReadValue(key, property.Value, into.Values);
                if (problem is null) continue;
                // A newer version may have value types this one does not know: keep them for it.
                if (newer) into.ForeignValues[key] = property.Value.GetRawText();
                else problems.Add($"'{key}' {problem}");
            }
        }
        return null;
    }

    private static string? ReadValue(string key, JsonElement element, Dictionary<string, SettingValue> values)
    {
        if (element.ValueKind != JsonValueKind.Object) return "is not {\"int\":…} or {\"text\":…}";
        bool hasInt = element.TryGetProperty("int", out var intElement);
        bool hasText = element.TryGetProperty("text", out var textElement);
        if (hasInt == hasText) return "is not {\"int\":…} or {\"text\":…}";
        if (hasInt)
        {
            if (intElement.ValueKind != JsonValueKind.Number) return "is not a number";
            if (!intElement.TryGetInt32(out int number)) return "is not a whole number in the integer range";
            values[key] = new SettingValue(number, null);
            return null;
        }
        if (textElement.ValueKind != JsonValueKind.String) return "is not a string";
        try
        {
            values[key] = new SettingValue(0, textElement.GetString()!);
            return null;
        }
        catch (InvalidOperationException)
        {
            return "is not valid text";
        }
    }
}
