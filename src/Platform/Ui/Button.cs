using System.Numerics;

namespace CottonCandy.Platform;

/// <summary>Listeners of a button, added at run time.</summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> _listeners = new();
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int Count => _listeners.Count;
    internal void CopyFrom(ButtonClickedEvent other) => _listeners.AddRange(other._listeners);
    internal void Invoke(Engine engine)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { engine.ReportException("button listener", e); }
        }
    }
}

/// <summary>
/// A clickable object. It clicks when the pointer goes down and up on it; while pressed it sinks
/// a little and springs back with an overshoot when let go, so every tap is felt.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler, IPointerEnterHandler
{
    private float _scale = 1f, _velocity;
    private bool _pressed, _inside;
    private Vector3 _baseScale = Vector3.One;
    private bool _haveBase;

    public ButtonClickedEvent OnClick { get; private set; } = new();

    protected internal override void OnCloned()
    {
        var listeners = OnClick;
        OnClick = new ButtonClickedEvent();
        OnClick.CopyFrom(listeners);
        _haveBase = false;
        _scale = 1f;
        _velocity = 0f;
    }
    public bool Interactable { get; set; } = true;
    /// <summary>Scale while held; 1 switches the press motion off.</summary>
    public float PressedScale { get; set; } = 0.92f;

    /// <summary>Clicks this button as a tap would (tests and keyboard shortcuts).</summary>
    public void Click()
    {
        if (Interactable && InputSystem.GroupsAllowInteraction(SceneObject)) OnClick.Invoke(Engine);
    }

    /// <summary>A little hop of the press spring (a button showing that it can be pressed now).</summary>
    public void Hop(float strength = 2.5f)
    {
        if (PressedScale < 1f && !_pressed) _velocity += strength;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!Interactable) return;
        _pressed = true;
        _inside = true;
    }

    public void OnPointerUp(PointerEventData e) => _pressed = false;
    public void OnPointerExit(PointerEventData e) => _inside = false;
    public void OnPointerEnter(PointerEventData e) => _inside = true;
    public void OnPointerClick(PointerEventData e) => Click();

    protected internal override void Update()
    {
        if (PressedScale >= 1f) return;
        if (!_haveBase) { _baseScale = SceneObject.LocalScale; _haveBase = true; }
        float target = _pressed && _inside ? PressedScale : 1f;
        // a stiff, lightly damped spring: quick to sink, a small bounce on release
        float dt = Math.Min(Time.UnscaledDeltaTime, 1f / 30f);
        _velocity += ((target - _scale) * 900f - _velocity * 28f) * dt;
        _scale += _velocity * dt;
        if (!_pressed && MathF.Abs(_scale - 1f) < 0.0005f && MathF.Abs(_velocity) < 0.01f) { _scale = 1f; _velocity = 0f; }
        SceneObject.LocalScale = _baseScale * _scale;
    }
}
