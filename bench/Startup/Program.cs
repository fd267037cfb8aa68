/*
 * Times a launch of the game without a window and prints the figures, running top to bottom so
 * that the cold launch is measured before later work has warmed the JIT. One engine on a headless
 * backend is paced in real time until the home screen takes input, then run without pauses to get
 * the cost of a frame in two scenes. New art books and the sound bank are then timed apart and
 * together. The engine is shut down before its temporary settings folder is deleted.
 */
using System.Diagnostics;
using CottonCandy.Game;
using CottonCandy.Game.Scenes;
using CottonCandy.Game.Sound;
using CottonCandy.Platform;
using CottonCandy.Platform.Headless;

// Start-up figures of the game, printed (never asserted):
//   headless: process start → first drawn frame → home screen accepting input, frames paced in real time;
//   the time spent making art and sound, in parallel and alone.
// With --window, the real executable is also run in a window (needs DISPLAY) and its own
// start-up log lines are reported. --sound-levels prints every clip's level table instead.

if (args.Contains("--sound-levels"))
{
    PrintSoundLevels();
    return;
}

// Counts from the operating system's start time for the process, so the runtime's own start-up is
// in the figure; both ends are in UTC so they can be subtracted.
var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
double SinceStart() => (DateTime.UtcNow - processStart).TotalMilliseconds;

var swAll = Stopwatch.StartNew();
GameApp.WarmUp();
var log = new Log(new LogOptions { Console = false });
// The GUID gives each run its own settings path, so a player's settings or an earlier run cannot
// change the figures.
var folder = Path.Combine(Path.GetTempPath(), "cc-bench-" + Guid.NewGuid().ToString("N"));
var settings = SettingsStore.Open(Path.Combine(folder, "settings.json"), log);
var backend = new HeadlessBackend();
var engine = GameApp.Create(backend, log, settings);

double? firstFrame = null, homeReady = null;
bool homeBlocked = false; // the home screen blocks input while its curtain opens, then lets go
var frameClock = Stopwatch.StartNew();
double last = 0;
// Gives up after 20 seconds; homeReady is then still null and its figure prints as blank.
while (homeReady is null && frameClock.Elapsed.TotalSeconds < 20)
{
    double now = frameClock.Elapsed.TotalSeconds;
    engine.RunFrame((float)(now - last));
    last = now;
    firstFrame ??= SinceStart();
    var blocker = engine.FindObject("Canvas/BlockAll")?.GetComponent<AlphaGroup>();
    if (engine.ActiveSceneName == "HomeScene" && blocker is { BlocksRaycasts: true }) homeBlocked = true;
    // Needs to have seen the block first: a blocker that is not yet blocking would otherwise count
    // as ready too early. A missing blocker matches neither pattern.
    if (homeBlocked && blocker is { BlocksRaycasts: false }) homeReady = SinceStart();
    // Sleeps for what is left of 16.67 ms: a frame that took 5 ms leaves 11 after truncation. The
    // clamp matters because Thread.Sleep throws on negative values, except -1, which waits
    // forever.
    Thread.Sleep(Math.Max(0, (int)(1000.0 / 60 - (frameClock.Elapsed.TotalSeconds - now) * 1000)));
}
// Cost of one frame on the CPU (game logic, hit testing, building the draw list), headless.
(double Mean, double P95, int Quads) FrameCost(int frames)
{
    var times = new double[frames];
    var sw = new Stopwatch();
    for (int i = 0; i < frames; i++)
    {
        sw.Restart();
        engine.RunFrame(1f / 60f);
        // Only RunFrame is inside the timing, and its fixed step keeps game time independent of
        // how fast the frames run.
        times[i] = sw.Elapsed.TotalMilliseconds;
    }
    Array.Sort(times);
    // The index relies on the sort: for 600 frames it is 570, with 570 faster or equal times
    // before it. The quad count is that of the last frame alone.
    return (times.Average(), times[(int)(frames * 0.95)], engine.Renderer.LastQuadCount);
}
var homeCost = FrameCost(600);
engine.LoadScene("Gameplay");
// Three seconds of game time go by unmeasured, which keeps the scene change out of the workshop's
// average.
for (int i = 0; i < 180; i++) engine.RunFrame(1f / 60f);
var workshopCost = FrameCost(600);

var artReady = GameArt.Book.WarmUpAsync();
artReady.Wait();
double artAndSoundParallel = swAll.Elapsed.TotalMilliseconds;

Console.WriteLine("Start-up (headless, frames paced at 60 per second)");
Console.WriteLine($"  process start -> first drawn frame      {firstFrame:F0} ms");
Console.WriteLine($"  process start -> home accepts input     {homeReady:F0} ms (splash bar ~1000 ms, then the home screen's 1 s input block)");
Console.WriteLine($"One frame on the CPU, headless (600 frames)");
Console.WriteLine($"  home screen      mean {homeCost.Mean:F3} ms, 95th percentile {homeCost.P95:F3} ms, {homeCost.Quads} quads");
Console.WriteLine($"  workshop shapes  mean {workshopCost.Mean:F3} ms, 95th percentile {workshopCost.P95:F3} ms, {workshopCost.Quads} quads");

