using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace CottonCandy.Platform;

/// <summary>Named physics layers; each becomes a collision category.</summary>
public static class PhysicsLayers
{
    private static readonly List<string> Names = new() { "Default" };
    private static readonly object Gate = new();

    public static int NameToLayer(string name)
    {
        lock (Gate)
        {
            int i = Names.IndexOf(name);
            if (i >= 0) return i;
            if (Names.Count >= 31) throw new InvalidOperationException("too many physics layers");
            Names.Add(name);
            return Names.Count - 1;
        }
    }

    public static int Mask(params string[] names) => names.Aggregate(0, (m, n) => m | (1 << NameToLayer(n)));

    internal static Category CategoryOf(int layer) => (Category)(1 << layer);
}

/// <summary>
/// The engine's 2D physics, in world units, on Aether.Physics2D: every collider is a fixture
/// (a trigger is a sensor), every rigid body a body; objects without a rigid body get a static one
/// that follows their scene object.
/// </summary>
public sealed class PhysicsWorld : IPhysicsStepper
{
    private readonly List<Collider2D> _colliders = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly ImpactGate _gate = new();
    private int _step;

    public World World { get; }

    public PhysicsWorld()
    {
        World = new World(_gate) { Gravity = new AVector2(0, 0) };
        _gate.Attach(World);
    }

    /// <summary>Whether each step's time-of-impact pass is spared when it has nothing to do (off only for comparisons).</summary>
    public bool SparesIdleImpactPasses { get => !_gate.AlwaysRun; set => _gate.AlwaysRun = !value; }

    /// <summary>Steps whose time-of-impact pass had pairs to weigh and ran, or was spared.</summary>
    public long ImpactPassesRun => _gate.PassesRun;
    public long ImpactPassesSpared => _gate.PassesSpared;

    /// <summary>Pairs the passes that ran left out, as they could not touch.</summary>
    public long ImpactPairsLeftOut => _gate.PairsLeftOut;

    /// <summary>
    /// Sees that the world holds at least <paramref name="count"/> contacts, in use or ready. The
    /// library makes a contact inside a step the first time more pairs touch at once than ever
    /// before, and keeps it for good; made here, as a scene loads, they cost the steps nothing.
    /// A ready contact is blank until a pair takes it, so which one a pair gets changes nothing.
    /// </summary>
    public void ReserveContacts(int count)
    {
        var pool = ContactPool(World.ContactManager);
        for (int have = ContactsMade; have < count; have++)
        {
            var contact = BlankContact(null, 0, null, 0);
            SetNext(contact, pool.Next);
            SetNext(pool, contact);
        }
    }

    /// <summary>Contacts the world holds, in use or ready for the next pairs to touch.</summary>
    public int ContactsMade
    {
        get
        {
            var pool = ContactPool(World.ContactManager);
            int n = World.ContactManager.ContactCount;
            for (var c = pool.Next; c is not null && c != pool; c = c.Next) n++;
            return n;
        }
    }

