using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>
/// How the friend lives in the workshop: it reads the workshop's state (never the other way
/// round), stands where no button is on each screen, cheers at each choice, watches the stick
/// in the machine, claps when the cotton is done, and knows what to point at next.
/// </summary>
public sealed class MascotWorkshop : Component
{
    public Gameplay? Workshop;
    private Mascot? _mascot;
    private int _phase = -1, _shape, _stick, _flavor;
    private bool _finished, _dragging;
    private int _hintTurn, _placed;
    private Sprite? _bag, _bow, _background;

    /// <summary>Where the friend stands on each screen (canvas units, feet) and how big it is.</summary>
    internal static (Vector2 At, float Scale) SpotFor(int phase) => phase switch
    {
        1 => (new Vector2(0, -820), 0.62f),
        2 or 3 or 4 => (new Vector2(0, -880), 0.56f),
        // at the machine: left, on the bowl's rim line, below the clock; the waiting stick stands on the right
        5 or 6 => (new Vector2(-410, -410), 0.5f),
        // decorating: on the counter left of the candy, below the wall shelf and its jars
        _ => (new Vector2(-440, -320), 0.5f),
    };

    /// <summary>Adds the friend to the workshop's canvas with its workshop behaviour.</summary>
    public static Mascot Add(SceneObject canvas, Gameplay g)
    {
        var (at, scale) = SpotFor(1);
        var mascot = Mascot.Add(canvas, at, scale);
        var cues = mascot.SceneObject.AddComponent<MascotWorkshop>();
        cues.Workshop = g;
        cues._mascot = mascot;
        mascot.HintTarget = cues.NextThingToDo;
        return mascot;
    }

    protected override void Update()
    {
        var g = Workshop;
        var m = _mascot;
        if (g is null || m is null) return;
        if (g.GamePhase != _phase)
        {
            _phase = g.GamePhase;
            var (at, scale) = SpotFor(_phase);
            m.MoveTo(at, scale);
        }
        if (Chosen(ref _shape, GameData.SelectedShape) | Chosen(ref _stick, GameData.SelectedStick) | Chosen(ref _flavor, GameData.SelectedFlavor))
            m.Cheer();

        if (g.decorationsMenu is DecorationsMenuScript menu && Decorated(menu)) m.Cheer();

        var stick = g.cottonStick;
        if (stick is null) return;
        if (stick.Dragging != _dragging)
        {
            _dragging = stick.Dragging;
            m.Watch(_dragging ? stick.AddCottonTarget : null);
        }
        if (stick.Finished && !_finished)
        {
            m.Watch(null);
            m.Clap();
        }
        _finished = stick.Finished;
    }

    /// <summary>Whether a decoration was added or a bag, bow or background changed since the last frame.</summary>
    private bool Decorated(DecorationsMenuScript menu)
    {
        int placed = menu.Toppings.Count + menu.Toys.Count;
        bool more = placed > _placed;
        _placed = placed;
        return more | Changed(ref _bag, menu.CottonBag) | Changed(ref _bow, menu.Bow) | Changed(ref _background, menu.Background);
    }

    private static bool Changed(ref Sprite? seen, Image? image)
    {
        var now = image?.Sprite;
        bool changed = seen is not null && now is not null && !ReferenceEquals(seen, now);
        seen = now;
        return changed;
    }

    private static bool Chosen(ref int seen, int now)
    {
        bool fresh = seen == 0 && now != 0;
        seen = now;
        return fresh;
    }

    /// <summary>What a child who waits should do next on the screen that shows.</summary>
    private SceneObject? NextThingToDo()
    {
        var g = Workshop;
        if (g is null) return null;
        _hintTurn++;
        switch (g.GamePhase)
        {
            case 1:
                return Services.Find(ShapeButtons[_hintTurn % ShapeButtons.Length]);
            case 2:
                return Unlocked(StickSlots, GameData.UnlockedSticks);
            case 3:
                return Unlocked(FlavorSlots, GameData.UnlockedFlavors);
            case 5:
            case 6:
                if (g.ButtonMachineOn is { Enabled: true } on) return on.SceneObject;
                return g.cottonStick is { Finished: false } s && s.SceneObject.ActiveInHierarchy ? s.SceneObject.Find("Stick") : null;
            case 10:
            case 11:
                return g.ButtonNext;
            default:
                return null;
        }
    }

    private SceneObject? Unlocked(string[] slots, bool[] unlocked)
    {
        for (int k = 0; k < unlocked.Length; k++)
        {
            int i = (_hintTurn + k) % unlocked.Length;
            if (unlocked[i]) return Services.Find(slots[i]);
        }
        return null;
    }

    // the buttons' names made with the scene: a hint names no new string
    private readonly string[] ShapeButtons = Names("ButtonShape", 4);
    private readonly string[] StickSlots = Names("StickSlot", GameData.UnlockedSticks.Length);
    private readonly string[] FlavorSlots = Names("FlavorSlot", GameData.UnlockedFlavors.Length);

    private static string[] Names(string prefix, int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = prefix + (i + 1);
        return names;
    }
}
