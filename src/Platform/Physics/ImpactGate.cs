using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using PhysicsSettings = nkast.Aether.Physics2D.Settings;

namespace CottonCandy.Platform;

/// <summary>
/// The world's broad phase, which also decides, once a step's solve is done, whether the
/// library's time-of-impact pass has anything to do. That pass builds fresh proxies for every
/// pair it weighs, so it makes garbage at every step a body moves near an outline. When no pair
/// can come within touching distance along its sweep, the pass would end without moving
/// anything, so the bodies of those pairs are left out of it for that step; when one might, the
/// pass runs and the path is the library's own. It then weighs only the pairs that might touch
/// when all of them are one moving body's against shapes that stand still: the others would find
/// no impact, and an impact updates every pair of that body, taking them back in, before the pass
/// weighs them again.
/// </summary>
internal sealed class ImpactGate : IBroadPhase
{
    // The pass counts a pair as touching this far inside the sum of their radii, give or take a
    // quarter slop; the skin covers rounding between its sums and ours.
    private const float InsideRadii = 3f * PhysicsSettings.LinearSlop;
    private const float Tolerance = 0.25f * PhysicsSettings.LinearSlop;
    private const float Skin = 0.02f * PhysicsSettings.LinearSlop;

    private readonly DynamicTreeBroadPhase _tree = new();
    private readonly List<Body> _held = new();
    private readonly List<Contact> _leftOut = new(PhysicsSettings.MaxTOIContacts);
    private World? _world;
    private bool _open;
    private bool _judging;
    private int _step;

    /// <summary>Steps whose pass had pairs to weigh and was let run, or was spared.</summary>
    public long PassesRun { get; private set; }
    public long PassesSpared { get; private set; }

    /// <summary>Pairs left out of passes that ran, as they could not touch.</summary>
    public long PairsLeftOut { get; private set; }

    /// <summary>Turns the gate off: every pass runs as the library has it (for comparisons).</summary>
    public bool AlwaysRun { get; set; }

    public void Attach(World world) => _world = world;

    /// <summary>Called before the world steps; bodies' sweep starts are stamped with <paramref name="step"/>.</summary>
    public void BeginStep(int step)
    {
        _step = step;
        _judging = !AlwaysRun && PhysicsSettings.ContinuousPhysics;
        _open = false;
    }

    public void EndStep()
    {
        if (_judging || _open)
        {
            if (_open) PassesRun++;
            else if (_held.Count > 0) PassesSpared++;
        }
        _judging = false;
        _open = false;
        Release();
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _tree.UpdatePairs(callback);
        // The solve's last act is finding new pairs, right before the pass, so the last judgement
        // of a step is the one that holds (a step that adds a fixture also finds pairs before its solve).
        if (_judging) Judge();
    }

    private void Judge()
    {
        Release();
        var list = _world!.ContactManager.ContactList;
        for (var c = list.Next; c != list; c = c.Next)
        {
            if (Weighed(c) && MayTouch(c))
            {
                // from here on the pass may move bodies and find new pairs: it runs as it is
                _judging = false;
                _open = true;
                LeaveOutThoseThatCannotTouch(list);
                return;
            }
        }
        for (var c = list.Next; c != list; c = c.Next)
        {
            if (!Weighed(c)) continue;
            Hold(c.FixtureA.Body);
            Hold(c.FixtureB.Body);
        }
    }

    // The pairs the pass would compute a time of impact for.
    private static bool Weighed(Contact c)
    {
        if (!c.Enabled || c.FixtureA.IsSensor || c.FixtureB.IsSensor) return false;
        Body a = c.FixtureA.Body, b = c.FixtureB.Body;
        bool aMoves = a.Awake && a.BodyType != BodyType.Static, bMoves = b.Awake && b.BodyType != BodyType.Static;
        if (!aMoves && !bMoves) return false;
        bool aSwept = (a.IsBullet || a.BodyType != BodyType.Dynamic) && !a.IgnoreCCD;
        bool bSwept = (b.IsBullet || b.BodyType != BodyType.Dynamic) && !b.IgnoreCCD;
        return aSwept || bSwept;
    }

    private void LeaveOutThoseThatCannotTouch(ContactListHead list)
    {
        Body? mover = null;
        for (var c = list.Next; c != list; c = c.Next)
        {
            if (!Weighed(c)) continue;
            Body a = c.FixtureA.Body, b = c.FixtureB.Body;
            Body? moving = a.BodyType == BodyType.Static ? b : b.BodyType == BodyType.Static ? a : null;
            if (moving is null || moving.BodyType != BodyType.Dynamic || moving.IsBullet || (mover is not null && moving != mover)) return;
            mover = moving;
        }
        // an impact's island holds this many of the body's pairs at most: past it, some would not be taken back in
        int pairs = 0;
        for (var e = mover?.ContactList; e is not null; e = e.Next) pairs++;
        if (mover is null || pairs >= PhysicsSettings.MaxTOIContacts) return;
        for (var c = list.Next; c != list; c = c.Next)
        {
            if (!Weighed(c) || MayTouch(c)) continue;
            c.Enabled = false;   // for this pass only: enabled again as the step ends
            _leftOut.Add(c);
            PairsLeftOut++;
        }
    }

    private void Hold(Body body)
    {
        if (body.IgnoreCCD) return;
        body.IgnoreCCD = true;
        _held.Add(body);
    }

