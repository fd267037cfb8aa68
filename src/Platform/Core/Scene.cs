namespace CottonCandy.Platform;

/// <summary>A loaded scene: its name and root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();
    public string Name { get; }
    public Engine Engine { get; }
    public bool IsLoaded { get; internal set; } = true;
    /// <summary>Counts loads, so draw order across scenes is stable (older scenes first).</summary>
    internal long LoadIndex { get; }

    internal Scene(string name, Engine engine, long loadIndex)
    {
        Name = name;
        Engine = engine;
        LoadIndex = loadIndex;
    }

    public IReadOnlyList<SceneObject> RootObjects => Roots;

    /// <summary>Creates a root object in this scene.</summary>
    public SceneObject CreateObject(string name)
    {
        var o = new SceneObject(name, this);
        Roots.Add(o);
        return o;
    }

    public override string ToString() => Name;
}

/// <summary>A scene's contents, built in code when the scene loads.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>An asynchronous scene load; done once the new scene has replaced the old.</summary>
public sealed class SceneLoadOperation
{
    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress { get; internal set; }
    internal int FramesLeft;

    internal SceneLoadOperation(string name, int frames)
    {
        SceneName = name;
        FramesLeft = frames;
    }
}
