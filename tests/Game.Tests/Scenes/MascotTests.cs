/*
 * Follows the on-screen friend through the home screen and the workshop, checking its poses and
 * hints and that it never gets in the way of play. Box turns scene objects into world-space
 * rectangles and Overlap compares them; the two AssertClear helpers use these against buttons and
 * against scenery. The tests advance the game to a settled screen, check the layout there, then
 * let time pass or act and read CurrentPose or PointingAt. The waits matter, because hints depend
 * on how long the child has been idle.
 */
using System.Numerics;
using CottonCandy.Game.Scenes;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Scenes;

public class MascotTests
{
    private static Mascot Friend(GameHost game) => game.Engine.FindObjectOfType<Mascot>()!;

    /// <summary>The world-space box around an object's drawn rectangle.</summary>
    private static (Vector2 Min, Vector2 Max) Box(SceneObject o)
    {
        // All four corners go through the world matrix because rotation can make any of them the
        // outermost. The result is an upright box, so for a turned object it is larger than the
        // object: a square of side 2 turned by 45 degrees gets a box about 2.83 wide.
        var (min, size) = o.LocalRect;
        var m = o.WorldMatrix;
        Vector2[] corners = { min, min + new Vector2(size.X, 0), min + new Vector2(0, size.Y), min + size };
        // Starting from the opposite extremes makes the first corner replace both limits.
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector2.Transform(c, m);
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        return (lo, hi);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely share an edge do not overlap: 0 to 1 and 1
    /// to 2 are clear of each other.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>Fails when any picture of the friend lies over a button that can be pressed, or takes a hit itself.</summary>
    private static void AssertClearOfButtons(GameHost game, string screen)
    {
        var friend = Friend(game).SceneObject;
        // Disabled and nearly transparent pictures are left out because they cover nothing the
        // child can see. The check for an empty list keeps the test from passing when no picture
        // was found at all.
        var parts = friend.GetComponentsInChildren<Image>().Where(i => i.Enabled && i.Color.A > 0.01f).Select(i => (i.SceneObject, Box(i.SceneObject))).ToList();
        Assert.NotEmpty(parts);
        foreach (var button in game.Engine.FindObjectsOfType<Button>().Where(b => b.IsActiveAndEnabled))
        {
            var box = Box(button.SceneObject);
            foreach (var (part, partBox) in parts)
                Assert.False(Overlap(box, partBox), $"{screen}: the friend's {part.Name} covers {button.SceneObject.Path}");
        }
        foreach (var (part, _) in parts)
        {
            // Probes the input system at each part's own position. Hitting nothing, or something
            // beneath the friend, is fine; a hit on an object under Mascot means the friend would
            // swallow the tap.
            var at = Camera.Main!.WorldToScreen(part.WorldPosition);
            var hit = game.Engine.Input.HitTest(new Vector2(at.X, at.Y));
            Assert.True(hit is null || !hit.Path.Contains("/Mascot"), $"{screen}: the friend's {part.Name} takes a tap");
        }
    }

    /// <summary>Fails when any picture of the friend lies over scenery that looks touchable (boxes in world units).</summary>
    private static void AssertClearOfScenery(GameHost game, string screen, params (string Name, (Vector2 Min, Vector2 Max) Box)[] scenery)
    {
        var friend = Friend(game).SceneObject;
        foreach (var part in friend.GetComponentsInChildren<Image>().Where(i => i.Enabled && i.Color.A > 0.01f))
            foreach (var (name, box) in scenery)
                Assert.False(Overlap(Box(part.SceneObject), box), $"{screen}: the friend's {part.SceneObject.Name} covers {name}");
    }

    /// <summary>
    /// The path serves both to find the object and to name it in the failure message.
    /// </summary>
    private static (string, (Vector2, Vector2)) Scenery(GameHost game, string path) => (path, Box(game.Find(path)));

    /// <summary>The background's wall shelf with its jars, in world units.</summary>
    private static (string, (Vector2, Vector2)) WallShelf()
    {
        // The shelf area is given in picture coordinates with y growing downwards, so the helper
        // moves the origin to (540, 960), flips y and divides by 192: the point (732, 768) becomes
        // (1, 1). Because of the flip, left and bottom form the minimum corner, and right and top
        // the maximum.
        var (left, top, right, bottom) = CottonCandy.Game.Art.SceneArt.ShelfArea;
        static Vector2 World(float x, float y) => new((x - 540f) / 192f, (960f - y) / 192f);
        return ("the wall shelf's jars", (World(left, bottom), World(right, top)));
    }

    [Fact]
    public void On_the_home_screen_the_friend_points_at_play_when_the_child_waits_and_a_tap_stops_it()
    {
        using var game = new GameHost();
        game.RunUntilScene("HomeScene");
        game.RunSeconds(1.2f); // the curtain opens; the screen takes taps
        var friend = Friend(game);
        AssertClearOfButtons(game, "home");
        // Brackets the first hint: about 4.7 seconds after the home screen appears the friend
        // points at nothing, and by about 6.3 seconds it points at the play button.
        game.RunSeconds(3.5f);
        Assert.Null(friend.PointingAt);
        game.RunSeconds(1.6f);
        Assert.Equal("ButtonPlay", friend.PointingAt?.Name);

        // The tap must end the hint without starting anything, so the scene stays the same and no
        // scene load is under way.
        game.TapAt(game.ViewPointOf(friend.SceneObject.Find("Bouncer/Body")!)); // a tap on the friend falls through to the sky
        Assert.Null(friend.PointingAt);
        Assert.Equal("HomeScene", game.Scene);
        Assert.False(LevelTransition.Instance!.bLoadScene);

        game.RunSeconds(40f); // nobody plays: three hints, then it dozes until a tap
        Assert.Equal(Mascot.Pose.Sleepy, friend.CurrentPose);
        game.TapAt(new Vector2(20, 400));
        Assert.Equal(Mascot.Pose.Cheer, friend.CurrentPose);
        game.AssertNoErrors();
    }

    [Fact]
    public void Through_the_workshop_the_friend_cheers_watches_claps_and_never_covers_a_button()
    {
        using var game = new GameHost(new GameOptions { StartScene = "Gameplay" });
        game.Settings.SetInt("TUTORIAL", 2);
        game.RunUntilScene("Gameplay");
        game.RunSeconds(2.6f);
        var friend = Friend(game);
        var g = game.Engine.FindObjectOfType<Gameplay>()!;
        AssertClearOfButtons(game, "shapes");
        game.RunSeconds(5.2f);
        // Matches only the start of the name, because a hint for any of the shapes is acceptable.
        Assert.StartsWith("ButtonShape", friend.PointingAt?.Name);

        game.Tap("ButtonShape1");
        Assert.Equal(Mascot.Pose.Cheer, friend.CurrentPose);
        game.RunUntil(() => game.TryFind("StickShelf") is not null && !game.InputBlocked, 6, "the stick shelf");
        game.RunSeconds(1.5f);
        AssertClearOfButtons(game, "sticks");
        game.Tap("StickSlot1");
        Assert.Equal(Mascot.Pose.Cheer, friend.CurrentPose);
        // Waits for the old stick screen to go as well as for the flavor shelf to come; otherwise
        // the button check could run while both screens are present.
        game.RunUntil(() => game.TryFind("FlavorShelf") is not null && game.TryFind("StickScreen") is null, 8, "the flavor shelf");
        game.RunSeconds(1.5f);
        AssertClearOfButtons(game, "flavors");
        game.RunSeconds(5.2f);
        Assert.StartsWith("FlavorSlot", friend.PointingAt?.Name);
        game.Tap("FlavorSlot1");
        game.RunUntil(() => g.ButtonMachineOn!.Enabled, 25, "the switch");
        game.RunSeconds(1f);
        AssertClearOfButtons(game, "machine");
        // Objects such as the clock and the machine's body are checked separately because they
        // look touchable, whether or not they are buttons.
        AssertClearOfScenery(game, "machine", Scenery(game, "Wall/Clock"), Scenery(game, "Wall/Pendulum"), Scenery(game, "Wall/WallShelf"),
            Scenery(game, "Wall/WindowFrame"), Scenery(game, "Machine/Body"), Scenery(game, "Machine/BowlFront"));
        game.RunSeconds(5f);
        Assert.Equal("ButtonMachineOn", friend.PointingAt?.Name);

        game.Tap("ButtonMachineOn");
        game.RunUntil(() => g.cottonStick!.SceneObject.ActiveInHierarchy, 3, "the stick");
        var input = game.Backend.InputImpl;
        // Drives the pointer by hand, since stirring is a held drag and not a tap. The pointer
        // goes onto the stick before it is pressed, and one frame runs so the game sees the grab.
        input.PointerPosition = game.ViewPointOf(game.Find("StickHolder/Stick"));
        input.PointerHeld = true;
        game.Frame();
        for (int i = 0; i < 30; i++)
        {
            // Alternates 6 to the right and 6 to the left, so after 30 frames the pointer is back
            // where it began: the stick keeps moving without drifting away.
            input.PointerPosition += new Vector2(i % 2 == 0 ? 6 : -6, 0);
            game.Frame();
        }
        Assert.Equal(Mascot.Pose.Watch, friend.CurrentPose);
        CottonCandy.Game.Tests.Workshop.WorkshopJourney.StirToTheEnd(game);
        // The clap may start on this frame or on the next one, so both poses are accepted here;
        // one frame later it must be Clap.
        Assert.True(friend.CurrentPose is Mascot.Pose.Watch or Mascot.Pose.Clap, $"{friend.CurrentPose} after nine seconds of stirring");
        game.Frame();
        Assert.Equal(Mascot.Pose.Clap, friend.CurrentPose);
        game.RunUntil(() => g.GamePhase == 10, 8, "phase 10");
        game.RunSeconds(2f);
        AssertClearOfButtons(game, "decorating");
        // The jars' box is worked out from the art's coordinates, while the candy's box is read
        // from its scene object; both end up in world units and can be compared with the friend's
        // parts.
        AssertClearOfScenery(game, "decorating", WallShelf(), Scenery(game, "DecorationsHolder/StickHolder/Cotton"));
        CottonCandy.Game.Tests.Workshop.WorkshopJourney.ChooseGroup(game, 1);
        game.Tap("Content/Item0");
        game.Frame();
        Assert.Equal(Mascot.Pose.Cheer, friend.CurrentPose); // a topping on the candy
        game.AssertNoErrors();
    }
}
