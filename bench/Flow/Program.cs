using System.Diagnostics;
using System.Numerics;
using CottonCandy.Game;
using CottonCandy.Platform;
using CottonCandy.Platform.Backend;
using CottonCandy.Platform.Headless;
using CottonCandy.Platform.Raylib;
using Image = CottonCandy.Platform.Image;
using CottonCandy.Bench;

// The child's journey, printed (never asserted):
//   waits  (needs a display): the whole journey in a real window, frames paced by the window in
//          real time; for each step the seconds from the tap to the first moment the next thing
//          to tap would take it (input not blocked, the target under the finger, live).
//   taps [n]: headless; n candies of each shape (toppings scattered by a seed), each eaten twice,
//          once with well-aimed taps (where a bite takes the most cotton) and once with random taps
//          on the candy's first area; the taps until the end menu, per shape and kind.
// `xvfb-run -s "-screen 0 1600x1200x24" dotnet run -c Release --project bench/Flow -- waits`

var mode = args.Length > 0 ? args[0] : "waits";
var log = new Log(new LogOptions { Console = false });
var folder = Path.Combine(Path.GetTempPath(), "cc-bench-flow-" + Guid.NewGuid().ToString("N"));
CottonCandy.Game.Scenes.GameSounds.Start().Wait();
if (mode == "taps") return Taps.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20, log, folder);

if (RaylibBackend.DisplayProblem() is { } problem)
{
    Console.WriteLine($"No display for the window ({problem}); run it under xvfb-run.");
    return 3;
}
using var window = RaylibBackend.Open(new WindowOptions(540, 960, Audio: false));
var input = new HeadlessInput();
var settings = SettingsStore.Open(Path.Combine(folder, "settings.json"), log);
double launched = Clock.Now;
// without ads: the interstitial after replay is the ad network's wait, not the game's
var engine = GameApp.Create(new Scripted(window, input), log, settings, new GameOptions { Ads = AdsMode.None }, seed: 7);
MenuManager.bFirstLoadMainScene = false;
var flow = new Flow(engine, window, input);
var rows = new List<(string Step, double Seconds)>();

void Wait(string step, Func<bool> ready, double from)
{
    flow.Until(ready, 40, step);
    rows.Add((step, Clock.Now - from));
}

Wait("launch → play button live", () => flow.Live("ButtonPlay"), launched);
double t = flow.Tap("ButtonPlay");
Wait("play → a shape", () => flow.Live("ButtonShape1"), t);
t = flow.Tap("ButtonShape1");
Wait("shape → a stick", () => flow.Live("StickSlot1"), t);
t = flow.Tap("StickSlot1");
Wait("stick → a flavor", () => flow.Live("FlavorSlot1"), t);
t = flow.Tap("FlavorSlot1");
var g = engine.FindObjectOfType<Gameplay>()!;
Wait("flavor → the switch", () => flow.Live("ButtonMachineOn") && g.ButtonMachineOn!.Enabled, t);
t = flow.Tap("ButtonMachineOn");
Wait("switch → the stick", () => g.cottonStick!.SceneObject.ActiveInHierarchy && flow.Live("StickHolder/Stick"), t);
flow.Stir(g.cottonStick!);
t = Clock.Now;
Wait("cotton done → the topping menu", () => flow.Live("ButtonDecoration1"), t);
t = flow.Tap("ButtonDecoration1");
Wait("topping group → an item", () => flow.Live("Content/Item0"), t);
t = flow.Tap("Content/Item0");
Wait("item placed → next", () => flow.Live("ButtonNext"), t);
t = flow.Tap("ButtonNext");
Wait("next → the wrapping menu", () => flow.Live("ButtonDecoration4"), t);
t = flow.Tap("ButtonNext");
Wait("next → tap to eat", () => engine.ActiveSceneName == "Gameplay2" && flow.Live("ButtonTapToEat"), t);
t = flow.Tap("ButtonTapToEat");
var eat = engine.FindObjectOfType<GamepalyEatCotton>()!;
Wait("tap to eat → first bite", () => eat.EnableEat && !flow.Blocked, t);
t = flow.Bite(eat);
Wait("bite → next bite", () => eat.EnableEat && !flow.Blocked, t);
int bites = 1;
while (true)
{
    t = flow.Bite(eat);
    bites++;
    flow.Until(() => eat.EnableEat || eat.Eaten, 5, "a bite's check");
    if (eat.Eaten || bites > 60) break;
}
Wait("last bite → end menu live", () => flow.Live("PopUps/EndMenu/AnimationHolder/Body/ButtonReplay"), t);
t = flow.Tap("PopUps/EndMenu/AnimationHolder/Body/ButtonReplay");
Wait("replay → tap to eat", () => engine.ActiveSceneName == "Gameplay2" && engine.FindObjectOfType<GamepalyEatCotton>() != eat && flow.Live("ButtonTapToEat"), t);

