/*
 * Tests whether the settings file survives its writer being killed, with a parent and a child side
 * in one class. The parent methods start this same program again through Child, passing a command
 * word and the settings path, so the entry point must lead "save-loop" to SaveLoop and
 * "unlock-then-wait" to UnlockThenWait. The child reports over standard output with fixed words
 * ("ack N", "unlocked") and never ends by itself once it has succeeded. The parent reads those
 * words, kills the child, then opens the same file to compare it with what was reported.
 */
using System.Diagnostics;
using CottonCandy.Game;
using CottonCandy.Platform;
using CottonCandy.Platform.Headless;

namespace CottonCandy.TestSupport;

/// <summary>What killing a saving process many times did to its settings file.</summary>
public sealed record SaveKillReport(int Rounds, int Unreadable, int LostAcknowledged, int LeftoverTemporaryFiles, int LeftoverAfterOpen, long LastCounter)
{
    /// <summary>
    /// Temporary files left by a kill do not count against the result; only those that outlast the
    /// next opening do.
    /// </summary>
    public bool Ok => Unreadable == 0 && LostAcknowledged == 0 && LeftoverAfterOpen == 0;

    public override string ToString() =>
        $"{Rounds} kill -9 during saves: {Unreadable} unreadable file(s), {LostAcknowledged} acknowledged write(s) lost, " +
        $"{LeftoverTemporaryFiles} temporary file(s) left by the kills, {LeftoverAfterOpen} still there after the next opening; last counter {LastCounter}";
}

/// <summary>Child processes that are killed on purpose, and the parent side that kills them.</summary>
public static class KillProbes
{
    /// <summary>Saves an ever-growing counter (and a value of changing size) forever, printing "ack N"
    /// once save N is on the disk.</summary>
    public static int SaveLoop(string path)
    {
        var store = SettingsStore.Open(path, new Log(new LogOptions { Console = false }));
        // Goes on from the stored number, since the rounds share one file: restarting at 1 would
        // let an older, higher counter hide a lost write.
        long start = store.GetInt("counter");
        var output = Console.Out;
        for (long i = start + 1; ; i++)
        {
            store.SetInt("counter", (int)i);
            // The length jumps about, so a save is often shorter than the one before: 7919
            // characters for 1, 15838 for 2, 3757 for 3.
            store.SetString("padding", new string('x', (int)(i * 7919 % 20_000)));
            // The number is printed only after Save reports success, because the parent holds the
            // file to every number it has read. A failed save is passed over without an ack.
            if (store.Save())
            {
                output.WriteLine($"ack {i}");
                output.Flush();
            }
        }
    }

    /// <summary>Plays to a stick unlocked by a video in the headless game, prints "unlocked" the moment it
    /// shows, then keeps running frames until it is killed.</summary>
    public static int UnlockThenWait(string path)
    {
        CottonCandy.Game.Scenes.GameSounds.Start().Wait();
        var log = new Log(new LogOptions { Console = false });
        var settings = SettingsStore.Open(path, log);
        var backend = new HeadlessBackend();
        var engine = GameApp.Create(backend, log, settings, new GameOptions { StartScene = "Gameplay" }, seed: 7);
        settings.SetInt("TUTORIAL", 2);
        void Frames(int n) { for (int i = 0; i < n; i++) engine.RunFrame(1f / 60f); }
        void Tap(string objectPath)
        {
            var o = engine.FindObject(objectPath) ?? throw new InvalidOperationException($"no {objectPath} in {engine.ActiveSceneName}");
            var cam = Camera.Main!;
            var (min, size) = o.LocalRect;
            var centre = System.Numerics.Vector2.Transform(min + size / 2, o.WorldMatrix);
            var screen = cam.WorldToScreen(new System.Numerics.Vector3(centre, 0));
            var view = backend.RenderImpl.ViewSize;
            // Scales from the canvas's reference size to the view and turns y over: a point a
            // quarter of the way up the canvas lands three quarters of the way down the view.
            backend.InputImpl.PointerPosition = new(screen.X / Canvas.ReferenceWidth * view.X, (1 - screen.Y / Canvas.ReferenceHeight) * view.Y);
            // Press and release each get a frame of their own, so the game sees both states.
            backend.InputImpl.PointerHeld = true;
            Frames(1);
            backend.InputImpl.PointerHeld = false;
            Frames(1);
        }
        bool Until(Func<bool> condition, int frames)
        {
            for (int i = 0; i < frames && !condition(); i++) Frames(1);
            return condition();
        }
        Until(() => engine.ActiveSceneName == "Gameplay", 600);
        Frames(160);
        Tap("ButtonShape1");
        Until(() => engine.FindObject("StickShelf") is not null && !BlockClicks.InputBlocked(engine), 600);
        Frames(80);
        Tap("StickSlot2"); // locked at first: asks for a video
        Frames(40);
        // RunKillAfterUnlock recognises failures by the openings "no " and "never", so these
        // messages must keep them.
        if (engine.FindObject("PopUps/PopUpWatchAdStick/AnimationHolder/Body/ButtonYes") is null) { Console.WriteLine("no watch button"); return 1; }
        Tap("PopUps/PopUpWatchAdStick/AnimationHolder/Body/ButtonYes");
        // Allows 1800 frames, which is 30 seconds of game time.
        if (!Until(() => GameData.UnlockedSticks[1], 60 * 30)) { Console.WriteLine("never unlocked"); return 1; }
        Console.Out.WriteLine("unlocked");
        Console.Out.Flush();
        for (; ; ) Frames(1);
    }

