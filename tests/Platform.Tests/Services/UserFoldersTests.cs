namespace CottonCandy.Platform.Tests.Services;

public class UserFoldersTests
{
    /// <summary>
    /// Ends in a separator, while the expected paths read "/tmp/cc/config", so joining must not
    /// double it.
    /// </summary>
    private const string Temp = "/tmp/";

    /// <summary>
    /// A variable absent from env gives null, but a special folder absent from the table gives an
    /// empty string, which is also how Environment.GetFolderPath reports a folder it cannot find.
    /// Leaving out both tables therefore leaves only Temp to fall back on.
    /// </summary>
    private static FolderLookup Fake(HostOs os, Dictionary<string, string>? env = null, Dictionary<Environment.SpecialFolder, string>? special = null) =>
        new(os,
            name => env is not null && env.TryGetValue(name, out var v) ? v : null,
            folder => special is not null && special.TryGetValue(folder, out var v) ? v : "",
            () => Temp);

    /// <summary>
    /// Under a real base folder the app name comes last, as in /home/kid/.config/cc. Under temp the
    /// kind follows it, as in /tmp/cc/config, which keeps config and state apart when both land
    /// there. The Windows rows use Path.Combine because the separator it inserts depends on the
    /// machine running the test.
    /// </summary>
    public static TheoryData<string, HostOs, string[], string, string> Cases => new()
    {
        // case, os, env (name=value pairs), expected config, expected state
        { "xdg set", HostOs.Linux, ["XDG_CONFIG_HOME=/x/conf", "XDG_STATE_HOME=/x/state", "HOME=/home/kid"], "/x/conf/cc", "/x/state/cc" },
        { "home only", HostOs.Linux, ["HOME=/home/kid"], "/home/kid/.config/cc", "/home/kid/.local/state/cc" },
        { "empty xdg is unset", HostOs.Linux, ["XDG_CONFIG_HOME=", "XDG_STATE_HOME=", "HOME=/home/kid"], "/home/kid/.config/cc", "/home/kid/.local/state/cc" },
        { "relative xdg is ignored", HostOs.Linux, ["XDG_CONFIG_HOME=conf", "HOME=/home/kid"], "/home/kid/.config/cc", "/home/kid/.local/state/cc" },
        { "nothing set", HostOs.Linux, [], "/tmp/cc/config", "/tmp/cc/state" },
        { "empty home", HostOs.Linux, ["HOME="], "/tmp/cc/config", "/tmp/cc/state" },
        { "windows", HostOs.Windows, [@"APPDATA=C:\U\kid\Roaming", @"LOCALAPPDATA=C:\U\kid\Local"], Path.Combine(@"C:\U\kid\Roaming", "cc"), Path.Combine(@"C:\U\kid\Local", "cc") },
        { "windows nothing set", HostOs.Windows, [], "/tmp/cc/config", "/tmp/cc/state" },
        { "mac", HostOs.MacOS, ["HOME=/Users/kid", "XDG_CONFIG_HOME=/ignored"], "/Users/kid/Library/Application Support/cc", "/Users/kid/Library/Logs/cc" },
        { "mac nothing set", HostOs.MacOS, [], "/tmp/cc/config", "/tmp/cc/state" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Folders_follow_each_systems_rules_and_fall_back_to_temp(string @case, HostOs os, string[] env, string config, string state)
    {
        // Splitting into at most two parts cuts at the first '=' only, so "HOME=" becomes a
        // variable that is present but empty, unlike one left out. Each entry needs an '=', and a
        // repeated name would make ToDictionary throw.
        var vars = env.Select(e => e.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        var lookup = Fake(os, vars);
        // Assert.True with a message, rather than Assert.Equal, puts the case name beside the
        // wrong path when a row fails.
        Assert.True(config == UserFolders.ConfigDir("cc", lookup), $"{@case}: config {UserFolders.ConfigDir("cc", lookup)}");
        Assert.True(state == UserFolders.StateDir("cc", lookup), $"{@case}: state {UserFolders.StateDir("cc", lookup)}");
    }

    [Theory]
    [InlineData(HostOs.Linux, new[] { "XDG_CACHE_HOME=/x/cache", "HOME=/home/kid" }, "/x/cache/cc")]
    [InlineData(HostOs.Linux, new[] { "XDG_CACHE_HOME=rel", "HOME=/home/kid" }, "/home/kid/.cache/cc")]
    [InlineData(HostOs.Linux, new string[0], "/tmp/cc/cache")]
    [InlineData(HostOs.Windows, new[] { @"LOCALAPPDATA=C:\U\kid\Local" }, @"C:\U\kid\Local/cc/Cache")]
    [InlineData(HostOs.Windows, new string[0], "/tmp/cc/cache")]
    [InlineData(HostOs.MacOS, new[] { "HOME=/Users/kid", "XDG_CACHE_HOME=/ignored" }, "/Users/kid/Library/Caches/cc")]
    public void The_cache_folder_is_the_systems_own_and_apart_from_the_data(HostOs os, string[] env, string expected)
    {
        var lookup = Fake(os, env.Select(e => e.Split('=', 2)).ToDictionary(p => p[0], p => p[1]));
        string cache = UserFolders.CacheDir("cc", lookup);
        // The rows are written with '/', so they are converted to the separator of the running
        // machine before comparing.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), cache);
        // On Windows the cache sits inside the data folder (Local/cc/Cache under Local/cc), so
        // this proves the two paths differ, not that neither contains the other.
        Assert.NotEqual(UserFolders.DataDir("cc", lookup), cache);
    }

    [Fact]
    public void Without_HOME_the_runtimes_folders_come_before_temp()
    {
        // No environment table is given, so every variable reads as unset and only the special
        // folders can answer. Config uses ApplicationData as it stands, while state is built from
        // UserProfile plus .local/state.
        var linux = Fake(HostOs.Linux, special: new()
        {
            [Environment.SpecialFolder.ApplicationData] = "/etc-home/kid/.config",
            [Environment.SpecialFolder.UserProfile] = "/etc-home/kid",
        });
        Assert.Equal("/etc-home/kid/.config/cc", UserFolders.ConfigDir("cc", linux));
        Assert.Equal("/etc-home/kid/.local/state/cc", UserFolders.StateDir("cc", linux));

        var windows = Fake(HostOs.Windows, special: new() { [Environment.SpecialFolder.ApplicationData] = "R" });
        Assert.Equal(Path.Combine("R", "cc"), UserFolders.ConfigDir("cc", windows));
    }

    [Fact]
    public void Real_environment_gives_an_absolute_folder_named_after_the_app()
    {
        // The result depends on the machine, so only its shape is checked: rooted, and containing
        // the default app name.
        string dir = UserFolders.ConfigDir();
        Assert.True(Path.IsPathRooted(dir), dir);
        Assert.Contains(UserFolders.DefaultApp, dir);
        Assert.True(Path.IsPathRooted(UserFolders.StateDir()));
    }

    public static TheoryData<string, HostOs, string[], string?, string, string> DataAndPictures => new()
    {
        // case, os, env, what xdg-user-dir answers (null: missing), expected data, expected pictures
        { "xdg set", HostOs.Linux, ["XDG_DATA_HOME=/x/data", "HOME=/home/kid"], "/home/kid/Bilder", "/x/data/cc", "/home/kid/Bilder" },
        { "an unconfigured xdg-user-dir answers the home folder", HostOs.Linux, ["HOME=/home/kid"], "/home/kid", "/home/kid/.local/share/cc", "/home/kid/Pictures" },
        { "the home folder with a slash is still the home folder", HostOs.Linux, ["HOME=/home/kid/"], "/home/kid", "/home/kid/.local/share/cc", "/home/kid/Pictures" },
        { "no xdg-user-dir", HostOs.Linux, ["HOME=/home/kid"], null, "/home/kid/.local/share/cc", "/home/kid/Pictures" },
        { "a relative answer is ignored", HostOs.Linux, ["HOME=/home/kid", "XDG_DATA_HOME=d"], "Bilder", "/home/kid/.local/share/cc", "/home/kid/Pictures" },
        { "nothing set", HostOs.Linux, [], null, "/tmp/cc/data", "/tmp/cc/pictures" },
        { "windows", HostOs.Windows, [@"LOCALAPPDATA=C:\U\kid\Local", @"USERPROFILE=C:\U\kid"], "/ignored", Path.Combine(@"C:\U\kid\Local", "cc"), Path.Combine(@"C:\U\kid", "Pictures") },
        { "mac", HostOs.MacOS, ["HOME=/Users/kid"], "/ignored", "/Users/kid/Library/Application Support/cc", "/Users/kid/Pictures" },
    };

    [Theory]
    [MemberData(nameof(DataAndPictures))]
    public void Data_and_pictures_folders_follow_each_systems_rules(string @case, HostOs os, string[] env, string? desktop, string data, string pictures)
    {
        var vars = env.Select(e => e.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        var asked = new List<string>();
        // The replaced UserDir records each name it is asked for before giving the row's answer.
        var lookup = Fake(os, vars) with { UserDir = name => { asked.Add(name); return desktop; } };
        string gotData = UserFolders.DataDir("cc", lookup), gotPictures = UserFolders.PicturesDir("cc", lookup);
        Assert.True(data == gotData, $"{@case}: data {gotData}");
        Assert.True(pictures == gotPictures, $"{@case}: pictures {gotPictures}");
        // Exactly one entry means that DataDir does not consult the helper and that PicturesDir
        // asks once, even when no variable is set.
        if (os == HostOs.Linux) Assert.Equal(["PICTURES"], asked);
    }

    [Fact]
    public void A_desktop_helper_that_fails_falls_back_to_the_home_pictures_folder()
    {
        // The exception must be absorbed inside PicturesDir and treated like a missing answer,
        // which leads to Pictures under HOME.
        var lookup = Fake(HostOs.Linux, new() { ["HOME"] = "/home/kid" }) with { UserDir = _ => throw new IOException("broken pipe") };
        Assert.Equal("/home/kid/Pictures", UserFolders.PicturesDir("cc", lookup));
    }

    /// <summary>
    /// "a/b" would make two levels and ".." would climb out of the base folder. ThrowsAny also
    /// accepts types derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a/b")]
    [InlineData("..")]
    public void App_name_must_be_a_single_folder_name(string app) =>
        Assert.ThrowsAny<ArgumentException>(() => UserFolders.ConfigDir(app));
}
