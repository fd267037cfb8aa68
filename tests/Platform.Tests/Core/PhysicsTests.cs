/*
 * Tests the physics world through components in a running scene: overlap queries, static colliders
 * that follow their objects, dynamic and kinematic bodies, and triggers. The last tests cover two
 * savings, skipping impact passes that have nothing to do and making contacts ahead of time, which
 * must leave the simulated motion unchanged. Scenes are built by lambdas that hand their
 * components out through captured variables, and frames are then run to let the physics step.
 * Expected positions follow from the radii and distances in each scene.
 */
using System.Numerics;

namespace CottonCandy.Platform.Tests.Core;

[Collection(EngineCollection.Name)]
public class PhysicsTests
{
    /// <summary>
    /// Gives the world that belongs to this fixture's engine, the same one the scene lambdas reach
    /// through s.Engine.
    /// </summary>
    private static PhysicsWorld World(EngineFixture f) => PhysicsWorld.Of(f.Engine);

    /// <summary>
    /// Configures the component before attaching it, so that it joins the object with its shape,
    /// trigger flag and layer already set. The layer is assigned after setup and replaces one set
    /// there.
    /// </summary>
    private static T Collider<T>(Scene scene, string name, Vector2 at, string layer = "Default", Action<T>? setup = null) where T : Collider2D, new()
    {
        var o = scene.CreateObject(name);
        o.LocalPosition = new Vector3(at, 0);
        var c = new T();
        setup?.Invoke(c);
        c.LayerName = layer;
        o.AddComponent(c);
        return c;
    }

    [Fact]
    public void The_circle_query_finds_every_overlapping_collider_of_the_asked_layers_and_nothing_disabled()
    {
        CircleCollider? near = null, far = null, other = null, off = null;
        BoxCollider? box = null;
        using var f = EngineFixture.With(s =>
        {
            // Reaches from x 0.2 to 0.8, so it crosses the query circle of radius 0.7.
            near = Collider<CircleCollider>(s, "Near", new Vector2(0.5f, 0), "Decoration", c => c.Radius = 0.3f);
            far = Collider<CircleCollider>(s, "Far", new Vector2(3f, 0), "Decoration", c => c.Radius = 0.3f);
            // Its centre is outside the query circle but its right edge is at -0.9 + 0.25 = -0.65,
            // so the hit depends on the shape and not on the centre.
            box = Collider<BoxCollider>(s, "Box", new Vector2(-0.9f, 0), "Decoration", c => c.Size = new Vector2(0.5f, 0.5f));
            other = Collider<CircleCollider>(s, "OtherLayer", new Vector2(0, 0.2f), "Toys", c => c.Radius = 0.3f);
            // Lies well inside the circle and on the asked layer; being disabled is the one reason
            // to leave it out.
            off = Collider<CircleCollider>(s, "Off", new Vector2(0, -0.2f), "Decoration", c => c.Radius = 0.3f);
        });
        off!.Enabled = false;
        f.Frames();
        var found = World(f).OverlapCircleAll(Vector2.Zero, 0.7f, PhysicsLayers.Mask("Decoration"));
        Assert.Contains(near!, found);
        Assert.Contains(box!, found);
        Assert.DoesNotContain(far!, found);
        Assert.DoesNotContain(other!, found);
        Assert.DoesNotContain(off, found);
        // Without a mask the query is not limited to Decoration, and the collider on Toys turns
        // up.
        Assert.Contains(other, World(f).OverlapCircleAll(Vector2.Zero, 0.7f));
    }