    // The library's own pool of contacts let go, and the two calls it fills it with.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_contactPoolList")]
    private static extern ref ContactListHead ContactPool(ContactManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    private static extern Contact BlankContact(Fixture? fixtureA, int indexA, Fixture? fixtureB, int indexB);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Next")]
    private static extern void SetNext(Contact contact, Contact next);

    /// <summary>Steps taken, and the time spent in them in <see cref="System.Diagnostics.Stopwatch"/> ticks.</summary>
    public int Steps => _step;
    public long StepTicks { get; private set; }

    /// <summary>
    /// Runs the physics library's first-time code (loading, binding) with a throwaway world; called
    /// on a worker, so the first scene with colliders does not pay it in its frame. It touches no
    /// shared state: creating bodies and shapes uses only the world's own. Once per process, unless
    /// it failed.
    /// </summary>
    public static void WarmUp()
    {
        if (_warmedUp) return;
        var world = new PhysicsWorld().World;
        var circle = world.CreateBody(new AVector2(0, 0), 0f, BodyType.Static);
        circle.CreateFixture(new CircleShape(0.5f, 1f) { Position = new AVector2(0.1f, 0) });
        var box = world.CreateBody(new AVector2(3, 0), 0f, BodyType.Kinematic);
        var rect = box.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(0.5f, 0.5f, new AVector2(0, 0), 0f), 1f));
        rect.IsSensor = true;
        rect.CollisionCategories = Category.Cat2;
        var point = new AVector2(3, 0);
        rect.TestPoint(ref point);
        box.SetTransform(new AVector2(4, 0), 0.1f);
        world.Remove(box);
        world.Remove(circle);
        _warmedUp = true;
    }

    private static volatile bool _warmedUp;

    public static PhysicsWorld Of(Engine engine)
    {
        if (engine.Physics is PhysicsWorld w) return w;
        var world = new PhysicsWorld();
        engine.Physics = world;
        return world;
    }

    internal void Add(Collider2D c) => _colliders.Add(c);
    internal void Remove(Collider2D c) => _colliders.Remove(c);
    internal void Add(RigidBody b) => _bodies.Add(b);
    internal void Remove(RigidBody b) => _bodies.Remove(b);

    public void Step(float seconds)
    {
        // bodies and colliders leave the lists only at the end of a frame, never during a step
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].BeforeStep();
        SyncColliders();
        _step++;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].MarkSweepStart(_step);
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        _gate.BeginStep(_step);
        try { World.Step(seconds); }
        finally { _gate.EndStep(); }
        StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].AfterStep();
    }

    private void SyncColliders()
    {
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].BeforeStep();
    }

    /// <summary>Every enabled collider of the given layers that overlaps the circle (world units).</summary>
    public List<Collider2D> OverlapCircleAll(Vector2 centre, float radius, int layerMask = -1)
    {
        SyncColliders();
        var found = new List<Collider2D>();
        var circle = new CircleShape(radius, 1f);
        var xf = new Transform(new AVector2(centre.X, centre.Y), 0f);
        var box = new AABB(new AVector2(centre.X - radius, centre.Y - radius), new AVector2(centre.X + radius, centre.Y + radius));
        World.QueryAABB(f =>
        {
            if (f.Tag is not Collider2D c || !c.IsActiveAndEnabled || (layerMask & (1 << c.Layer)) == 0) return true;
            var other = f.Body.GetTransform();
            for (int i = 0; i < f.Shape.ChildCount; i++)
                if (Collision.TestOverlap(circle, 0, f.Shape, i, ref xf, ref other))
                {
                    if (!found.Contains(c)) found.Add(c);
                    break;
                }
            return true;
        }, ref box);
        return found;
    }
}

/// <summary>A physics body: velocity, kinematic flag, sleep and wake.</summary>
public sealed class RigidBody : Component
{
    private bool _kinematic;
    private bool _typeDirty;
    // where the body was last put: a resting body is left alone (moving one costs a broad-phase update)
    private Vector2 _placedAt = new(float.NaN);
    internal Body? Body;
    // where the body's centre stood when the step began, and which step that was
    internal AVector2 SweepStart;
    internal int SweepStep;

    public bool IsKinematic { get => _kinematic; set { if (_kinematic != value) { _kinematic = value; _typeDirty = true; } } }
    public float GravityScale { get; set; }

    public Vector2 Velocity
    {
        get => Body is null ? Vector2.Zero : new Vector2(Body.LinearVelocity.X, Body.LinearVelocity.Y);
        set { if (Body is not null) Body.LinearVelocity = new AVector2(value.X, value.Y); }
    }

    public bool IsSleeping => Body is not null && !Body.Awake;
    public void Sleep() { if (Body is not null) Body.Awake = false; }
    public void WakeUp() { if (Body is not null) Body.Awake = true; }

    private PhysicsWorld World => PhysicsWorld.Of(Engine);

    protected internal override void OnCloned()
    {
        Body = null;
        _placedAt = new Vector2(float.NaN);
    }

