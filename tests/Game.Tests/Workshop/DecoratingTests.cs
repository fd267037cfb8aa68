/*
 * Plays the decorating phase of the workshop through GameHost. Taps, drags and held arrows go in
 * as pointer input, and the results are read back from DecorationsMenuScript, which owns the strip
 * and the lists of placed items, and from DecorationTransform, the tool around the active
 * decoration. A test usually chooses a group to fill the strip, taps or drags an item, and checks
 * where it went. A selection holds taps for half a second, so the short waits between steps are
 * needed for the next tap to count.
 */
using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Workshop;

public class DecoratingTests
{
    private static GameHost Decorating(AdsMode ads = AdsMode.Ready) => WorkshopJourney.Decorating(ads);

    /// <summary>
    /// Looked up on each call, so the answer comes from the scene that is running now.
    /// </summary>
    private static DecorationsMenuScript Menu(GameHost game) => game.Engine.FindObjectOfType<DecorationsMenuScript>()!;
    private static DecorationTransform Tool(GameHost game) => game.Engine.FindObjectOfType<DecorationTransform>()!;
    private static SceneObject Strip(GameHost game) => Menu(game).DecorationsButtonsHolder!;

    private static void ChooseGroup(GameHost game, int group) => WorkshopJourney.ChooseGroup(game, group);

    [Fact]
    public void A_group_fills_the_strip_from_the_pool_and_a_smaller_group_returns_the_surplus()
    {
        using var game = Decorating();
        ChooseGroup(game, 3);
        Assert.Equal(24, Strip(game).ChildCount);
        // Each item takes 150 units of width, so 24 items make the strip 3600 wide.
        Assert.Equal(new Vector2(150 * 24, 100), Strip(game).Size);
        Assert.Equal(0f, Menu(game).scrollRect!.HorizontalNormalizedPosition, 3);
        ChooseGroup(game, 1);
        var spare = Menu(game).HiddenButtonsHolder!;
        Assert.Equal(16, Strip(game).ChildCount);
        // Going from 24 items to 16 moves the 8 left over to the hidden holder, with their
        // positions set back to zero, ready to be used again.
        Assert.Equal(8, spare.ChildCount);
        Assert.All(spare.Children, b => Assert.Equal(Vector3.Zero, b.LocalPosition));
        // the lock marks follow the unlock list: odd items are locked at first
        Assert.Equal(Enumerable.Range(0, 16).Select(i => i % 2 == 1), Strip(game).Children.Select(b => b.GetChild(1).GetComponent<Image>()!.Enabled));
        game.AssertNoErrors();
    }

    [Fact]
    public void An_unlocked_topping_is_placed_on_the_cotton_as_the_active_decoration()
    {
        using var game = Decorating();
        ChooseGroup(game, 1);
        game.Tap("Content/Item0");
        var menu = Menu(game);
        var holder = menu.StickDecorationsHolder!;
        var placed = Assert.Single(menu.Toppings).SceneObject;
        Assert.StartsWith("_prefabDecoration", placed.Name);
        Assert.Same(holder, placed.Parent);
        // The index counts from 0 in a list that already includes the new item, so childCount - 5
        // leaves four siblings drawn after it. With 10 children it sits at 5, below those at 6 to
        // 9.
        Assert.Equal(holder.ChildCount - 5, placed.SiblingIndex); // the bag, the bow and the twinkles stay above
        Assert.Same(placed, Tool(game).ActiveDecoration);
        Assert.Equal(-1f, placed.WorldPosition.Z);
        Assert.Equal(new Vector2(180, 180), placed.Size);
        Assert.True(SoundManager.Instance!.SelectDecoration!.IsPlaying);
        game.RunSeconds(0.6f);
        Assert.Equal(1f, Tool(game).SceneObject.GetComponent<AlphaGroup>()!.Alpha);
        game.AssertNoErrors();
    }

    [Fact]
    public void A_locked_decoration_is_unlocked_by_a_watched_video_and_stored()
    {
        using var game = Decorating();
        ChooseGroup(game, 1);
        game.Tap("Content/Item1");
        // A tap on a locked item only opens the offer. Nothing is placed, not even after the
        // video, until the item is tapped again.
        Assert.Empty(Menu(game).Toppings);
        Assert.NotNull(game.TryFind("PopUpWatchAdDecoration"));
        game.RunSeconds(0.6f);
        game.Tap("PopUps/PopUpWatchAdDecoration/AnimationHolder/Body/ButtonYes");
        game.RunUntil(() => game.TryFind("AdScreen/RewardedVideo") is null, 8, "the video to end");
        game.Frame();
        Assert.True(GameData.UnlockedPearls[1]);
        Assert.False(Strip(game).GetChild(1).GetChild(1).GetComponent<Image>()!.Enabled);
        // The even items were open from the start, and the newly unlocked 1 is stored in its place
        // in ascending order.
        Assert.Equal("0;1;2;4;6;8;10;12;14", game.Settings.GetString("Data1"));
        game.RunSeconds(0.6f);
        game.Tap("Content/Item1");
        Assert.Single(Menu(game).Toppings);
        game.AssertNoErrors();
    }