    [Fact]
    public void A_static_collider_follows_its_object_and_its_scale()
    {
        CircleCollider? c = null;
        using var f = EngineFixture.With(s => c = Collider<CircleCollider>(s, "Ball", Vector2.Zero, setup: x => x.Radius = 0.2f));
        f.Frames();
        // No frame runs between the changes and the queries, so a query has to bring static
        // colliders up to date itself.
        c!.SceneObject.LocalPosition = new Vector3(2, 0, 0);
        Assert.Empty(World(f).OverlapCircleAll(Vector2.Zero, 0.1f));
        Assert.Single(World(f).OverlapCircleAll(new Vector2(2, 0), 0.1f));
        c.SceneObject.LocalScale = new Vector3(10, 10, 1); // now 2 units wide
        // The radius is now 0.2 × 10 = 2, reaching to x 4; unscaled it would end at 2.2 and miss
        // this query.
        Assert.Single(World(f).OverlapCircleAll(new Vector2(3.5f, 0), 0.1f));
    }

    [Fact]
    public void A_dynamic_body_moves_its_object_and_a_kinematic_one_follows_it()
    {
        RigidBody? body = null;
        using var f = EngineFixture.With(s =>
        {
            var o = s.CreateObject("Body");
            o.AddComponent<CircleCollider>().Radius = 0.1f;
            body = o.AddComponent<RigidBody>();
        });
        f.Frames();
        body!.Velocity = new Vector2(1, 0);
        f.Frames(30);
        // One unit a second for 30 frames is 0.5 units; the range leaves room for physics steps
        // that do not line up with frames.
        Assert.InRange(body.SceneObject.WorldPosition.X, 0.3f, 0.6f);

        body.IsKinematic = true; // applied between steps, never during one
        // This frame lets the switch take effect before the object is moved; from then on the
        // object leads and the body follows.
        f.Frames();
        body.SceneObject.LocalPosition = new Vector3(-3, 1, 0);
        f.Frames(2);
        Assert.Equal(new Vector3(-3, 1, 0), body.SceneObject.LocalPosition);
        Assert.Empty(f.Engine.Exceptions);
    }

