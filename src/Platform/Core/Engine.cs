using CottonCandy.Platform.Backend;

namespace CottonCandy.Platform;

/// <summary>What an engine is made with.</summary>
public sealed class EngineOptions
{
    public required IBackend Backend { get; init; }
    public required Log Log { get; init; }
    public required SettingsStore Settings { get; init; }
    public ITextRasterizer? Text { get; init; }
    /// <summary>Seed of the game's random numbers (null: from the clock).</summary>
    public int? RandomSeed { get; init; }
}

/// <summary>
/// Runs the scenes: the lifecycle of components, the fixed order of one frame, scene loading,
/// drawing and input. One engine is current at a time; game code reaches it through
/// <see cref="Current"/> and the small static facades (<see cref="Time"/>, <see cref="SceneManager"/>, <see cref="Services"/>).
/// </summary>
public sealed class Engine
{
    public const string PersistentSceneName = "KeepAcrossLoads";
    private const int MaxFixedStepsPerFrame = 8;
    private const int MaxChainedLoads = 4;

    private static Engine? _current;
    public static Engine Current => _current ?? throw new InvalidOperationException("no engine is running");
    public static bool HasCurrent => _current is not null;

    private readonly Dictionary<string, SceneBuilder> _registry = new(StringComparer.Ordinal);
    private readonly List<Scene> _scenes = new();
    private readonly Scene _persistent;
    private Scene? _active;
    private long _loadCounter;

    private readonly List<Component> _components = new();
    // Only components that have a frame (or fixed) step are visited every frame.
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private List<Component> _startQueue = new();
    private List<Component> _starting = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _destroyComponentQueue = new();
    private List<Component>? _buildList;
    private string? _pendingLoad;
    private readonly List<SceneLoadOperation> _asyncLoads = new();
    private readonly List<Exception> _exceptions = new();
    private float _fixedAccumulator;

    internal readonly SequenceRunner Sequences;
    internal readonly DelayedCalls Delayed;
    internal readonly MessageDispatcher Messages;
    internal readonly List<AudioSource> AudioSources = new();
    internal readonly List<AnimationController> Animators = new();
    /// <summary>Cameras that exist, in creation order; asked every frame, so never searched for.</summary>
    internal readonly List<Camera> Cameras = new();

    public IBackend Backend { get; }
    /// <summary>The backend's renderer as the engine draws through it: still pictures are kept on screen, not drawn again.</summary>
    internal FrameKeeper Frames { get; }
    public Log Log { get; }
    public SettingsStore Settings { get; }
    public ITextRasterizer? Text { get; set; }
    public FrameClock Time { get; } = new();
    public InputSystem Input { get; }
    public Renderer Renderer { get; }
    public AppServices App { get; }
    public Random Random { get; }
    /// <summary>Stepped with the fixed time step, after the components' fixed steps.</summary>
    public IPhysicsStepper? Physics { get; set; }

    public bool QuitRequested { get; private set; }
    /// <summary>
    /// Seconds of frames since the start through which at least one timed sequence waited a set
    /// time: what a screen's own pauses take, told apart from the time it takes to be ready.
    /// </summary>
    public double TimeInTimedWaits => Sequences.TimedWaitSeconds;
    /// <summary>The application is in the background: the game's time, timers and music stand still.</summary>
    public bool IsPaused { get; private set; }
    private bool _pausedByHost;
    /// <summary>The local clock the game reads dates from; tests set it.</summary>
    public LocalClock Clock { get; set; } = new();
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised (frame thread) when a screen gave many pictures back at once outside a scene load, so the backend can return the memory to the system.</summary>
    public event Action? PicturesGivenBack;

    /// <summary>Tells the backend that many pictures were just given back.</summary>
    public void GavePicturesBack() => PicturesGivenBack?.Invoke();
    /// <summary>The first exceptions that game code threw and the engine caught (the game goes on);
    /// a fault repeated every frame stops adding to it at <see cref="MaxKeptExceptions"/>, and the log keeps every one.</summary>
    public IReadOnlyList<Exception> Exceptions => _exceptions;

    /// <summary>How many exceptions <see cref="Exceptions"/> holds at most: the first ones explain the rest.</summary>
    public const int MaxKeptExceptions = 100;

    /// <summary>Every exception the engine caught, kept or not.</summary>
    public int ExceptionCount { get; private set; }

