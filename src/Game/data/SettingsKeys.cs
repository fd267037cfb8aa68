using System.Globalization;

namespace CottonCandy.Game;

/// <summary>Every key the game keeps in the settings store, with its type and default.</summary>
public static class SettingsKeys
{
    /// <summary>Text: unlocked indices of list n (1..9) joined by ";". Absent: the list's default pattern.</summary>
    public static string UnlockList(int n) => "Data" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Int, default 0: 1 after the machine hint, 2 after the stick hint.</summary>
    public const string Tutorial = "TUTORIAL";
    /// <summary>Int, default 1: sound effects on.</summary>
    public const string SoundOn = "SoundOn";
    /// <summary>Int, default 1: music on.</summary>
    public const string MusicOn = "MusicOn";
    /// <summary>Int, absent counts as 0: launches since the rate prompt was last shown.</summary>
    public const string AppStartedNumber = "appStartedNumber";
    /// <summary>Int, default 0: 1 = never ask for a rating again.</summary>
    public const string AlreadyRated = "alreadyRated";
    /// <summary>Int: day of the daily-reward cycle, 1..6; 0 before the first reward.</summary>
    public const string LevelReward = "LevelReward";
    /// <summary>Text: local date and time the game was last left.</summary>
    public const string VremeIzlaska = "VremeIzlaska";

    /// <summary>Int, absent counts as 0: the child's coins, 0..<see cref="CoinBank.MaxBalance"/>. Written at once on every change.</summary>
    public const string Coins = "Coins";
    /// <summary>Int, default 3: minutes between two full-screen breaks, and before the first one after launch (a grown-ups' setting, 1..60).</summary>
    public const string BreakMinutes = "BreakMinutes";
    /// <summary>Text: the grown-ups' gate lockout that outlives a relaunch (<see cref="GateLockout"/>'s stored form).</summary>
    public const string GateLockout = "GateLockout";

    /// <summary>Int, absent: 540 × 960. The window's client size when the game was last left, in screen units.</summary>
    public const string WindowWidth = "WindowWidth";
    /// <summary>Int: see <see cref="WindowWidth"/>.</summary>
    public const string WindowHeight = "WindowHeight";
    /// <summary>Int, absent: centred. Top left of the window's client area on the desktop (may be negative on a second screen).</summary>
    public const string WindowX = "WindowX";
    /// <summary>Int: see <see cref="WindowX"/>.</summary>
    public const string WindowY = "WindowY";
    /// <summary>Int, default 0: 1 when the game was left in full screen.</summary>
    public const string WindowFullscreen = "WindowFullscreen";

    /// <summary>Int, default 0: 1 = switch play (the highlight steps by itself, one key chooses); set by a grown-up.</summary>
    public const string SwitchPlay = "SwitchPlay";
    /// <summary>Int, default 20: tenths of a second between the highlight's steps in switch play (8 to 60).</summary>
    public const string SwitchPace = "SwitchPace";
}