var sw = Stopwatch.StartNew();
var book = new CottonCandy.Game.Art.ArtBook(new CottonCandy.Game.Art.IArtSource[] { new CottonCandy.Game.Art.ShellArt(), new CottonCandy.Game.Art.WorkshopArt() });
book.WarmUpAsync().Wait();
double art = sw.Elapsed.TotalMilliseconds;
sw.Restart();
SoundBank.MakeAll();
double sound = sw.Elapsed.TotalMilliseconds;
sw.Restart();
var fresh = new CottonCandy.Game.Art.ArtBook(new CottonCandy.Game.Art.IArtSource[] { new CottonCandy.Game.Art.ShellArt(), new CottonCandy.Game.Art.WorkshopArt() });
// MakeAll is synchronous, so it needs Task.Run to overlap with the art instead of finishing before
// WhenAll is called.
var both = Task.WhenAll(fresh.WarmUpAsync(), Task.Run(SoundBank.MakeAll));
both.Wait();
double together = sw.Elapsed.TotalMilliseconds;
Console.WriteLine($"Making art and sound ({Environment.ProcessorCount} cores, second run, warm JIT)");
Console.WriteLine($"  all {book.Names.Count} sprites, in parallel          {art:F0} ms");
Console.WriteLine($"  all {SoundBank.Names.Count} sounds, in parallel           {sound:F0} ms");
Console.WriteLine($"  both at once                            {together:F0} ms");
// the default window's art: drawn at the reference size and shrunk, or drawn straight at its scale
var cpu = Process.GetCurrentProcess();
foreach (var (label, make) in new (string, Func<CottonCandy.Game.Art.ArtBook, string, int>)[]
{
    ("at 1080 x 1920, shrunk to half", (b, n) => CottonCandy.Game.Art.ArtScale.Shrink(b.Get(n), 0.5f).Width),
    ("drawn at half scale", (b, n) => b.DrawAt(n, 0.5f).Pixels.Width),
})
{
    // A new book for each way of drawing, so the second does not start with sprites the first has
    // made.
    var half = new CottonCandy.Game.Art.ArtBook(new CottonCandy.Game.Art.IArtSource[] { new CottonCandy.Game.Art.ShellArt(), new CottonCandy.Game.Art.WorkshopArt() });
    cpu.Refresh();
    var cpuBefore = cpu.TotalProcessorTime;
    sw.Restart();
    Parallel.ForEach(half.Names, n => make(half, n));
    double wall = sw.Elapsed.TotalMilliseconds;
    // Process keeps the values it has read; without a refresh the CPU time would not advance. It
    // sums all threads, so four cores busy for 100 ms show as 400 ms.
    cpu.Refresh();
    Console.WriteLine($"  the sprites {label,-29} {wall:F0} ms, {(cpu.TotalProcessorTime - cpuBefore).TotalMilliseconds:F0} ms CPU");
}
sw.Restart();
var decorations = new CottonCandy.Game.Art.ArtBook(new CottonCandy.Game.Art.IArtSource[] { new CottonCandy.Game.Art.ToppingArt(), new CottonCandy.Game.Art.TreatArt(), new CottonCandy.Game.Art.WrapArt() });
decorations.WarmUpAsync().Wait();
Console.WriteLine($"  the {decorations.Names.Count} decorations, in parallel       {sw.Elapsed.TotalMilliseconds:F0} ms (drawn when first shown)");
Console.WriteLine($"  everything, cold, from process start    {artAndSoundParallel:F0} ms including the headless launch");
// Passing false forces no collection, so garbage not yet collected is counted too.
Console.WriteLine($"  memory: managed heap                    {GC.GetTotalMemory(false) / (1024 * 1024)} MiB");
engine.Shutdown();
// DirectoryNotFoundException is an IOException, so a folder that was never created passes here as
// well.
try { Directory.Delete(folder, true); } catch (IOException) { }

if (args.Contains("--window"))
{
    // Five steps up lead from the build's output folder
    // (bench/Startup/bin/configuration/framework) to the repository's root.
    var exe = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "CottonCandy", "bin", "Release", "net10.0", "CottonCandy.dll");
    if (!File.Exists(exe)) exe = exe.Replace("Release", "Debug");
    var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var a in new[] { exe, "--settings", Path.Combine(folder, "w.json"), "--quit-after", "3" }) psi.ArgumentList.Add(a);
    using var p = Process.Start(psi)!;
    var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
    p.WaitForExit();
    Console.WriteLine("In a window (the executable's own log):");
    foreach (var line in output.Split('\n').Where(l => l.Contains(" after start")))
        Console.WriteLine("  " + line.Trim());
}

// Each clip's length, peak, RMS and loudness (K-weighted, on its audible part) and its mixing volume.
static void PrintSoundLevels()
{
    var clips = SoundBank.MakeAll();
    Console.WriteLine($"{"clip",-20} {"length",7} {"peak dBFS",10} {"RMS dBFS",9} {"loudness",9} {"volume",7}");
    foreach (var n in SoundBank.Names)
    {
        var samples = clips[n].ToFloats();
        double peak = 0, energy = 0;
        foreach (var v in samples)
        {
            peak = Math.Max(peak, Math.Abs(v));
            energy += (double)v * v;
        }
        // The Max keeps an empty clip from dividing zero by zero; its RMS is 0, which becomes
        // negative infinity in decibels.
        double rms = Math.Sqrt(energy / Math.Max(1, samples.Length));
        // Decibels are relative to a full scale of 1.0: a peak of 1.0 prints as 0.0 and one of 0.5
        // as -6.0.
        Console.WriteLine($"{n,-20} {clips[n].Length,6:F2}s {20 * Math.Log10(peak),10:F1} {20 * Math.Log10(rms),9:F1} " +
                          $"{Dsp.Loudness(samples, SoundBank.SampleRate),9:F1} {SoundBank.DefaultVolume(n),7:F2}");
    }
}
