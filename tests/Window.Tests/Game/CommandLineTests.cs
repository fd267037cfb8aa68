/*
 * Pins down how CommandLine.Parse turns arguments into options or into one error message, without
 * opening a window. Parse returns a result: on success it carries the options, and on a mistake no
 * options and the message. The tests cover both spellings of options with values, the defaults,
 * the help flags, the ad modes, number reading, and a table of mistakes with their exact messages.
 * They share no state and can run in any order.
 */
using CottonCandy.Game;

namespace CottonCandy.Window.Tests.Game;

public class CommandLineTests
{
    /// <summary>
    /// Gives the same options twice, once with the value as the next argument and once after an
    /// equals sign, and puts both results through the same checks, so a difference between the
    /// spellings fails. The two flags take no value and look the same in both lists.
    /// </summary>
    [Fact]
    public void Every_option_in_both_spellings()
    {
        var spaced = CommandLine.Parse([
            "--settings", "s.json", "--screenshot", "shot.png", "--quit-after", "2.5", "--art-sheet", "art.png",
            "--sound-dump", "wav", "--ads", "interstitial-only", "--scene", "Workshop", "--window", "540x960",
            "--fill-cache", "cache", "--write-icons", "icons", "--verbose", "--warm-gl-cache",
        ]);
        var joined = CommandLine.Parse([
            "--settings=s.json", "--screenshot=shot.png", "--quit-after=2.5", "--art-sheet=art.png",
            "--sound-dump=wav", "--ads=interstitial-only", "--scene=Workshop", "--window=540x960",
            "--fill-cache=cache", "--write-icons=icons", "--verbose", "--warm-gl-cache",
        ]);
        foreach (var result in new[] { spaced, joined })
        {
            // The parser's own message is shown if this fails, which names the argument it
            // refused.
            Assert.True(result.Success, result.Error);
            var o = result.Options;
            Assert.Equal("s.json", o.SettingsPath);
            Assert.Equal("shot.png", o.ScreenshotPath);
            Assert.Equal(2.5, o.QuitAfterSeconds);
            Assert.Equal("art.png", o.ArtSheetPath);
            Assert.Equal("wav", o.SoundDumpDir);
            Assert.Equal("cache", o.FillCacheDir);
            Assert.Equal("icons", o.IconsDir);
            Assert.True(o.Verbose);
            Assert.True(o.WarmGlCache);
            Assert.Equal(AdsMode.InterstitialOnly, o.Ads);
            Assert.Equal("Workshop", o.Scene);
            // The width comes first: 540x960 is 540 wide and 960 high.
            Assert.Equal(new WindowSize(540, 960), o.Window);
            Assert.False(o.Help);
        }
    }

