using System.Diagnostics;
using System.IO.Hashing;
using CottonCandy.Game;
using CottonCandy.Game.Art;
using CottonCandy.Game.Scenes;
using CottonCandy.Platform;

// What reading the art and sound caches back costs, printed (never asserted): the game's checked
// read (a regular file opened without blocking, the header checked, the checksum compared) beside
// a plain read of the same bytes, for a full-size window's art. The files sit in the page cache,
// as at a launch after the first; each figure is the best of several rounds.
//   dotnet run -c Release --project bench/Cache [-- VIEW_HEIGHT ROUNDS]

float viewHeight = args.Length > 0 ? float.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1920f;
int rounds = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 7;
string folder = Path.Combine(Path.GetTempPath(), "cc-bench-cache-" + Guid.NewGuid().ToString("N"));
var log = new Log(new LogOptions { Console = false });
try
{
    GameApp.FillCache(folder, viewHeight, log);
    var cache = GameArt.Cache!;
    float scale = GameArt.Scale;
    var names = GameArt.Book.Names.Where(n => cache.Has(n, scale)).ToArray();
    var files = Directory.GetFiles(folder, "*.px", SearchOption.AllDirectories);
    string sounds = Directory.GetFiles(folder, "sounds-*.pcm").Single();
    long artBytes = files.Sum(f => new FileInfo(f).Length), soundBytes = new FileInfo(sounds).Length;

    double Best(Action round)
    {
        round(); // the page cache warmed
        double best = double.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            var clock = Stopwatch.StartNew();
            round();
            best = Math.Min(best, clock.Elapsed.TotalMilliseconds);
        }
        return best;
    }

    double checkedArt = Best(() => { foreach (var n in names) _ = cache.TryLoad(n, scale) ?? throw new InvalidOperationException(n); });
    double plainArt = Best(() => { foreach (var f in files) _ = File.ReadAllBytes(f); });
    byte[][] held = files.Select(File.ReadAllBytes).ToArray();
    double hashArt = Best(() => { foreach (var b in held) _ = XxHash3.HashToUInt64(b); });
    var soundCache = GameSounds.Cache!;
    double checkedSound = Best(() => _ = soundCache.LoadOrMake(() => throw new InvalidOperationException("made again")));
    double plainSound = Best(() => _ = File.ReadAllBytes(sounds));

    Console.WriteLine($"Cache read for a {viewHeight:0}-pixel-high view, best of {rounds} rounds");
    Console.WriteLine($"| what | files | MiB | checked read ms | plain read ms | checksum alone ms |");
    Console.WriteLine($"|---|---|---|---|---|---|");
    Console.WriteLine($"| art | {names.Length} | {artBytes / 1048576.0:F1} | {checkedArt:F1} | {plainArt:F1} | {hashArt:F1} |");
    Console.WriteLine($"| sounds | 1 | {soundBytes / 1048576.0:F1} | {checkedSound:F1} | {plainSound:F1} | |");
    if (log.Recent.Any(l => l.Level != LogLevel.Info)) Console.WriteLine("warnings: " + string.Join(" / ", log.Recent.Where(l => l.Level != LogLevel.Info).Select(l => l.Text)));
}
finally
{
    try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
}