    public Engine(EngineOptions options)
    {
        Backend = options.Backend;
        Log = options.Log;
        Workers = new Workers(Log);
        Settings = options.Settings;
        Text = options.Text;
        Random = options.RandomSeed is int seed ? new Random(seed) : new Random();
        Sequences = new SequenceRunner(this);
        Delayed = new DelayedCalls(this);
        Messages = new MessageDispatcher(this);
        Input = new InputSystem(this);
        Frames = new FrameKeeper(Backend.Render, () => Backend.App.TimeNow);
        Renderer = new Renderer(this);
        App = new AppServices(this);
        _persistent = new Scene(PersistentSceneName, this, long.MaxValue);
        _scenes.Add(_persistent);
        _current = this;
    }

    /// <summary>Makes this engine the one the static facades talk to.</summary>
    public void MakeCurrent() => _current = this;

    // ---------- scenes ----------

    /// <summary>Registers a scene and the work it needs done ahead: started (once per run) when it has loaded.</summary>
    public void RegisterScene(string name, SceneBuilder builder, params WorkAhead[] ahead)
    {
        _registry[name] = builder;
        _ahead[name] = ahead;
    }

    private readonly Dictionary<string, WorkAhead[]> _ahead = new(StringComparer.Ordinal);

    /// <summary>Work off the frame thread: named, logged when it fails, stopped at quit.</summary>
    public Workers Workers { get; }
    public bool HasScene(string name) => _registry.ContainsKey(name);

    public Scene? ActiveScene => _active;
    public string ActiveSceneName => _active?.Name ?? "";
    public IEnumerable<Scene> LoadedScenes => _scenes.Where(s => s.IsLoaded);

    /// <summary>Loads a scene at the end of this frame, replacing every scene but the persistent one.</summary>
    public void LoadScene(string name)
    {
        if (!_registry.ContainsKey(name))
            throw new ArgumentException($"Scene '{name}' couldn't be loaded because it is not one of the game's scenes");
        _pendingLoad = name;
    }

