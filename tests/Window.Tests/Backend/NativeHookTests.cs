/*
 * Tests the ELF symbol reader on a small library built in memory, on damaged copies of it and on
 * the real raylib library, then runs the screenshot key check in a hidden window. Library builds
 * the good file, and Changed hands each case a fresh copy to damage. The reader must answer bad
 * input with an empty result. The window test flips a static switch, so it has to restore it for
 * the tests that follow.
 */
using System.Buffers.Binary;
using System.Text;
using CottonCandy.Platform;
using CottonCandy.Platform.Raylib;

namespace CottonCandy.Window.Tests.Backend;

/// <summary>The native workarounds check themselves: a library they cannot use is a fallback, never a failure.</summary>
[Collection(WindowCollection.Name)]
public sealed class NativeHookTests
{
    private static readonly string[] Wanted = ["GetWindowHandle", "glfwSetMouseButtonCallback"];

    /// <summary>A small ELF64 file: header, string table, symbol table (null, two functions, one
    /// object) and three section headers (null, .symtab, .strtab) at the end.</summary>
    private static byte[] Library()
    {
        // Symbols refer to names by byte offset: the leading NUL is 0, GetWindowHandle starts at
        // 1, glfwSetMouseButtonCallback at 17 and data at 44. Changing a name moves the offsets
        // passed to Symbol below.
        byte[] names = Encoding.ASCII.GetBytes("\0GetWindowHandle\0glfwSetMouseButtonCallback\0data\0");
        const int strAt = 64;
        // Rounds up to a multiple of 8: the 49 bytes of names end at 113, so the symbols start at
        // 120. Four entries of 24 bytes put the section headers at 216.
        int symAt = (strAt + names.Length + 7) & ~7;
        int shAt = symAt + 4 * 24;
        var elf = new byte[shAt + 3 * 64];
        "\x7f"u8.CopyTo(elf);
        "ELF"u8.CopyTo(elf.AsSpan(1));
        // 64-bit class, little-endian, version 1. The fields after it give the section table's
        // offset, entry size and count.
        elf[4] = 2; elf[5] = 1; elf[6] = 1;
        BinaryPrimitives.WriteUInt64LittleEndian(elf.AsSpan(0x28), (ulong)shAt);
        BinaryPrimitives.WriteUInt16LittleEndian(elf.AsSpan(0x3A), 64);
        BinaryPrimitives.WriteUInt16LittleEndian(elf.AsSpan(0x3C), 3);
        names.CopyTo(elf, strAt);
        void Symbol(int index, int name, byte info, ulong value)
        {
            var s = elf.AsSpan(symAt + index * 24);
            BinaryPrimitives.WriteUInt32LittleEndian(s, (uint)name);
            s[4] = info;
            BinaryPrimitives.WriteUInt64LittleEndian(s[8..], value);
        }
        // The info byte holds the binding in its high half and the type in its low half: 0x12 is
        // global and function, 0x02 local and function, 0x11 global and object.
        Symbol(1, 1, 0x12, 0xd1860);    // global function
        Symbol(2, 17, 0x02, 0x5e7a0);   // local function: what the hook looks for
        Symbol(3, 44, 0x11, 0x21a2b0);  // an object, not a function
        void Section(int index, uint type, int offset, int size, uint link, ulong entrySize)
        {
            var h = elf.AsSpan(shAt + index * 64);
            BinaryPrimitives.WriteUInt32LittleEndian(h[4..], type);
            BinaryPrimitives.WriteUInt64LittleEndian(h[24..], (ulong)offset);
            BinaryPrimitives.WriteUInt64LittleEndian(h[32..], (ulong)size);
            BinaryPrimitives.WriteUInt32LittleEndian(h[40..], link);
            BinaryPrimitives.WriteUInt64LittleEndian(h[56..], entrySize);
        }
        // The link value 2 is the index of the string table section, which is where the symbols'
        // names are looked up.
        Section(1, 2, symAt, 4 * 24, 2, 24);
        Section(2, 3, strAt, names.Length, 0, 0);
        return elf;
    }

