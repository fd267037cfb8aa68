/*
 * Checks that Instantiate copies a template's position, size, components and children under a new
 * parent, and that the copy then lives apart from it. The template's counter, collider, body and
 * child image are given values of their own before copying. Physics queries at two points then
 * show that each object has its own collider.
 */
using System.Numerics;

namespace CottonCandy.Platform.Tests.Core;

[Collection(EngineCollection.Name)]
public class InstantiateTests
{
    private sealed class Counter : Component
    {
        public int Value;
        public int Awakes;
        protected internal override void Awake() => Awakes++;
    }

    [Fact]
    public void A_copy_has_the_same_tree_and_settings_and_its_own_life()
    {
        SceneObject? template = null, holder = null;
        using var f = EngineFixture.With(s =>
        {
            template = s.CreateObject("_prefabThing");
            template.LocalPosition = new Vector3(1, 2, 0);
            template.Size = new Vector2(30, 40);
            template.AddComponent<Counter>().Value = 7;
            template.AddComponent<CircleCollider>().Radius = 0.25f;
            template.AddComponent<RigidBody>().IsKinematic = true;
            template.AddChild("Child").AddComponent<Image>().Color = Color.Black;
            holder = s.CreateObject("Holder");
        });
        f.Frames();
        var copy = template!.Instantiate(holder);
        Assert.Equal("_prefabThing", copy.Name);
        Assert.Same(holder, copy.Parent);
        Assert.Equal(new Vector3(1, 2, 0), copy.LocalPosition);
        Assert.Equal(new Vector2(30, 40), copy.Size);
        var counter = copy.GetComponent<Counter>()!;
        Assert.Equal(7, counter.Value);
        // With the template woken once, the copied field starts at 1 and the copy's own Awake
        // raises it to 2; a count of 1 would mean one of the two steps was missing.
        Assert.Equal(template.GetComponent<Counter>()!.Awakes + 1, counter.Awakes); // settings are copied, then the copy wakes up
        Assert.NotSame(template.GetComponent<Counter>(), counter);
        Assert.Equal(Color.Black, copy.Find("Child")!.GetComponent<Image>()!.Color);

        // its own collider: moving the copy away leaves the template's where it was
        copy.LocalPosition = new Vector3(-5, 0, 0);
        f.Frames();
        var world = PhysicsWorld.Of(f.Engine);
        // The copy began at the template's position, so a single hit here also shows that its
        // collider has left.
        Assert.Single(world.OverlapCircleAll(new Vector2(1, 2), 0.1f));
        Assert.Single(world.OverlapCircleAll(new Vector2(-5, 0), 0.1f));
        Assert.Empty(f.Engine.Exceptions);
    }
}