    [Fact]
    public void A_toy_is_dragged_by_the_finger_but_stays_inside_its_limits()
    {
        using var game = Decorating();
        // The toys belong to the second menu, so the test has to move on to phase 11 before it can
        // choose group 6.
        game.Tap("ButtonNext");
        game.RunSeconds(1.2f);
        Assert.Equal(11, game.Engine.FindObjectOfType<Gameplay>()!.GamePhase);
        ChooseGroup(game, 6);
        game.Tap("Content/Item0");
        var toy = Assert.Single(Menu(game).Toys).SceneObject;
        Assert.Equal("ToysHolder", toy.Parent!.Name);
        game.RunSeconds(0.6f);
        game.Drag(toy.Name, new Vector2(600, -700), frames: 40); // far right and up, beyond the limits
        game.RunSeconds(0.8f);
        var p = toy.WorldPosition;
        // The lower bound shows that the toy did follow the finger to the right, the upper one
        // that it was stopped. The check on Y only shows that it stayed within its limits.
        Assert.InRange(p.X, 1.2f, 1.62f);
        Assert.InRange(p.Y, -1.12f, 2.21f);
        game.AssertNoErrors();
    }

    [Fact]
    public void The_corner_button_scales_and_turns_within_its_limits_and_delete_removes_the_decoration()
    {
        using var game = Decorating();
        ChooseGroup(game, 2);
        game.Tap("Content/Item0");
        game.RunSeconds(0.6f);
        var tool = Tool(game);
        var box = tool.BoxImage!.SceneObject;
        game.Drag("ButtonScale", new Vector2(200, 200), frames: 20); // far out
        // Pulling far out stops at the upper limit. The box stays 20 units larger than the
        // decoration it frames: 230 against 210.
        Assert.Equal(new Vector2(230, 230), box.Size);
        Assert.Equal(new Vector2(210, 210), tool.ActiveDecoration!.Size);
        game.Drag("ButtonScale", new Vector2(-52, -52), frames: 20); // almost onto the centre
        // The lower limit: the box stops at 150 however close the finger comes to the centre.
        Assert.Equal(new Vector2(150, 150), box.Size);
        Assert.Equal(tool.ActiveDecoration.LocalRotation, box.LocalRotation);

        game.Tap("ButtonDelete");
        Assert.Empty(Menu(game).Toppings);
        // Deleting has to clear the tool's reference as well as the list, or the tool would go on
        // working on a removed object.
        Assert.Null(tool.ActiveDecoration);
        game.AssertNoErrors();
    }

    /// <summary>How far an object is turned on screen: its own turn and every parent's.</summary>
    private static float WorldTurn(SceneObject o)
    {
        // Turns around a single axis simply add up: a frame turned by 30 with a button turned back
        // by -30 gives 0, an upright button.
        float turn = 0f;
        for (var n = o; n is not null; n = n.Parent) turn += n.LocalRotation;
        return turn;
    }

    [Fact]
    public void The_delete_button_stays_upright_after_a_turned_decoration_whichever_comes_next()
    {
        using var game = Decorating();
        ChooseGroup(game, 2);
        game.Tap("Content/Item0");
        game.RunSeconds(0.6f);
        game.Drag("ButtonScale", new Vector2(120, -60), frames: 20); // turns the first one
        var tool = Tool(game);
        var first = tool.ActiveDecoration!;
        // Makes sure the drag really turned the decoration, since an unturned one would pass the
        // upright check without proving anything.
        Assert.NotEqual(0f, first.LocalRotation);
        var delete = game.Find("ButtonDelete");
        Assert.Equal(0f, WorldTurn(delete), 3);

        game.RunSeconds(0.6f);
        game.Tap("Content/Item2"); // a new one comes upright, with an upright cross
        game.RunSeconds(0.6f);
        Assert.NotSame(first, tool.ActiveDecoration);
        Assert.Equal(0f, tool.BoxImage!.SceneObject.LocalRotation, 3);
        // A counter-turn left over from the first decoration would show up here as a tilt, now
        // that the box itself is back at 0.
        Assert.Equal(0f, WorldTurn(delete), 3);
        game.AssertNoErrors();
    }