    protected internal override void Awake()
    {
        var p = SceneObject.WorldPosition;
        _placedAt = new Vector2(p.X, p.Y);
        Body = World.World.CreateBody(new AVector2(p.X, p.Y), SceneObject.LocalRotation * MathF.PI / 180f, _kinematic ? BodyType.Kinematic : BodyType.Dynamic);
        Body.IgnoreGravity = true;
        Body.FixedRotation = true;
        Body.Tag = this;
        World.Add(this);
        foreach (var c in SceneObject.GetComponents<Collider2D>()) c.Rebuild();
    }

    protected internal override void OnEnable() { if (Body is not null) Body.Enabled = true; }
    protected internal override void OnDisable() { if (Body is not null) Body.Enabled = false; }

    protected internal override void OnDestroy()
    {
        World.Remove(this);
        if (Body is not null) World.World.Remove(Body);
        Body = null;
    }

    // A body's type can only change between steps.
    internal void BeforeStep()
    {
        if (Body is null) return;
        if (_typeDirty) { Body.BodyType = _kinematic ? BodyType.Kinematic : BodyType.Dynamic; _typeDirty = false; }
        if (_kinematic || !Body.Awake)
        {
            var p = SceneObject.WorldPosition;
            var at = new Vector2(p.X, p.Y);
            if (at == _placedAt && Body.Position.X == at.X && Body.Position.Y == at.Y) return;
            Body.SetTransform(new AVector2(p.X, p.Y), 0f);
            _placedAt = at;
        }
    }

    internal void MarkSweepStart(int step)
    {
        if (Body is null) return;
        SweepStart = Body.WorldCenter;
        SweepStep = step;
    }

    internal void AfterStep()
    {
        if (Body is null || _kinematic || !Body.Enabled) return;
        var p = SceneObject.WorldPosition;
        var at = new Vector2(Body.Position.X, Body.Position.Y);
        if (at.X == p.X && at.Y == p.Y) return;
        SceneObject.WorldPosition = new System.Numerics.Vector3(at, p.Z);
        _placedAt = at;
    }
}

/// <summary>A collider: a shape in its object's local units on a physics layer.</summary>
public abstract class Collider2D : Component
{
    private Body? _ownBody;
    private Fixture? _fixture;
    private float _builtScale = -1f;
    private Vector3 _placedAt = new(float.NaN);   // x, y and rotation where the own body was last put

    /// <summary>Physics layer index (see <see cref="PhysicsLayers"/>).</summary>
    public int Layer { get; set; }
    public bool IsTrigger { get; set; }
    public Vector2 Offset { get; set; }

    public string LayerName { set => Layer = PhysicsLayers.NameToLayer(value); }

    private PhysicsWorld World => PhysicsWorld.Of(Engine);

    protected internal override void Awake()
    {
        World.Add(this);
        Rebuild();
    }

    protected internal override void OnEnable() => SetActive(true);
    protected internal override void OnDisable() => SetActive(false);

    protected internal override void OnDestroy()
    {
        World.Remove(this);
        Drop();
    }

    private void SetActive(bool on)
    {
        if (_ownBody is not null) _ownBody.Enabled = on;
        else if (_fixture is not null) _fixture.CollidesWith = on ? ContactsWith : Category.None;
    }

    // A trigger pushes nothing and is only ever asked through queries, so it takes part in no
    // contact: each would cost an overlap test, and garbage, at every step while a body touches it.
    private Category ContactsWith => IsTrigger ? Category.None : Category.All;

    private float Scale => SceneObject.LossyScale.X;

