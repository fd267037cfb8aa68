/*
 * Builds the scene's sound object in two passes: each name in SoundBank.Names first gets a child
 * with its own configured AudioSource, then those sources are handed by name to the SoundManager's
 * fields.
 */
using CottonCandy.Game.Sound;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>The sound manager's object: one child per source, each with its clip.</summary>
public static class SoundRig
{
    /// <summary>
    /// With null clips the whole rig is still built and wired; the sources just get no clip here.
    /// </summary>
    public static SoundManager Build(Scene scene, IReadOnlyDictionary<string, AudioClip>? clips)
    {
        var root = scene.CreateObject("SoundManager");
        var sources = new Dictionary<string, AudioSource>();
        foreach (var name in SoundBank.Names)
        {
            var child = root.AddChild(name);
            var src = child.AddComponent<AudioSource>();
            // A name without a clip keeps its source, so the lookups below still find it.
            if (clips is not null && clips.TryGetValue(name, out var clip)) src.Clip = clip;
            src.Loop = SoundBank.Loops(name);
            src.Volume = SoundBank.DefaultVolume(name);
            sources[name] = src;
        }
        var sm = root.AddComponent<SoundManager>();
        // The indexer throws KeyNotFoundException for a name absent from SoundBank.Names, so a
        // rename there must be repeated below or Build fails.
        AudioSource S(string n) => sources[n];
        sm.gameplayMusic = S("gameplayMusic");
        sm.ButtonClick = S("ButtonClick");
        sm.PopUpShow = S("PopUpShow");
        sm.PopUpHide = S("PopUpHide");
        sm.SelectStick = S("SelectStick");
        sm.SelectFlavor = S("SelectFlavor");
        sm.SelectDecoration = S("SelectDecoration");
        sm.ShowShelf = S("ShowShelf");
        sm.MenuHide = S("MenuHide");
        sm.CottonMachine = S("CottonMachine");
        sm.EatingCompleted = S("EatingCompleted");
        sm.InsertSugar = S("InsertSugar");
        sm.Bite = S("Bite");
        sm.MachineOn = S("MachineOn");
        sm.CottonDone = S("CottonDone");
        sm.Coins = S("Coins");
        sm.UnlockedDecoration = S("UnlockedDecoration");
        sm.ShowDecorationMenu = S("ShowDecorationMenu");
        sm.HideDecorationMenu = S("HideDecorationMenu");
        return sm;
    }
}