    [Fact]
    public void A_bag_fades_in_and_a_background_swaps_at_once()
    {
        using var game = Decorating();
        game.Tap("ButtonNext");
        game.RunSeconds(1.2f);
        ChooseGroup(game, 4);
        game.Tap("Content/Item2");
        game.RunSeconds(0.8f);
        var menu = Menu(game);
        Assert.Equal("deco/bag_2", menu.CottonBag!.Sprite!.Name);
        // White with full alpha means that the fade has finished within the 0.8 seconds.
        Assert.Equal(Color.White, menu.CottonBag.Color);
        game.RunSeconds(0.6f);
        ChooseGroup(game, 7);
        game.Tap("Content/Item0");
        // Read right after the tap with no wait, unlike the bag, because the background has no
        // fade to sit through.
        Assert.Equal("deco/background_0", menu.Background!.Sprite!.Name);
        game.AssertNoErrors();
    }

    [Fact]
    public void Next_and_back_switch_the_menus_and_who_can_be_touched()
    {
        using var game = Decorating();
        var g = game.Engine.FindObjectOfType<Gameplay>()!;
        ChooseGroup(game, 1);
        game.Tap("Content/Item0");
        var topping = Menu(game).Toppings[0];
        game.RunSeconds(0.6f); // a selection holds taps for half a second
        game.Tap("ButtonNext");
        game.RunSeconds(1.2f);
        Assert.Equal((11, 2), (g.GamePhase, Menu(game).CurrentMenu));
        // A topping placed in the first menu is switched off while the second is open, so it can't
        // be touched, and going back switches it on again.
        Assert.False(topping.Enabled);
        Assert.NotNull(game.TryFind("EdgesMenu2"));
        game.Tap("ButtonBack");
        game.RunSeconds(1.2f);
        Assert.Equal((10, 1), (g.GamePhase, Menu(game).CurrentMenu));
        Assert.True(topping.Enabled);
        Assert.Null(game.TryFind("EdgesMenu2"));
        game.AssertNoErrors();
    }

    [Fact]
    public void The_replay_corner_asks_again_before_it_throws_the_candy_away()
    {
        using var game = Decorating();
        ChooseGroup(game, 1);
        game.Tap("Content/Item0");
        var workshop = game.Engine.FindObjectOfType<Gameplay>()!;
        // Choosing the topping blocks input for a moment, and a tap on the replay button during
        // that time would be lost.
        game.RunUntil(() => !game.InputBlocked, 3, "the input");
        // one stray tap: the button wobbles and asks, nothing is lost
        game.Tap("ButtonReplay");
        Assert.True(game.Find("AgainCue").ActiveSelf);
        game.RunSeconds(0.1f);
        // Read after only 0.1 s, while the button is still wobbling.
        Assert.NotEqual(0f, game.Find("ButtonReplay").LocalRotation);
        // it forgets the first tap after a few seconds
        game.RunSeconds(3.5f);
        Assert.Null(game.TryFind("AgainCue"));
        game.Tap("ButtonReplay");
        game.RunSeconds(4f);
        Assert.Equal("Gameplay", game.Scene);
        // The scene's name can't tell a restart, because a new workshop is called "Gameplay" too.
        // Only the identity of the component shows that nothing was reloaded.
        Assert.Same(workshop, game.Engine.FindObjectOfType<Gameplay>());
        Assert.Equal(10, workshop.GamePhase);
        // two taps close together start over, as the replay button always did
        game.Tap("ButtonReplay");
        // One second lies well inside the time in which the first tap is remembered, which the
        // steps above showed to be over after about 3.6 s.
        game.RunSeconds(1f);
        game.Tap("ButtonReplay");
        game.RunUntil(() => game.Engine.FindObjectOfType<Gameplay>() is { } g && g != workshop, 5, "the new workshop");
        game.AssertNoErrors();
    }

    /// <summary>Presses an arrow for a while and lets go, then lets the strip settle.</summary>
    private static void HoldArrow(GameHost game, string arrow, float seconds)
    {
        var input = game.Backend.InputImpl;
        input.PointerPosition = game.ViewPointOf(game.Find(arrow));
        input.PointerHeld = true;
        // The pointer is driven by hand because the press has to last. One frame is run after
        // pressing and one after letting go, so that the game sees each change.
        game.Frame();
        game.RunSeconds(seconds);
        input.PointerHeld = false;
        game.Frame();
        game.RunSeconds(0.8f);
    }

    /// <summary>The strip's items by how much of each shows (its fade), left to right.</summary>
    private static float[] Shown(GameHost game) =>
        Strip(game).Children.Select(b => b.GetComponent<AlphaGroup>()!.Alpha).ToArray();

