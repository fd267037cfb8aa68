using System.Globalization;
using System.Text;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// What the child chose in the workshop and which items of the nine groups are unlocked.
/// Used only through its static members; the unlock lists survive restarts in the settings store.
/// </summary>
public class GameData : Component
{
    public static int SelectedShape;
    public static int SelectedStick;
    public static int SelectedFlavor;

    // Fixed lengths for the whole run: entries only ever change from locked to unlocked.
    public static readonly bool[] UnlockedPearls = PatternA(16);
    public static readonly bool[] UnlockedFruitsCakes = PatternA(16);
    public static readonly bool[] UnlockedHeartsFlowers = PatternA(24);
    public static readonly bool[] UnlockedBackgrounds = PatternA(16);
    public static readonly bool[] UnlockedCottonBags = PatternA(16);
    public static readonly bool[] UnlockedBows = PatternA(8);
    public static readonly bool[] UnlockedToys = PatternA(16);
    public static readonly bool[] UnlockedSticks = PatternB();
    public static readonly bool[] UnlockedFlavors = PatternB();

    /// <summary>Every even index unlocked.</summary>
    internal static bool[] PatternA(int length)
    {
        var list = new bool[length];
        for (int i = 0; i < length; i += 2) list[i] = true;
        return list;
    }

    /// <summary>The workshop's starting set: indices 0, 2, 5, 7, 8 and 10.</summary>
    internal static bool[] PatternB() => new[] { true, false, true, false, false, true, false, true, true, false, true, false };

    /// <summary>The list stored under "Data" + number.</summary>
    public static bool[] ListByNumber(int dataNo) => dataNo switch
    {
        1 => UnlockedPearls,
        2 => UnlockedFruitsCakes,
        3 => UnlockedHeartsFlowers,
        4 => UnlockedCottonBags,
        5 => UnlockedBows,
        6 => UnlockedToys,
        7 => UnlockedBackgrounds,
        8 => UnlockedSticks,
        9 => UnlockedFlavors,
        _ => throw new ArgumentOutOfRangeException(nameof(dataNo), dataNo, "unlock lists are numbered 1 to 9"),
    };

    public static void Init() => GetUnlocekedItems();

    public static void GetUnlocekedItems()
    {
        var store = Services.Settings;
        for (int n = 1; n <= 9; n++)
            SetUnlockedFromString(ListByNumber(n), store.GetString(SettingsKeys.UnlockList(n), ""));
    }

    public static void SaveUnlocekedItemsToPP(int dataNo, IReadOnlyList<bool> unlockedItems) =>
        Services.Settings.SetString(SettingsKeys.UnlockList(dataNo), ListText(unlockedItems));

    /// <summary>The stored form of a list: unlocked indices joined by ";".</summary>
    internal static string ListText(IReadOnlyList<bool> unlockedItems)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < unlockedItems.Count; i++)
            if (unlockedItems[i]) sb.Append(i.ToString(CultureInfo.InvariantCulture)).Append(';');
        if (sb.Length > 0) sb.Length--;
        return sb.ToString();
    }

    /// <summary>Stored text is never trusted: out-of-range pieces are ignored, non-numbers count as 0.</summary>
    private static void SetUnlockedFromString(bool[] unlockedItems, string data)
    {
        if (string.IsNullOrEmpty(data)) return;
        foreach (var piece in data.Split(';'))
        {
            int value = int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
            if (value >= 0 && value < unlockedItems.Length) unlockedItems[value] = true;
        }
    }

    // Hooks the workshop and eating buttons call; they count nothing.
    public static void IncrementButtonBackForwardClickedCount() { }
    public static void IncrementButtonHomeClickedCount() { }
    public static void IncrementButtonRestartClickedCount() { }

    /// <summary>Back to a fresh process's values (tests run many games in one process).</summary>
    internal static void ResetToDefaults()
    {
        SelectedShape = SelectedStick = SelectedFlavor = 0;
        foreach (var n in Enumerable.Range(1, 7)) Restore(ListByNumber(n), PatternA(ListByNumber(n).Length));
        Restore(UnlockedSticks, PatternB());
        Restore(UnlockedFlavors, PatternB());
    }

    private static void Restore(bool[] list, bool[] pattern) => Array.Copy(pattern, list, list.Length);
}
