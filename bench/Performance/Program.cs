using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using CottonCandy.Bench;

// The game's performance beside a bare Raylib-cs window measured in the same run, printed as
// figures and ratios (never asserted).
//   dotnet run -c Release --project bench/Performance [-- --runs N] [-- --shots DIR]
// Without a DISPLAY it starts a virtual screen of its own. Both programs and the journey are
// measured as published (ReadyToRun, the way the game ships), each published the same way into
// a scratch folder first; start-up is also measured from the plain build output.
// --startup runs only the start-up rows.
// --journey [--shots DIR] [--launch-only] plays the scripted journey in this process (the runner
// starts it); --launch-only stops at the home screen.
// --hold-shots DIR saves what the window shows at moments of the launch beside the exact frame
// of each moment, and prints how far they differ (in this process, on the display given).
// --cpu measures only the CPU of the first 6 s, with its course over time and its threads.
// --memory measures only the memory rows: the 6 s at home in pairs and the journey.
// --gl-probe draws the eating scene's candy each way its frames do and prints which of them
// the GL's shader cache lacked (run it after a --warm-gl-cache of the game, same cache folder).

if (args.Contains("--journey"))
{
    var folder = Path.Combine(Path.GetTempPath(), "cc-journey-" + Guid.NewGuid().ToString("N"));
    new Journey(Arg("--shots"), folder, args.Contains("--launch-only")).Run();
    try { Directory.Delete(folder, true); } catch (IOException) { }
    return 0;
}
if (args.Contains("--gl-probe"))
{
    // which of the eating scene's ways of drawing the GL's shader cache lacks
    GlProbe.Run();
    return 0;
}
if (args.Contains("--hold-shots"))
{
    // what idle screens show beside the exact frame of the same moment
    new HoldShots(Arg("--hold-shots") ?? "hold-shots").Run();
    return 0;
}
if (args.Contains("--uploads"))
{
    // what one texture upload costs in this GL, by size (mipmaps below half the view)
    using var window = CottonCandy.Platform.Raylib.RaylibBackend.Open(new CottonCandy.Platform.Raylib.WindowOptions(540, 960, Audio: false));
    foreach (var (w, h) in new[] { (540, 960), (270, 480), (128, 128), (1080, 1920) })
    {
        var image = new CottonCandy.Platform.RawImage(w, h);
        for (int i = 0; i < image.Pixels.Length; i++) image.Pixels[i] = (byte)(i * 7);
        window.Render.CreateTexture(image).Dispose();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < 10; i++) window.Render.CreateTexture(image).Dispose();
        Console.WriteLine($"upload {w}x{h}: {sw.Elapsed.TotalMilliseconds / 10:F2} ms");
    }
    return 0;
}
// Both programs run at the same window size on a screen big enough for it: the bench's own
// virtual screen unless a display is given.
Process? ownScreen = null;
if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
{
    ownScreen = StartScreen();
    if (ownScreen is null) return 2;
}
const string Window = "540x960";

int runs = int.TryParse(Arg("--runs"), out var r) ? r : 5;
string root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", ".."));
string config = AppContext.BaseDirectory.Contains("/Debug/") ? "Debug" : "Release";
string scratch = Path.Combine(Path.GetTempPath(), "cc-perf-" + Guid.NewGuid().ToString("N"));
string settingsDir = Path.Combine(scratch, "settings");
Directory.CreateDirectory(settingsDir);
// Published ReadyToRun, the way the game ships, each into a scratch folder; and the plain build output.
string game = Publish(Path.Combine("src", "CottonCandy"), "game", "CottonCandy.dll");
string bare = Publish(Path.Combine("bench", "BareWindow"), "bare", "CottonCandy.Bench.BareWindow.dll");
bool cpuOnly = args.Contains("--cpu");
string journeyDll = cpuOnly || args.Contains("--startup") ? game : Publish(Path.Combine("bench", "Performance"), "journey", "CottonCandy.Bench.Performance.dll");
string gameBuilt = Path.Combine(root, "src", "CottonCandy", "bin", config, "net10.0", "CottonCandy.dll");
string bareBuilt = Path.Combine(root, "bench", "BareWindow", "bin", config, "net10.0", "CottonCandy.Bench.BareWindow.dll");
foreach (var dll in new[] { game, bare, journeyDll, gameBuilt, bareBuilt })
    if (!File.Exists(dll)) { Console.Error.WriteLine($"missing {dll}: build the solution in {config} first"); return 2; }