Console.WriteLine($"Waits in a 540 × 960 window, frames paced in real time ({Environment.ProcessorCount} cores):");
Console.WriteLine($"| step | seconds |");
Console.WriteLine($"|---|---|");
foreach (var (step, seconds) in rows) Console.WriteLine($"| {step} | {seconds:F2} |");
Console.WriteLine($"bites to finish with aimed taps: {bites}");
engine.Shutdown();
try { Directory.Delete(folder, true); } catch (IOException) { }
return 0;

/// <summary>The window for drawing, a scripted pointer for input.</summary>
sealed class Scripted(RaylibBackend window, HeadlessInput input) : IBackend
{
    public IRenderBackend Render => window.Render;
    public IInputBackend Input => input;
    public IAudioBackend Audio => window.Audio;
    public IAppBackend App => window.App;
}

/// <summary>Plays the journey frame by frame at the window's own pace.</summary>
sealed class Flow(Engine engine, RaylibBackend window, HeadlessInput input)
{
    public void Frame() => engine.RunFrame(window.FrameTime);

    public bool Blocked => engine.FindObject("Canvas/BlockAll")?.GetComponent<AlphaGroup>() is { BlocksRaycasts: true };

    public void Until(Func<bool> condition, double seconds, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"waited {seconds} s for {what} in {engine.ActiveSceneName}");
            Frame();
        }
    }

    /// <summary>Reference screen units (y from the bottom) of an object's middle.</summary>
    private static Vector2 Screen(SceneObject o)
    {
        var (min, size) = o.LocalRect;
        var c = Vector2.Transform(min + size / 2, o.WorldMatrix);
        var s = Camera.Main!.WorldToScreen(new Vector3(c, 0));
        return new Vector2(s.X, s.Y);
    }

    private Vector2 View(Vector2 screen)
    {
        var view = window.Render.ViewSize;
        return new Vector2(screen.X / Canvas.ReferenceWidth * view.X, (1 - screen.Y / Canvas.ReferenceHeight) * view.Y);
    }

    /// <summary>Whether a tap on the object now would reach it.</summary>
    public bool Live(string path)
    {
        var o = engine.FindObject(path);
        if (o is null || !o.ActiveInHierarchy || Blocked) return false;
        if (o.GetComponent<Button>() is { } b && (!b.Enabled || !b.Interactable)) return false;
        var hit = engine.Input.HitTest(Screen(o));
        for (var h = hit; h is not null; h = h.Parent) if (h == o) return true;
        return false;
    }

    /// <summary>Taps the object's middle (a frame down, a frame up); returns when the finger went down.</summary>
    public double Tap(string path) => TapAt(View(Screen(engine.FindObject(path)!)));

    private double TapAt(Vector2 view)
    {
        input.PointerPosition = view;
        input.PointerHeld = true;
        double at = Clock.Now;
        Frame();
        input.PointerHeld = false;
        Frame();
        return at;
    }

    /// <summary>Holds the stick and stirs small circles until the cotton is done.</summary>
    public void Stir(CottonStick stick)
    {
        var grab = engine.FindObject("StickHolder/Stick")!;
        input.PointerPosition = View(Screen(grab));
        input.PointerHeld = true;
        Frame();
        var sw = Stopwatch.StartNew();
        for (int i = 0; !stick.Finished && sw.Elapsed.TotalSeconds < 60; i++)
        {
            input.PointerPosition = View(Screen(grab)) + new Vector2(MathF.Cos(i * 0.2f) * 30, MathF.Sin(i * 0.2f) * 10 - 20);
            Frame();
        }
        input.PointerHeld = false;
        Frame();
    }

    /// <summary>A well-aimed bite: where a bite takes the most cotton.</summary>
    public double Bite(GamepalyEatCotton eat)
    {
        var (x, y) = Taps.Fullest(eat.Mask!, eat.MaskHeight);
        float scale = GamepalyEatCotton.MaskWidth / (float)Canvas.ReferenceWidth;
        return TapAt(View(new Vector2((x + 0.5f) / scale, (y + 0.5f) / scale)));
    }
}
