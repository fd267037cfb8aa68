/*
 * Covers the unlock lists: their starting patterns, how a stored text adds to them, which key
 * feeds which list, and saving. The lists are static arrays in GameData that are filled once a
 * GameHost is constructed, so a test prepares the settings file, builds the host and reads the
 * arrays without running to a scene. A stored text is a row of indices separated by semicolons,
 * and loading it adds unlocks on top of the pattern. Unlocked turns a list into its indices, which
 * keeps expectations short.
 */
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Data;

public class GameDataTests
{
    /// <summary>
    /// Returns the indices that hold true, in ascending order, so an expected array must be
    /// ascending as well. For true, false, true it gives 0 and 2.
    /// </summary>
    private static int[] Unlocked(bool[] list) => Enumerable.Range(0, list.Length).Where(i => list[i]).ToArray();

    /// <summary>
    /// The starting pattern of the lists other than sticks and flavors; a length of 8 gives 0, 2,
    /// 4, 6.
    /// </summary>
    private static int[] Evens(int length) => Enumerable.Range(0, length).Where(i => i % 2 == 0).ToArray();

    [Fact]
    public void Without_stored_lists_every_list_keeps_its_starting_pattern()
    {
        using var game = new GameHost();
        Assert.Equal(new[] { 0, 2, 5, 7, 8, 10 }, Unlocked(GameData.UnlockedSticks));
        Assert.Equal(new[] { 0, 2, 5, 7, 8, 10 }, Unlocked(GameData.UnlockedFlavors));
        foreach (var (list, length) in new[]
                 {
                     (GameData.UnlockedPearls, 16), (GameData.UnlockedFruitsCakes, 16), (GameData.UnlockedHeartsFlowers, 24),
                     (GameData.UnlockedBackgrounds, 16), (GameData.UnlockedCottonBags, 16), (GameData.UnlockedBows, 8),
                     (GameData.UnlockedToys, 16),
                 })
        {
            Assert.Equal(length, list.Length);
            Assert.Equal(Evens(length), Unlocked(list));
        }
    }

    /// <summary>
    /// The expected indices are the starting pattern plus the pieces that fit. Data8 starts with 0,
    /// 2, 5, 7, 8, 10, so 3;5;7 adds just 3. For Data1, 15 is the last index of 16 and is added, 16
    /// is past the end, and the last number, too large for an int, unlocks nothing new. Data3 is
    /// sorted after joining because Unlocked returns ascending indices.
    /// </summary>
    public static TheoryData<string, string, int, int[]> StoredLists => new()
    {
        // key, stored text, list number, unlocked indices after loading
        { "Data8", "3;5;7", 8, new[] { 0, 2, 3, 5, 7, 8, 10 } },
        { "Data5", "0;2;9", 5, new[] { 0, 2, 4, 6 } },                 // 9 is past the 8 bows
        { "Data2", "x;4", 2, Evens(16) },                              // "x" counts as 0
        { "Data3", "-1;1", 3, new[] { 1 }.Concat(Evens(24)).Order().ToArray() },
        { "Data9", "1;;11", 9, new[] { 0, 1, 2, 5, 7, 8, 10, 11 } },   // an empty piece is 0
        { "Data7", "", 7, Evens(16) },
        { "Data1", "15;16;99999999999", 1, Evens(16).Append(15).ToArray() },
    };

    [Theory]
    [MemberData(nameof(StoredLists))]
    public void A_stored_text_only_adds_the_unlocks_that_fit_the_list(string key, string text, int listNumber, int[] expected)
    {
        using var game = new GameHost(prepareSettings: SettingsFile.With((key, text)));
        // List 8 or 9 serves as the untouched neighbour, whichever is not under test; both start
        // from the same pattern.
        Assert.Equal(expected, Unlocked(GameData.ListByNumber(listNumber)));
        // the other lists are not touched by that key
        Assert.Equal(new[] { 0, 2, 5, 7, 8, 10 }, Unlocked(GameData.ListByNumber(listNumber == 8 ? 9 : 8)));
    }

