/*
 * Runs keyframe animation for one scene object: Tick moves each layer's clock, fires the marks it
 * passed and writes curve values to the target objects. Within a layer the order matters: enter
 * the default state if none is current, take an ordinary transition, advance, fire marks, apply
 * the pose, then test exit transitions. Layers share the bools and triggers, so a trigger used up
 * on one layer is gone for the layers after it. A mark may call Play and switch state in the
 * middle of a tick, so the layer's state is compared again after marks fire.
 */
using System.Numerics;

namespace CottonCandy.Platform;

/// <summary>A condition of a transition: a bool parameter with a value, or a trigger that is set.</summary>
public readonly record struct Condition(string Parameter, bool? Value = null)
{
    /// <summary>
    /// A null Value is what makes this a trigger condition: ConditionsHold looks for it among the
    /// set triggers, and Consume clears it afterwards.
    /// </summary>
    public static Condition Trigger(string name) => new(name);
    public static Condition Bool(string name, bool value) => new(name, value);
}

/// <summary>
/// Plays named states (each an <see cref="AnimationClip"/>) on layers, switched by bool and
/// trigger parameters through transitions, and calls named operations at marked times.
/// </summary>
public sealed class AnimationController : Component
{
    private sealed class State(string name, AnimationClip clip, float speed, int layer)
    {
        public readonly string Name = name;
        public readonly AnimationClip Clip = clip;
        public readonly float Speed = speed;
        public readonly int Layer = layer;
    }

    private sealed class Transition
    {
        public string? From;
        public required string To;
        public required Condition[] Conditions;
        /// <summary>Normalised time at which the transition may fire (null: at once).</summary>
        public float? ExitTime;
    }

    private sealed class Layer
    {
        public State? Current;
        public string? Default;
        /// <summary>
        /// Clip time in seconds, already scaled by speed. On a looping clip it keeps growing and is
        /// wrapped only to evaluate the pose, so marks can be counted across loops.
        /// </summary>
        public float Time;
        /// <summary>
        /// Marks fire when they lie above this time and at or below Time, so -1 lets a mark at 0
        /// fire on the first step.
        /// </summary>
        public float PreviousTime = -1f;
        public bool Finished;
    }

    private readonly Dictionary<string, State> _states = new(StringComparer.Ordinal);
    private readonly List<Transition> _transitions = new();
    private Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggerNames = new(StringComparer.Ordinal);
    private HashSet<string> _triggers = new(StringComparer.Ordinal);
    private List<Layer> _layers = new() { new Layer() };
    private Dictionary<string, SceneObject?> _targets = new(StringComparer.Ordinal);

    /// <summary>Playback speed of the whole controller.</summary>
    public float Speed { get; set; } = 1f;

    protected internal override void Awake() => Engine.Animators.Add(this);

    /// <summary>
    /// Gives the copy its own mutable state. Bool values carry over, but triggers start unset,
    /// layers keep only their default and so restart on the next Tick, and targets are looked up
    /// again because cached ones belong to the source's hierarchy.
    /// </summary>
    protected internal override void OnCloned()
    {
        _bools = new Dictionary<string, bool>(_bools, StringComparer.Ordinal);
        _triggers = new HashSet<string>(StringComparer.Ordinal);
        _layers = _layers.Select(l => new Layer { Default = l.Default }).ToList();
        _targets = new Dictionary<string, SceneObject?>(StringComparer.Ordinal);
    }
    protected internal override void OnDestroy() => Engine.Animators.Remove(this);

    // ---------- building ----------

    public AnimationController AddState(string name, AnimationClip clip, float speed = 1f, int layer = 0, bool isDefault = false)
    {
        while (_layers.Count <= layer) _layers.Add(new Layer());
        _states[name] = new State(name, clip, speed, layer);
        // The first state added to a layer becomes its default; a later one replaces it only with
        // isDefault.
        if (isDefault || _layers[layer].Default is null) _layers[layer].Default = name;
        return this;
    }

    public AnimationController AddBool(string name, bool initial = false)
    {
        _bools[name] = initial;
        return this;
    }

    public AnimationController AddTrigger(string name)
    {
        _triggerNames.Add(name);
        return this;
    }

    /// <summary>A transition from a state (null: from any state) when all conditions hold.</summary>
    public AnimationController AddTransition(string? from, string to, params Condition[] conditions)
    {
        _transitions.Add(new Transition { From = from, To = to, Conditions = conditions });
        return this;
    }

    /// <summary>A transition taken when the state has played to a normalised time (1 = its end).</summary>
    public AnimationController AddExitTransition(string from, string to, float exitTime = 1f, params Condition[] conditions)
    {
        _transitions.Add(new Transition { From = from, To = to, Conditions = conditions, ExitTime = exitTime });
        return this;
    }

    // ---------- parameters ----------

