/*
 * Keeps the switch-play choice in the settings store and gives grown-ups a panel to change it. The
 * store is the one source of truth: each button press writes to it, Apply copies the result to the
 * input focus, and Refresh reads it back into the labels. Paces are whole tenths of a second and
 * become seconds only for the focus and the display.
 */
using System.Globalization;
using System.Numerics;
using CottonCandy.Game.Scenes;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// Switch play for children who press one switch: the highlight steps through what can be chosen
/// by itself, at a pace a grown-up sets, and a single key chooses. The grown-up turns it on and
/// sets the pace behind the grown-ups' gate; both are kept in the settings.
/// </summary>
public static class SwitchPlay
{
    /// <summary>
    /// A pace is the time per step, so the fastest is the smallest number: 8 means 0.8 s, 60 means
    /// 6 s.
    /// </summary>
    public const int DefaultPaceTenths = 20, SlowestPaceTenths = 60, FastestPaceTenths = 8, PaceStepTenths = 5;

    public static bool IsOn(SettingsStore settings) => settings.GetInt(SettingsKeys.SwitchPlay, 0) == 1;

    /// <summary>
    /// Clamped on reading, so a stored value outside the range still gives a usable pace: 100 reads
    /// as 60, 0 as 8.
    /// </summary>
    public static int PaceTenths(SettingsStore settings) =>
        Math.Clamp(settings.GetInt(SettingsKeys.SwitchPace, DefaultPaceTenths), FastestPaceTenths, SlowestPaceTenths);

    /// <summary>Hands the stored choice to the focus (at launch and after each change).</summary>
    public static void Apply(Engine engine)
    {
        var focus = engine.Input.Focus;
        focus.SwitchMode = IsOn(engine.Settings);
        focus.SwitchStepSeconds = PaceTenths(engine.Settings) / 10f;
    }

    /// <summary>The grown-ups' question first, then the settings.</summary>
    public static void AskAndShow()
    {
        var gate = Services.App.Gate;
        // With no gate the panel opens directly; otherwise only a passed question opens it.
        if (gate is null) { SwitchPlayPanel.Open(); return; }
        gate.Ask(new Uri("about:switch-play"), ok => { if (ok) SwitchPlayPanel.Open(); });
    }
}

/// <summary>The grown-ups' panel for switch play: on or off, and how long the highlight rests on each thing.</summary>
public sealed class SwitchPlayPanel : Component
{
    private static readonly TextStyle TitleStyle = new(58, Color.White, Color.FromHex("#5B57B0"), 8);
    private static readonly TextStyle NoteStyle = new(46, Color.FromHex("#3E3A78"), Color.Clear, 0, Shadow: false);
    private static readonly TextStyle ButtonStyle = new(54, Color.White, Color.FromHex("#3E8F6B"), 7);

    private TextLabel? _state, _pace;

    /// <summary>
    /// Closes a panel found from an earlier call before building the new one, and returns null when
    /// no scene is active.
    /// </summary>
    public static SwitchPlayPanel? Open()
    {
        var scene = Services.Engine.ActiveScene;
        if (scene is null) return null;
        Services.FindObjectOfType<SwitchPlayPanel>()?.Close();
        var root = Ui.Canvas(scene, "SwitchPlaySettings", ParentalGate.SortOrder);
        var panel = root.AddComponent<SwitchPlayPanel>();
        panel.Build();
        return panel;
    }

    /// <summary>
    /// The state and pace labels start empty, so Refresh has to come last, once both exist.
    /// </summary>
    private void Build()
    {
        var root = SceneObject;
        // Takes pointer hits across the whole canvas, not just on the card.
        Ui.Fill(root, "Dim", Color.FromHex("#2B2450").WithAlpha(0.8f), hits: true);
        var card = Ui.Image(root, "Panel", "gate/panel", new Vector2(0, 60), hits: true).SceneObject;
        card.AddComponent<PopIn>().Duration = 0.35f;
        Ui.Text(card, "Title", "Switch play", TitleStyle, new Vector2(0, 403), new Vector2(760, 110));
        Ui.Text(card, "Note", "The highlight moves by itself; Space or any gamepad button chooses.", NoteStyle, new Vector2(0, 190), new Vector2(760, 150));
        var toggle = Ui.Button(card, "ButtonToggle", "ui/button_wide_mint", new Vector2(0, -10), Toggle);
        _state = Ui.Text(toggle.SceneObject, "State", "", ButtonStyle, new Vector2(0, 6), new Vector2(300, 100));
        _pace = Ui.Text(card, "Pace", "", NoteStyle, new Vector2(0, -200), new Vector2(400, 130));
        // Slower adds tenths because a longer step is a slower highlight; faster subtracts them.
        Ui.Button(card, "ButtonSlower", "ui/button_round_sky", new Vector2(-290, -200), () => ChangePace(PaceStep), icon: "icon/back");
        Ui.Button(card, "ButtonFaster", "ui/button_round_sky", new Vector2(290, -200), () => ChangePace(-PaceStep), icon: "icon/next");
        Ui.Text(card, "SlowerLabel", "slower", NoteStyle, new Vector2(-290, -320), new Vector2(240, 60));
        Ui.Text(card, "FasterLabel", "faster", NoteStyle, new Vector2(290, -320), new Vector2(240, 60));
        Ui.Button(root, "ButtonClose", "ui/button_round_pink", new Vector2(390, 610), Close, icon: "icon/check");
        Refresh();
    }

    private const int PaceStep = SwitchPlay.PaceStepTenths;

    private void Toggle()
    {
        SoundManager.Instance?.Play_ButtonClick();
        var settings = Services.Settings;
        // Only 1 counts as on, so any other stored number switches to 1.
        settings.SetInt(SettingsKeys.SwitchPlay, SwitchPlay.IsOn(settings) ? 0 : 1);
        SwitchPlay.Apply(Services.Engine);
        Services.Log.Info(SwitchPlay.IsOn(settings) ? "Switch play on" : "Switch play off");
        Refresh();
    }

    /// <summary>
    /// Steps by five tenths and stops at the limits. From 20, faster gives 15, 10, then 8 rather
    /// than 5; slower from 8 then gives 13.
    /// </summary>
    private void ChangePace(int tenths)
    {
        SoundManager.Instance?.Play_ButtonClick();
        var settings = Services.Settings;
        int pace = Math.Clamp(SwitchPlay.PaceTenths(settings) + tenths, SwitchPlay.FastestPaceTenths, SwitchPlay.SlowestPaceTenths);
        settings.SetInt(SettingsKeys.SwitchPace, pace);
        SwitchPlay.Apply(Services.Engine);
        Refresh();
    }

    /// <summary>
    /// Shows what the store now holds, after clamping; a pace of 15 reads "A step every 1.5 s",
    /// with a decimal point in every locale.
    /// </summary>
    private void Refresh()
    {
        var settings = Services.Settings;
        if (_state is not null) _state.Text = SwitchPlay.IsOn(settings) ? "On" : "Off";
        if (_pace is not null)
            _pace.Text = string.Format(CultureInfo.InvariantCulture, "A step every {0:0.0} s", SwitchPlay.PaceTenths(settings) / 10f);
    }

    protected override void Update()
    {
        // Each press has already stored and applied its change, so leaving by the back key has
        // nothing to save.
        if (Services.Input.KeyDown(InputSystem.BackKey)) Close();
    }

    public void Close()
    {
        // The check lets Close be called again on a panel that is already destroyed.
        if (!SceneObject.IsDestroyed) SceneObject.Destroy();
    }
}