    [Fact]
    public void Each_key_belongs_to_its_own_list_whatever_the_declaration_order()
    {
        // list n gets index 2n-1 (odd, so locked by default): a mixed-up key shows at once
        var values = Enumerable.Range(1, 9).Select(n => ("Data" + n, (object)(2 * n - 1).ToString())).ToArray();
        using var game = new GameHost(prepareSettings: SettingsFile.With(values));
        // Position n - 1 holds the list that key Data n must fill. The order is that of the keys,
        // so rearranging it would break the check.
        var lists = new[]
        {
            GameData.UnlockedPearls, GameData.UnlockedFruitsCakes, GameData.UnlockedHeartsFlowers,
            GameData.UnlockedCottonBags, GameData.UnlockedBows, GameData.UnlockedToys,
            GameData.UnlockedBackgrounds, GameData.UnlockedSticks, GameData.UnlockedFlavors,
        };
        for (int n = 1; n <= 9; n++)
        {
            var list = lists[n - 1];
            // Lists 8 and 9 start from pattern B, the others from pattern A. ToArray copies the
            // pattern, so the extra index is set in the copy alone.
            var expected = (n >= 8 ? GameData.PatternB() : GameData.PatternA(list.Length)).ToArray();
            // For n = 1 index 1 becomes unlocked; for n = 5 the index is 9, past the 8 bows, so
            // the pattern stays as it is.
            if (2 * n - 1 < list.Length) expected[2 * n - 1] = true;
            Assert.True(expected.SequenceEqual(list), $"Data{n}: {string.Join(",", Unlocked(list))}");
        }
    }

    [Fact]
    public void Saving_writes_the_unlocked_indices_joined_and_loading_them_again_gives_the_same_lists()
    {
        using var game = new GameHost();
        GameData.SaveUnlocekedItemsToPP(5, GameData.UnlockedBows);
        GameData.SaveUnlocekedItemsToPP(8, GameData.UnlockedSticks);
        GameData.SaveUnlocekedItemsToPP(1, new bool[16]);
        Assert.Equal("0;2;4;6", game.Settings.GetString("Data5"));
        Assert.Equal("0;2;5;7;8;10", game.Settings.GetString("Data8"));
        Assert.Equal("", game.Settings.GetString("Data1"));
        // Not flushed by the game, yet an unlock is on the disk at once: a kill must not lose it.
        var onDisk = SettingsStore.Open(game.SettingsPath, new Log(new LogOptions { Console = false }));
        Assert.Equal("0;2;5;7;8;10", onDisk.GetString("Data8"));
        // The fallback differs from the expected text, so a key that was never written would fail
        // here.
        Assert.Equal("", onDisk.GetString("Data1", "absent"));

        GameData.UnlockedSticks[3] = true;
        GameData.UnlockedHeartsFlowers[23] = true;
        GameData.SaveUnlocekedItemsToPP(8, GameData.UnlockedSticks);
        GameData.SaveUnlocekedItemsToPP(3, GameData.UnlockedHeartsFlowers);
        Assert.Equal("0;2;3;5;7;8;10", game.Settings.GetString("Data8"));
        // Copied before the restart, so the later comparison is with the values of the earlier
        // launch and not of an array with itself.
        var sticks = (bool[])GameData.UnlockedSticks.Clone();
        var hearts = (bool[])GameData.UnlockedHeartsFlowers.Clone();

        game.Restart(); // a normal quit writes what was not flushed
        Assert.Equal(sticks, GameData.UnlockedSticks);
        Assert.Equal(hearts, GameData.UnlockedHeartsFlowers);
        GameData.Init(); // loading again only re-adds what is there
        Assert.Equal(sticks, GameData.UnlockedSticks);
    }

    /// <summary>
    /// The 3 is stored as a number entry, not as text. Read as text it would unlock index 3;
    /// instead the pattern stays and a warning names the key.
    /// </summary>
    [Fact]
    public void A_list_key_holding_a_number_leaves_the_list_as_it_was()
    {
        using var game = new GameHost(prepareSettings: SettingsFile.With(("Data8", 3)));
        Assert.Equal(new[] { 0, 2, 5, 7, 8, 10 }, Unlocked(GameData.UnlockedSticks));
        Assert.Contains(game.Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("'Data8'"));
    }
}