    private void Release()
    {
        for (int i = 0; i < _held.Count; i++) _held[i].IgnoreCCD = false;
        _held.Clear();
        for (int i = 0; i < _leftOut.Count; i++) _leftOut[i].Enabled = true;
        _leftOut.Clear();
    }

    /// <summary>
    /// Whether the pair can come within touching distance during this step. Worked out for a
    /// circle on a body that does not turn, swept against a shape that stands still; any other
    /// pair is taken to touch.
    /// </summary>
    private bool MayTouch(Contact c)
    {
        Fixture moving = c.FixtureA, still = c.FixtureB;
        int stillChild = c.ChildIndexB;
        if (moving.Body.BodyType == BodyType.Static)
        {
            (moving, still) = (still, moving);
            stillChild = c.ChildIndexA;
        }
        Body body = moving.Body;
        if (still.Body.BodyType != BodyType.Static || !body.FixedRotation) return true;
        if (body.Tag is not RigidBody rb || rb.SweepStep != _step || moving.Shape is not CircleShape circle) return true;

        // the circle's centre moves in a straight line while the body does not turn
        var xf = body.GetTransform();
        Vector2 to = Transform.Multiply(circle.Position, ref xf);
        Vector2 from = rb.SweepStart + (to - body.WorldCenter);
        float reach = Math.Max(PhysicsSettings.LinearSlop, circle.Radius + still.Shape.Radius - InsideRadii) + Tolerance + Skin;

        var sxf = still.Body.GetTransform();
        switch (still.Shape)
        {
            case ChainShape chain:
            {
                var v = chain.Vertices;
                int next = stillChild + 1 < v.Count ? stillChild + 1 : 0;
                return SegmentDistance(from, to, Transform.Multiply(v[stillChild], ref sxf), Transform.Multiply(v[next], ref sxf)) < reach;
            }
            case EdgeShape edge:
                return SegmentDistance(from, to, Transform.Multiply(edge.Vertex1, ref sxf), Transform.Multiply(edge.Vertex2, ref sxf)) < reach;
            case CircleShape other:
                return PointDistance(Transform.Multiply(other.Position, ref sxf), from, to) < reach;
            case PolygonShape polygon:
            {
                var v = polygon.Vertices;
                if (Inside(polygon, from, ref sxf)) return true;
                for (int i = 0; i < v.Count; i++)
                {
                    var a = Transform.Multiply(v[i], ref sxf);
                    var b = Transform.Multiply(v[i + 1 < v.Count ? i + 1 : 0], ref sxf);
                    if (SegmentDistance(from, to, a, b) < reach) return true;
                }
                return false;
            }
            default:
                return true;
        }
    }

    private static bool Inside(PolygonShape polygon, Vector2 world, ref Transform xf)
    {
        var local = Transform.Divide(ref world, ref xf);
        var v = polygon.Vertices;
        var n = polygon.Normals;
        for (int i = 0; i < v.Count; i++)
            if (Dot(n[i], local - v[i]) > 0f) return false;
        return true;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
    private static float Dot(Vector2 a, Vector2 b) => a.X * b.X + a.Y * b.Y;

    /// <summary>Distance between two segments; zero where they cross (or lie on one line, which only errs towards touching).</summary>
    internal static float SegmentDistance(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1)
    {
        float d1 = Cross(b1 - b0, a0 - b0), d2 = Cross(b1 - b0, a1 - b0);
        float d3 = Cross(a1 - a0, b0 - a0), d4 = Cross(a1 - a0, b1 - a0);
        if (d1 * d2 <= 0f && d3 * d4 <= 0f) return 0f;
        return Math.Min(Math.Min(PointDistance(a0, b0, b1), PointDistance(a1, b0, b1)),
                        Math.Min(PointDistance(b0, a0, a1), PointDistance(b1, a0, a1)));
    }

    internal static float PointDistance(Vector2 p, Vector2 s0, Vector2 s1)
    {
        var d = s1 - s0;
        float len2 = Dot(d, d);
        float t = len2 > 0f ? Math.Clamp(Dot(p - s0, d) / len2, 0f, 1f) : 0f;
        var gap = p - (s0 + d * t);
        return MathF.Sqrt(Dot(gap, gap));
    }

    // the rest is the library's own tree
    public int ProxyCount => _tree.ProxyCount;
    public bool TestOverlap(int proxyIdA, int proxyIdB) => _tree.TestOverlap(proxyIdA, proxyIdB);
    public int AddProxy(ref AABB aabb) => _tree.AddProxy(ref aabb);
    public void RemoveProxy(int proxyId) => _tree.RemoveProxy(proxyId);
    public void MoveProxy(int proxyId, ref AABB aabb, Vector2 displacement) => _tree.MoveProxy(proxyId, ref aabb, displacement);
    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _tree.SetProxy(proxyId, ref proxy);
    public FixtureProxy GetProxy(int proxyId) => _tree.GetProxy(proxyId);
    public void TouchProxy(int proxyId) => _tree.TouchProxy(proxyId);
    public void GetFatAABB(int proxyId, out AABB aabb) => _tree.GetFatAABB(proxyId, out aabb);
    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => _tree.Query(callback, ref aabb);
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _tree.RayCast(callback, ref input);
    public void ShiftOrigin(Vector2 newOrigin) => _tree.ShiftOrigin(newOrigin);
}
