using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using CottonCandy.Game;
using CottonCandy.Game.Gallery;
using CottonCandy.Platform;
using CottonCandy.Platform.Headless;

namespace CottonCandy.TestSupport;

/// <summary>
/// The album with far more candy folders than it keeps (a folder filled by hand, or copied from
/// an older machine) beside a full one: how long until it shows, and what the process holds then.
/// Each album opens in a child process of its own, so one's memory does not colour the other's.
/// </summary>
public static class AlbumCrowd
{
    public static int Compare(int folders)
    {
        string root = Path.Combine(Path.GetTempPath(), "cc-album-crowd-" + Guid.NewGuid().ToString("N"));
        try
        {
            Console.WriteLine("folders\tshown after (ms)\tRSS (MiB)\theap after a full collection (MiB)\tlisted\tleft on the disk");
            var figures = new List<(int Folders, double Ms, double Rss)>();
            foreach (int n in new[] { CandyAlbum.Limit, folders })
            {
                string album = Path.Combine(root, n.ToString(CultureInfo.InvariantCulture));
                Fill(album, n);
                var line = RunChild(album);
                Console.WriteLine($"{n}\t{line}");
                var parts = line.Split('\t');
                figures.Add((n, double.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture)));
            }
            double extra = figures[1].Rss - figures[0].Rss;
            bool ok = figures[1].Ms < 1000 && extra <= 50;
            Console.WriteLine($"{folders} folders: shown in {figures[1].Ms:F0} ms, RSS {extra:+0.0;-0.0} MiB against a full album: " + (ok ? "ok" : "FAILED"));
            return ok ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static string RunChild(string album)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = false };
        // the program that runs this comparison also opens each album (the monkey bench)
        info.ArgumentList.Add(System.Reflection.Assembly.GetEntryAssembly()!.Location);
        info.ArgumentList.Add("album-open");
        info.ArgumentList.Add(album);
        using var child = Process.Start(info)!;
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("album\t", StringComparison.Ordinal));
        if (child.ExitCode != 0 || line is null) throw new InvalidOperationException($"the album child failed ({child.ExitCode}): {output}");
        return line["album\t".Length..];
    }

    /// <summary>Child: the game straight into the album at this folder; prints time to shown, RSS, heap.</summary>
    public static int Open(string album)
    {
        CottonCandy.Game.Scenes.GameSounds.Start().Wait();
        var backend = new HeadlessBackend();
        var log = new Log(new LogOptions { Console = false });
        string settingsFolder = Path.Combine(Path.GetDirectoryName(album)!, "settings-" + Path.GetFileName(album));
        Directory.CreateDirectory(settingsFolder);
        var settings = SettingsStore.Open(Path.Combine(settingsFolder, "settings.json"), log);
        var engine = GameApp.Create(backend, log, settings, new GameOptions { Ads = AdsMode.None, StartScene = "Gallery", AlbumFolder = album }, seed: 3);
        var clock = Stopwatch.StartNew();
        GalleryScreen? screen = null;
        while (screen is not { Ready: true })
        {
            if (clock.Elapsed.TotalSeconds > 60) { Console.WriteLine("the album never showed"); return 1; }
            // frames at the pace of a window: the album is read by a worker in real time
            Thread.Sleep(16);
            engine.RunFrame(1f / 60f);
            screen ??= engine.FindObjectOfType<GalleryScreen>();
        }
        double ms = clock.Elapsed.TotalMilliseconds;
        // the wall as the child sees it: the curtain opens, a page on, and back
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++) { Thread.Sleep(4); engine.RunFrame(1f / 60f); }
        }
        Run(120);
        screen.ForwardPage();
        Run(90);
        screen.BackPage();
        Run(90);
        CandyKeeper.Album!.Tidying.Wait();
        var held = LongPlay.Measure(0, backend.Render);
        int left = Directory.GetDirectories(album).Length;
        foreach (var l in log.Recent) if (l.Level >= LogLevel.Warning) Console.Error.WriteLine($"  {l.Level}: {l.Text}");
        Console.WriteLine(FormattableString.Invariant($"album\t{ms:F0}\t{held.RssMiB:F1}\t{held.HeapMiB:F1}\t{screen.Candies.Count}\t{left}"));
        engine.Shutdown();
        return 0;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int link(string existing, string created);

    /// <summary>
    /// An album folder with <paramref name="count"/> candies: one really kept, the others its files
    /// linked under later names (a second apart), so thousands cost no disk and no encoding.
    /// </summary>
    public static void Fill(string folder, int count)
    {
        var log = new Log(new LogOptions { Console = false });
        var album = new CandyAlbum(folder, log);
        var first = album.Save(Cotton(), Toys(), Thumbnail(), CandyChoices.None, new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Utc))
            ?? throw new IOException($"no candy could be kept in {folder}");
        string[] files = [CandyAlbum.CottonFile, CandyAlbum.ToysFile, CandyAlbum.ThumbnailFile, CandyAlbum.FactsFile];
        for (int i = 1; i < count; i++)
        {
            var made = new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Utc).AddSeconds(i);
            string dir = Path.Combine(folder, made.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            foreach (var f in files)
            {
                string from = Path.Combine(first.Folder, f), to = Path.Combine(dir, f);
                if (link(from, to) != 0) File.Copy(from, to);
            }
        }
    }

    /// <summary>A pink cloud on a clear screen, rows from the bottom as a snapshot is read back.</summary>
    private static RawImage Cotton()
    {
        var img = new RawImage(CaptureCottonStickImg.CaptureWidth, CaptureCottonStickImg.CaptureHeight);
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                float dx = (x - img.Width / 2f) / 380f, dy = (y - img.Height * 0.6f) / 420f;
                if (dx * dx + dy * dy > 1f) continue;
                int o = (y * img.Width + x) * 4;
                img.Pixels[o] = 255; img.Pixels[o + 1] = (byte)(170 + (x * 7 + y * 3) % 60); img.Pixels[o + 2] = 215; img.Pixels[o + 3] = 255;
            }
        return img;
    }

    private static RawImage Toys()
    {
        var img = new RawImage(CaptureCottonStickImg.CaptureWidth, CaptureCottonStickImg.CaptureHeight);
        for (int k = 0; k < 40; k++)
        {
            int cx = 300 + k * 37 % 480, cy = 900 + k * 53 % 500;
            for (int y = cy - 12; y < cy + 12; y++)
                for (int x = cx - 12; x < cx + 12; x++)
                {
                    int o = (y * img.Width + x) * 4;
                    img.Pixels[o] = 120; img.Pixels[o + 1] = 200; img.Pixels[o + 2] = 255; img.Pixels[o + 3] = 255;
                }
        }
        return img;
    }

    private static RawImage Thumbnail()
    {
        var img = new RawImage(CandyAlbum.ThumbnailWidth, CandyAlbum.ThumbnailHeight);
        for (int i = 0; i < img.Pixels.Length; i += 4)
        {
            img.Pixels[i] = 250; img.Pixels[i + 1] = (byte)(190 + i / 4 % 40); img.Pixels[i + 2] = 225; img.Pixels[i + 3] = 255;
        }
        return img;
    }
}
