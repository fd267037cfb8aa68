using System.Text;

namespace CottonCandy.Game.Tests;

/// <summary>Writes a settings file as an earlier run of the game would have left it.</summary>
internal static class SettingsFile
{
    public static Action<string> With(params (string Key, object Value)[] values) => path =>
    {
        var entries = values.Select(v => v.Value is int i
            ? $"\"{v.Key}\":{{\"int\":{i}}}"
            : $"\"{v.Key}\":{{\"text\":\"{v.Value}\"}}");
        File.WriteAllText(path, "{\"version\":1,\"values\":{" + string.Join(",", entries) + "}}", Encoding.UTF8);
    };
}
