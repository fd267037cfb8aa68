/*
 * Plays whole candies through the real screens with keys, a gamepad or one switch key, and checks
 * that focus alone is enough to finish. The test method tells the story from splash to album, and
 * Hands turns each wish into device input: Choose waits for free input, Reach brings the highlight
 * over, Press picks. Stir and EatUp handle the two stages that need a moving spot. Hands keeps no
 * state of its own; it reads the engine's FocusNavigator and writes the headless input, so each
 * step must run frames before its effect can be seen.
 */
using System.Numerics;
using CottonCandy.Game.Gallery;
using CottonCandy.Platform;
using CottonCandy.Platform.Backend;

namespace CottonCandy.Game.Tests.Journeys;

/// <summary>
/// Whole candies played without a pointer: by keyboard alone, by a gamepad alone, and in switch
/// play with one key. The hands look at the screen as a child would: they move the highlight
/// toward what they want and press, and never touch the pointer.
/// </summary>
public sealed class NoPointerJourneyTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance; xUnit makes one instance per device row, so the rows
    /// never share pictures.
    /// </summary>
    private readonly string _pictures = Path.Combine(Path.GetTempPath(), "cc-pictures-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never made or is still in use throws an IOException, and leftovers in
        // the temp folder should not fail the test.
        try { Directory.Delete(_pictures, true); } catch (IOException) { }
    }

    /// <summary>
    /// Public because the public theory method takes it as a parameter.
    /// </summary>
    public enum Device { Keyboard, Gamepad, Switch }

    /// <summary>One pair of hands on one device.</summary>
    private sealed class Hands(GameHost game, Device device)
    {
        private FocusNavigator Focus => game.Engine.Input.Focus;
        private CottonCandy.Platform.Headless.HeadlessInput Input => game.Backend.InputImpl;

        /// <summary>Where an object's centre is in screen units.</summary>
        public static Vector2 Centre(SceneObject o)
        {
            // Takes the middle of the local rectangle through the world matrix, so the scale, turn
            // and parents of the object count, then into the screen units that Focus.Spot uses.
            var (min, size) = o.LocalRect;
            var w = Vector2.Transform(min + size / 2, o.WorldMatrix);
            return Camera.Main!.WorldToScreen(new Vector3(w, 0));
        }

        /// <summary>The highlight is on the object, on what holds it, or on something inside it.</summary>
        private static bool Is(SceneObject? focused, SceneObject target) =>
            focused is not null && (Within(focused, target) || Within(target, focused));

        /// <summary>
        /// Walks up the parents starting with the object itself, so an object counts as within
        /// itself.
        /// </summary>
        private static bool Within(SceneObject o, SceneObject ancestor)
        {
            for (var p = o; p is not null; p = p.Parent)
                if (p == ancestor) return true;
            return false;
        }

        /// <summary>
        /// Replaces the whole gamepad state, so Pad(PadButtons.None) lets go of both the buttons
        /// and the stick.
        /// </summary>
        private void Pad(PadButtons held, Vector2 stick = default) =>
            Input.Gamepad = new GamepadState(true, held, stick, 0f, 0f);

        /// <summary>A short press of a direction.</summary>
        public void Step(Vector2 dir)
        {
            if (device == Device.Keyboard)
            {
                // The longer axis picks the arrow, so (30, -80) gives Down. Equal lengths count as
                // vertical, and a zero direction ends as Down.
                int key = MathF.Abs(dir.X) > MathF.Abs(dir.Y) ? (dir.X > 0 ? KeyCodes.Right : KeyCodes.Left) : (dir.Y > 0 ? KeyCodes.Up : KeyCodes.Down);
                Input.QueueKey(key);
                game.Frame();
            }
            else
            {
                var b = MathF.Abs(dir.X) > MathF.Abs(dir.Y) ? (dir.X > 0 ? PadButtons.Right : PadButtons.Left) : (dir.Y > 0 ? PadButtons.Up : PadButtons.Down);
                Pad(b);
                game.Frame();
                Pad(PadButtons.None);
            }
            // On the gamepad this frame shows the release, so that two steps the same way are two
            // presses and not one long one.
            game.Frame();
        }

        /// <summary>Holds a direction (any angle with the stick, the nearest arrows on the keyboard) for some frames.</summary>
        public void Hold(Vector2 dir, int frames)
        {
            if (device == Device.Keyboard)
            {
                // An axis counts from 0.3 up, so (0.8, 0.6) holds Right and Up together while
                // (0.98, 0.2) holds Right alone. The keys stay down until they are cleared below.
                if (dir.X > 0.3f) Input.HeldKeys.Add(KeyCodes.Right);
                if (dir.X < -0.3f) Input.HeldKeys.Add(KeyCodes.Left);
                if (dir.Y > 0.3f) Input.HeldKeys.Add(KeyCodes.Up);
                if (dir.Y < -0.3f) Input.HeldKeys.Add(KeyCodes.Down);
                game.Frames(frames);
                Input.HeldKeys.Clear();
            }
            else
            {
                Pad(PadButtons.None, dir);
                game.Frames(frames);
                Pad(PadButtons.None);
            }
        }

        public void Press()
        {
            switch (device)
            {
                case Device.Keyboard: Input.QueueKey(KeyCodes.Enter); game.Frame(); break;
                case Device.Switch: Input.QueueKey(KeyCodes.Space); game.Frame(); break;
                default: Pad(PadButtons.A); game.Frame(); Pad(PadButtons.None); break;
            }
            // Gives the release and the answer to the press time to arrive before the caller
            // looks.
            game.Frames(2);
        }

        /// <summary>Brings the highlight onto an object: by arrows toward it, or in switch play by waiting for it.</summary>
        public void Reach(string path, float timeout = 60f) => Reach(game.Find(path), timeout);

        public void Reach(SceneObject target, float timeout = 60f)
        {
            string path = target.Path;
            if (device == Device.Switch)
            {
                // One key cannot steer, so nothing is sent: the highlight moves on by itself and
                // frames run until it comes round to the target.
                game.RunUntil(() => Focus.Visible && Is(Focus.Focused, target), timeout, "the highlight on " + path);
                return;
            }
            if (!Focus.Visible) Step(new Vector2(0, 1));   // the first press shows the highlight
            // Places the highlight has stood on. Coming back to one means the straight way is
            // going in circles.
            var been = new HashSet<SceneObject>();
            // At most 60 presses, so a target that cannot be reached ends in the assertion below
            // and not in an endless loop.
            for (int i = 0; i < 60 && !Is(Focus.Focused, target); i++)
            {
                // toward it along the longer way; once back somewhere already seen, along the shorter
                var d = Centre(target) - Focus.Spot;
                // Add returns false on a second visit, and then the longer axis is dropped: (200,
                // 50) becomes (0, 50), so the press goes Up instead of Right.
                if (Focus.Focused is { } at && !been.Add(at)) d = MathF.Abs(d.X) > MathF.Abs(d.Y) ? new Vector2(0, d.Y) : new Vector2(d.X, 0);
                // Dropping the longer axis of (200, 0) leaves nothing, which Step would read as
                // Down, so the full way is taken again.
                if (d == Vector2.Zero) d = Centre(target) - Focus.Spot;
                Step(d);
                if (i % 6 == 5) game.RunSeconds(0.2f);   // something may still be arriving
            }
            Assert.True(Is(Focus.Focused, target), $"the highlight is on {Focus.Focused?.Path ?? "nothing"}, not {path}; it can reach " +
                string.Join(", ", Focus.Targets.Select(t => $"{t.Object.Path} {t.Centre} {t.Min} {t.Max}")) + $"; the target is at {Centre(target)}, the spot at {Focus.Spot}");
        }

        /// <summary>Reaches an object once input is free and chooses it.</summary>
        public void Choose(string path, float timeout = 60f)
        {
            // Three things must hold before moving: the object exists, it and its parents are
            // active, and no curtain or animation blocks input.
            game.RunUntil(() => game.TryFind(path) is { ActiveInHierarchy: true } && !game.InputBlocked, 10, path);
            Reach(path, timeout);
            game.RunUntil(() => !game.InputBlocked, 5, "input free for " + path);
            // While input was blocked the switch highlight may have moved on, and a press now
            // would choose its neighbour.
            if (device == Device.Switch && !Is(Focus.Focused, game.Find(path))) Reach(path, timeout);
            Press();
        }

        /// <summary>Picks the stick up and stirs until the cotton is done.</summary>
        public void Stir(CottonStick stick)
        {
            Reach(stick.SceneObject.Path);
            Press();
            Assert.True(Focus.Holding);
            for (int i = 0; !stick.Finished && i < 200; i++)
            {
                // With a switch there is no direction to give, so the test just lets time pass and
                // expects the cotton to grow.
                if (device == Device.Switch) { game.Frames(10); continue; }
                // Quarter turns: i = 0, 1, 2, 3 gives right, up, left, down, each held for 8
                // frames, so one round takes 32. Right angles also suit the keyboard, which has no
                // finer directions.
                float a = i * MathF.PI / 2f;
                Hold(new Vector2(MathF.Cos(a), MathF.Sin(a)), 8);
            }
            Assert.True(stick.Finished, "the cotton did not grow");
            game.RunSeconds(0.3f);
            Assert.False(Focus.Holding, "the stick is let go once the cotton is done");
        }

        /// <summary>Bites until the end menu opens: the spot moved to cotton, or in switch play whatever spot the highlight offers.</summary>
        public int EatUp(GamepalyEatCotton eat)
        {
            // Counted for the failure message and to stop at 300, should the menu never open.
            int bites = 0;
            while (!eat.EndMenu!.ActiveSelf && bites < 300)
            {
                game.RunUntil(() => eat.EnableEat || eat.EndMenu.ActiveSelf, 3, "the next bite");
                // The wait above also ends when the last bite opens the menu, and then there is
                // nothing left to press.
                if (eat.EndMenu.ActiveSelf) break;
                if (device == Device.Switch)
                {
                    // the child waits for the highlight to come round to the candy again
                    var last = (Focus.Focused, Focus.Spot);
                    // Both the object and the spot are compared, because the highlight can stay on
                    // the candy and still offer another place to bite. The first bite has no
                    // earlier spot to leave.
                    if (bites > 0) game.RunUntil(() => (Focus.Focused, Focus.Spot) != last, 30, "the highlight to move on");
                    game.RunUntil(() => Focus.Focused?.Name == "CottonImage", 30, "the highlight on the candy");
                    Press();
                }
                else
                {
                    // The first mask cell above 50 counts as cotton still to eat. With none left
                    // the loop ends, and the caller's check of the end menu decides whether that
                    // was right.
                    int i = Array.FindIndex(eat.Mask!, b => b > 50);
                    if (i < 0) break;
                    // The mask is 400 cells wide and is spread over 1080 units, 2.7 for each cell;
                    // the half aims at the cell's middle. Index 80200 is column 200, row 200, so
                    // the goal is (541.35, 541.35).
                    var goal = new Vector2((i % 400 + 0.5f) * 1080f / 400f, (i / 400 + 0.5f) * 1080f / 400f);
                    if (Focus.Focused?.Name != "CottonImage") Reach("CottonImage");
                    // Steers anew each frame, for at most 40 frames, until the spot is within 40
                    // units. That distance also keeps Normalize from being given a zero vector.
                    for (int k = 0; k < 40 && Vector2.Distance(goal, Focus.Spot) > 40f; k++)
                        Hold(Vector2.Normalize(goal - Focus.Spot), 1);
                    Press();
                }
                bites++;
                game.RunSeconds(0.34f);
            }
            return bites;
        }
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    [InlineData(Device.Switch)]
    public void A_whole_candy_from_the_splash_to_the_end_menu_and_the_album_without_a_pointer(Device device)
    {
        using var game = new GameHost(new GameOptions { Ads = AdsMode.None, PicturesFolder = _pictures });
        game.Settings.SetInt("TUTORIAL", 2);
        var hands = new Hands(game, device);
        var focus = game.Engine.Input.Focus;
        game.RunUntilScene("HomeScene");
        game.RunSeconds(1.2f);

        if (device == Device.Switch)
        {
            // a grown-up turns switch play on behind the gate (by keyboard: the child's switch is not needed yet)
            var keys = new Hands(game, Device.Keyboard);
            keys.Choose("ButtonPrivacy");
            game.RunSeconds(0.8f);
            keys.Choose("ButtonSwitchPlay");
            game.RunSeconds(0.5f);
            var gate = game.Engine.FindObjectOfType<GateScreen>()!;
            // Types the answer the gate expects, one key per digit: 42 presses Key4, then Key2.
            // The invariant culture keeps the digits matching the key names.
            foreach (char digit in gate.Expected.ToString(System.Globalization.CultureInfo.InvariantCulture))
                keys.Choose("ParentalGate/Panel/Keypad/Keys/Key" + digit);
            game.RunSeconds(0.5f);
            keys.Choose("SwitchPlaySettings/Panel/ButtonToggle");
            for (int i = 0; i < 3; i++) keys.Choose("SwitchPlaySettings/Panel/ButtonFaster");
            Assert.True(focus.SwitchMode);
            Assert.Equal(1, game.Settings.GetInt("SwitchPlay"));
            // Three presses of the faster button must leave 0.8 seconds between moves of the
            // highlight.
            Assert.Equal(0.8f, focus.SwitchStepSeconds, 3);
            keys.Choose("SwitchPlaySettings/ButtonClose");
            keys.Choose("PopUps/PopUpInfo/AnimationHolder/Body/ButtonClose");
            game.RunSeconds(0.8f);
        }

        hands.Choose("ButtonPlay");
        game.RunUntilScene("Gameplay");
        var g = game.Engine.FindObjectOfType<Gameplay>()!;
        game.RunSeconds(2.6f);
        hands.Choose("ButtonShape2");
        game.RunUntil(() => game.TryFind("StickShelf") is not null && !game.InputBlocked, 6, "the stick shelf");
        game.RunSeconds(1.2f);
        hands.Choose("StickSlot1");
        // The old stick screen must be gone as well, or the highlight could still land on it.
        game.RunUntil(() => game.TryFind("FlavorShelf") is not null && game.TryFind("StickScreen") is null, 8, "the flavor shelf");
        game.RunSeconds(0.2f);
        hands.Choose("FlavorSlot1");
        game.RunUntil(() => g.ButtonMachineOn!.Enabled, 25, "the switch");
        hands.Choose("ButtonMachineOn");
        game.RunUntil(() => g.cottonStick!.SceneObject.ActiveInHierarchy, 3, "the stick");
        game.RunSeconds(0.5f);
        hands.Stir(g.cottonStick!);
        game.RunUntil(() => g.GamePhase == 10, 8, "decorating");
        game.RunSeconds(0.8f);

        // a topping from the first strip; by keyboard or gamepad it is also turned and grown
        var menu = game.Engine.FindObjectOfType<DecorationsMenuScript>()!;
        hands.Choose("ButtonDecoration1");
        game.RunSeconds(0.7f);
        hands.Choose("Content/Item0");
        game.RunSeconds(0.7f);
        // Exactly one topping may exist now; it is kept to compare with after the second one is
        // deleted.
        var topping = Assert.Single(menu.Toppings).SceneObject;
        // One switch key can place a topping but has no input for turning, growing or deleting, so
        // those checks are left to the other devices.
        if (device != Device.Switch)
        {
            hands.Reach(topping);
            var size = topping.Size;
            var input = game.Backend.InputImpl;
            // Turning and growing are held together for 0.3 seconds, and both must show: a right
            // turn makes the rotation negative, past -10, and the width gains over 10.
            if (device == Device.Keyboard) { input.HeldKeys.Add(KeyCodes.TurnRight); input.HeldKeys.Add(KeyCodes.Plus); }
            else input.Gamepad = new GamepadState(true, PadButtons.RightShoulder, Vector2.Zero, 0f, 1f);
            game.RunSeconds(0.3f);
            input.HeldKeys.Clear();
            input.Gamepad = new GamepadState(true, PadButtons.None, Vector2.Zero, 0f, 0f);
            game.Frame();
            Assert.True(topping.LocalRotation < -10f, $"turned {topping.LocalRotation}");
            Assert.True(topping.Size.X > size.X + 10f, $"grown from {size.X} to {topping.Size.X}");

            // a second topping, and Delete (the gamepad's X) takes the one in focus away again
            hands.Choose("Content/Item" + Array.IndexOf(GameData.UnlockedPearls, true, 1));
            game.RunSeconds(0.7f);
            var second = menu.Toppings.Single(t => t.SceneObject != topping).SceneObject;
            hands.Reach(second);
            if (device == Device.Keyboard) input.QueueKey(KeyCodes.Delete);
            else input.Gamepad = new GamepadState(true, PadButtons.X, Vector2.Zero, 0f, 0f);
            game.Frame();
            input.Gamepad = new GamepadState(true, PadButtons.None, Vector2.Zero, 0f, 0f);
            game.Frames(2);
            // Checks which topping is left, not just how many, so deleting the wrong one fails.
            Assert.Same(topping, Assert.Single(menu.Toppings).SceneObject);
            Assert.True(second.IsDestroyed);
        }
        hands.Choose("ButtonNext");
        game.RunUntil(() => g.GamePhase == 11, 3, "the second menu");
        game.RunSeconds(1.1f);
        hands.Choose("ButtonDecoration6");
        game.RunSeconds(0.7f);
        hands.Choose("Content/Item0");
        game.RunSeconds(0.7f);
        hands.Choose("ButtonNext");
        game.RunUntilScene("Gameplay2", 8);

        var eat = game.Engine.FindObjectOfType<GamepalyEatCotton>()!;
        game.RunUntil(() => eat.MaskReady, 4, "the eating scene");
        game.RunSeconds(1.2f);
        hands.Choose("ButtonTapToEat");
        game.RunUntil(() => eat.EnableEat, 3, "the unwrapping");
        int bites = hands.EatUp(eat);
        Assert.True(eat.EndMenu!.ActiveSelf, $"not eaten after {bites} bites");

        game.RunSeconds(0.6f);
        hands.Choose("PopUps/EndMenu/AnimationHolder/Body/ButtonHome");
        game.RunUntilScene("HomeScene", 6);
        // The eaten candy is stored in the background, and the album opened below must find it in
        // its first slot.
        Assert.True(CandyKeeper.WaitForPending(TimeSpan.FromSeconds(20)));
        game.RunSeconds(1.2f);
        hands.Choose("ButtonGallery");
        game.RunUntilScene("Gallery");
        game.RunUntil(() =>
        {
            // Frames here run without waiting for the clock, so a short real pause gives
            // background loading time to finish.
            Thread.Sleep(4);
            return game.Engine.FindObjectOfType<GalleryScreen>() is { Ready: true } && !game.InputBlocked;
        }, 10, "the album");
        hands.Choose("Page0/Slot0/Candy");
        game.RunSeconds(1f);
        Assert.True(game.Find("CandyView").ActiveSelf, "the candy is shown large");
        Assert.True(focus.Visible);
        game.AssertNoErrors();
    }
}
