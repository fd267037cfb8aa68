using System.Diagnostics;
using System.Numerics;
using CottonCandy.Game;
using CottonCandy.Platform;
using CottonCandy.Platform.Raylib;
using CottonCandy.TestSupport;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Image = CottonCandy.Platform.Image;

// The finished candy's costs in the real window, printed (never asserted), each beside the same
// work done by a bare Raylib-cs window in the same run:
//   the snapshot (render and read-back of each 1080 × 1920 picture), the mask build, one bite
//   (stamping the mask, uploading the changed block) and one end count.
// Needs a display: under Xvfb, `xvfb-run -s "-screen 0 1600x1200x24" dotnet run -c Release --project bench/Eating`.

if (RaylibBackend.DisplayProblem() is { } problem)
{
    Console.WriteLine($"No display for the window ({problem}); run it under xvfb-run.");
    return 3;
}

// Sorts the caller's list in place and takes the element at half the count: index 3 of 7 samples,
// or index 100 of 200, the upper of the two middle ones. The list must hold at least one sample.
static double Median(List<double> xs)
{
    xs.Sort();
    return xs[xs.Count / 2];
}

// Keeps the first run too; one-off costs such as JIT compilation are left to the median to push
// aside.
static List<double> Times(int n, Action work)
{
    var list = new List<double>(n);
    for (int i = 0; i < n; i++)
    {
        long t0 = Stopwatch.GetTimestamp();
        work();
        list.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }
    return list;
}

var folder = Path.Combine(Path.GetTempPath(), "cc-bench-eat-" + Guid.NewGuid().ToString("N"));
var log = new Log(new LogOptions { Console = false });
CottonCandy.Game.Scenes.GameSounds.Start().Wait();
// The bare Raylib calls below need the graphics context this opens, so it has to come before them.
using var backend = RaylibBackend.Open(new WindowOptions(540, 960, Audio: false));
var settings = SettingsStore.Open(Path.Combine(folder, "settings.json"), log);

// ---- the bare window: the same GPU work without the game
var bareSnapshot = Times(7, () =>
{
    // the same steps as a snapshot: a target made for the call, one draw, one read-back
    var bareTarget = RL.LoadRenderTexture(1080, 1920);
    RL.BeginTextureMode(bareTarget);
    RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
    RL.DrawRectangle(300, 600, 480, 640, new Raylib_cs.Color(255, 150, 200, 255));
    RL.EndTextureMode();
    // Reading the pixels back makes the CPU wait for the GPU, so the sample holds the drawing
    // itself and not just its queueing.
    var img = RL.LoadImageFromTexture(bareTarget.Texture);
    RL.UnloadImage(img);
    RL.UnloadRenderTexture(bareTarget);
});
var bareMask = RL.GenImageColor(400, 711, new Raylib_cs.Color(255, 255, 255, 255));
var bareMaskTex = RL.LoadTextureFromImage(bareMask);
RL.UnloadImage(bareMask);
// Four bytes a pixel for a 128 × 128 block, 65,536 in all, because the upload reads that many from
// the pointer. Placed at 136, 300 the block ends at 264, 428, inside the 400 × 711 texture.
var block = new byte[128 * 128 * 4];
var bareUpload = Times(200, () =>
{
    unsafe { fixed (byte* p = block) RL.UpdateTextureRec(bareMaskTex, new Rectangle(136, 300, 128, 128), p); }
});
RL.UnloadTexture(bareMaskTex);
var bytes = new byte[400 * 711];
new Random(1).NextBytes(bytes);
// Both kinds of count add to this and it is printed at the end, so the JIT cannot drop the loops
// as unused work. The bare loops add at most 200 × 284,400 = 56,880,000, well within an int.
int sink = 0;
var bareCount = Times(200, () =>
{
    int n = 0;
    foreach (var b in bytes) if (b > 50) n++;
    sink += n;
});

// ---- the game: a finished candy in the workshop, photographed, then eaten
var engine = GameApp.Create(backend, log, settings, new GameOptions { StartScene = "Gameplay" });
void Run(float seconds)
{
    for (int i = 0; i < (int)(seconds * 60); i++) engine.RunFrame(1f / 60f);
}
while (engine.ActiveSceneName != "Gameplay") engine.RunFrame(1f / 60f);
Run(2.5f);
var g = engine.FindObjectOfType<Gameplay>()!;
var menu = CandyDressing.PutStickOnTable(engine, 2);
var rnd = new Random(7);
for (int i = 0; i < 12; i++)
    CandyDressing.AddTopping(menu, menu.Pearls[i % menu.Pearls.Length], new Vector3(rnd.Next(-200, 200), rnd.Next(-200, 200), 0), rnd.Next(0, 360));