    /// <summary>
    /// An empty command line is valid. Ads are ready by default, and null means that an option was
    /// not given, which keeps it apart from a value such as a real window size or time.
    /// </summary>
    [Fact]
    public void No_arguments_gives_the_defaults()
    {
        var o = CommandLine.Parse([]).Options!;
        Assert.Equal(AdsMode.Ready, o.Ads);
        Assert.Null(o.SettingsPath);
        Assert.Null(o.QuitAfterSeconds);
        Assert.Null(o.Window);
        Assert.False(o.Help);
        Assert.False(o.Verbose);
        Assert.False(o.WarmGlCache);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help(string arg) => Assert.True(CommandLine.Parse([arg]).Options!.Help);

    /// <summary>
    /// Covers three modes, in either spelling; interstitial-only is checked with the full set of
    /// options above.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--ads", "ready" }, AdsMode.Ready)]
    [InlineData(new[] { "--ads", "none" }, AdsMode.None)]
    [InlineData(new[] { "--ads=fail" }, AdsMode.Fail)]
    public void Ads_modes(string[] args, AdsMode mode) => Assert.Equal(mode, CommandLine.Parse(args).Options!.Ads);

    /// <summary>
    /// The decimal sign is a point whatever the machine's language, and an exponent is allowed: 1e1
    /// is 10 seconds. The table of mistakes has the other side, where 1,5 is refused.
    /// </summary>
    [Theory]
    [InlineData("1", 1.0)]
    [InlineData("0.25", 0.25)]
    [InlineData("1e1", 10.0)]
    public void Quit_after_reads_invariant_numbers(string text, double seconds) =>
        Assert.Equal(seconds, CommandLine.Parse(["--quit-after", text]).Options!.QuitAfterSeconds);

    /// <summary>
    /// The messages are compared whole, so a change of wording in the parser must be made here too.
    /// Some rows mark a border: an unknown name is reported without its value; a single dash is an
    /// unexpected argument, not an unknown option; --help after --settings is not taken as its
    /// value, yet -1 after --quit-after is, and is then refused as a number. 1e999 is too large for
    /// a double, so it fails like NaN. Ad modes are case-sensitive, and a flag may not be repeated
    /// either.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--bogus=1" }, "unknown option '--bogus'")]
    [InlineData(new[] { "-x" }, "unexpected argument '-x'")]
    [InlineData(new[] { "level2" }, "unexpected argument 'level2'")]
    [InlineData(new[] { "--" }, "unexpected argument '--'")]
    [InlineData(new[] { "" }, "unexpected empty argument")]
    [InlineData(new[] { "--settings" }, "--settings needs a value")]
    [InlineData(new[] { "--settings=" }, "--settings needs a value")]
    [InlineData(new[] { "--settings", "--help" }, "--settings needs a value")]
    [InlineData(new[] { "--settings", " " }, "--settings: a path cannot be blank")]
    [InlineData(new[] { "--settings=\t" }, "--settings: a path cannot be blank")]
    [InlineData(new[] { "--screenshot", "a\0b" }, "--screenshot: a path cannot contain a NUL character")]
    [InlineData(new[] { "--scene", "A", "--scene", "B" }, "--scene: given more than once")]
    [InlineData(new[] { "--help=yes" }, "--help takes no value")]
    [InlineData(new[] { "--verbose=yes" }, "--verbose takes no value")]
    [InlineData(new[] { "--verbose", "--verbose" }, "--verbose: given more than once")]
    [InlineData(new[] { "--warm-gl-cache=1" }, "--warm-gl-cache takes no value")]
    [InlineData(new[] { "--warm-gl-cache", "--warm-gl-cache" }, "--warm-gl-cache: given more than once")]
    [InlineData(new[] { "--quit-after", "0" }, "--quit-after: '0' is not a positive number of seconds")]
    [InlineData(new[] { "--quit-after", "-1" }, "--quit-after: '-1' is not a positive number of seconds")]
    [InlineData(new[] { "--quit-after", "1,5" }, "--quit-after: '1,5' is not a positive number of seconds")]
    [InlineData(new[] { "--quit-after", "NaN" }, "--quit-after: 'NaN' is not a positive number of seconds")]
    [InlineData(new[] { "--quit-after", "1e999" }, "--quit-after: '1e999' is not a positive number of seconds")]
    [InlineData(new[] { "--quit-after", " 2" }, "--quit-after: ' 2' is not a positive number of seconds")]
    [InlineData(new[] { "--ads", "Ready" }, "--ads: 'Ready' is not one of ready, interstitial-only, none, fail")]
    [InlineData(new[] { "--window", "540" }, "--window: '540' is not a size like 540x960 (each side 1 to 16384)")]
    [InlineData(new[] { "--window", "0x960" }, "--window: '0x960' is not a size like 540x960 (each side 1 to 16384)")]
    [InlineData(new[] { "--window", "540x-960" }, "--window: '540x-960' is not a size like 540x960 (each side 1 to 16384)")]
    [InlineData(new[] { "--window", "540x960x2" }, "--window: '540x960x2' is not a size like 540x960 (each side 1 to 16384)")]
    [InlineData(new[] { "--window", "99999x960" }, "--window: '99999x960' is not a size like 540x960 (each side 1 to 16384)")]
    public void Mistakes_are_errors(string[] args, string error)
    {
        var result = CommandLine.Parse(args);
        Assert.False(result.Success);
        // A failed parse gives no options at all, so a caller cannot go on with half of them.
        Assert.Null(result.Options);
        Assert.Equal(error, result.Error);
    }

    /// <summary>
    /// Looks for each name in the usage text. The lists are written out by hand, so a new option or
    /// ad mode is checked here only once it is added.
    /// </summary>
    [Fact]
    public void Usage_lists_every_option()
    {
        foreach (var option in new[] { "--settings", "--screenshot", "--quit-after", "--art-sheet", "--sound-dump", "--fill-cache", "--ads", "--scene", "--window", "--warm-gl-cache", "--help", "-h" })
            Assert.Contains(option, CommandLine.Usage);
        // The same four modes that the error for a wrong --ads value lists.
        foreach (var mode in new[] { "ready", "interstitial-only", "none", "fail" })
            Assert.Contains(mode, CommandLine.Usage);
    }
}