    public void SetBool(string name, bool value)
    {
        if (!_bools.ContainsKey(name)) Engine.Log.Warning($"Parameter '{name}' does not exist.");
        _bools[name] = value;
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetTrigger(string name)
    {
        if (!_triggerNames.Contains(name)) Engine.Log.Warning($"Parameter '{name}' does not exist.");
        // Stays set until a transition that names it is taken or ResetTrigger is called, even
        // across many ticks. An undeclared name is set too, after the warning.
        _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    // ---------- playing ----------

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>Plays a state from a normalised time on its layer (or the given layer).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!_states.TryGetValue(stateName, out var state))
        {
            Engine.Log.Warning($"Animator.Play: State could not be found: {stateName}");
            return;
        }
        // A layer outside the existing range, such as the default -1, falls back to the state's
        // own layer.
        var l = _layers[layer >= 0 && layer < _layers.Count ? layer : state.Layer];
        // On a 2 s clip, 0.5 starts at 1 s; marks at or before 1 s are then treated as already
        // passed.
        Enter(l, state, normalizedTime * state.Clip.Length);
    }

    public string CurrentState(int layer = 0) => layer < _layers.Count ? _layers[layer].Current?.Name ?? _layers[layer].Default ?? "" : "";

    /// <summary>Normalised time of the current state of a layer.</summary>
    public float NormalizedTime(int layer = 0)
    {
        var l = _layers[layer];
        // Can exceed 1 while looping: a 2 s clip at 5 s gives 2.5. With no current state or a clip
        // of no length it is 1, which reads as ended.
        return l.Current is null || l.Current.Clip.Length <= 0 ? 1f : l.Time / l.Current.Clip.Length;
    }

    private static void Enter(Layer l, State s, float time)
    {
        l.Current = s;
        l.Time = time;
        l.PreviousTime = time <= 0 ? -1f : time;
        l.Finished = false;
    }

    internal void Tick(float dt)
    {
        for (int li = 0; li < _layers.Count; li++)
        {
            var l = _layers[li];
            if (l.Current is null)
            {
                if (l.Default is null || !_states.TryGetValue(l.Default, out var def)) continue;
                Enter(l, def, 0f);
            }
            // Runs before the clock moves, so a newly entered state gets its first step and pose
            // in this same tick.
            TakeTransition(l);
            var s = l.Current!;
            float len = s.Clip.Length;
            l.Time += dt * Speed * s.Speed;
            float t = l.Time;
            // Only the pose time is clamped here; l.Time stays past the end until the marks have
            // fired.
            if (len > 0 && !s.Clip.Loop && t > len) t = len;
            FireEvents(l, s, l.PreviousTime, l.Time);
            if (l.Current != s) continue; // an event played another state
            // Must follow the state check: after a switch, Time belongs to the new state and its
            // start marks have yet to fire.
            l.PreviousTime = l.Time;
            float eval = len > 0 && s.Clip.Loop ? t % len : t;
            Apply(s.Clip, eval);
            // Pins a one-shot clip to its end, so its last pose is held and its normalised time
            // stops at 1. An exit time above 1 can therefore be reached only by a looping clip.
            if (len > 0 && !s.Clip.Loop && l.Time >= len) { l.Time = len; l.PreviousTime = len; l.Finished = true; }
            TakeExitTransition(l);
        }
    }

    /// <summary>
    /// Takes at most one transition per call; when several match, the one added first wins.
    /// </summary>
    private void TakeTransition(Layer l)
    {
        foreach (var tr in _transitions)
        {
            if (tr.ExitTime is not null) continue;
            if (!_states.TryGetValue(tr.To, out var to) || to.Layer != _layers.IndexOf(l)) continue;
            // A from-any transition skips the state already playing, which would otherwise restart
            // on every tick while a bool condition held. A transition with a named From may lead
            // back to itself.
            if (tr.From is null ? l.Current == to : tr.From != l.Current?.Name) continue;
            if (!ConditionsHold(tr.Conditions)) continue;
            // Triggers are cleared only once the transition is certain, so a trigger that matches
            // nothing yet stays set for a later tick.
            Consume(tr.Conditions);
            Enter(l, to, 0f);
            return;
        }
    }

    private void TakeExitTransition(Layer l)
    {
        var s = l.Current;
        if (s is null) return;
        float norm = s.Clip.Length <= 0 ? 1f : l.Time / s.Clip.Length;
        foreach (var tr in _transitions)
        {
            if (tr.ExitTime is not float exit || tr.From != s.Name) continue;
            // The tolerance absorbs float rounding, so a clock that stops a hair short of the exit
            // point does not wait another tick.
            if (norm + 1e-5f < exit || !ConditionsHold(tr.Conditions)) continue;
            if (!_states.TryGetValue(tr.To, out var to)) continue;
            // leaving a hair before the exit point must not skip the marks up to it (an event at the very end)
            if (s.Clip.Length > 0 && exit * s.Clip.Length > l.PreviousTime)
            {
                // With a 2 s clip, exit 1 and the clock at 1.99999, the normalised time passes the
                // test within the tolerance, yet a mark at 2 has not fired; this fires it before
                // the state is left.
                FireEvents(l, s, l.PreviousTime, exit * s.Clip.Length);
                l.PreviousTime = exit * s.Clip.Length;
                if (l.Current != s) return;
            }
            Consume(tr.Conditions);
            Enter(l, to, 0f);
            return;
        }
    }

