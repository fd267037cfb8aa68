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

    /// <summary>Text: the game's store page, opened by the rate prompt.</summary>
    public const string StorePageAddress = "StorePageAddress";
    /// <summary>Text: the privacy policy page.</summary>
    public const string PrivacyPolicyAddress = "PrivacyPolicyAddress";
}
