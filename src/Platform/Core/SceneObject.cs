using System.Numerics;

namespace CottonCandy.Platform;

/// <summary>
/// A named node of the scene hierarchy: active flag, parent, ordered children, a 2D transform
/// (z of the position is kept but only orders nothing), a rectangle for interface objects, and
/// components. Interface objects live below a canvas whose scale turns canvas units into world units.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;
    private SceneObject? _parent;

    public string Name { get; set; }
    public Scene Scene { get; internal set; }
    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    /// <summary>The children as a list, for the frame's loops (an interface enumerator would be boxed).</summary>
    internal List<SceneObject> ChildList => _children;
    public int ChildCount => _children.Count;

    public Vector3 LocalPosition { get; set; }
    /// <summary>Rotation about the view axis in degrees, counter-clockwise.</summary>
    public float LocalRotation { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Rectangle size in the parent's units (canvas units below a canvas).</summary>
    public Vector2 Size { get; set; }
    /// <summary>Where the position sits inside the rectangle: (0.5, 0.5) is the centre, (0, 0) bottom left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>The rectangle fills its parent's rectangle (both corner offsets zero).</summary>
    public bool StretchToParent { get; set; }

    /// <summary>Camera culling layer (a camera draws the layers in its mask).</summary>
    public int Layer { get; set; }

    public bool IsDestroyed { get; internal set; }
    /// <summary>The object exists and was not destroyed (a reference that "still refers to a live object").</summary>
    public bool IsAlive => !IsDestroyed;
    internal bool DestroyQueued { get; set; }

    internal SceneObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
    }

    public static bool Alive(SceneObject? o) => o is not null && !o.IsDestroyed;

    // ---------- hierarchy ----------

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o._parent)
                if (!o._activeSelf || o.IsDestroyed) return false;
            return true;
        }
    }

    /// <summary>Creates a child at the end of the children.</summary>
    public SceneObject AddChild(string name)
    {
        var child = new SceneObject(name, Scene);
        child._parent = this;
        _children.Add(child);
        return child;
    }

    public SceneObject GetChild(int index) => _children[index];

    public int SiblingIndex
    {
        get => _parent is not null ? _parent._children.IndexOf(this) : Scene.Roots.IndexOf(this);
        set
        {
            var list = _parent is not null ? _parent._children : Scene.Roots;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Moves this object to just after a sibling in drawing order.</summary>
    public void SetSiblingIndexAfter(SceneObject sibling)
    {
        if (sibling.Parent != Parent) throw new InvalidOperationException("not a sibling");
        SiblingIndex = sibling.SiblingIndex + (sibling.SiblingIndex < SiblingIndex ? 1 : 0);
    }
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves the object below another parent (null: a root of its scene), keeping its local values.</summary>
    public void SetParent(SceneObject? newParent, int index = -1)
    {
        if (newParent == this) throw new InvalidOperationException("an object cannot be its own parent");
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("an object cannot move below its own child");
        bool wasActive = ActiveInHierarchy;
        if (_parent is not null) _parent._children.Remove(this); else Scene.Roots.Remove(this);
        _parent = newParent;
        if (newParent is not null)
        {
            SetSceneRecursive(newParent.Scene);
            var list = newParent._children;
            list.Insert(index < 0 || index > list.Count ? list.Count : index, this);
        }
        else
        {
            var list = Scene.Roots;
            list.Insert(index < 0 || index > list.Count ? list.Count : index, this);
        }
        Scene.Engine.ActiveChanged(this, wasActive);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        Scene.Engine.ActiveChanged(this, wasActive);
    }

    /// <summary>Finds a descendant by a slash-separated path of names, inactive objects included.</summary>
    public SceneObject? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            SceneObject? next = null;
            foreach (var c in node._children)
                if (!c.IsDestroyed && c.Name == part) { next = c; break; }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Depth-first search of the subtree (this object included) for a name.</summary>
    public SceneObject? FindDeep(string name, bool includeInactive = true)
    {
        if (!includeInactive && !_activeSelf) return null;
        if (Name == name && !IsDestroyed) return this;
        foreach (var c in _children)
        {
            var f = c.FindDeep(name, includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    public string Path => _parent is null ? Name : _parent.Path + "/" + Name;

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
        foreach (var d in c.SelfAndDescendants())
            yield return d;
    }

    // ---------- components ----------

    public IReadOnlyList<Component> Components => ComponentList;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Owner is not null) throw new InvalidOperationException("a component belongs to one object");
        component.Owner = this;
        ComponentList.Add(component);
        Scene.Engine.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in ComponentList.ToArray())
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.GetComponents<T>()) yield return c;
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// A copy of this object and its subtree (names, flags, transforms, rectangles and components),
    /// placed below <paramref name="parent"/> or as a root of the active scene.
    /// </summary>
    public SceneObject Instantiate(SceneObject? parent = null) => Instantiate(parent, null);

    /// <summary>
    /// Copies the object and its subtree with only the components <paramref name="keep"/> accepts:
    /// a copy that needs no collider is never given one, so no physics body is made and dropped.
    /// </summary>
    public SceneObject Instantiate(SceneObject? parent, Func<Component, bool>? keep)
    {
        var engine = Scene.Engine;
        var scene = parent?.Scene ?? engine.ActiveScene ?? Scene;
        var copy = parent is null ? scene.CreateObject(Name) : parent.AddChild(Name);
        CopyInto(copy, keep);
        return copy;
    }

    private void CopyInto(SceneObject copy, Func<Component, bool>? keep)
    {
        copy._activeSelf = false; // components arrive before the copy wakes up
        copy.LocalPosition = LocalPosition;
        copy.LocalRotation = LocalRotation;
        copy.LocalScale = LocalScale;
        copy.Size = Size;
        copy.Pivot = Pivot;
        copy.StretchToParent = StretchToParent;
        copy.Layer = Layer;
        foreach (var c in ComponentList.ToArray())
            if (!c.IsDestroyed && (keep is null || keep(c))) copy.AddComponent(c.CloneFor());
        foreach (var child in _children.ToArray())
            if (!child.IsDestroyed) child.CopyInto(copy.AddChild(child.Name), keep);
        copy.SetActive(_activeSelf);
    }

    // ---------- life ----------

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public void Destroy() => Scene.Engine.QueueDestroy(this);

    /// <summary>Moves this root object to the scene that is never unloaded.</summary>
    public void KeepAcrossLoads() => Scene.Engine.KeepAcrossLoads(this);

    /// <summary>Calls every method of that name on every component of this object.</summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false) =>
        Scene.Engine.Messages.Send(this, methodName, argument, requireReceiver);

    internal void RemoveChildInternal(SceneObject child) => _children.Remove(child);
    internal void ClearParentInternal() => _parent = null;

    // ---------- transform ----------

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y) *
        Matrix3x2.CreateRotation(LocalRotation * MathF.PI / 180f) *
        Matrix3x2.CreateTranslation(LocalPosition.X, LocalPosition.Y);

    public Matrix3x2 WorldMatrix => _parent is null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;

    public Vector3 WorldPosition
    {
        get
        {
            var p = _parent is null ? new Vector2(LocalPosition.X, LocalPosition.Y)
                : Vector2.Transform(new Vector2(LocalPosition.X, LocalPosition.Y), _parent.WorldMatrix);
            return new Vector3(p, LocalPosition.Z);
        }
        set
        {
            var p = new Vector2(value.X, value.Y);
            if (_parent is not null && Matrix3x2.Invert(_parent.WorldMatrix, out var inv)) p = Vector2.Transform(p, inv);
            LocalPosition = new Vector3(p, value.Z);
        }
    }

    /// <summary>How large one local unit is in the world, along the object's own x and y axes.</summary>
    public Vector2 LossyScale
    {
        get
        {
            var m = WorldMatrix;
            return new Vector2(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
        }
    }

    /// <summary>The rectangle's effective size: its own, or the parent's when stretched.</summary>
    public Vector2 RectSize => StretchToParent && _parent is not null ? _parent.RectSize : Size;

    /// <summary>The rectangle in local units: left-bottom corner and size.</summary>
    public (Vector2 Min, Vector2 Size) LocalRect
    {
        get
        {
            var s = RectSize;
            var pivot = StretchToParent && _parent is not null ? _parent.Pivot : Pivot;
            return (new Vector2(-pivot.X * s.X, -pivot.Y * s.Y), s);
        }
    }

    public override string ToString() => Path;
}