    [Fact]
    public void Edges_never_contain_a_point_but_circles_do()
    {
        EdgeCollider? edge = null;
        CircleCollider? circle = null;
        using var f = EngineFixture.With(s =>
        {
            // The points close a square round the origin, yet an edge is only its outline, so the
            // origin is not inside it.
            edge = Collider<EdgeCollider>(s, "Edge", Vector2.Zero, setup: e => e.Points = new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1), new Vector2(-1, -1) });
            circle = Collider<CircleCollider>(s, "Circle", new Vector2(5, 0), setup: c => c.Radius = 0.5f);
        });
        f.Frames();
        Assert.False(edge!.OverlapPoint(Vector2.Zero));
        Assert.True(circle!.OverlapPoint(new Vector2(5.2f, 0)));
        Assert.Contains(edge, World(f).OverlapCircleAll(new Vector2(1, 0), 0.05f)); // touching the outline
    }

    [Fact]
    public void A_static_circle_that_grows_pushes_a_body_beside_it_away()
    {
        CircleCollider? post = null;
        RigidBody? ball = null;
        using var f = EngineFixture.With(s =>
        {
            post = Collider<CircleCollider>(s, "Post", Vector2.Zero, setup: c => c.Radius = 0.5f);
            var o = s.CreateObject("Ball");
            o.LocalPosition = new Vector3(1.2f, 0, 0);
            o.AddComponent<CircleCollider>().Radius = 0.5f;
            ball = o.AddComponent<RigidBody>();
        });
        // The radii add up to 1.0 and the centres are 1.2 apart, so nothing may move yet.
        f.Frames(10);
        Assert.Equal(1.2f, ball!.SceneObject.WorldPosition.X, 3);
        post!.SceneObject.LocalScale = new Vector3(2, 2, 1);   // radius 1: the ball now overlaps it
        f.Frames(60);
        // The touching distance has become 1 + 0.5 = 1.5, which is where the ball should come to
        // rest.
        Assert.InRange(ball.SceneObject.WorldPosition.X, 1.45f, 1.6f);
        // Points on either side of radius 1 show that the shape took the scale and that the post
        // was not pushed away in turn.
        Assert.False(post.OverlapPoint(new Vector2(-1.1f, 0)));
        Assert.True(post.OverlapPoint(new Vector2(-0.9f, 0)));
    }

    [Theory]
    [InlineData(false)]   // the trigger is a static collider of its own
    [InlineData(true)]    // the trigger is on the moving body (a topping picked up)
    public void A_trigger_pushes_nothing_until_it_is_made_solid(bool triggerOnTheBody)
    {
        CircleCollider? post = null, ballCollider = null;
        RigidBody? ball = null;
        using var f = EngineFixture.With(s =>
        {
            // Exactly one of the two circles is the trigger in either case. They start 0.6 apart
            // with radii adding up to 1.0, so two solid ones would be driven apart.
            post = Collider<CircleCollider>(s, "Post", Vector2.Zero, setup: c => { c.Radius = 0.5f; c.IsTrigger = !triggerOnTheBody; });
            var o = s.CreateObject("Ball");
            o.LocalPosition = new Vector3(0.6f, 0, 0);
            ballCollider = o.AddComponent<CircleCollider>();
            ballCollider.Radius = 0.5f;
            ballCollider.IsTrigger = triggerOnTheBody;
            ball = o.AddComponent<RigidBody>();
        });
        f.Frames(30);
        Assert.Equal(0.6f, ball!.SceneObject.WorldPosition.X, 3);
        // The point lies inside both circles, so this shows that a trigger still answers queries
        // while it pushes nothing.
        Assert.Contains(triggerOnTheBody ? ballCollider! : post!, World(f).OverlapCircleAll(new Vector2(0.3f, 0), 0.05f));
        (triggerOnTheBody ? ballCollider! : post!).IsTrigger = false;
        f.Frames(60);
        // Once solid, the pair separates to the sum of the radii, 1.0.
        Assert.InRange(ball.SceneObject.WorldPosition.X, 0.9f, 1.1f);
    }

    /// <summary>
    /// A ball steered like a dragged topping round a walled pen with two posts in it; the path it
    /// takes, frame by frame.
    /// </summary>
    private static List<Vector2> Chase(float topSpeed, bool spareIdlePasses, out PhysicsWorld physics, int reserve = 0)
    {
        RigidBody? ball = null;
        using var f = EngineFixture.With(s =>
        {
            // Reserved before the colliders exist, so that contacts are ready when the first pair
            // touches; with 0 the run goes without a reserve.
            PhysicsWorld.Of(s.Engine).ReserveContacts(reserve);
            Collider<EdgeCollider>(s, "Pen", Vector2.Zero, setup: e => e.Points = new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1), new Vector2(-1, -1) });
            Collider<BoxCollider>(s, "Post", new Vector2(0.5f, 0.5f), setup: b => b.Size = new Vector2(0.3f, 0.3f));
            Collider<CircleCollider>(s, "Pole", new Vector2(-0.5f, -0.4f), setup: c => c.Radius = 0.15f);
            var o = s.CreateObject("Ball");
            o.AddComponent<CircleCollider>().Radius = 0.2f;
            ball = o.AddComponent<RigidBody>();
        });
        // The world outlives the fixture, which is disposed on return; callers read only its
        // counters afterwards.
        physics = World(f);
        physics.SparesIdleImpactPasses = spareIdlePasses;
        // The targets beyond ±1 lie outside the pen and press the ball against walls and corners,
        // while (0, 0) sends it back across the open middle. Six targets of 40 frames give 240
        // positions.
        Vector2[] targets = { new(3, 0.3f), new(0.2f, 3), new(-3, -3), new(0, 0), new(2.5f, -2.5f), new(-0.5f, 0.9f) };
        var path = new List<Vector2>();
        foreach (var target in targets)
            for (int i = 0; i < 40; i++)
            {
                var at = ball!.SceneObject.WorldPosition;
                // Speed is ten times the remaining distance up to the cap: with a top speed of 2
                // the ball slows down within 0.2 units of its target. Normalising happens only
                // above the cap, so never on a zero vector.
                var v = (target - new Vector2(at.X, at.Y)) * 10f;
                ball.Velocity = v.Length() > topSpeed ? Vector2.Normalize(v) * topSpeed : v;
                f.Frames();
                at = ball.SceneObject.WorldPosition;
                path.Add(new Vector2(at.X, at.Y));
            }
        return path;
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(10f)]    // a topping's top speed, in its own units
    [InlineData(60f)]    // a ball's width a step
    public void Sparing_the_idle_impact_passes_leaves_every_path_as_the_full_pass_makes_it(float topSpeed)
    {
        // The run with full passes is the reference; the other two repeat the same steering, which
        // depends on the ball's own position, so one deviation would carry on into later frames.
        var full = Chase(topSpeed, spareIdlePasses: false, out _);
        var spared = Chase(topSpeed, spareIdlePasses: true, out var physics);
        var reserved = Chase(topSpeed, spareIdlePasses: true, out _, reserve: 12);
        for (int i = 0; i < full.Count; i++)
        {
            // Compared without a tolerance, because the savings must not change even the last bit
            // of a position.
            Assert.True(full[i] == spared[i], $"frame {i + 1}: {spared[i]}, the full pass {full[i]}");
            Assert.True(full[i] == reserved[i], $"frame {i + 1}: {reserved[i]} with contacts made ahead, the full pass {full[i]}");
        }
        // it hit walls and posts, and rested against them or crossed the pen between the hits
        Assert.True(physics.ImpactPassesRun > 0 && physics.ImpactPassesSpared > 0, $"{physics.ImpactPassesRun} run, {physics.ImpactPassesSpared} spared");
        Assert.True(physics.ImpactPairsLeftOut > 0, "the passes that ran weighed every pair");
        // The pen's walls are at ±1, so a centre beyond them means the ball went through one at
        // speed.
        Assert.All(full, p => Assert.True(MathF.Abs(p.X) < 1f && MathF.Abs(p.Y) < 1f, $"{p} left the pen"));
    }

    [Fact]
    public void Pairs_that_start_touching_take_the_contacts_made_ahead_and_the_library_makes_none()
    {
        RigidBody? ball = null;
        PhysicsWorld? physics = null;
        using var f = EngineFixture.With(s =>
        {
            // a fence of eight pieces, the ball sliding along it across several at once
            Collider<EdgeCollider>(s, "Fence", Vector2.Zero, setup: e => e.Points = Enumerable.Range(0, 9).Select(i => new Vector2(i * 0.25f - 1, 0)).ToArray());
            var o = s.CreateObject("Ball");
            // With its centre at 0.3 and a radius of 0.35 the ball starts 0.05 deep in the fence,
            // so there are contacts from the outset.
            o.LocalPosition = new Vector3(-0.8f, 0.3f, 0);
            o.AddComponent<CircleCollider>().Radius = 0.35f;
            ball = o.AddComponent<RigidBody>();
            physics = PhysicsWorld.Of(s.Engine);
            physics.ReserveContacts(8);
        });
        // The contacts are made by the reserving call itself, before any frame of this test has
        // run.
        Assert.Equal(8, physics!.ContactsMade);
        int most = 0;
        for (int i = 0; i < 60; i++)
        {
            // Set anew each frame because the fence takes away the downward part; 1.5 units a
            // second for one second carries the ball over most of the 2 units of fence.
            ball!.Velocity = new Vector2(1.5f, -0.5f);
            f.Frames();
            most = Math.Max(most, physics!.World.ContactManager.ContactCount);
        }
        Assert.InRange(most, 3, 8);   // it touched several pieces at once, all with contacts made ahead
        // The ball met new pieces all along the fence and the total did not rise, so released
        // contacts went back to be used again.
        Assert.Equal(8, physics.ContactsMade);
        // asking again for as many, or fewer, makes none; more makes only the difference
        physics!.ReserveContacts(8);
        physics.ReserveContacts(2);
        Assert.Equal(8, physics.ContactsMade);
        // The number asked for is a total, not an addition: 11 after 8 makes three more.
        physics.ReserveContacts(11);
        Assert.Equal(11, physics.ContactsMade);
    }
}
