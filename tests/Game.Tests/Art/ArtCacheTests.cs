/*
 * Exercises the two disk caches with real files: ArtCache, which keeps one file for each picture,
 * build and scale, and SoundCache, which keeps one file for the whole bank of a build. The usual
 * pattern is to store with one cache object, alter the file or the key, and read with a new
 * object, so that the result must come from disk. Damage must end in a null or a remake with one
 * warning, while a plain miss gives none. The damage cases write at fixed byte offsets, so they
 * have to follow any change to the file formats.
 */
using System.Numerics;
using CottonCandy.Game.Art;
using CottonCandy.Game.Sound;
using CottonCandy.Platform;

namespace CottonCandy.Game.Tests.Art;

/// <summary>Drawn art and sounds kept between launches: read back exactly, or made again.</summary>
public sealed class ArtCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder and leftovers
    /// cannot pass between cases.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "cc-cache-test-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new(new LogOptions { Console = false });

    public void Dispose()
    {
        // The check also covers a root that was never created or that is a plain file;
        // Directory.Exists is false for both.
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    /// <summary>
    /// Fills the image with a repeatable pattern. The cast keeps the low byte, so with seed 1 byte
    /// 9 is 280 - 256 = 24. Seeds 1, 2 and 3 differ in every byte, which lets a test tell which
    /// picture it got back.
    /// </summary>
    private static RawImage Picture(int w, int h, int seed)
    {
        var image = new RawImage(w, h);
        for (int i = 0; i < image.Pixels.Length; i++) image.Pixels[i] = (byte)(i * 31 + seed);
        return image;
    }

    /// <summary>
    /// .NET has no call for making a FIFO, so the system's mkfifo program is run; zero means that
    /// it was made.
    /// </summary>
    private static int Mkfifo(string path)
    {
        using var process = System.Diagnostics.Process.Start("mkfifo", path);
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>
    /// Counted afresh on each use over everything logged so far, by all the caches in the test that
    /// share this log.
    /// </summary>
    private int Warnings => _log.Recent.Count(l => l.Level == LogLevel.Warning);

    [Fact]
    public void A_picture_comes_back_exactly_for_its_build_and_scale_only()
    {
        var picture = Picture(7, 5, 3);
        // The size of 140 by 100 is stored beside the 7 by 5 pixels and is not derived from them.
        // The unequal sides would expose a swapped width and height.
        new ArtCache(_root, "b1", _log).Store("deco/pearl_3", 0.5f, picture, new Vector2(140, 100));

        var next = new ArtCache(_root, "b1", _log).TryLoad("deco/pearl_3", 0.5f);
        Assert.NotNull(next);
        Assert.Equal((7, 5), (next.Value.Pixels.Width, next.Value.Pixels.Height));
        Assert.Equal(picture.Pixels, next.Value.Pixels.Pixels);
        Assert.Equal(new Vector2(140, 100), next.Value.Size);
        // read for a texture that gives its pixels back after upload: the same bytes, off the managed heap
        using var native = new ArtCache(_root, "b1", _log).TryLoad("deco/pearl_3", 0.5f, inNativeMemory: true)!.Value.Pixels;
        Assert.True(native.IsNative);
        Assert.Equal(picture.Pixels, native.Span.ToArray());

        // Each of these three lookups changes one part of the key: the scale, the name, then the
        // build. A miss is normal, so the warning count stays at zero.
        Assert.Null(new ArtCache(_root, "b1", _log).TryLoad("deco/pearl_3", 0.625f));
        Assert.Null(new ArtCache(_root, "b1", _log).TryLoad("deco/pearl_4", 0.5f));
        Assert.Null(new ArtCache(_root, "b2", _log).TryLoad("deco/pearl_3", 0.5f));
        Assert.Equal(0, Warnings);
    }

    /// <summary>
    /// Each entry damages a stored 4 by 3 picture: a 32-byte header and 4 * 3 * 4 = 48 bytes of
    /// pixels, 80 in all. The magic starts at byte 0, the width at 4, the height at 8 and the
    /// checksum at 24. Writing 8 at byte 4 claims 8 * 3 * 4 = 96 bytes of pixels where 48 exist;
    /// 0x7F at byte 11 is the height's top byte and makes it 2130706435. The arrays are cloned
    /// before they are changed.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "empty", _ => [] },
        { "cut in the header", b => b[..10] },
        { "cut in the pixels", b => b[..^1] },
        { "one byte too many", b => [.. b, 0] },
        { "wrong magic", b => { var c = (byte[])b.Clone(); c[0] ^= 0xFF; return c; } },
        { "width not matching the pixels", b => { var c = (byte[])b.Clone(); c[4] = 8; return c; } },
        { "a huge height", b => { var c = (byte[])b.Clone(); c[11] = 0x7F; return c; } },
        { "pixels changed under an intact header", b => { var c = (byte[])b.Clone(); c[^5] ^= 0x40; return c; } },
        { "a checksum changed", b => { var c = (byte[])b.Clone(); c[24] ^= 0x01; return c; } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_picture_is_drawn_again_with_a_warning_and_replaced(string why, Func<byte[], byte[]> damage)
    {
        var cache = new ArtCache(_root, "b1", _log);
        cache.Store("ui/white", 0.5f, Picture(4, 3, 1), new Vector2(8, 6));
        // Searching for the only .px file keeps the test free of the folder and file naming.
        string file = Directory.GetFiles(_root, "*.px", SearchOption.AllDirectories).Single();
        File.WriteAllBytes(file, damage(File.ReadAllBytes(file)));

        var again = new ArtCache(_root, "b1", _log);
        Assert.True(again.TryLoad("ui/white", 0.5f, inNativeMemory: true) is null, why);
        Assert.Equal(1, Warnings);
        // The failed read itself deletes the file, so the damage is reported once and not at each
        // launch.
        Assert.False(File.Exists(file), why);
        // Seed 2 differs from the picture stored first, so the read below can only succeed with
        // the new pixels.
        again.Store("ui/white", 0.5f, Picture(4, 3, 2), new Vector2(8, 6));
        Assert.Equal(Picture(4, 3, 2).Pixels, again.TryLoad("ui/white", 0.5f)!.Value.Pixels.Pixels);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    public async Task Something_other_than_a_file_in_place_of_a_picture_is_drawn_again_without_waiting_on_it(string kind)
    {
        if (!OperatingSystem.IsLinux()) return; // FIFOs are a Linux fixture
        var cache = new ArtCache(_root, "b1", _log);
        cache.Store("bg/home", 0.5f, Picture(4, 3, 1), new Vector2(8, 6));
        string file = Directory.GetFiles(_root, "*.px", SearchOption.AllDirectories).Single();
        File.Delete(file);
        if (kind == "folder") Directory.CreateDirectory(file);
        else Assert.Equal(0, Mkfifo(file));

        var again = new ArtCache(_root, "b1", _log);
        // Has answers from the path's presence and does not read it, so it can be true for
        // something TryLoad then refuses.
        if (kind == "fifo") Assert.True(again.Has("bg/home", 0.5f));
        // on a worker, so a read that blocks on the FIFO fails the test instead of hanging it
        var loaded = await Task.Run(() => again.TryLoad("bg/home", 0.5f)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Null(loaded);
        Assert.Equal(1, Warnings);
        // The cache removes a FIFO but leaves a folder alone. Directory.Delete throws if the
        // folder is gone, so this line also checks that, and it clears the path for the Store
        // below.
        if (kind == "fifo") Assert.False(File.Exists(file));
        else Directory.Delete(file);
        again.Store("bg/home", 0.5f, Picture(4, 3, 2), new Vector2(8, 6));
        Assert.Equal(Picture(4, 3, 2).Pixels, new ArtCache(_root, "b1", _log).TryLoad("bg/home", 0.5f)!.Value.Pixels.Pixels);
    }

    [Fact]
    public void A_huge_picture_with_a_valid_header_is_refused_before_its_pixels_are_allocated()
    {
        var cache = new ArtCache(_root, "b1", _log);
        cache.Store("bg/home", 0.5f, Picture(2, 2, 1), Vector2.One);
        string file = Directory.GetFiles(_root, "*.px", SearchOption.AllDirectories).Single();
        const int side = 16384;
        // 16384 * 16384 * 4 is 1073741824, which still fits an int. The claimed length agrees with
        // the sides, so the refusal has to come from the size limit and not from a mismatch.
        const int length = side * side * 4;
        using (var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite))
        {
            // The stored header is read and patched, so the magic and the other fields stay valid;
            // only width at 4, height at 8 and pixel length at 20 change.
            var header = new byte[32];
            stream.ReadExactly(header);
            BitConverter.TryWriteBytes(header.AsSpan(4), side);
            BitConverter.TryWriteBytes(header.AsSpan(8), side);
            BitConverter.TryWriteBytes(header.AsSpan(20), length);
            // Reading the header moved the stream to byte 32; without going back, the patched
            // header would overwrite pixels.
            stream.Position = 0;
            stream.Write(header);
            stream.SetLength(32L + length);   // sparse: a gigabyte claimed, nothing written
        }

        // The counter covers this thread's managed allocations only, so TryLoad must run on the
        // same thread. One mebibyte leaves room for small objects and is far below the gigabyte
        // claimed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(new ArtCache(_root, "b1", _log).TryLoad("bg/home", 0.5f));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024, "the pixels were allocated");
        Assert.Contains("more than any sprite the game draws", Assert.Single(_log.Recent, l => l.Level == LogLevel.Warning).Text);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_turns_the_cache_off_with_one_warning()
    {
        // A plain file at the root path makes creating any folder below it fail, whatever the
        // user's rights.
        File.WriteAllText(_root, "a file where the folder should be");
        try
        {
            var cache = new ArtCache(_root, "b1", _log);
            cache.Store("ui/white", 0.5f, Picture(2, 2, 0), Vector2.One);
            cache.Store("ui/black", 0.5f, Picture(2, 2, 0), Vector2.One);
            Assert.Null(cache.TryLoad("ui/white", 0.5f));
            // Two stores and a load give one warning together: after the first failure the cache
            // stays quiet, and a load is simply a miss.
            Assert.Equal(1, Warnings);
        }
        finally { File.Delete(_root); }
    }

    [Fact]
    public void Older_builds_and_all_but_the_latest_two_scales_are_deleted()
    {
        new ArtCache(_root, "old", _log).Store("ui/white", 0.5f, Picture(2, 2, 0), Vector2.One);
        var now = new ArtCache(_root, "new", _log);
        now.Store("ui/white", 0.25f, Picture(2, 2, 0), Vector2.One);
        now.Store("ui/white", 0.5f, Picture(2, 2, 0), Vector2.One);
        // Work by the new build has removed the old build's folder, while both of the new build's
        // scales are still there.
        Assert.False(Directory.Exists(Path.Combine(_root, "art-old-2")));

        // a later launch at a third scale keeps the one used last besides its own
        Directory.SetLastWriteTimeUtc(Path.Combine(_root, "art-new-2", "2500"), DateTime.UtcNow.AddDays(-2));
        new ArtCache(_root, "new", _log).Store("ui/white", 0.625f, Picture(2, 2, 0), Vector2.One);
        // Scale folders are named by the scale times 10000: 0.25 is 2500, 0.5 is 5000 and 0.625 is
        // 6250. The write time set back two days makes 2500 the older of the first two, so it is
        // the one dropped.
        Assert.Equal(new[] { "5000", "6250" }, Directory.GetDirectories(Path.Combine(_root, "art-new-2")).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void The_shipped_cache_is_read_when_the_users_lacks_a_picture_and_never_changed()
    {
        // Both folders lie under the root, so Dispose clears them together. The seeds mark the
        // source: 1 and 2 are shipped, 3 is the user's.
        string shipped = Path.Combine(_root, "shipped"), user = Path.Combine(_root, "user");
        new ArtCache(shipped, "b1", _log).Store("ui/white", 0.5f, Picture(3, 3, 1), Vector2.One);
        new ArtCache(shipped, "b1", _log).Store("ui/black", 0.5f, Picture(3, 3, 2), Vector2.One);
        new ArtCache(user, "b1", _log).Store("ui/black", 0.5f, Picture(3, 3, 3), Vector2.One);

        var cache = new ArtCache(user, "b1", _log, shipped);
        Assert.Equal(Picture(3, 3, 1).Pixels, cache.TryLoad("ui/white", 0.5f)!.Value.Pixels.Pixels);
        Assert.Equal(Picture(3, 3, 3).Pixels, cache.TryLoad("ui/black", 0.5f)!.Value.Pixels.Pixels);   // the user's own first
        Assert.Null(new ArtCache(user, "b2", _log, shipped).TryLoad("ui/white", 0.5f));              // another build's
        Assert.True(cache.Has("ui/white", 0.5f) && cache.Has("ui/black", 0.5f));
        // The three misses are another scale, an unknown name and another build; Has must apply
        // the same key to the shipped folder as TryLoad does.
        Assert.False(cache.Has("ui/white", 0.625f) || cache.Has("ui/grey", 0.5f) || new ArtCache(user, "b2", _log, shipped).Has("ui/white", 0.5f));

        string shippedFile = Directory.GetFiles(shipped, "*.px", SearchOption.AllDirectories).First();
        // Three bytes are shorter than the header, so the file cannot be read as a picture.
        File.WriteAllBytes(shippedFile, [1, 2, 3]);
        var damaged = new ArtCache(Path.Combine(_root, "other-user"), "b1", _log, shipped);
        // The order of GetFiles is not fixed, so the damaged picture is recognised by its file
        // name: the slash is written as _002f, and "ui_002fw" can only be ui/white here.
        Assert.Null(damaged.TryLoad(Path.GetFileName(shippedFile).StartsWith("ui_002fw") ? "ui/white" : "ui/black", 0.5f));
        // Unlike a damaged file in the user's own folder, a shipped one is warned about and left
        // in place.
        Assert.True(File.Exists(shippedFile));
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void Sprite_names_become_distinct_safe_file_names()
    {
        string[] names = { "ui/white", "ui_white", "UI/white", "deco/background_thumb_3", "a..b", "mascot/idle" };
        var files = names.Select(ArtCache.FileNameOf).ToArray();
        // Case is ignored because some file systems do so: ui/white and UI/white must differ by
        // more than letter case, and ui_white must not meet the form that ui/white is given.
        Assert.Equal(names.Length, files.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.All(files, f => Assert.Matches("^[a-z0-9_-]+\\.px$", f));
    }

    /// <summary>
    /// Goes through Read because a streamed clip is not held in memory; one call from position 0
    /// must deliver every sample.
    /// </summary>
    private static short[] AllOf(AudioClip clip)
    {
        var all = new short[clip.SampleCount];
        Assert.Equal(all.Length, clip.Read(0, all));
        return all;
    }

    /// <summary>
    /// Makes a clip of three samples for each bank name: the value, its negative and the name's
    /// length over 100, so "Bite" ends in 0.04. The value tells one making from another; the last
    /// sample tells apart clips whose names differ in length.
    /// </summary>
    private static Dictionary<string, AudioClip> FakeBank(float value) =>
        SoundBank.Names.ToDictionary(n => n, n => AudioClip.FromFloats(n, new[] { value, -value, n.Length / 100f }, SoundBank.SampleRate));

    [Fact]
    public void Sounds_are_made_once_and_then_read_back_bit_for_bit()
    {
        int made = 0;
        // The counter shows whether the cache called the maker or read its file.
        IReadOnlyDictionary<string, AudioClip> Make() { made++; return FakeBank(0.25f); }
        var first = new SoundCache(_root, "b1", _log).LoadOrMake(Make);
        var second = new SoundCache(_root, "b1", _log).LoadOrMake(Make);
        Assert.Equal(1, made);
        foreach (var name in SoundBank.Names)
        {
            Assert.Equal(AllOf(first[name]), AllOf(second[name]));
            Assert.Equal(SoundBank.SampleRate, second[name].SampleRate);
            // the loops are streamed from the file as they play; the short effects are held
            Assert.Equal(!SoundBank.Loops(name), second[name].InMemory);
        }
        // This user's folder is empty and the first folder serves as the shipped one, so the bank
        // is found without making it.
        new SoundCache(Path.Combine(_root, "another-user"), "b1", _log, shipped: _root).LoadOrMake(Make);
        Assert.Equal(1, made);   // the shipped sounds, read
        new SoundCache(_root, "b2", _log).LoadOrMake(Make);
        Assert.Equal(2, made);
        Assert.Single(Directory.GetFiles(_root, "sounds-*.pcm"));   // the older build's file is gone
        Assert.Equal(0, Warnings);
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("a renamed clip")]
    [InlineData("samples changed under intact headers")]
    [InlineData("a loop's samples changed")]
    [InlineData("a huge clip claimed")]
    [InlineData("fifo")]
    public async Task Damaged_sounds_are_made_again_with_a_warning(string damage)
    {
        if (damage == "fifo" && !OperatingSystem.IsLinux()) return;
        new SoundCache(_root, "b1", _log).LoadOrMake(() => FakeBank(0.5f));
        string file = Directory.GetFiles(_root, "sounds-*.pcm").Single();
        byte[] bytes = File.ReadAllBytes(file);
        // The file starts with 8 bytes, then each clip has a 24-byte header, its name and its
        // 16-bit samples. Byte 32 is therefore the first letter of the first name, and byte 32 +
        // 13 = 45 is the first sample byte of gameplayMusic. That clip is streamed, so its damage
        // must be noticed on loading and not during play.
        switch (damage)
        {
            case "cut short": bytes = bytes[..^4]; break;
            case "a renamed clip": bytes[8 + 24] ^= 0x20; break;   // the first clip's name
            case "samples changed under intact headers": bytes[^2] ^= 0x10; break;
            case "a loop's samples changed": bytes[8 + 24 + "gameplayMusic".Length] ^= 0x10; break;   // the music comes first
            case "a huge clip claimed": BitConverter.TryWriteBytes(bytes.AsSpan(8 + 12), int.MaxValue); break;
        }
        // mkfifo fails on a path that exists, so the file goes first in every case.
        File.Delete(file);
        if (damage == "fifo") Assert.Equal(0, Mkfifo(file));
        else File.WriteAllBytes(file, bytes);

        int made = 0;
        // on a worker, so a read that blocks on the FIFO fails the test instead of hanging it
        var clips = await Task.Run(() => new SoundCache(_root, "b1", _log).LoadOrMake(() => { made++; return FakeBank(0.75f); }))
            .WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(1, made);
        // The stored bank began with 0.5 and the remade one with 0.75. Bite has the new value even
        // when only the music was damaged, so one bad clip means that the whole bank is made
        // again.
        Assert.Equal(AudioClip.ToPcm16(0.75f), clips["Bite"].Samples[0]);
        Assert.Equal(1, Warnings);
    }
}
