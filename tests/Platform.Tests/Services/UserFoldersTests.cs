namespace CottonCandy.Platform.Tests.Services;

public class UserFoldersTests
{
    private const string Temp = "/tmp/";

    private static FolderLookup Fake(HostOs os, Dictionary<string, string>? env = null, Dictionary<Environment.SpecialFolder, string>? special = null) =>
        new(os,
            name => env is not null && env.TryGetValue(name, out var v) ? v : null,
            folder => special is not null && special.TryGetValue(folder, out var v) ? v : "",
            () => Temp);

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
        var vars = env.Select(e => e.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        var lookup = Fake(os, vars);
        Assert.True(config == UserFolders.ConfigDir("cc", lookup), $"{@case}: config {UserFolders.ConfigDir("cc", lookup)}");
        Assert.True(state == UserFolders.StateDir("cc", lookup), $"{@case}: state {UserFolders.StateDir("cc", lookup)}");
    }

    [Fact]
    public void Without_HOME_the_runtimes_folders_come_before_temp()
    {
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
        string dir = UserFolders.ConfigDir();
        Assert.True(Path.IsPathRooted(dir), dir);
        Assert.Contains(UserFolders.DefaultApp, dir);
        Assert.True(Path.IsPathRooted(UserFolders.StateDir()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a/b")]
    [InlineData("..")]
    public void App_name_must_be_a_single_folder_name(string app) =>
        Assert.ThrowsAny<ArgumentException>(() => UserFolders.ConfigDir(app));
}
