using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using CottonCandy.Bench;

// The game's performance beside a bare Raylib-cs window measured in the same run, printed as
// figures and ratios (never asserted). Needs a display (DISPLAY, e.g. Xvfb).
//   dotnet run -c Release --project bench/Performance [-- --runs N] [-- --shots DIR] [-- --build]
// Both programs and the journey are measured as published (ReadyToRun, the way the game ships),
// each published the same way into a scratch folder first; --build measures the plain build
// output instead (code compiled as it runs).
// --journey [--shots DIR] plays the scripted journey in this process (the runner starts it).

if (args.Contains("--journey"))
{
    var folder = Path.Combine(Path.GetTempPath(), "cc-journey-" + Guid.NewGuid().ToString("N"));
    new Journey(Arg("--shots"), folder).Run();
    try { Directory.Delete(folder, true); } catch (IOException) { }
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
if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
{
    Console.Error.WriteLine("The benchmark needs a display: set DISPLAY (for example run Xvfb :99 and DISPLAY=:99).");
    return 2;
}

int runs = int.TryParse(Arg("--runs"), out var r) ? r : 5;
string root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", ".."));
string config = AppContext.BaseDirectory.Contains("/Debug/") ? "Debug" : "Release";
bool published = !args.Contains("--build");
string scratch = Path.Combine(Path.GetTempPath(), "cc-perf-" + Guid.NewGuid().ToString("N"));
string settingsDir = Path.Combine(scratch, "settings");
Directory.CreateDirectory(settingsDir);
string game, bare, journeyDll;
if (published)
{
    game = Publish(Path.Combine("src", "CottonCandy"), "game", "CottonCandy.dll");
    bare = Publish(Path.Combine("bench", "BareWindow"), "bare", "CottonCandy.Bench.BareWindow.dll");
    journeyDll = Publish(Path.Combine("bench", "Performance"), "journey", "CottonCandy.Bench.Performance.dll");
}
else
{
    game = Path.Combine(root, "src", "CottonCandy", "bin", config, "net10.0", "CottonCandy.dll");
    bare = Path.Combine(root, "bench", "BareWindow", "bin", config, "net10.0", "CottonCandy.Bench.BareWindow.dll");
    journeyDll = typeof(Journey).Assembly.Location;
}
foreach (var dll in new[] { game, bare, journeyDll })
    if (!File.Exists(dll)) { Console.Error.WriteLine($"missing {dll}: build the solution in {config} first"); return 2; }

Console.WriteLine($"Cotton Candy beside a bare Raylib-cs window, {runs} runs each, medians ({Environment.ProcessorCount} cores, {(published ? "both published ReadyToRun" : "plain build output")})");

// The game keeps the art and sounds it made in the user's cache folder and reads them back at
// the next launch (the published build also ships them for the default window). Every program
// here runs with a cache folder of the run's own (the GL keeps its compiled shaders there too),
// filled by one launch of each; a first launch after install runs with the game's part of it
// moved aside.
string warmCache = Path.Combine(scratch, "cache");
string gameCache = Path.Combine(warmCache, "cotton-candy"), aside = Path.Combine(scratch, "cache-aside");
Child.Start(bare, warmCache, "--quit-after", "0.5");
Child.Start(game, warmCache, "--settings", Path.Combine(settingsDir, "fill.json"), "--quit-after", "8");
Run FirstLaunch(int i)
{
    Directory.Move(gameCache, aside);
    try { return Child.Start(game, warmCache, "--settings", Path.Combine(settingsDir, $"f{i}.json"), "--quit-after", "0.01"); }
    finally
    {
        Directory.Delete(gameCache, true);
        Directory.Move(aside, gameCache);
    }
}

// start-up and quit: interleaved so both see the same machine
var gameStart = new List<Run>();
var gameFirstLaunch = new List<Run>();
var bareStart = new List<Run>();
var gameHome = new List<Run>();
var bareHome = new List<Run>();
for (int i = 0; i < runs; i++)
{
    bareStart.Add(Child.Start(bare, warmCache, "--quit-after", "0.01"));
    gameStart.Add(Child.Start(game, warmCache, "--settings", Path.Combine(settingsDir, $"s{i}.json"), "--quit-after", "0.01"));
    gameFirstLaunch.Add(FirstLaunch(i));
}
// as many as the start-up runs: the median of two would be the slower one
for (int i = 0; i < runs; i++)
{
    bareHome.Add(Child.Start(bare, warmCache, "--quit-after", "4"));
    gameHome.Add(Child.Start(game, warmCache, "--settings", Path.Combine(settingsDir, $"h{i}.json"), "--quit-after", "4"));
}

var journeyArgs = new List<string> { journeyDll, "--journey" };
if (Arg("--shots") is { } shots) { Directory.CreateDirectory(shots); journeyArgs.AddRange(new[] { "--shots", Path.GetFullPath(shots) }); }
// The first play after install is played once before the measured one: the cache then holds
// only what home made, so the GL still compiles the photograph's and the eating scene's shader
// variants at their first use (30-50 ms each in software GL) and keeps them in its cache, as it
// does at a child's first play. Its hitches are printed apart; the table is a later play's.
var firstPlay = Child.Start(journeyDll, warmCache, "--journey");
if (firstPlay.ExitCode != 0) Console.Error.WriteLine("the first play failed:\n" + firstPlay.Output);
var journey = Child.Start(journeyArgs[0], warmCache, journeyArgs.Skip(1).ToArray());
if (journey.ExitCode != 0) Console.Error.WriteLine("the journey failed:\n" + journey.Output);

double Med(IEnumerable<double> xs) { var a = xs.OrderBy(x => x).ToArray(); return a.Length == 0 ? double.NaN : a[a.Length / 2]; }
double gameFirst = Med(gameStart.Select(x => x.FirstFrameMs)), bareFirst = Med(bareStart.Select(x => x.FirstFrameMs));
double gameCpu = Med(gameStart.Select(x => x.CpuSeconds)), bareCpu = Med(bareStart.Select(x => x.CpuSeconds));
double coldFirst = Med(gameFirstLaunch.Select(x => x.FirstFrameMs)), coldCpu = Med(gameFirstLaunch.Select(x => x.CpuSeconds));
double gameRss = Med(gameHome.Select(x => x.PeakRssMiB)), bareRss = Med(bareHome.Select(x => x.PeakRssMiB));
double homeAfterFirst = Med(gameHome.Select(x => x.HomeReadyMs - x.FirstFrameMs));

var segments = journey.Lines.Where(l => l.StartsWith("segment\t")).Select(l => l.Split('\t')).ToList();
var steady = journey.Lines.Where(l => l.StartsWith("steady\t")).Select(l => l.Split('\t')).ToList();
string heap = journey.Lines.FirstOrDefault(l => l.StartsWith("heap\t"))?.Split('\t')[2] ?? "?";

var rows = new List<string[]>();
void Row(string figure, string value, string bareValue, string ratio, string goal, bool met) =>
    rows.Add(new[] { figure, value, bareValue, ratio, goal, met ? "yes" : "NO" });
Row("process start -> first frame", $"{gameFirst:F0} ms", $"{bareFirst:F0} ms", $"x{gameFirst / bareFirst:F2}", "<= x2", gameFirst <= 2 * bareFirst);
Row("process CPU, start to quit (--quit-after 0.01)", $"{gameCpu:F3} s", $"{bareCpu:F3} s", $"x{gameCpu / bareCpu:F2}", "<= x4", gameCpu <= 4 * bareCpu);
Row("  the same at the first launch after install: first frame", $"{coldFirst:F0} ms", $"{bareFirst:F0} ms", $"x{coldFirst / bareFirst:F2}", "<= x2", coldFirst <= 2 * bareFirst);
Row("  the same at the first launch after install: CPU to quit", $"{coldCpu:F3} s", $"{bareCpu:F3} s", $"x{coldCpu / bareCpu:F2}", "<= x4", coldCpu <= 4 * bareCpu);
foreach (var s in segments)
    Row($"frames over 25 ms: {s[1]} ({s[2]} frames)", $"{s[3]} (worst {s[4]} ms)", "-", "-", "0", s[3] == "0");
var firstSegments = firstPlay.Lines.Where(l => l.StartsWith("segment\t")).Select(l => l.Split('\t')).Where(s => s[3] != "0").ToList();
rows.Add(new[] { "  the first play after install (the GL compiles shaders once)",
    firstSegments.Count == 0 ? "0" : string.Join(", ", firstSegments.Select(s => $"{s[3]} in {s[1]} (worst {s[4]} ms)")), "-", "-", "-", "-" });
foreach (var s in steady)
{
    double perFrame = double.Parse(s[3], CultureInfo.InvariantCulture);
    Row($"managed allocation per frame: {s[1]}", $"{perFrame:F0} B", "0", "-", "<= 256 B", perFrame <= 256);
    if (s[1].EndsWith("unpaced"))
    {
        double per10k = int.Parse(s[4]) * 10000.0 / int.Parse(s[2]);
        Row($"gen-0 collections per 10,000 frames: {s[1]}", $"{per10k:F1} ({s[4]} in {s[2]})", "-", "-", "<= 1", per10k <= 1);
    }
}
Row("peak RSS, home screen", $"{gameRss:F0} MiB", $"{bareRss:F0} MiB", $"+{gameRss - bareRss:F0} MiB", "<= bare + 100 MiB", gameRss <= bareRss + 100);
bool heapOk = double.TryParse(heap, CultureInfo.InvariantCulture, out var heapMiB);
Row("managed heap after a full GC, home screen", $"{heap} MiB", "-", "-", "<= 40 MiB", heapOk && heapMiB <= 40);
Row("home screen accepts input", $"first frame + {homeAfterFirst / 1000:F2} s", "-", "-", "first frame + 2.05 s", homeAfterFirst <= 2050);

int[] widths = Enumerable.Range(0, 6).Select(c => rows.Max(x => x[c].Length)).ToArray();
string[] head = { "figure", "game", "bare window", "ratio", "goal", "met" };
widths = widths.Select((w, c) => Math.Max(w, head[c].Length)).ToArray();
string Line(string[] cells) => string.Join("  ", cells.Select((c, i) => i == 0 ? c.PadRight(widths[i]) : c.PadLeft(widths[i])));
Console.WriteLine(Line(head));
foreach (var row in rows) Console.WriteLine(Line(row));
Console.WriteLine($"(start-up: each of {runs} runs: game {string.Join(" ", gameStart.Select(x => x.FirstFrameMs.ToString("F0")))} ms, bare {string.Join(" ", bareStart.Select(x => x.FirstFrameMs.ToString("F0")))} ms)");
try { Directory.Delete(scratch, true); } catch (IOException) { }
return 0;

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

/// <summary>What one child process showed: its start-up lines, CPU time and peak memory.</summary>
internal sealed record Run(double FirstFrameMs, double HomeReadyMs, double CpuSeconds, double PeakRssMiB, int ExitCode, string Output)
{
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

    /// <summary>
    /// Runs `dotnet DLL ARGS` to its end, with its cache folder at <paramref name="cache"/> when
    /// given; times its first frame and home-screen lines from the spawn.
    /// </summary>
    public static Run Start(string dll, string? cache, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (cache is not null) psi.Environment["XDG_CACHE_HOME"] = cache;
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--verbose");   // the lines timed are information lines
        foreach (var a in args) psi.ArgumentList.Add(a);
        double cpuBefore = ChildrenCpu();
        double first = double.NaN, home = double.NaN, peak = 0;
        var output = new System.Text.StringBuilder();
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            double t = clock.Elapsed.TotalMilliseconds;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.Contains("First frame drawn") && double.IsNaN(first)) first = t;
            if (e.Data.Contains("Home screen accepts input") && double.IsNaN(home)) home = t;
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        string status = $"/proc/{p.Id}/status";
        while (!p.HasExited)
        {
            try
            {
                foreach (var line in File.ReadLines(status))
                    if (line.StartsWith("VmHWM:")) peak = Math.Max(peak, double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024);
            }
            catch (IOException) { }
            Thread.Sleep(5);
        }
        p.WaitForExit();
        return new Run(first, home, ChildrenCpu() - cpuBefore, peak, p.ExitCode, output.ToString());
    }
}