    /// <summary>
    /// Read back from the header, so the damage below finds its target: +64 is the .symtab header
    /// and +128 the .strtab header. Within a header, +4 is the type, +24 the offset, +32 the size,
    /// +40 the link and +56 the entry size.
    /// </summary>
    private static int SectionHeaders(byte[] elf) => (int)BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(0x28));

    private static byte[] Changed(Action<byte[]> change)
    {
        var elf = Library();
        change(elf);
        return elf;
    }

    private static void U64(byte[] elf, int at, ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(elf.AsSpan(at), value);

    /// <summary>
    /// Each value is a function, so a case builds its bytes only when it runs. The fixed seed makes
    /// the garbage the same every run. The wrapping cases target overflow in bounds checks: an
    /// offset of ulong.MaxValue - 8 plus the 96 bytes of symbols wraps to 87, which looks as if it
    /// lies inside the file.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> BadLibraries = new()
    {
        ["empty"] = () => [],
        ["garbage"] = () => { var b = new byte[4096]; new Random(7).NextBytes(b); return b; },
        ["garbage after a good header"] = () => Changed(e => new Random(7).NextBytes(e.AsSpan(64))),
        ["32-bit"] = () => Changed(e => e[4] = 1),
        ["big-endian"] = () => Changed(e => e[5] = 2),
        ["stripped"] = () => Changed(e => e.AsSpan(SectionHeaders(e) + 64 + 4, 4).Clear()),
        ["truncated in the header"] = () => Library()[..40],
        ["truncated in the section headers"] = () => { var e = Library(); return e[..(SectionHeaders(e) + 100)]; },
        ["section table past the end"] = () => Changed(e => U64(e, 0x28, (ulong)e.Length)),
        ["section table offset that wraps"] = () => Changed(e => U64(e, 0x28, ulong.MaxValue - 10)),
        ["symbols offset that wraps"] = () => Changed(e => U64(e, SectionHeaders(e) + 64 + 24, ulong.MaxValue - 8)),
        ["symbols larger than the file"] = () => Changed(e => U64(e, SectionHeaders(e) + 64 + 32, 1UL << 40)),
        ["symbol size that wraps"] = () => Changed(e => U64(e, SectionHeaders(e) + 64 + 56, ulong.MaxValue)),
        ["symbol size zero"] = () => Changed(e => U64(e, SectionHeaders(e) + 64 + 56, 0)),
        ["string table link out of range"] = () => Changed(e => BinaryPrimitives.WriteUInt32LittleEndian(e.AsSpan(SectionHeaders(e) + 64 + 40), 9)),
        ["string table past the end"] = () => Changed(e => U64(e, SectionHeaders(e) + 128 + 24, (ulong)e.Length - 2)),
        ["section entries too small"] = () => Changed(e => BinaryPrimitives.WriteUInt16LittleEndian(e.AsSpan(0x3A), 8)),
    };

    /// <summary>
    /// The theory passes names, not byte arrays, so each case shows up readably in the test
    /// results.
    /// </summary>
    public static TheoryData<string> BadLibraryNames => [.. BadLibraries.Keys];

    [Theory]
    [MemberData(nameof(BadLibraryNames))]
    public void A_library_the_reader_cannot_use_gives_no_symbols_and_no_exception(string library)
    {
        Assert.Empty(ElfSymbols.ReadFunctionSymbols(BadLibraries[library](), Wanted));
    }

    [Fact]
    public void The_reader_finds_local_and_global_functions_but_not_objects()
    {
        var symbols = ElfSymbols.ReadFunctionSymbols(Library(), [.. Wanted, "data"]);
        Assert.Equal(0xd1860UL, symbols["GetWindowHandle"]);
        Assert.Equal(0x5e7a0UL, symbols["glfwSetMouseButtonCallback"]);
        Assert.False(symbols.ContainsKey("data"));

        // a name that runs to the end of the strings without its terminator is no name
        var open = Changed(e => e[64 + 44 + 4] = (byte)'x');
        Assert.False(ElfSymbols.ReadFunctionSymbols(open, ["data"]).ContainsKey("data"));
    }

    [Fact]
    public void The_shipped_library_has_what_the_hooks_are_written_for()
    {
        string? path = Directory.GetFiles(AppContext.BaseDirectory, "libraylib.so*", SearchOption.AllDirectories).FirstOrDefault();
        if (!OperatingSystem.IsLinux() || path is null) return;   // the symbol table is read on Linux only
        var symbols = ElfSymbols.ReadFunctionSymbols(File.ReadAllBytes(path), Wanted);
        // Both sides are sorted because the dictionary's key order does not matter, only that both
        // functions were found.
        Assert.Equal(Wanted.Order(), symbols.Keys.Order());
        // a new raylib may change the hand-declared blit's arguments: check it, then this constant
        Assert.Equal(RaylibNative.WrittenFor, RaylibNative.LoadedVersion);
        Assert.Null(RaylibNative.ProblemWith("rlBlitFramebuffer"));
        // A made-up name must yield a problem, which shows that the null above is a real answer.
        Assert.NotNull(RaylibNative.ProblemWith("rlNoSuchFunction"));
    }

    /// <summary>
    /// Held starts as null and is set only after the last frame, so a run without a verdict stays
    /// distinct from true and false.
    /// </summary>
    private static (bool? Held, IReadOnlyList<string> Warnings, List<string> Reported) RunFrames(int frames)
    {
        bool? held = null;
        IReadOnlyList<string> warnings = [];
        var reported = new List<string>();
        WindowThread.Run(() =>
        {
            using var b = RaylibBackend.Open(new WindowOptions(200, 150, "Cotton Candy native check test", Hidden: true, Audio: false, Warn: reported.Add));
            for (int i = 0; i < frames; i++)
            {
                b.Input.Poll();
                b.Render.BeginFrame(Color.White);
                b.Render.EndFrame();
            }
            held = b.CaptureKeyHeld;
            // Copied while the backend is still open, because it is disposed when this block ends.
            warnings = [.. b.Warnings];
        });
        return (held, warnings, reported);
    }

    [WindowFact]
    public void The_screenshot_key_hold_is_seen_to_hold_and_its_absence_is_reported()
    {
        // One frame more than the check's own count, so that its verdict is in. Assert.True also
        // fails on null, so an undecided check does not pass.
        var (held, warnings, reported) = RunFrames(CaptureKeyCheck.Frames + 1);
        Assert.True(held);
        Assert.DoesNotContain(warnings, w => w.Contains("F12"));

        // Set before the backend opens, so the whole run goes without the hold. The switch is
        // static, and leaving it off would affect later windows in this process.
        NativeHooks.SuppressCaptureKey = false;
        try { (held, warnings, reported) = RunFrames(CaptureKeyCheck.Frames + 1); }
        finally { NativeHooks.SuppressCaptureKey = true; }
        Assert.False(held);
        // One warning for the whole run, not one per frame, and the Warn callback must have
        // received the same warnings in the same order.
        Assert.Single(warnings, w => w.Contains("F12"));
        Assert.Equal(warnings, reported);
    }
}