    /// <summary>The dotnet host and the arguments that start this program as a child.</summary>
    private static ProcessStartInfo Child(params string[] args)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The host runs this assembly, so the class has to be compiled into the program that has
        // the entry point.
        info.ArgumentList.Add(typeof(KillProbes).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>Starts the save loop, kills it at a random moment, and checks the file, many times over.</summary>
    public static SaveKillReport RunSaveKill(int rounds, int seed, string folder)
    {
        var random = new Random(seed);
        string path = Path.Combine(folder, "settings.json");
        int unreadable = 0, lost = 0, leftovers = 0, leftoverAfterOpen = 0;
        long lastCounter = 0;
        for (int round = 0; round < rounds; round++)
        {
            long acknowledged = 0;
            using (var child = Process.Start(Child("save-loop", path))!)
            {
                // Standard error is redirected, so it must be drained: a full pipe would block the
                // child.
                child.ErrorDataReceived += (_, _) => { };
                child.BeginErrorReadLine();
                // Wait for the first acknowledgement, then let it save for a random while.
                string? line;
                while ((line = child.StandardOutput.ReadLine()) is not null && !line.StartsWith("ack ", StringComparison.Ordinal)) { }
                if (line is not null) acknowledged = long.Parse(line[4..]);
                var until = Stopwatch.StartNew();
                // The seed repeats the waits (1 to 119 ms), but where in a save the kill lands
                // still varies.
                int wait = random.Next(1, 120);
                // Keeps reading during the wait and after the kill, so the pipe cannot fill up and
                // stall the child, and acks still in it are counted.
                var reader = Task.Run(() =>
                {
                    string? l;
                    while ((l = child.StandardOutput.ReadLine()) is not null)
                        if (l.StartsWith("ack ", StringComparison.Ordinal)) Interlocked.Exchange(ref acknowledged, long.Parse(l[4..]));
                });
                Thread.Sleep(wait);
                child.Kill();
                child.WaitForExit();
                reader.Wait(5000);
            }
            // Counted before the file is opened, to tell what the kill left from what remains
            // after opening.
            leftovers += Directory.GetFiles(folder, ".settings.json.*.tmp").Length;
            var log = new Log(new LogOptions { Console = false });
            var store = SettingsStore.Open(path, log);
            if (log.Recent.Any(l => l.Level != LogLevel.Info)) unreadable++;
            long counter = store.GetInt("counter");
            // A higher counter is fine, as the kill can fall between a save and its ack: after ack
            // 41, finding 42 passes and 40 is a loss.
            if (counter < acknowledged) lost++;
            lastCounter = counter;
            leftoverAfterOpen += Directory.GetFiles(folder, ".settings.json.*.tmp").Length;
        }
        return new SaveKillReport(rounds, unreadable, lost, leftovers, leftoverAfterOpen, lastCounter);
    }

    /// <summary>Kills the game straight after a video unlock and reads what the file kept.</summary>
    public static (bool Kept, string Data8) RunKillAfterUnlock(string folder)
    {
        string path = Path.Combine(folder, "settings.json");
        using (var child = Process.Start(Child("unlock-then-wait", path))!)
        {
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            string? line;
            while ((line = child.StandardOutput.ReadLine()) is not null && line != "unlocked")
                if (line.StartsWith("no ", StringComparison.Ordinal) || line.StartsWith("never", StringComparison.Ordinal)) throw new InvalidOperationException("the child could not unlock: " + line);
            if (line is null) throw new InvalidOperationException("the child ended before the unlock");
            // A pause here would give the game more frames to save in, and the result would no
            // longer show that the unlock was stored by the time it was reported.
            child.Kill(); // kill -9, straight away
            child.WaitForExit();
        }
        string data8 = SettingsStore.Open(path, new Log(new LogOptions { Console = false })).GetString("Data8");
        // Compares whole parts: "0;1" counts as kept, "0;10" does not.
        return (data8.Split(';').Contains("1"), data8);
    }
}