for (int i = 0; i < 3; i++)
{
    var toy = menu.prefabDecotation!.Instantiate(menu.ToysHolder);
    toy.SetActive(true);
    toy.GetComponent<Image>()!.Sprite = menu.ToysSpites[i];
    toy.WorldPosition = new Vector3(-1.4f + 1.4f * i, -1.6f, 0);
}
Run(0.5f);
var capture = CaptureCottonStickImg.Instance!;
var shot1 = new List<double>();
var shot2 = new List<double>();
var call1 = new List<double>();
var call2 = new List<double>();
var draws = new List<double>();
var reads = new List<double>();
var worst1 = new List<double>();
var worst2 = new List<double>();
for (int k = 0; k < 7; k++)
{
    capture.canvas2?.Find("DecorationsHolder")?.SetActive(true);
    foreach (var copy in capture.canvas2?.Find("DecorationsHolder")?.Children.ToArray() ?? []) copy.Destroy();
    foreach (var copy in capture.canvas2?.Find("ToysHolder")?.Children.ToArray() ?? []) copy.Destroy();
    engine.RunFrame(1f / 60f);
    long t0 = Stopwatch.GetTimestamp();
    capture.Screenshot1();
    call1.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    // the picture is drawn and read a band per frame, as the hand-over's wait gives it frames
    while (capture.Capturing) engine.RunFrame(1f / 60f);
    shot1.Add(CaptureCottonStickImg.LastRenderMs1);
    worst1.Add(CaptureCottonStickImg.LastWorstFrameMs);
    draws.Add(CaptureCottonStickImg.LastDrawMs);
    reads.Add(CaptureCottonStickImg.LastReadMs);
    t0 = Stopwatch.GetTimestamp();
    capture.Screenshot2();
    call2.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    while (capture.Capturing) engine.RunFrame(1f / 60f);
    shot2.Add(CaptureCottonStickImg.LastRenderMs2);
    worst2.Add(CaptureCottonStickImg.LastWorstFrameMs);
    engine.RunFrame(1f / 60f);
}

CandyToEat.HandOver(new CandyToEat(CaptureCottonStickImg.cottonStickFinished, CaptureCottonStickImg.cottonStickToys, null, null, null, GameScenesStick()));
Sprite? GameScenesStick() => g.cottonStick!.SceneObject.GetChild(0).GetComponent<Image>()?.Sprite;
engine.LoadScene("Gameplay2");
GamepalyEatCotton? eat = null;
for (int i = 0; i < 600 && eat is not { MaskReady: true }; i++)
{
    engine.RunFrame(1f / 60f);
    eat = engine.FindObjectOfType<GamepalyEatCotton>();
}
double maskBuild = GamepalyEatCotton.LastMaskMs;
var stamp = Times(100, () => eat!.Bite(rnd.Next(0, 401), rnd.Next(0, 712)));
// the changed block goes up at the next draw: measured as the backend's block upload
var maskImage = new RawImage(400, 711);
var maskHandle = backend.Render.CreateTexture(maskImage);
backend.Render.UpdateTextureRegion(maskHandle, maskImage, 0, 0, 1, 1);   // the first block update drops the mipmaps
var upload = Times(200, () => backend.Render.UpdateTextureRegion(maskHandle, maskImage, 136, 300, 128, 128));
maskHandle.Dispose();
var count = Times(200, () => sink += GamepalyEatCotton.CountAbove(eat!.Mask!, 50));
engine.Shutdown();
try { Directory.Delete(folder, true); } catch (IOException) { }

Console.WriteLine("The finished candy, in the real window (median of the runs; 540 × 960 window)");
Console.WriteLine($"                                          game        bare window   goal");
// The game spreads a picture over several frames, so its column is the median of each picture's
// worst frame; the bare column is a whole picture made in one go.
Console.WriteLine($"  snapshot 1 (cotton): most in one frame  {Median(worst1),6:F2} ms   {Median(bareSnapshot),6:F2} ms     <= 20 ms   (in all {Median(shot1):F2} ms in {CaptureCottonStickImg.CaptureHeight / CaptureCottonStickImg.BandRows} bands; the call with copies {Median(call1):F2} ms)");
Console.WriteLine($"  snapshot 2 (toys):   most in one frame  {Median(worst2),6:F2} ms   {Median(bareSnapshot),6:F2} ms     <= 20 ms   (in all {Median(shot2):F2} ms; the call with copies {Median(call2):F2} ms)");
Console.WriteLine($"    of which drawing {Median(draws):F2} ms, reading back {Median(reads):F2} ms (each picture, in all)");
Console.WriteLine($"  mask build (400 × 711 from the snapshot)  {maskBuild,6:F2} ms         -");
double bite = Median(stamp) + Median(upload);
Console.WriteLine($"  one bite: stamp + block upload           {bite,6:F3} ms   {Median(bareUpload),6:F3} ms     <= 0.1 ms  (stamp {Median(stamp):F3} ms, upload {Median(upload):F3} ms)");
Console.WriteLine($"  one end count (284,400 bytes)            {Median(count),6:F3} ms   {Median(bareCount),6:F3} ms     <= 0.3 ms  (bare: a plain loop)");
Console.WriteLine($"  (checksum {sink % 10})");
return 0;
