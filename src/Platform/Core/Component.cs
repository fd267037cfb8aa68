using System.Collections;

namespace CottonCandy.Platform;

/// <summary>
/// A piece of behaviour on a scene object. The engine calls the steps in a fixed order:
/// <see cref="Awake"/> when the object is first active, <see cref="OnEnable"/>/<see cref="OnDisable"/>
/// as it comes and goes, <see cref="Start"/> once before its first <see cref="Update"/>, and
/// <see cref="OnDestroy"/> when it is destroyed at the end of a frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject => Owner ?? throw new InvalidOperationException("component not attached");
    internal SceneObject? Owner { get; set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledNotified { get; set; }
    public bool IsDestroyed { get; internal set; }

    internal Engine Engine => SceneObject.Scene.Engine;

    public string Name => SceneObject.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Owner is not null && !IsDestroyed) Engine.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Owner is not null && Owner.ActiveInHierarchy;

    /// <summary>Creation step.</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Before-first-frame step.</summary>
    protected internal virtual void Start() { }
    /// <summary>Frame step.</summary>
    protected internal virtual void Update() { }
    /// <summary>Fixed physics step (0.02 s).</summary>
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---------- timed sequences ----------

    /// <summary>Starts a timed sequence; its first step runs at once, up to its first wait.</summary>
    public TimedSequence StartSequence(IEnumerator routine) => Engine.Sequences.Start(this, routine, null);

    /// <summary>Starts the iterator method of this name (at most one argument); it can be stopped by name.</summary>
    public TimedSequence? StartSequence(string methodName, object? argument = null)
    {
        var routine = Engine.Messages.CreateRoutine(this, methodName, argument);
        return routine is null ? null : Engine.Sequences.Start(this, routine, methodName);
    }

    /// <summary>Stops the sequences of this component that were started by this name.</summary>
    public void StopSequence(string methodName) => Engine.Sequences.Stop(this, methodName);

    public void StopSequence(TimedSequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    // ---------- delayed calls ----------

    /// <summary>Calls the method of this name on this component after some seconds (scaled time).</summary>
    public void Invoke(string methodName, float seconds) => Engine.Delayed.Add(this, methodName, seconds, 0f);

    public void InvokeRepeating(string methodName, float seconds, float repeatEvery) =>
        Engine.Delayed.Add(this, methodName, seconds, repeatEvery);

    public void CancelInvoke(string methodName) => Engine.Delayed.Cancel(this, methodName);
    public void CancelInvoke() => Engine.Delayed.Cancel(this, null);
    public bool IsInvoking(string methodName) => Engine.Delayed.IsPending(this, methodName);

    // ---------- copies ----------

    /// <summary>A copy of this component for another object: same settings, fresh running state.</summary>
    internal Component CloneFor()
    {
        var copy = (Component)MemberwiseClone();
        copy.Owner = null;
        copy.Awoken = copy.Started = copy.EnabledNotified = copy.IsDestroyed = false;
        copy.OnCloned();
        return copy;
    }

    /// <summary>Resets what a copy must not share with its original (bodies, voices, listeners).</summary>
    protected internal virtual void OnCloned() { }

    // ---------- conveniences ----------

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false) =>
        SceneObject.SendMessage(methodName, argument, requireReceiver);

    /// <summary>Destroys only this component, at the end of the frame.</summary>
    public void DestroyComponent() => Engine.QueueDestroy(this);

    public static bool Alive(Component? c) => c is not null && !c.IsDestroyed && c.Owner is not null && !c.Owner.IsDestroyed;
}