Console.WriteLine($"Cotton Candy beside a bare Raylib-cs window (sound device open, a tone streamed), both at {Window} on {Environment.GetEnvironmentVariable("DISPLAY")}{(ownScreen is null ? "" : " (the bench's own 1600x1200 screen)")}, {runs} alternated pairs each, medians ({Environment.ProcessorCount} cores, load average {LoadAverage()})");

// The game keeps the art and sounds it made in the user's cache folder and reads them back at
// the next launch (the published build also ships them for the default window). Every program
// here runs with a cache folder of the run's own (the GL keeps its compiled shaders there too),
// filled by one launch of each; a first launch after install runs with the game's part of it
// moved aside.
string warmCache = Path.Combine(scratch, "cache");
string gameCache = Path.Combine(warmCache, "cotton-candy"), aside = Path.Combine(scratch, "cache-aside");
int launch = 0;
Run Game(string dll, double quitAfter, params double[] cpuAt) =>
    Child.Start(dll, warmCache, cpuAt, "--settings", Path.Combine(settingsDir, $"s{launch++}.json"), "--window", Window, "--quit-after", quitAfter.ToString(CultureInfo.InvariantCulture));
Run Bare(string dll, double quitAfter, bool picture = false, params double[] cpuAt)
{
    var a = new List<string> { "--window", Window, "--quit-after", quitAfter.ToString(CultureInfo.InvariantCulture) };
    if (picture) a.Add("--picture");
    return Child.Start(dll, warmCache, cpuAt, a.ToArray());
}
Bare(bare, 0.5);
Game(game, 8);
if (cpuOnly) return CpuOnly();
Run FirstLaunch()
{
    Directory.Move(gameCache, aside);
    try { return Game(game, 0.01); }
    finally
    {
        Directory.Delete(gameCache, true);
        Directory.Move(aside, gameCache);
    }
}

// every figure from pairs run one after the other, so both see the same machine
var gameStart = new List<Run>(); var bareStart = new List<Run>();
var gameBuildStart = new List<Run>(); var bareBuildStart = new List<Run>();
var gameFirstLaunch = new List<Run>();
var gameSix = new List<Run>(); var bareSix = new List<Run>();
var barePicture = new List<Run>();
bool memoryOnly = args.Contains("--memory");
for (int i = 0; i < (memoryOnly ? 0 : runs); i++)
{
    bareStart.Add(Bare(bare, 0.01));
    gameStart.Add(Game(game, 0.01));
    bareBuildStart.Add(Bare(bareBuilt, 0.01));
    gameBuildStart.Add(Game(gameBuilt, 0.01));
    gameFirstLaunch.Add(FirstLaunch());
}
if (args.Contains("--startup"))
{
    // the start-up rows alone, for trying a change to the launch without the whole journey
    double Mid(List<Run> xs) { var a = xs.Select(x => x.FirstFrameMs).Where(double.IsFinite).OrderBy(x => x).ToArray(); return a.Length == 0 ? double.NaN : a[a.Length / 2]; }
    double g = Mid(gameStart), b = Mid(bareStart), gb = Mid(gameBuildStart), bb = Mid(bareBuildStart), c = Mid(gameFirstLaunch);
    Console.WriteLine($"process start -> first frame, published   {g:F0} ms  bare {b:F0} ms  x{g / b:F2}  (goal <= x1.25)");
    Console.WriteLine($"  the same, plain build                   {gb:F0} ms  bare {bb:F0} ms  x{gb / bb:F2}  (goal <= x1.5)");
    Console.WriteLine($"  the same, first launch after install    {c:F0} ms  bare {b:F0} ms  x{c / b:F2}");
    Console.WriteLine($"(each run: published game {string.Join(" ", gameStart.Select(x => x.FirstFrameMs.ToString("F0", CultureInfo.InvariantCulture)))} ms, bare {string.Join(" ", bareStart.Select(x => x.FirstFrameMs.ToString("F0", CultureInfo.InvariantCulture)))} ms; plain build game {string.Join(" ", gameBuildStart.Select(x => x.FirstFrameMs.ToString("F0", CultureInfo.InvariantCulture)))} ms, bare {string.Join(" ", bareBuildStart.Select(x => x.FirstFrameMs.ToString("F0", CultureInfo.InvariantCulture)))} ms; load average {LoadAverage()})");
    try { Directory.Delete(scratch, true); } catch (IOException) { }
    if (ownScreen is not null) { ownScreen.Kill(); ownScreen.WaitForExit(); }
    return 0;
}
for (int i = 0; i < runs; i++)
{
    // the first 6 s: launch, splash and home waiting; the peak memory of a stay at home
    bareSix.Add(Bare(bare, 6.5, false, 6));
    gameSix.Add(Game(game, 6.5, 6));
    // a still picture drawn again every frame: from 2 s to 6 s, once start-up is over
    if (!memoryOnly) barePicture.Add(Bare(bare, 6.5, true, 2, 6));
}

// The first play after install: the launches above only reached home, so the GL's cache holds
// home's shaders and the game's cache what home made; the photograph's and the eating scene's
// shader variants are compiled at their first use, as at a child's first play. A later play is
// measured for the steady states.
// The journey's own code keeps its list of methods compiled at run time as the game's does: one
// launch to home leaves it, as the launches above left the game's.
Child.Start(journeyDll, warmCache, [], "--journey", "--launch-only");
var firstPlay = Child.Start(journeyDll, warmCache, [], "--journey");
if (firstPlay.ExitCode != 0) Console.Error.WriteLine("the first play failed:\n" + firstPlay.Output);
var journeyArgs = new List<string> { "--journey" };
if (Arg("--shots") is { } shots) { Directory.CreateDirectory(shots); journeyArgs.AddRange(new[] { "--shots", Path.GetFullPath(shots) }); }
var journey = Child.Start(journeyDll, warmCache, [], journeyArgs.ToArray());
if (journey.ExitCode != 0) Console.Error.WriteLine("the journey failed:\n" + journey.Output);

double Med(IEnumerable<double> xs) { var a = xs.Where(double.IsFinite).OrderBy(x => x).ToArray(); return a.Length == 0 ? double.NaN : a[a.Length / 2]; }
double gameFirst = Med(gameStart.Select(x => x.FirstFrameMs)), bareFirst = Med(bareStart.Select(x => x.FirstFrameMs));
double gameBuildFirst = Med(gameBuildStart.Select(x => x.FirstFrameMs)), bareBuildFirst = Med(bareBuildStart.Select(x => x.FirstFrameMs));
double coldFirst = Med(gameFirstLaunch.Select(x => x.FirstFrameMs));
double gameCpu6 = Med(gameSix.Select(x => x.CpuAt[0])), bareCpu6 = Med(bareSix.Select(x => x.CpuAt[0]));
double pictureCpu = Med(barePicture.Select(x => (x.CpuAt[1] - x.CpuAt[0]) / 4));
double gameRss = Med(gameSix.Select(x => x.PeakRssMiB)), bareRss = Med(bareSix.Select(x => x.PeakRssMiB));
double homeBeyondWaits = Med(gameSix.Select(x => x.HomeBeyondWaitsMs));
double homeWaits = Med(gameSix.Select(x => x.HomeWaitsMs));

var segments = journey.Lines.Where(l => l.StartsWith("segment\t")).Select(l => l.Split('\t')).ToList();
var steady = journey.Lines.Where(l => l.StartsWith("steady\t")).Select(l => l.Split('\t')).ToList();
var idle = journey.Lines.Where(l => l.StartsWith("idle\t")).Select(l => l.Split('\t')).ToList();
string heap = journey.Lines.FirstOrDefault(l => l.StartsWith("heap\t"))?.Split('\t')[2] ?? "?";

var rows = new List<string[]>();
void Row(string figure, string value, string bareValue, string ratio, string goal, bool met)
{
    // the memory run keeps the rows its runs measure: memory, the 6 s CPU and the journey's frames
    if (memoryOnly && (figure.StartsWith("process start") || figure.StartsWith("  the same") || figure.StartsWith("CPU per second"))) return;
    rows.Add(new[] { figure, value, bareValue, ratio, goal, met ? "yes" : "NO" });
}
Row("process start -> first frame, published", $"{gameFirst:F0} ms", $"{bareFirst:F0} ms", $"x{gameFirst / bareFirst:F2}", "<= x1.25", gameFirst <= 1.25 * bareFirst);
Row("  the same, plain build", $"{gameBuildFirst:F0} ms", $"{bareBuildFirst:F0} ms", $"x{gameBuildFirst / bareBuildFirst:F2}", "<= x1.5", gameBuildFirst <= 1.5 * bareBuildFirst);
Row("  the same, first launch after install (published)", $"{coldFirst:F0} ms", $"{bareFirst:F0} ms", $"x{coldFirst / bareFirst:F2}", "-", true);
Row("CPU over the first 6 s (launch, splash, home waiting)", $"{gameCpu6:F2} s", $"{bareCpu6:F2} s", $"x{gameCpu6 / bareCpu6:F2}", "<= x2.5", gameCpu6 <= 2.5 * bareCpu6);
foreach (var s in idle)
{
    double cpu = double.Parse(s[2], CultureInfo.InvariantCulture);
    Row($"CPU per second, {s[1]} sitting idle ({s[3]} of {s[5]} frames kept, {s[4]} drawn in part)", $"{cpu:F3} s", $"{pictureCpu:F3} s (a full-window picture)", $"x{cpu / pictureCpu:F2}", "<= x2", cpu <= 2 * pictureCpu);
}
Row("peak RSS at home (the first 6 s)", $"{gameRss:F0} MiB", $"{bareRss:F0} MiB", $"+{gameRss - bareRss:F0} MiB", "<= bare + 50 MiB", gameRss <= bareRss + 50);
// the peak as the last of eating left it; the album and the grown-ups' gate come after that
double eatenPeak = journey.Lines.Where(l => l.StartsWith("held\teaten up\t")).Select(l => double.Parse(l.Split('\t')[3], CultureInfo.InvariantCulture)).DefaultIfEmpty(journey.PeakRssMiB).First();
Row("peak RSS over a whole journey to the end of eating", $"{eatenPeak:F0} MiB", $"{bareRss:F0} MiB", $"+{eatenPeak - bareRss:F0} MiB", "<= bare + 150 MiB", eatenPeak <= bareRss + 150);
Row("  the same, with the album and the grown-ups' gate after it", $"{journey.PeakRssMiB:F0} MiB", $"{bareRss:F0} MiB", $"+{journey.PeakRssMiB - bareRss:F0} MiB", "-", true);
var firstSegments = firstPlay.Lines.Where(l => l.StartsWith("segment\t")).Select(l => l.Split('\t')).ToList();
int firstHitches = firstSegments.Sum(s => int.Parse(s[3]));
double firstWorst = firstSegments.Select(s => double.Parse(s[4], CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Max();
Row("frames over 25 ms, the first play after install (shader caches cold)", $"{firstHitches} (worst {firstWorst:F0} ms)", "-", "-", "0", firstHitches == 0 && firstPlay.ExitCode == 0);
foreach (var s in firstSegments.Where(s => s[3] != "0"))
    rows.Add(new[] { $"  in {s[1]}", $"{s[3]} (worst {s[4]} ms)", "-", "-", "-", "-" });
foreach (var s in segments)
    Row($"frames over 25 ms, a later play: {s[1]} ({s[2]} frames)", $"{s[3]} (worst {s[4]} ms)", "-", "-", "0", s[3] == "0");
foreach (var s in steady)
{
    double perFrame = double.Parse(s[3], CultureInfo.InvariantCulture);
    // frames whose physics let the library's impact pass run are counted apart, as what an impact costs
    var impact = journey.Lines.Select(l => l.Split('\t')).FirstOrDefault(l => l[0] == "impacts" && l[1] == s[1]);
    string apart = impact is null || impact[2] == "0" ? "" : $", {impact[2]} frames with an impact apart";
    Row($"managed allocation per frame: {s[1]}{apart}", $"{perFrame:F0} B", "0", "-", "0 B", perFrame < 0.5);
    if (impact is not null && impact[2] != "0")
        rows.Add(new[] { $"  the {impact[2]} frames with an impact, each", $"{long.Parse(impact[3]) / int.Parse(impact[2])} B", "-", "-", "-", "-" });
    if (s[1].EndsWith("unpaced"))
    {
        double per10k = int.Parse(s[4]) * 10000.0 / int.Parse(s[2]);
        Row($"gen-0 collections per 10,000 frames: {s[1]}", $"{per10k:F1} ({s[4]} in {s[2]})", "-", "-", "<= 1", per10k <= 1);
    }
}
foreach (var s in journey.Lines.Where(l => l.StartsWith("physics\t")).Select(l => l.Split('\t')))
    rows.Add(new[] { $"physics step, median (per frame): {s[1]}, {s[6]} impact passes ({s[4]} run, {s[5]} spared)", $"{s[2]} us ({s[3]} us)", "-", "-", "-", "-" });
bool heapOk = double.TryParse(heap, CultureInfo.InvariantCulture, out var heapMiB);
Row("managed heap after a full GC, home screen", $"{heap} MiB", "-", "-", "<= 40 MiB", heapOk && heapMiB <= 40);
Row($"home accepts input, after its screens' own timed waits ({homeWaits / 1000:F2} s)", $"{homeBeyondWaits:F0} ms", "-", "-", "<= 50 ms", homeBeyondWaits <= 50);

int[] widths = Enumerable.Range(0, 6).Select(c => rows.Max(x => x[c].Length)).ToArray();
string[] head = { "figure", "game", "bare window", "ratio", "goal", "met" };
widths = widths.Select((w, c) => Math.Max(w, head[c].Length)).ToArray();
string Line(string[] cells) => string.Join("  ", cells.Select((c, i) => i == 0 ? c.PadRight(widths[i]) : c.PadLeft(widths[i])));
Console.WriteLine(Line(head));
foreach (var row in rows) Console.WriteLine(Line(row));
// where the journey's memory goes: each step as the later play reached it
var held = journey.Lines.Where(l => l.StartsWith("held\t")).Select(l => l.Split('\t')).ToList();
if (held.Count > 0)
{
    Console.WriteLine($"{"journey step",-20} {"RSS",8} {"peak",8} {"heap",8} {"textures",9} {"texture MiB",12}");
    foreach (var h in held)
        Console.WriteLine($"{h[1],-20} {h[2],4} MiB {h[3],4} MiB {h[4],4} MiB {h[5],9} {h[6],12}");
}
Console.WriteLine($"(peak RSS at home, each run: game {Each(gameSix, x => x.PeakRssMiB)} MiB, bare {Each(bareSix, x => x.PeakRssMiB)} MiB; the journey {firstPlay.PeakRssMiB:F0} MiB at the first play, {journey.PeakRssMiB:F0} MiB at the later one)");
if (!memoryOnly) Console.WriteLine($"(first frame, each run: published game {Each(gameStart, x => x.FirstFrameMs)} ms, bare {Each(bareStart, x => x.FirstFrameMs)} ms; plain build game {Each(gameBuildStart, x => x.FirstFrameMs)} ms, bare {Each(bareBuildStart, x => x.FirstFrameMs)} ms)");
Console.WriteLine($"(CPU over the first 6 s, each run: game {Each(gameSix, x => x.CpuAt[0], "F2")} s, bare {Each(bareSix, x => x.CpuAt[0], "F2")} s; load average at the end {LoadAverage()})");
try { Directory.Delete(scratch, true); } catch (IOException) { }
if (ownScreen is not null) { ownScreen.Kill(); ownScreen.WaitForExit(); }
return 0;

// The CPU of the first 6 s alone: the same pairs as the full run, sampled along the way, and where
// it went by thread at 6 s (medians over the runs, the bare window's beside).
int CpuOnly()
{
    double[] at = { 0.5, 1, 1.5, 2, 3, 4, 5, 6 };
    var games = new List<Run>(); var bares = new List<Run>();
    for (int i = 0; i < runs; i++)
    {
        bares.Add(Bare(bare, 6.5, false, at));
        games.Add(Game(game, 6.5, at));
    }
    double g6 = Med(games.Select(x => x.CpuAt[^1])), b6 = Med(bares.Select(x => x.CpuAt[^1]));
    Console.WriteLine($"CPU over the first 6 s (launch, splash, home waiting): game {g6:F2} s, bare {b6:F2} s, x{g6 / b6:F2} (goal <= x2.5: {(g6 <= 2.5 * b6 ? "met" : "NOT met")})");
    Console.WriteLine($"  each run: game {Each(games, x => x.CpuAt[^1], "F2")} s, bare {Each(bares, x => x.CpuAt[^1], "F2")} s");
    Console.WriteLine($"{"from spawn",-12} {"game CPU",9} {"bare CPU",9}");
    for (int i = 0; i < at.Length; i++)
        Console.WriteLine($"{at[i],8:F1} s   {Med(games.Select(x => x.CpuAt[i])),7:F2} s {Med(bares.Select(x => x.CpuAt[i])),7:F2} s");
    var names = games.Concat(bares).SelectMany(x => x.Threads.Keys).Distinct()
        .Select(n => (n, game: Med(games.Select(x => x.Threads.GetValueOrDefault(n))), bare: Med(bares.Select(x => x.Threads.GetValueOrDefault(n)))))
        .Where(t => t.game >= 0.01 || t.bare >= 0.01).OrderByDescending(t => t.game).ToList();
    Console.WriteLine($"{"thread at 6 s",-24} {"game CPU",9} {"bare CPU",9}");
    foreach (var (n, g, b) in names) Console.WriteLine($"{n,-24} {g,7:F2} s {b,7:F2} s");
    Console.WriteLine($"(load average at the end {LoadAverage()})");
    try { Directory.Delete(scratch, true); } catch (IOException) { }
    if (ownScreen is not null) { ownScreen.Kill(); ownScreen.WaitForExit(); }
    return 0;
}

static string Each(List<Run> runs, Func<Run, double> f, string format = "F0") => string.Join(" ", runs.Select(x => f(x).ToString(format, CultureInfo.InvariantCulture)));

static string LoadAverage()
{
    try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
    catch (IOException) { return "?"; }
}

// A virtual 1600 x 1200 screen of the bench's own; DISPLAY points at it for every child.
static Process? StartScreen()
{
    var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1600x1200x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
    Process p;
    try { p = Process.Start(psi)!; }
    catch (System.ComponentModel.Win32Exception)
    {
        Console.Error.WriteLine("The benchmark needs a display: set DISPLAY, or install Xvfb for it to start its own.");
        return null;
    }
    p.ErrorDataReceived += (_, _) => { };
    p.BeginErrorReadLine();
    string? number = p.StandardOutput.ReadLine();
    if (string.IsNullOrWhiteSpace(number))
    {
        Console.Error.WriteLine("Xvfb did not start");
        return null;
    }
    Environment.SetEnvironmentVariable("DISPLAY", ":" + number.Trim());
    return p;
}

string? Arg(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

// One project published for this machine into the scratch folder, as a parent would install it
// (framework-dependent, so both programs start through the same `dotnet` host).
string Publish(string project, string folder, string dll)
{
    string output = Path.Combine(scratch, folder);
    var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in new[] { "publish", Path.Combine(root, project), "-c", config, "-r", RuntimeInformation.RuntimeIdentifier,
                 "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", output, "--nologo", "-v", "quiet" })
        psi.ArgumentList.Add(a);
    using var p = Process.Start(psi)!;
    string text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
    p.WaitForExit();
    if (p.ExitCode != 0) Console.Error.WriteLine($"publishing {project} failed:\n{text}");
    return Path.Combine(output, dll);
}

/// <summary>What one child process showed: its start-up lines, CPU time (at the end and at given moments) and peak memory.</summary>
internal sealed record Run(double FirstFrameMs, double HomeReadyMs, double HomeBeyondWaitsMs, double HomeWaitsMs, double CpuSeconds, double[] CpuAt, double PeakRssMiB, int ExitCode, string Output)
{
    /// <summary>CPU seconds per thread name (threads of one name summed), read at the last of the moments asked for.</summary>
    public Dictionary<string, double> Threads { get; init; } = new();

    public IEnumerable<string> Lines => Output.Split('\n').Select(l => l.TrimEnd('\r'));
}

internal static class Child
{
    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSec, UserMicro, SysSec, SysMicro;
        public long MaxRss, IxRss, IdRss, IsRss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NvCsw, NivCsw;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrusage(int who, out RUsage usage);

    private static double ChildrenCpu()
    {
        getrusage(-1, out var u);   // RUSAGE_CHILDREN: every child waited for so far
        return u.UserSec + u.SysSec + (u.UserMicro + u.SysMicro) / 1e6;
    }

    /// <summary>CPU seconds a running process has used so far, every thread (utime + stime).</summary>
    private static double ProcessCpu(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;   // clock ticks of 1/100 s
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException) { return double.NaN; }
    }

    /// <summary>CPU seconds of each thread of a running process, summed by the thread's name (digits dropped, so a pool's threads count as one).</summary>
    private static Dictionary<string, double> ThreadCpu(int pid)
    {
        var byName = new Dictionary<string, double>();
        try
        {
            foreach (var task in Directory.GetDirectories($"/proc/{pid}/task"))
            {
                try
                {
                    string stat = File.ReadAllText(Path.Combine(task, "stat"));
                    string name = stat[(stat.IndexOf('(') + 1)..stat.LastIndexOf(')')].TrimEnd();
                    name = System.Text.RegularExpressions.Regex.Replace(name, @"[\s#:-]*\d+$", "");
                    var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                    byName[name] = byName.GetValueOrDefault(name) + (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
                }
                catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException) { }
            }
        }
        catch (IOException) { }
        return byName;
    }

    private static readonly System.Text.RegularExpressions.Regex Beyond = new(@"accepts input \d+ ms after start, (-?\d+) ms more than the (\d+) ms");

    /// <summary>
    /// Runs `dotnet DLL ARGS` to its end, with its cache folder at <paramref name="cache"/> when
    /// given; times its first frame and home-screen lines from the spawn, and reads its CPU time
    /// at the moments <paramref name="cpuAt"/> (seconds from the spawn).
    /// </summary>
    public static Run Start(string dll, string? cache, double[] cpuAt, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (cache is not null) psi.Environment["XDG_CACHE_HOME"] = cache;
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--verbose");   // the lines timed are information lines
        foreach (var a in args) psi.ArgumentList.Add(a);
        double cpuBefore = ChildrenCpu();
        double first = double.NaN, home = double.NaN, beyond = double.NaN, waits = double.NaN, peak = 0;
        var samples = cpuAt.Select(_ => double.NaN).ToArray();
        var threads = new Dictionary<string, double>();
        var output = new System.Text.StringBuilder();
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            double t = clock.Elapsed.TotalMilliseconds;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.Contains("First frame drawn") && double.IsNaN(first)) first = t;
            if (e.Data.Contains("Home screen accepts input") && double.IsNaN(home))
            {
                home = t;
                if (Beyond.Match(e.Data) is { Success: true } m)
                {
                    beyond = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                    waits = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                }
            }
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        string status = $"/proc/{p.Id}/status";
        while (!p.HasExited)
        {
            for (int i = 0; i < cpuAt.Length; i++)
                if (double.IsNaN(samples[i]) && clock.Elapsed.TotalSeconds >= cpuAt[i])
                {
                    samples[i] = ProcessCpu(p.Id);
                    if (i == cpuAt.Length - 1) threads = ThreadCpu(p.Id);
                }
            try
            {
                foreach (var line in File.ReadLines(status))
                    if (line.StartsWith("VmHWM:")) peak = Math.Max(peak, double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024);
            }
            catch (IOException) { }
            Thread.Sleep(5);
        }
        p.WaitForExit();
        return new Run(first, home, beyond, waits, ChildrenCpu() - cpuBefore, samples, peak, p.ExitCode, output.ToString()) { Threads = threads };
    }
}