    /// <summary>Loads a scene over the following frames.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!_registry.ContainsKey(name))
            throw new ArgumentException($"Scene '{name}' couldn't be loaded because it is not one of the game's scenes");
        var op = new SceneLoadOperation(name, 2);
        _asyncLoads.Add(op);
        return op;
    }

    /// <summary>Loads the first scene now, before the first frame.</summary>
    public void Boot(string firstScene)
    {
        MakeCurrent();
        LoadScene(firstScene);
        ProcessLoads();
    }

    private void ProcessLoads()
    {
        for (int chain = 0; chain < MaxChainedLoads && _pendingLoad is not null; chain++)
        {
            var name = _pendingLoad;
            _pendingLoad = null;
            PerformLoad(name);
        }
    }

    private void PerformLoad(string name)
    {
        if (StartTrace.On) StartTrace.Mark("load " + name);
        foreach (var old in _scenes.ToArray())
        {
            if (old == _persistent) continue;
            foreach (var root in old.Roots.ToArray()) DestroyNow(root);
            old.IsLoaded = false;
            _scenes.Remove(old);
        }
        var scene = new Scene(name, this, ++_loadCounter);
        _scenes.Add(scene);
        _active = scene;
        _buildList = new List<Component>();
        try
        {
            _registry[name](scene);
        }
        catch (Exception e)
        {
            ReportException($"building scene {name}", e);
        }
        if (StartTrace.On) StartTrace.Mark("load: built");
        var built = _buildList;
        _buildList = null;
        foreach (var c in built)
            if (!c.IsDestroyed && !c.Awoken && c.SceneObject.ActiveInHierarchy) Awaken(c);
        if (StartTrace.On) StartTrace.Mark("load: awoken");
        Renderer.DrawTextsAhead(scene);
        Input.SceneChanged();
        if (StartTrace.On) StartTrace.Mark("load: texts queued");
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { ReportException("scene-loaded notification", e); }
        foreach (var ahead in _ahead[name]) Workers.RunOnce(ahead);
        if (StartTrace.On) StartTrace.Mark("load: done");
    }

    internal void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Parent is not null)
        {
            Log.Warning($"{obj.Name} can be kept across scene loads only as a root object");
            return;
        }
        if (obj.Scene == _persistent) return;
        obj.Scene.Roots.Remove(obj);
        _persistent.Roots.Add(obj);
        obj.SetSceneRecursive(_persistent);
    }

    // ---------- lifecycle ----------

    internal void ComponentAdded(Component c)
    {
        _components.Add(c);
        var steps = StepsOf(c.GetType());
        if ((steps & Steps.Update) != 0) _updaters.Add(c);
        if ((steps & Steps.FixedUpdate) != 0) _fixedUpdaters.Add(c);
        if (_buildList is not null && c.SceneObject.Scene == _active) { _buildList.Add(c); return; }
        if (c.SceneObject.ActiveInHierarchy) Awaken(c);
    }

    private void Awaken(Component c)
    {
        c.Awoken = true;
        Guard(c, "Awake", c.Awake);
        if (c.IsDestroyed) return;
        if (c.Enabled && c.SceneObject.ActiveInHierarchy && !c.EnabledNotified)
        {
            c.EnabledNotified = true;
            Guard(c, "OnEnable", c.OnEnable);
        }
        if (!c.Started) _startQueue.Add(c);
    }

    internal void ActiveChanged(SceneObject obj, bool wasActive)
    {
        bool now = obj.ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) Activate(obj); else Deactivate(obj);
    }

    private void Activate(SceneObject obj)
    {
        if (!obj.ActiveSelf) return;
        foreach (var c in obj.ComponentList.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (!c.Awoken)
            {
                if (_buildList is null || obj.Scene != _active) Awaken(c);
            }
            else if (c.Enabled && !c.EnabledNotified)
            {
                c.EnabledNotified = true;
                Guard(c, "OnEnable", c.OnEnable);
                if (!c.Started) _startQueue.Add(c);
            }
        }
        foreach (var child in obj.Children.ToArray()) Activate(child);
    }

    private void Deactivate(SceneObject obj)
    {
        if (!obj.ActiveSelf && obj.ActiveInHierarchy) return;
        foreach (var c in obj.ComponentList.ToArray())
        {
            Sequences.StopAll(c);
            if (c.EnabledNotified)
            {
                c.EnabledNotified = false;
                Guard(c, "OnDisable", c.OnDisable);
            }
        }
        foreach (var child in obj.Children.ToArray())
            if (child.ActiveSelf) Deactivate(child);
    }

    internal void EnabledChanged(Component c)
    {
        if (!c.Awoken) return;
        bool active = c.SceneObject.ActiveInHierarchy;
        if (c.Enabled && active && !c.EnabledNotified)
        {
            c.EnabledNotified = true;
            Guard(c, "OnEnable", c.OnEnable);
            if (!c.Started) _startQueue.Add(c);
        }
        else if (!c.Enabled && c.EnabledNotified)
        {
            c.EnabledNotified = false;
            Guard(c, "OnDisable", c.OnDisable);
        }
    }

    internal void QueueDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    internal void QueueDestroy(Component c)
    {
        if (!c.IsDestroyed) _destroyComponentQueue.Add(c);
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var child in obj.Children.ToArray()) DestroyNow(child);
        foreach (var c in obj.ComponentList.ToArray()) DestroyComponentNow(c);
        obj.IsDestroyed = true;
        if (obj.Parent is not null) obj.Parent.RemoveChildInternal(obj); else obj.Scene.Roots.Remove(obj);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        Sequences.StopAll(c);
        Delayed.Cancel(c, null);
        if (c.EnabledNotified)
        {
            c.EnabledNotified = false;
            Guard(c, "OnDisable", c.OnDisable);
        }
        if (c.Awoken) Guard(c, "OnDestroy", c.OnDestroy);
        c.IsDestroyed = true;
        _components.Remove(c);
        _updaters.Remove(c);
        _fixedUpdaters.Remove(c);
        c.Owner?.ComponentList.Remove(c);
    }

    private void Guard(Component c, string step, Action action)
    {
        try { action(); }
        catch (Exception e) { ReportException($"{c.GetType().Name}.{step} on {c.Owner?.Path}", e); }
    }

    [Flags]
    private enum Steps { None = 0, Update = 1, FixedUpdate = 2 }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Steps> StepCache = new();

    /// <summary>Which per-frame steps a component type overrides (asked once per type).</summary>
    private static Steps StepsOf(Type type) => StepCache.GetOrAdd(type, static t =>
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        var steps = Steps.None;
        if (t.GetMethod(nameof(Component.Update), flags, Type.EmptyTypes)?.DeclaringType != typeof(Component)) steps |= Steps.Update;
        if (t.GetMethod(nameof(Component.FixedUpdate), flags, Type.EmptyTypes)?.DeclaringType != typeof(Component)) steps |= Steps.FixedUpdate;
        return steps;
    });

    /// <summary>Runs every started, active component's step of one kind; only those present when the pass began.</summary>
    private void RunStep(List<Component> list, Steps step)
    {
        // Components are removed only at the end of the frame, so the list only grows meanwhile.
        for (int i = 0, n = list.Count; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try
            {
                if (step == Steps.Update) c.Update(); else c.FixedUpdate();
            }
            catch (Exception e) { ReportException($"{c.GetType().Name}.{(step == Steps.Update ? "Update" : "FixedUpdate")} on {c.Owner?.Path}", e); }
        }
    }

    internal void ReportException(string where, Exception e)
    {
        ExceptionCount++;
        if (_exceptions.Count < MaxKeptExceptions) _exceptions.Add(e);
        Log.Error($"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    // ---------- the frame ----------

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> (clamped to a third of a second).</summary>
    public void RunFrame(float frameSeconds)
    {
        MakeCurrent();
        UpdatePause();
        float dt = float.IsFinite(frameSeconds) && !IsPaused ? Math.Clamp(frameSeconds, 0f, FrameClock.MaxFrameTime) : 0f;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = dt;
        Time.DeltaTime = dt * Time.TimeScale;
        Time.TimeSinceStart += Time.DeltaTime;
        Time.RealTimeSinceStart += dt;

        // what workers handed back since the last frame
        Workers.RunPosted(this);

        // 1. input and pointer events
        Backend.Input.Poll();
        Input.Process();

        // audio keeps its own clock so a machine without a sound card behaves the same
        for (int i = 0, n = AudioSources.Count; i < n && i < AudioSources.Count; i++) AudioSources[i].Advance(dt);
        Backend.Audio.Update();

        // 2. fixed-step physics
        _fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= FrameClock.FixedStep - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= FrameClock.FixedStep;
            steps++;
            RunStep(_fixedUpdaters, Steps.FixedUpdate);
            Physics?.Step(FrameClock.FixedStep);
        }
        if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = 0f;

        // 3. before-first-frame steps
        // swap the queues: components queued by these steps start in the next frame
        (_starting, _startQueue) = (_startQueue, _starting);
        var starting = _starting;
        for (int i = 0; i < starting.Count; i++)
        {
            var c = starting[i];
            if (c.Started || c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) continue; // re-queued when it becomes active
            c.Started = true;
            Guard(c, "Start", c.Start);
        }
        if (StartTrace.On && starting.Count > 0) StartTrace.Mark($"started {starting.Count}");
        starting.Clear();

        // 4. frame steps
        RunStep(_updaters, Steps.Update);

        // 5. sequences waiting for a frame or seconds, 6. delayed calls
        Sequences.RunFramePhase();
        Delayed.Run();

        // 7. animation controllers and their events
        for (int i = 0, n = Animators.Count; i < n && i < Animators.Count; i++)
        {
            var a = Animators[i];
            if (a.IsActiveAndEnabled) a.Tick(Time.DeltaTime);
        }

        if (Renderer.FramesDrawn == 0) StartTrace.Mark("frame: before draw");
        // 8. drawing: a fault here is reported like any other, so the frame (and the final save) go on.
        // A frame that ends in a scene load is not drawn (the run's first is: nothing is on screen
        // before it): its picture would only repeat the one before, the closed curtain over a scene
        // about to go, and the load then takes the time of that drawing instead of coming on top of it.
        if (_pendingLoad is null || Renderer.FramesDrawn == 0)
        {
            try { Renderer.DrawFrame(); }
            catch (Exception e)
            {
                ReportException("drawing", e);
                // Ending the frame also polls the window's events, so the game stays closable.
                try { Frames.EndFrame(); }
                catch (Exception again) { ReportException("ending a failed frame", again); }
            }
        }

        // 9. sequences waiting for the end of the frame
        Sequences.RunEndOfFramePhase();

        // 10. deferred destruction and scene loads
        if (_destroyComponentQueue.Count > 0)
        {
            foreach (var c in _destroyComponentQueue.ToArray()) DestroyComponentNow(c);
            _destroyComponentQueue.Clear();
        }
        if (_destroyQueue.Count > 0)
        {
            foreach (var o in _destroyQueue.ToArray()) DestroyNow(o);
            _destroyQueue.Clear();
        }
        if (_asyncLoads.Count > 0)
        foreach (var op in _asyncLoads.ToArray())
        {
            op.FramesLeft--;
            op.Progress = 0.9f * (1f - op.FramesLeft / 2f);
            if (op.FramesLeft <= 0)
            {
                _asyncLoads.Remove(op);
                _pendingLoad = op.SceneName;
                ProcessLoads();
                op.Progress = 1f;
                op.IsDone = true;
            }
        }
        ProcessLoads();
    }

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// The host says the application went to the background (or came back). The backend can say
    /// so too (<see cref="IAppBackend.InBackground"/>); the game is paused while either does, and
    /// the components hear of each change once.
    /// </summary>
    public void Pause(bool paused)
    {
        _pausedByHost = paused;
        UpdatePause();
    }

    private void UpdatePause()
    {
        bool paused = _pausedByHost || Backend.App.InBackground;
        if (paused != IsPaused) ChangePause(paused);
    }

    // apart from the frame's check: the closure over the new state is made only when it changes
    private void ChangePause(bool paused)
    {
        IsPaused = paused;
        Log.Info(paused ? "In the background: the game holds still" : "Back in front: the game goes on");
        Backend.Audio.SetPaused(paused);
        foreach (var c in _components.ToArray())
            if (c.Awoken) Guard(c, "OnApplicationPause", () => c.OnApplicationPause(paused));
    }

    /// <summary>Normal end of the run: quit notifications, then unsaved settings are written.</summary>
    public void Shutdown()
    {
        foreach (var c in _components.ToArray())
            if (c.Awoken) Guard(c, "OnApplicationQuit", c.OnApplicationQuit);
        Settings.SaveIfDirty();
        Workers.Stop(TimeSpan.FromSeconds(2));
        Log.Flush();
    }

    // ---------- finding ----------

    /// <summary>
    /// Finds an active object by name in the loaded scenes; a name with slashes is a path whose
    /// last names must match the object and its parents.
    /// </summary>
    public SceneObject? FindObject(string nameOrPath)
    {
        // The names are read in place, so a look-up in a frame (a hint, a tap's target) makes no garbage.
        var last = LastName(nameOrPath, nameOrPath.Length, out _);
        if (last.IsEmpty) return null;
        if (_active is not null && _active.IsLoaded && FindIn(_active, nameOrPath, last) is { } found) return found;
        for (int s = 0; s < _scenes.Count; s++)
        {
            var scene = _scenes[s];
            if (scene != _active && scene.IsLoaded && FindIn(scene, nameOrPath, last) is { } f) return f;
        }
        return null;
    }

    private static SceneObject? FindIn(Scene scene, string path, ReadOnlySpan<char> last)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (FindActive(roots[i], path, last) is { } f) return f;
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string path, ReadOnlySpan<char> last)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (last.SequenceEqual(o.Name) && MatchesUp(o, path)) return o;
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindActive(children[i], path, last);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>The last name of the path's first <paramref name="end"/> characters (empty names skipped), and where it starts.</summary>
    private static ReadOnlySpan<char> LastName(string path, int end, out int start)
    {
        while (end > 0 && path[end - 1] == '/') end--;
        start = end == 0 ? 0 : path.LastIndexOf('/', end - 1) + 1;
        return path.AsSpan(start, end - start);
    }

    private static bool MatchesUp(SceneObject o, string path)
    {
        var node = o;
        for (int end = path.Length; ; node = node.Parent)
        {
            var name = LastName(path, end, out end);
            if (name.IsEmpty) return true;
            if (node is null || !name.SequenceEqual(node.Name)) return false;
        }
    }

    /// <summary>The first live component of a type in the loaded scenes (active objects unless asked otherwise).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in OrderedScenes())
        foreach (var root in scene.Roots.ToArray())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in OrderedScenes().ToArray())
        foreach (var root in scene.Roots.ToArray())
        foreach (var c in root.GetComponentsInChildren<T>(includeInactive))
            yield return c;
    }

    /// <summary>Active scene first, then the others in load order, the persistent scene last.</summary>
    private IEnumerable<Scene> OrderedScenes()
    {
        if (_active is not null && _active.IsLoaded) yield return _active;
        foreach (var s in _scenes.ToArray())
            if (s != _active && s.IsLoaded) yield return s;
    }

    /// <summary>Scenes in drawing order: by load, the persistent scene last (on top).</summary>
    internal IEnumerable<Scene> DrawScenes() => _scenes.Where(s => s.IsLoaded).OrderBy(s => s.LoadIndex);

    /// <summary>The loaded scenes, in creation order (the persistent one first), for loops that must not allocate.</summary>
    internal List<Scene> SceneList => _scenes;

    /// <summary>Objects that were created with a scene but whose creation step still waits for their first activation.</summary>
    internal int ComponentCount => _components.Count;
}

/// <summary>A physics world stepped by the engine's fixed time step.</summary>
public interface IPhysicsStepper
{
    void Step(float seconds);
}