    internal void Rebuild()
    {
        Drop();
        var rb = SceneObject.GetComponent<RigidBody>();
        Body body;
        if (rb?.Body is { } b) body = b;
        else
        {
            var p = SceneObject.WorldPosition;
            body = _ownBody = World.World.CreateBody(new AVector2(p.X, p.Y), 0f, BodyType.Static);
            _placedAt = new Vector3(float.NaN);
            _ownBody.Enabled = IsActiveAndEnabled || !Awoken;
        }
        _builtScale = Scale;
        _fixture = body.CreateFixture(MakeShape(_builtScale));
        _fixture.IsSensor = IsTrigger;
        if (IsTrigger) _fixture.CollidesWith = Category.None;
        _fixture.CollisionCategories = PhysicsLayers.CategoryOf(Layer);
        _fixture.Tag = this;
    }

    private void Drop()
    {
        if (_fixture is not null && _fixture.Body is { } b && _ownBody is null) b.Remove(_fixture);
        if (_ownBody is not null) World.World.Remove(_ownBody);
        _ownBody = null;
        _fixture = null;
    }

    /// <summary>Static colliders follow their object; a changed size or layer is rebuilt.</summary>
    internal void BeforeStep()
    {
        if (_fixture is null) return;
        if (_fixture.CollisionCategories != PhysicsLayers.CategoryOf(Layer) || _fixture.IsSensor != IsTrigger) Rebuild();
        else if (MathF.Abs(Scale - _builtScale) > 1e-4f)
        {
            // An object that pulses (the machine's switch) changes size at every step: its own
            // body's shape is resized where it can be, and placed again below so the broad phase
            // sees the new size.
            float scale = Scale;
            if (_ownBody is not null && Resize(_fixture.Shape, scale))
            {
                _builtScale = scale;
                _placedAt = new Vector3(float.NaN);
            }
            else Rebuild();
        }
        if (_ownBody is not null)
        {
            var p = SceneObject.WorldPosition;
            var at = new Vector3(p.X, p.Y, SceneObject.LocalRotation);
            if (at == _placedAt) return;   // a resting static body is left alone
            _ownBody.SetTransform(new AVector2(p.X, p.Y), at.Z * MathF.PI / 180f);
            _placedAt = at;
        }
    }

    internal abstract Shape MakeShape(float scale);

    /// <summary>Gives the built shape the size it would be made with at this scale; false when it must be made again.</summary>
    internal virtual bool Resize(Shape shape, float scale) => false;

    protected internal override void OnCloned()
    {
        _ownBody = null;
        _fixture = null;
        _builtScale = -1f;
        _placedAt = new Vector3(float.NaN);
    }

    /// <summary>Whether a world point is inside (always false for edges).</summary>
    public bool OverlapPoint(Vector2 world)
    {
        BeforeStep();
        var point = new AVector2(world.X, world.Y);
        return _fixture is not null && IsActiveAndEnabled && _fixture.TestPoint(ref point);
    }
}

public sealed class CircleCollider : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal override Shape MakeShape(float scale) =>
        new CircleShape(Math.Max(1e-4f, Radius * scale), 1f) { Position = new AVector2(Offset.X * scale, Offset.Y * scale) };

    internal override bool Resize(Shape shape, float scale)
    {
        if (shape is not CircleShape circle) return false;
        circle.Radius = Math.Max(1e-4f, Radius * scale);
        circle.Position = new AVector2(Offset.X * scale, Offset.Y * scale);
        return true;
    }
}

public sealed class BoxCollider : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override Shape MakeShape(float scale)
    {
        var v = PolygonTools.CreateRectangle(Math.Max(1e-4f, Size.X * scale / 2f), Math.Max(1e-4f, Size.Y * scale / 2f), new AVector2(Offset.X * scale, Offset.Y * scale), 0f);
        return new PolygonShape(v, 1f);
    }
}

/// <summary>A chain of line segments (an outline that decorations stay inside).</summary>
public sealed class EdgeCollider : Collider2D
{
    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();

    internal override Shape MakeShape(float scale)
    {
        var pts = Points.Length >= 2 ? Points : new[] { Vector2.Zero, new Vector2(0.01f, 0) };
        var v = new Vertices(pts.Select(p => new AVector2((p.X + Offset.X) * scale, (p.Y + Offset.Y) * scale)));
        return new ChainShape(v, false);
    }
}