    [Fact]
    public void The_strip_rests_on_three_whole_items_and_an_arrow_pages_by_three()
    {
        using var game = Decorating();
        ChooseGroup(game, 1);
        var menu = Menu(game);
        // The position counts in items, so 3 means that item 3 is the first one showing. Exactly
        // three items must be fully visible and the others fully faded, since any alpha in between
        // means the strip stopped partway through an item.
        void AssertWholeItems(float expected)
        {
            Assert.Equal(expected, menu.StripItemPosition, 2);
            var shown = Shown(game);
            Assert.Equal(3, shown.Count(a => a > 0.99f));
            Assert.All(shown, a => Assert.True(a is < 0.01f or > 0.99f, $"an item rests half shown ({a})"));
        }
        AssertWholeItems(0);
        // a short tap on the right arrow pages by three, each time; a tap on the left one pages back
        HoldArrow(game, "ArrowRight", 0.1f);
        AssertWholeItems(3);
        HoldArrow(game, "ArrowRight", 0.1f);
        AssertWholeItems(6);
        HoldArrow(game, "ArrowLeft", 0.1f);
        AssertWholeItems(3);
        // holding scrolls on (about three items a second) and still rests on whole items
        HoldArrow(game, "ArrowRight", 1.2f);
        // From item 3, 1.2 s at about three items a second adds some 3.6, which gives about 6.6.
        // The exact item depends on timing, so the next check takes the nearest whole one.
        Assert.True(menu.StripItemPosition >= 6.5f);
        AssertWholeItems(MathF.Round(menu.StripItemPosition));
        // the last page stops at the strip's end: 16 items, the last three from item 13
        HoldArrow(game, "ArrowRight", 3f);
        AssertWholeItems(13);
        // a finger's fling comes to rest on whole items too
        game.Drag("Viewport", new Vector2(37, 0), frames: 6);
        game.RunSeconds(1.5f);
        AssertWholeItems(MathF.Round(menu.StripItemPosition));
        Assert.True(menu.StripItemPosition < 13);
        game.AssertNoErrors();
    }

    [Fact]
    public void An_item_dragged_out_of_the_strip_lands_where_the_finger_lets_go()
    {
        using var game = Decorating();
        ChooseGroup(game, 1);
        var menu = Menu(game);
        // Distances are taken as shares of the view, so the test doesn't depend on the window's
        // size.
        var view = game.Backend.RenderImpl.ViewSize;
        // from the first item up to a spot on the cotton, a little left of its middle
        var start = game.ViewPointOf(game.Find("Content/Item0"));
        var cotton = game.ViewPointOf(game.Find("DecorationsHolder/StickHolder/Cotton"));
        // View points count downwards from the top, so the target lies 8 % of the width to the
        // left of the cotton's middle and 2 % of the height below it.
        var target = cotton + new Vector2(-0.08f * view.X, 0.02f * view.Y);
        int before = menu.Toppings.Count;
        game.Drag("Content/Item0", target - start, frames: 24);
        Assert.False(menu.DragGhost!.Enabled);
        Assert.Equal(before + 1, menu.Toppings.Count);
        var placed = menu.Toppings[^1].SceneObject;
        // Turns a view point into the 1080 × 1920 screen whose Y counts upwards, hence the 1 - y.
        // A point a quarter of the way down the view, for example, gets Y = 0.75 × 1920 = 1440.
        var expected = Camera.Main!.ScreenToWorld(new Vector2(target.X / view.X * 1080f, (1 - target.Y / view.Y) * 1920f));
        Assert.Equal(expected.X, placed.WorldPosition.X, 2);
        Assert.Equal(expected.Y, placed.WorldPosition.Y, 2);
        Assert.Same(placed, Tool(game).ActiveDecoration);
        // Dragging an item out must not scroll the strip along with it.
        Assert.Equal(0f, menu.StripItemPosition, 3);

        // carried up and brought back down over the menus: nothing is placed
        game.RunSeconds(0.6f);
        var input = game.Backend.InputImpl;
        var item = game.ViewPointOf(game.Find("Content/Item2"));
        input.PointerPosition = item;
        input.PointerHeld = true;
        game.Frame();
        for (int i = 1; i <= 8; i++)
        {
            // Half a sine wave lifts the finger and brings it back: at step 4 it is highest, a
            // tenth of the view above the item, and at step 8 it is back where it began. The ghost
            // is checked at the top of that path.
            input.PointerPosition = item - new Vector2(0, 0.1f * view.Y * MathF.Sin(i / 8f * MathF.PI));
            game.Frame();
            if (i == 4) Assert.True(menu.DragGhost.Enabled);
        }
        input.PointerHeld = false;
        game.Frame();
        Assert.False(menu.DragGhost.Enabled);
        // The release came over the menus, so the count is still the one from the first drag.
        Assert.Equal(before + 1, menu.Toppings.Count);
        game.AssertNoErrors();
    }
}
