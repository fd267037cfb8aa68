namespace CottonCandy.Platform;

/// <summary>
/// Asked before an address leaves the game. Children use this game, so the game installs a
/// gate that only a grown-up can pass; the platform opens the address only when it says yes.
/// </summary>
public interface IAddressGate
{
    void Ask(Uri address, Action<bool> answer);

    /// <summary>The address is being opened; <paramref name="opened"/> ends with whether the system
    /// could open it, so the grown-up can be told either way.</summary>
    void Opening(Uri address, Task<bool> opened);
}

/// <summary>Application services: quit, open a web address, keep the screen awake.</summary>
public sealed class AppServices
{
    private readonly Engine _engine;

    internal AppServices(Engine engine) => _engine = engine;

    /// <summary>Installed by the game; without one an address opens directly.</summary>
    public IAddressGate? Gate { get; set; }
    public bool KeepAwake { get; private set; }
    /// <summary>Addresses handed to the system browser, in order (for the log and tests).</summary>
    public List<Uri> OpenedAddresses { get; } = new();

    public void Quit()
    {
        _engine.Log.Info("Quit");
        _engine.RequestQuit();
        _engine.Backend.App.Quit();
    }

    /// <summary>Opens an http or https address in the system browser, after the gate; anything else is refused.</summary>
    public void OpenUrl(string address)
    {
        if (!SafeAddress.TryParseWebAddress(address, out var uri) || uri is null)
        {
            _engine.Log.Warning($"Refused to open an address that is not a plain web address: {address}");
            return;
        }
        if (Gate is null) { Open(uri); return; }
        Gate.Ask(uri, ok =>
        {
            if (ok) Open(uri);
            else _engine.Log.Info($"The grown-up gate kept {uri} closed");
        });
    }

    private void Open(Uri uri)
    {
        OpenedAddresses.Add(uri);
        // Starting a browser can take a while (and the opener's answer longer): never on the frame thread.
        var app = _engine.Backend.App;
        var log = _engine.Log;
        var opened = _engine.Workers.Run("opening " + uri, _ =>
        {
            bool ok = app.OpenUrl(uri);
            if (!ok) log.Warning($"Could not open {uri}");
            return ok;
        });
        Gate?.Opening(uri, opened);
    }

    /// <summary>Shows a local folder in the system's file manager, on a worker; the task ends with whether it opened.
    /// Only an absolute path to an existing folder is passed on.</summary>
    public Task<bool> OpenFolder(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || !Path.IsPathFullyQualified(path) || !Directory.Exists(path))
        {
            _engine.Log.Warning($"Refused to open a folder that is not there: {path}");
            return Task.FromResult(false);
        }
        var app = _engine.Backend.App;
        var log = _engine.Log;
        return _engine.Workers.Run("opening the folder " + path, _ =>
        {
            bool ok = app.OpenFolder(path);
            if (!ok) log.Warning($"Could not open the folder {path}");
            return ok;
        });
    }

    /// <summary>Puts a text on the system clipboard; false when there is none.</summary>
    public bool CopyText(string text) => !string.IsNullOrEmpty(text) && _engine.Backend.App.CopyText(text);

    public void KeepScreenAwake(bool awake)
    {
        KeepAwake = awake;
        _engine.Backend.App.KeepScreenAwake(awake);
    }
}

/// <summary>The running engine's services, for game code.</summary>
public static class Services
{
    public static Engine Engine => Engine.Current;
    public static SettingsStore Settings => Engine.Current.Settings;
    public static Log Log => Engine.Current.Log;
    public static AppServices App => Engine.Current.App;
    public static InputSystem Input => Engine.Current.Input;
    public static Random Random => Engine.Current.Random;

    /// <summary>A float in [min, max).</summary>
    public static float Range(float min, float max) => min + (float)Engine.Current.Random.NextDouble() * (max - min);
    /// <summary>An int in [min, max).</summary>
    public static int Range(int min, int max) => Engine.Current.Random.Next(min, max);

    /// <summary>A point inside the unit circle, uniformly.</summary>
    public static System.Numerics.Vector2 InsideUnitCircle()
    {
        var r = Engine.Current.Random;
        double a = r.NextDouble() * Math.PI * 2, d = Math.Sqrt(r.NextDouble());
        return new((float)(Math.Cos(a) * d), (float)(Math.Sin(a) * d));
    }

    public static SceneObject? Find(string nameOrPath) => Engine.Current.FindObject(nameOrPath);
    public static T? FindObjectOfType<T>() where T : class => Engine.Current.FindObjectOfType<T>();
}

/// <summary>Scene loading for game code.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => Engine.Current.LoadScene(name);
    public static SceneLoadOperation LoadSceneAsync(string name) => Engine.Current.LoadSceneAsync(name);
    public static string ActiveSceneName => Engine.Current.ActiveSceneName;
    public static Scene? ActiveScene => Engine.Current.ActiveScene;
}
