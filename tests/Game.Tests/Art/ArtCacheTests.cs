/*
 * Checks ArtCache and SoundCache against real files in a temporary folder. A test usually writes
 * through one cache object and reads through a new one, as a later launch would, so the result has
 * to come from disk. Both caches are bound to a build name and may fall back on a shipped folder.
 * The test framework makes a new instance of the class for each case, so the folder, the log and
 * the count of warnings start fresh every time.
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
    /// Only the path is made here, not the folder: one test needs to put a plain file in its place.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "cc-cache-test-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new(new LogOptions { Console = false });

    public void Dispose()
    {
        // False when the path holds a file, so the test that puts one there deletes it itself.
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    /// <summary>
    /// Fills every byte from its index and the seed, wrapping at 256: index 9 with seed 3 gives
    /// 282, stored as 26. Pictures of one size with seeds 1, 2 and 3 differ in every byte, so a
    /// comparison shows which one was read.
    /// </summary>
    private static RawImage Picture(int w, int h, int seed)
    {
        var image = new RawImage(w, h);
        for (int i = 0; i < image.Pixels.Length; i++) image.Pixels[i] = (byte)(i * 31 + seed);
        return image;
    }

    /// <summary>
    /// Counts over all caches that share this log, not for one of them.
    /// </summary>
    private int Warnings => _log.Recent.Count(l => l.Level == LogLevel.Warning);

    [Fact]
    public void A_picture_comes_back_exactly_for_its_build_and_scale_only()
    {
        var picture = Picture(7, 5, 3);
        // The size given is not the pixel size of 7 by 5, so the two must be stored separately.
        new ArtCache(_root, "b1", _log).Store("deco/pearl_3", 0.5f, picture, new Vector2(140, 100));

        var next = new ArtCache(_root, "b1", _log).TryLoad("deco/pearl_3", 0.5f);
        Assert.NotNull(next);
        Assert.Equal((7, 5), (next.Value.Pixels.Width, next.Value.Pixels.Height));
        Assert.Equal(picture.Pixels, next.Value.Pixels.Pixels);
        Assert.Equal(new Vector2(140, 100), next.Value.Size);

        // Each of the three lookups changes one part of the key: scale, name, then build. A plain
        // miss must give no warning, unlike a damaged file.
        Assert.Null(new ArtCache(_root, "b1", _log).TryLoad("deco/pearl_3", 0.625f));
        Assert.Null(new ArtCache(_root, "b1", _log).TryLoad("deco/pearl_4", 0.5f));
        Assert.Null(new ArtCache(_root, "b2", _log).TryLoad("deco/pearl_3", 0.5f));
        Assert.Equal(0, Warnings);
    }

    /// <summary>
    /// Each entry turns the bytes of a good 4 by 3 picture file into bad ones. Setting the width in
    /// byte 4 to 8 asks for 96 bytes of pixels where 48 are stored. Byte 11 is the top byte of the
    /// height, which becomes so large that the size in bytes no longer fits an int.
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
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_picture_is_drawn_again_with_a_warning_and_replaced(string why, Func<byte[], byte[]> damage)
    {
        var cache = new ArtCache(_root, "b1", _log);
        cache.Store("ui/white", 0.5f, Picture(4, 3, 1), new Vector2(8, 6));
        string file = Directory.GetFiles(_root, "*.px", SearchOption.AllDirectories).Single();
        File.WriteAllBytes(file, damage(File.ReadAllBytes(file)));

        var again = new ArtCache(_root, "b1", _log);
        Assert.True(again.TryLoad("ui/white", 0.5f) is null, why);
        Assert.Equal(1, Warnings);
        // Loading removes the bad file, so the next launch finds a plain miss and not the same
        // damage.
        Assert.False(File.Exists(file), why);
        // Seed 2 instead of 1 proves that the new picture is read back, not the old one.
        again.Store("ui/white", 0.5f, Picture(4, 3, 2), new Vector2(8, 6));
        Assert.Equal(Picture(4, 3, 2).Pixels, again.TryLoad("ui/white", 0.5f)!.Value.Pixels.Pixels);
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_turns_the_cache_off_with_one_warning()
    {
        // A file at this path keeps the cache from creating its folder there.
        File.WriteAllText(_root, "a file where the folder should be");
        try
        {
            var cache = new ArtCache(_root, "b1", _log);
            cache.Store("ui/white", 0.5f, Picture(2, 2, 0), Vector2.One);
            cache.Store("ui/black", 0.5f, Picture(2, 2, 0), Vector2.One);
            Assert.Null(cache.TryLoad("ui/white", 0.5f));
            // Two stores and a load were tried, yet only the first failure is reported.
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
        // Storing for the new build has removed the folder of the old one.
        Assert.False(Directory.Exists(Path.Combine(_root, "art-old")));

        // a later launch at a third scale keeps the one used last besides its own
        Directory.SetLastWriteTimeUtc(Path.Combine(_root, "art-new", "2500"), DateTime.UtcNow.AddDays(-2));
        // Folders are named by the scale times 10000, so 0.625 becomes 6250. The write time of
        // 2500 was set back two days because folders written moments apart might not sort
        // reliably.
        new ArtCache(_root, "new", _log).Store("ui/white", 0.625f, Picture(2, 2, 0), Vector2.One);
        Assert.Equal(new[] { "5000", "6250" }, Directory.GetDirectories(Path.Combine(_root, "art-new")).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void The_shipped_cache_is_read_when_the_users_lacks_a_picture_and_never_changed()
    {
        string shipped = Path.Combine(_root, "shipped"), user = Path.Combine(_root, "user");
        new ArtCache(shipped, "b1", _log).Store("ui/white", 0.5f, Picture(3, 3, 1), Vector2.One);
        new ArtCache(shipped, "b1", _log).Store("ui/black", 0.5f, Picture(3, 3, 2), Vector2.One);
        // The black picture exists in both places with different seeds, so its bytes tell which
        // folder answered.
        new ArtCache(user, "b1", _log).Store("ui/black", 0.5f, Picture(3, 3, 3), Vector2.One);

        var cache = new ArtCache(user, "b1", _log, shipped);
        Assert.Equal(Picture(3, 3, 1).Pixels, cache.TryLoad("ui/white", 0.5f)!.Value.Pixels.Pixels);
        Assert.Equal(Picture(3, 3, 3).Pixels, cache.TryLoad("ui/black", 0.5f)!.Value.Pixels.Pixels);   // the user's own first
        Assert.Null(new ArtCache(user, "b2", _log, shipped).TryLoad("ui/white", 0.5f));              // another build's

        string shippedFile = Directory.GetFiles(shipped, "*.px", SearchOption.AllDirectories).First();
        File.WriteAllBytes(shippedFile, [1, 2, 3]);
        var damaged = new ArtCache(Path.Combine(_root, "other-user"), "b1", _log, shipped);
        // The order of GetFiles is not fixed, so either picture may be the damaged one. The file
        // name decides which to ask for; the slash of a sprite name is written as _002f.
        Assert.Null(damaged.TryLoad(Path.GetFileName(shippedFile).StartsWith("ui_002fw") ? "ui/white" : "ui/black", 0.5f));
        // Unlike a damaged file in the user's folder, a shipped one is left in place.
        Assert.True(File.Exists(shippedFile));
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void Sprite_names_become_distinct_safe_file_names()
    {
        // The first three differ only in a separator or in case, and would collide if such
        // characters were merely replaced or lowered.
        string[] names = { "ui/white", "ui_white", "UI/white", "deco/background_thumb_3", "a..b", "mascot/idle" };
        var files = names.Select(ArtCache.FileNameOf).ToArray();
        // Compared without case, because some file systems treat such names as one file.
        Assert.Equal(names.Length, files.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.All(files, f => Assert.Matches("^[a-z0-9_-]+\\.px$", f));
    }

    /// <summary>
    /// Makes a tiny clip for every name the bank lists. The value marks which bank a clip came
    /// from, and the third sample varies with the length of the name: 0.04 for "Bite".
    /// </summary>
    private static Dictionary<string, AudioClip> FakeBank(float value) =>
        SoundBank.Names.ToDictionary(n => n, n => new AudioClip(n, new[] { value, -value, n.Length / 100f }, SoundBank.SampleRate));

    [Fact]
    public void Sounds_are_made_once_and_then_read_back_bit_for_bit()
    {
        int made = 0;
        IReadOnlyDictionary<string, AudioClip> Make() { made++; return FakeBank(0.25f); }
        var first = new SoundCache(_root, "b1", _log).LoadOrMake(Make);
        var second = new SoundCache(_root, "b1", _log).LoadOrMake(Make);
        Assert.Equal(1, made);
        foreach (var name in SoundBank.Names)
        {
            Assert.Equal(first[name].Samples, second[name].Samples);
            Assert.Equal(SoundBank.SampleRate, second[name].SampleRate);
        }
        // Must run before the b2 cache below, which deletes the b1 file that this one reads as
        // shipped.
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
    public void Damaged_sounds_are_made_again_with_a_warning(string damage)
    {
        new SoundCache(_root, "b1", _log).LoadOrMake(() => FakeBank(0.5f));
        string file = Directory.GetFiles(_root, "sounds-*.pcm").Single();
        byte[] bytes = File.ReadAllBytes(file);
        // The first case leaves the file too short. The other keeps its length and flips one bit
        // in a name, so a check of the size alone would miss it.
        if (damage == "cut short") bytes = bytes[..^4];
        else bytes[8 + 16] ^= 0x20;   // the first clip's name
        File.WriteAllBytes(file, bytes);

        int made = 0;
        var clips = new SoundCache(_root, "b1", _log).LoadOrMake(() => { made++; return FakeBank(0.75f); });
        Assert.Equal(1, made);
        // The file held 0.5, so 0.75 proves that the clips were made anew.
        Assert.Equal(0.75f, clips["Bite"].Samples[0]);
        Assert.Equal(1, Warnings);
    }
}