    /// <summary>
    /// All conditions must hold, so an empty list is true and such a transition fires as soon as
    /// its state and exit time allow.
    /// </summary>
    private bool ConditionsHold(Condition[] conditions)
    {
        foreach (var c in conditions)
        {
            if (c.Value is bool want) { if (GetBool(c.Parameter) != want) return false; }
            else if (!_triggers.Contains(c.Parameter)) return false;
        }
        return true;
    }

    private void Consume(Condition[] conditions)
    {
        foreach (var c in conditions)
            if (c.Value is null) _triggers.Remove(c.Parameter);
    }

    private void FireEvents(Layer l, State s, float from, float to)
    {
        var events = s.Clip.Events;
        // With a zero step or backward playback the interval is empty and no mark fires.
        if (events.Count == 0 || to <= from) return;
        float len = s.Clip.Length;
        if (s.Clip.Loop && len > 0)
        {
            // every loop the interval touches fires its marks, a mark at 0 at the start of each loop
            long first = (long)MathF.Floor(Math.Max(from, 0f) / len), last = (long)MathF.Floor(to / len);
            // For a 2 s loop stepping from 3.9 to 4.1, k runs from 1 to 2: a mark at 0 fires at 2
            // * 2 + 0 = 4, and a mark at 2 fires at 1 * 2 + 2 = 4. Long steps that span several
            // loops fire the marks of each.
            for (long k = first; k <= last; k++)
                foreach (var e in events)
                {
                    float at = k * len + e.Time;
                    if (at > from && at <= to) Call(e);
                    if (l.Current != s) return;
                }
            return;
        }
        if (l.Finished) return;
        foreach (var e in events)
        {
            // A mark beyond a length shortened by WithLength is pulled back to the end, so it
            // still fires.
            float at = Math.Min(e.Time, len);
            if (at > from && at <= to) Call(e);
            if (l.Current != s) return;
        }
    }

    private void Call(AnimationEventMark e)
    {
        bool received = false;
        // Iterates over a copy because a receiver may add or remove components, and skips those an
        // earlier receiver destroyed. Every component that accepts the call gets it, not just the
        // first.
        foreach (var c in SceneObject.ComponentList.ToArray())
            if (!c.IsDestroyed && Engine.Messages.Invoke(c, e.Function, e.Argument)) received = true;
        if (!received) Engine.Log.Error($"AnimationEvent '{e.Function}' on animation '{SceneObject.Name}' has no receiver!");
    }

    /// <summary>
    /// Curves are applied in the order they were added, and layers in index order, so the last
    /// writer of a property wins.
    /// </summary>
    private void Apply(AnimationClip clip, float t)
    {
        var curves = clip.Curves;
        for (int i = 0; i < curves.Count; i++)   // by index: an interface enumerator would be boxed every frame
        {
            var curve = curves[i];
            var target = Target(curve.Path);
            if (target is null) continue;
            float v = curve.Evaluate(t);
            switch (curve.Property)
            {
                case AnimProperty.PositionX: target.LocalPosition = target.LocalPosition with { X = v }; break;
                case AnimProperty.PositionY: target.LocalPosition = target.LocalPosition with { Y = v }; break;
                case AnimProperty.Rotation: target.LocalRotation = v; break;
                case AnimProperty.ScaleX: target.LocalScale = target.LocalScale with { X = v }; break;
                case AnimProperty.ScaleY: target.LocalScale = target.LocalScale with { Y = v }; break;
                case AnimProperty.Scale: target.LocalScale = new Vector3(v, v, 1f); break;
                case AnimProperty.Alpha:
                    // A group takes precedence, and the graphic's own colour is then left
                    // untouched.
                    if (target.GetComponent<AlphaGroup>() is { } g) g.Alpha = v;
                    else if (target.GetComponent<Graphic>() is { } gr) gr.Color = gr.Color.WithAlpha(v);
                    break;
                case AnimProperty.FillAmount:
                    if (target.GetComponent<Image>() is { } img) img.FillAmount = v;
                    break;
                case AnimProperty.Active: target.SetActive(v > 0.5f); break;
                case AnimProperty.GraphicEnabled:
                    if (target.GetComponent<Graphic>() is { } ge) ge.Enabled = v > 0.5f;
                    break;
            }
        }
        // Runs after the curves, so it can override them; t is already wrapped or clamped as for
        // the pose.
        clip.Procedure?.Invoke(SceneObject, t);
    }

    private SceneObject? Target(string path)
    {
        if (path.Length == 0) return SceneObject;
        // Only a live hit is reused. A missing or destroyed target is searched for again on each
        // call, so an object created later is picked up.
        if (_targets.TryGetValue(path, out var t) && t is not null && !t.IsDestroyed) return t;
        t = SceneObject.Find(path);
        _targets[path] = t;
        return t;
    }
}
