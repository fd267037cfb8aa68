using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using CottonCandy.Game;

namespace CottonCandy;

/// <summary>The initial window size in pixels.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>
/// The executable's options. The parser is strict on purpose: a mistyped option or value is an
/// error rather than silently ignored, because these runs are scripted (screenshots, dumps, CI).
/// Each option may be given once, as <c>--name value</c> or <c>--name=value</c>.
/// </summary>
public sealed class CommandLine
{
    /// <summary>The settings file to use instead of the one in the user's configuration folder.</summary>
    public string? SettingsPath { get; private set; }
    /// <summary>Save a screenshot of the game view to this PNG file.</summary>
    public string? ScreenshotPath { get; private set; }
    /// <summary>Quit after this many seconds of running (positive, finite).</summary>
    public double? QuitAfterSeconds { get; private set; }
    /// <summary>Write a contact sheet of every sprite to this PNG file.</summary>
    public string? ArtSheetPath { get; private set; }
    /// <summary>Write every sound to this folder as WAV files.</summary>
    public string? SoundDumpDir { get; private set; }
    /// <summary>Make every sprite and sound into this folder, as the cache a launch reads (the published build ships one).</summary>
    public string? FillCacheDir { get; private set; }
    /// <summary>Write the game's icon as PNG, .ico and .icns into this folder (the published builds carry them).</summary>
    public string? IconsDir { get; private set; }
    public AdsMode Ads { get; private set; } = AdsMode.Ready;
    /// <summary>Debugging: start in this scene instead of the first one.</summary>
    public string? Scene { get; private set; }
    public WindowSize? Window { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Every log line on the console, not only warnings and errors.</summary>
    public bool Verbose { get; private set; }
    /// <summary>Draw the later screens' ways of drawing once in a hidden window, for the GL's disk cache, and quit.</summary>
    public bool WarmGlCache { get; private set; }

    /// <summary>Either the options or an error message for the person who typed them.</summary>
    public sealed class ParseResult
    {
        private ParseResult(CommandLine? options, string? error)
        {
            Options = options;
            Error = error;
        }

        public CommandLine? Options { get; }
        public string? Error { get; }

        [MemberNotNullWhen(true, nameof(Options))]
        [MemberNotNullWhen(false, nameof(Error))]
        public bool Success => Options is not null;

        internal static ParseResult Ok(CommandLine options) => new(options, null);
        internal static ParseResult Fail(string error) => new(null, error);
    }

    public static string Usage { get; } =
        """
        Usage: cotton-candy [options]

        Options (each at most once; "--name value" or "--name=value"):
          --settings PATH        use this settings file instead of the one in the user's
                                 configuration folder
          --screenshot PATH      save a screenshot of the game view to this PNG file
          --quit-after SECONDS   quit after this many seconds (a positive number, e.g. 2.5)
          --art-sheet PATH       write a contact sheet of every sprite to this PNG file
          --sound-dump DIR       write every sound and the music loop to this folder as WAV files
          --fill-cache DIR       make every sprite (for the window size) and every sound into
                                 this folder, as the art a launch reads back, and quit
          --write-icons DIR      write the game's icon (PNG, .ico, .icns) into this folder
          --ads MODE             how the simulated ads behave: ready (default),
                                 interstitial-only, none or fail
          --scene NAME           start in the named scene (for debugging)
          --window WxH           initial window size in pixels, e.g. 540x960
          --verbose              show every log line on the console (by default only
                                 warnings and errors; the log file always has every line)
          --warm-gl-cache        draw the later screens' shaders once in a hidden window, so
                                 the GL keeps them compiled on disk, and quit (a first launch
                                 starts this itself)
          -h, --help             show this text and exit
        """;

    private const int MaxWindowSide = 16384;

    public static ParseResult Parse(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new CommandLine();
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i] ?? "";
            if (arg is "-h" or "--help")
            {
                if (!seen.Add("--help")) return ParseResult.Fail($"{arg}: given more than once");
                options.Help = true;
                continue;
            }
            if (arg is "--verbose" or "--warm-gl-cache")
            {
                if (!seen.Add(arg)) return ParseResult.Fail($"{arg}: given more than once");
                if (arg == "--verbose") options.Verbose = true;
                else options.WarmGlCache = true;
                continue;
            }
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                return ParseResult.Fail(arg.Length == 0 ? "unexpected empty argument" : $"unexpected argument '{arg}'");

            string name;
            string? value = null;
            int eq = arg.IndexOf('=');
            if (eq >= 0)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            else
            {
                name = arg;
            }

            if (name is "--help" or "--verbose" or "--warm-gl-cache") return ParseResult.Fail($"{name} takes no value");
            if (!Known.Contains(name)) return ParseResult.Fail($"unknown option '{name}'");
            if (!seen.Add(name)) return ParseResult.Fail($"{name}: given more than once");

            if (value is null)
            {
                // A following option is a forgotten value, not a value ("--settings --help").
                if (i + 1 >= args.Length || (args[i + 1] ?? "").StartsWith("--", StringComparison.Ordinal))
                    return ParseResult.Fail($"{name} needs a value");
                value = args[++i] ?? "";
            }
            if (value.Length == 0) return ParseResult.Fail($"{name} needs a value");

            string? error = options.Apply(name, value);
            if (error is not null) return ParseResult.Fail($"{name}: {error}");
        }
        return ParseResult.Ok(options);
    }

    private static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        "--settings", "--screenshot", "--quit-after", "--art-sheet", "--sound-dump", "--fill-cache", "--write-icons", "--ads", "--scene", "--window",
    };

    private string? Apply(string name, string value)
    {
        switch (name)
        {
            case "--settings": SettingsPath = value; return PathProblem(value);
            case "--screenshot": ScreenshotPath = value; return PathProblem(value);
            case "--art-sheet": ArtSheetPath = value; return PathProblem(value);
            case "--sound-dump": SoundDumpDir = value; return PathProblem(value);
            case "--fill-cache": FillCacheDir = value; return PathProblem(value);
            case "--write-icons": IconsDir = value; return PathProblem(value);
            case "--scene": Scene = value; return null;
            case "--quit-after":
                const NumberStyles number = NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent | NumberStyles.AllowLeadingSign;
                if (!double.TryParse(value, number, NumberFormatInfo.InvariantInfo, out double seconds)
                    || !double.IsFinite(seconds) || seconds <= 0)
                    return $"'{value}' is not a positive number of seconds";
                QuitAfterSeconds = seconds;
                return null;
            case "--ads":
                AdsMode? mode = value switch
                {
                    "ready" => AdsMode.Ready,
                    "interstitial-only" => AdsMode.InterstitialOnly,
                    "none" => AdsMode.None,
                    "fail" => AdsMode.Fail,
                    _ => null,
                };
                if (mode is null) return $"'{value}' is not one of ready, interstitial-only, none, fail";
                Ads = mode.Value;
                return null;
            case "--window":
                var size = ParseWindow(value);
                if (size is null) return $"'{value}' is not a size like 540x960 (each side 1 to {MaxWindowSide})";
                Window = size;
                return null;
            default:
                throw new InvalidOperationException($"option {name} is known but not handled");
        }
    }

    /// <summary>Why a path cannot be used at all (blank, a NUL, not a path the system accepts), or null.</summary>
    private static string? PathProblem(string value)
    {
        if (string.IsNullOrWhiteSpace(value)) return "a path cannot be blank";
        if (value.Contains('\0')) return "a path cannot contain a NUL character";
        try
        {
            _ = Path.GetFullPath(value);
            return null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            return $"'{value}' is not a usable path ({e.Message.TrimEnd('.')})";
        }
    }

    // Plain digits, read here: the framework's generic number parsing is compiled at run time,
    // on the way to the window.
    private static WindowSize? ParseWindow(string value)
    {
        int x = value.IndexOf('x');
        if (x < 0) return null;
        if (Side(value.AsSpan(0, x)) is int w && Side(value.AsSpan(x + 1)) is int h)
            return new WindowSize(w, h);
        return null;
    }

    /// <summary>A side of 1 to <see cref="MaxWindowSide"/> written in ASCII digits only, or null.</summary>
    private static int? Side(ReadOnlySpan<char> digits)
    {
        if (digits.IsEmpty) return null;
        long n = 0;
        foreach (char c in digits)
        {
            if (c is < '0' or > '9') return null;
            n = n * 10 + (c - '0');
            if (n > MaxWindowSide) return null;
        }
        return n >= 1 ? (int)n : null;
    }
}
