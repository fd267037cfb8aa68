/*
 * Checks what a launch does with its settings file: the start counter goes up by one, and damaged
 * or wrongly typed content falls back to defaults without stopping the game. AtHome optionally
 * writes the file, then runs the game to the home scene, by which time the counter has been
 * raised. Restart quits and launches again on the same file, so later launches show what the
 * earlier one really saved.
 */
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Data;

public class LaunchSettingsTests
{
    /// <summary>
    /// Stops as soon as the home scene is reached; tests that look at sounds run another 1.1
    /// seconds themselves.
    /// </summary>
    private static GameHost AtHome(Action<string>? prepare = null)
    {
        var game = new GameHost(prepareSettings: prepare);
        game.RunUntilScene("HomeScene");
        return game;
    }

    [Fact]
    public void Each_launch_counts_one_up_and_the_count_reaches_the_file_soon_without_a_quit()
    {
        using var game = AtHome();
        Assert.Equal(1, game.Settings.GetInt("appStartedNumber"));
        // Counted without a save, but written by the store itself within the automatic save's interval.
        game.RunSeconds((float)SettingsStore.AutoSaveInterval.TotalSeconds);
        // Not dirty means the store has nothing left to write, so the file can be opened
        // separately and compared.
        Assert.False(game.Settings.IsDirty);
        Assert.Equal(1, SettingsStore.Open(game.SettingsPath, new Log(new LogOptions { Console = false })).GetInt("appStartedNumber"));
        for (int n = 2; n <= 4; n++)
        {
            game.Restart();
            game.RunUntilScene("HomeScene");
            Assert.Equal(n, game.Settings.GetInt("appStartedNumber"));
        }
        Assert.Contains("\"appStartedNumber\"", File.ReadAllText(game.SettingsPath));
    }

    /// <summary>
    /// The counter continues from the stored value, and a stored 0 behaves like a first launch,
    /// giving 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]  // reset by the rate prompt
    [InlineData(5, 6)]
    public void A_stored_count_goes_on_from_its_value(int stored, int expected)
    {
        using var game = AtHome(SettingsFile.With(("appStartedNumber", stored)));
        Assert.Equal(expected, game.Settings.GetInt("appStartedNumber"));
    }

    [Fact]
    public void A_damaged_settings_file_still_opens_the_home_screen_with_defaults_and_is_kept()
    {
        byte[] garbage = { 0x7B, 0x00, 0xFF, 0xFE, 0x22, 0x53, 0x6F, 0x75, 0x6E, 0x64, 0x13, 0x37 };
        string folder = "";
        using var game = AtHome(path =>
        {
            // The callback runs while the host is being built, so folder is set before the search
            // for the kept copy uses it.
            folder = Path.GetDirectoryName(path)!;
            File.WriteAllBytes(path, garbage);
        });
        game.RunSeconds(1.1f);
        Assert.Equal(1, SoundManager.soundOn);
        Assert.Equal(1, SoundManager.musicOn);
        Assert.True(SoundManager.Instance!.gameplayMusic!.IsPlaying);
        // A count of 1 shows that this launch began from the default 0, with nothing salvaged from
        // the file.
        Assert.Equal(1, game.Settings.GetInt("appStartedNumber"));
        Assert.Contains(game.Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("is damaged"));
        // Assert.Single fails on no copy as well as on two, and returns the path whose bytes are
        // compared next.
        var kept = Assert.Single(Directory.GetFiles(folder, "settings.json.corrupt-*"));
        Assert.Equal(garbage, File.ReadAllBytes(kept));

        game.Restart(); // the quit replaced the damaged file with a good one
        game.RunUntilScene("HomeScene");
        Assert.Equal(2, game.Settings.GetInt("appStartedNumber"));
        // The recent log lines are those of the new launch, so the warning from the first one does
        // not appear here.
        Assert.DoesNotContain(game.Log.Recent, l => l.Text.Contains("is damaged"));
    }

    [Fact]
    public void Settings_of_the_wrong_type_count_as_their_defaults()
    {
        // These values are written as text entries where the game asks for ints. The defaults are
        // 1 for both switches and 0 for the counter, which this launch raises to 1.
        using var game = AtHome(SettingsFile.With(("SoundOn", "off"), ("MusicOn", "no"), ("appStartedNumber", "many")));
        game.RunSeconds(1.1f);
        Assert.Equal(1, SoundManager.soundOn);
        Assert.Equal(1, SoundManager.musicOn);
        Assert.False(SoundManager.Instance!.ButtonClick!.Mute);
        Assert.True(SoundManager.Instance.gameplayMusic!.IsPlaying);
        Assert.False(game.Find("Canvas/ButtonSound/SoundOff").GetComponent<Image>()!.Enabled);
        Assert.Equal(1, game.Settings.GetInt("appStartedNumber"));
        Assert.Contains(game.Log.Recent, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Setting 'SoundOn' holds text"));
    }
}
