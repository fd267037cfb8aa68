/*
 * Pins the order in which components receive Awake, OnEnable, Start, Update, OnDisable and
 * OnDestroy while objects are activated, enabled, destroyed or carried over a scene load. The
 * tests build small scenes of Probe components that write into one shared Journal, step frames
 * through the fixture and compare the lines gathered under a probe's tag. The journal is not
 * cleared within a test, so expected lists are cumulative: an extra frame or toggle in the middle
 * shifts the later expectations too.
 */
namespace CottonCandy.Platform.Tests.Core;

[Collection(EngineCollection.Name)]
public class LifecycleTests
{
    /// <summary>
    /// Filters on the tag plus its dot and cuts both off, so "a.Start" under tag "a" becomes
    /// "Start". With the dot in the filter, a tag that begins another one, as "a" begins "adder",
    /// does not pick up the other's lines.
    /// </summary>
    private static string[] Steps(Journal j, string tag) =>
        j.Lines.Where(l => l.StartsWith(tag + ".")).Select(l => l[(tag.Length + 1)..]).ToArray();

    [Fact]
    public void Creation_waits_for_the_first_activation_and_start_runs_once_before_the_first_update()
    {
        var j = new Journal();
        SceneObject? later = null, child = null;
        using var f = EngineFixture.With(s =>
        {
            s.CreateObject("Active").AddComponent(new Probe { Journal = j, Tag = "a" });
            later = s.CreateObject("Later");
            // Made inactive before the probes are added; Child is inactive through its parent, so
            // neither b nor c may log anything yet.
            later.SetActive(false);
            later.AddComponent(new Probe { Journal = j, Tag = "b" });
            child = later.AddChild("Child");
            child.AddComponent(new Probe { Journal = j, Tag = "c" });
        });

        // Booting the scene alone brings Awake and OnEnable; Start needs a frame.
        Assert.Equal(["Awake", "OnEnable"], Steps(j, "a"));
        f.Frames(3);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "Update", "Update"], Steps(j, "a"));
        Assert.Empty(Steps(j, "b"));
        Assert.Empty(Steps(j, "c"));

        later!.SetActive(true);
        // Activation notifies within the SetActive call and reaches the child as well, with no
        // frame in between.
        Assert.Equal(["Awake", "OnEnable"], Steps(j, "b"));
        Assert.Equal(["Awake", "OnEnable"], Steps(j, "c"));
        f.Frames();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], Steps(j, "b"));

        // going away and coming back notifies, but never creates or starts again
        later.SetActive(false);
        f.Frames();
        later.SetActive(true);
        f.Frames();
        // The first four steps are from the first activation. OnDisable comes from
        // SetActive(false), the frame spent inactive adds nothing, and the return adds OnEnable
        // and one Update.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "OnDisable", "OnEnable", "Update"], Steps(j, "b"));
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "OnDisable", "OnEnable", "Update"], Steps(j, "c"));
    }

    [Fact]
    public void Start_waits_for_the_component_to_be_enabled_and_for_the_next_frame()
    {
        var j = new Journal();
        Probe? sleeper = null;
        SceneObject? host = null;
        using var f = EngineFixture.With(s =>
        {
            host = s.CreateObject("Host");
            // Switching Enabled off inside Awake suppresses OnEnable, so after two frames Awake is
            // still the lone entry.
            sleeper = (Probe)host.AddComponent(new Probe { Journal = j, Tag = "s", OnAwakeDo = p => p.Enabled = false });
        });
        f.Frames(2);
        Assert.Equal(["Awake"], Steps(j, "s"));

        sleeper!.Enabled = true;
        Assert.Equal(["Awake", "OnEnable"], Steps(j, "s"));
        f.Frames();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], Steps(j, "s"));

        // The two frames spent disabled leave no Update behind, and the second enabling brings no
        // second Start.
        sleeper.Enabled = false;
        f.Frames(2);
        sleeper.Enabled = true;
        f.Frames();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "OnDisable", "OnEnable", "Update"], Steps(j, "s"));

        // a component added during a frame step starts in the next frame, before its first update and fixed step
        Probe? added = null;
        var adder = (Probe)host!.AddComponent(new Probe { Journal = j, Tag = "adder" });
        // The hook can be set after AddComponent because the adder's Update first runs in the next
        // frame. The null check limits it to one new probe, however many frames follow.
        adder.OnUpdateDo = p =>
        {
            if (added is null) added = (Probe)p.SceneObject.AddComponent(new Probe { Journal = j, Tag = "n" });
        };
        f.Frames();
        // The probe was added in the middle of this frame: it woke at once, but got neither Start
        // nor Update before the frame ended.
        Assert.Equal(["Awake", "OnEnable"], Steps(j, "n"));
        f.Frames(1, 0.1f);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], Steps(j, "n"));
        Assert.Equal(0, added!.FixedUpdates); // its fixed steps ran before its start in that frame
        f.Frames(1, 0.1f);
        // A frame of 0.1 s holds five fixed steps, 0.02 s each, and with Start behind it the
        // component now receives them all.
        Assert.Equal(5, added.FixedUpdates);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame()
    {
        var j = new Journal();
        SceneObject? victim = null, grandchild = null;
        bool aliveLater = false, foundLater = false;
        using var f = EngineFixture.With(s =>
        {
            victim = s.CreateObject("Victim");
            victim.AddComponent(new Probe { Journal = j, Tag = "v" });
            grandchild = victim.AddChild("Inner").AddChild("Deep");
            grandchild.AddComponent(new Probe { Journal = j, Tag = "g" });
            var killer = s.CreateObject("Killer");
            // Destroys in frame 2, the last of the two stepped below. Killer has to be created
            // before Watcher: updates run in creation order, and Watcher must look after Destroy
            // was called but before the frame ends.
            killer.AddComponent(new Probe { Journal = j, Tag = "k", OnUpdateDo = p => { if (Time.FrameCount == 2) victim!.Destroy(); } });
            var watcher = s.CreateObject("Watcher");
            watcher.AddComponent(new Probe
            {
                Journal = j, Tag = "w",
                OnUpdateDo = p =>
                {
                    if (Time.FrameCount != 2) return;
                    aliveLater = victim!.IsAlive && victim.GetComponent<Probe>() is not null;
                    // The path names the chain from the root down, so this also proves that the
                    // doomed parents still lead to their child.
                    foundLater = Platform.Services.Find("Victim/Inner/Deep") == grandchild;
                },
            });
        });
        f.Frames(2);
        Assert.True(aliveLater, "a destroyed object still answers during its frame");
        Assert.True(foundLater);
        Assert.False(victim!.IsAlive);
        Assert.False(grandchild!.IsAlive);
        Assert.Null(f.Engine.FindObject("Victim"));
        // Destroy in the second frame does not cost the victim that frame's Update, and OnDisable
        // precedes OnDestroy.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "Update", "OnDisable", "OnDestroy"], Steps(j, "v"));
        // The grandchild was never destroyed directly; its OnDestroy shows that destruction goes
        // down through two levels.
        Assert.EndsWith("OnDestroy", j.Lines.Last(l => l.StartsWith("g.")));

        f.Frames();
        // Still two updates after a third frame, so nothing calls the destroyed probe any more.
        Assert.Equal(2, Steps(j, "v").Count(s => s == "Update"));
        Assert.Empty(f.Engine.Exceptions);
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object()
    {
        var j = new Journal();
        Probe? a = null, b = null;
        using var f = EngineFixture.With(s =>
        {
            var o = s.CreateObject("Both");
            a = (Probe)o.AddComponent(new Probe { Journal = j, Tag = "a" });
            b = (Probe)o.AddComponent(new Probe { Journal = j, Tag = "b" });
        });
        f.Frames();
        a!.DestroyComponent();
        // DestroyComponent is a request: the flag stays false until a frame has ended.
        Assert.False(a.IsDestroyed);
        f.Frames();
        Assert.True(a.IsDestroyed);
        // Both probes have the same type, so getting b back shows that a no longer answers for the
        // object.
        Assert.Same(b, b!.SceneObject.GetComponent<Probe>());
        Assert.True(b.SceneObject.IsAlive);
        Assert.Equal("OnDestroy", Steps(j, "a").Last());
    }

    [Fact]
    public void Objects_kept_across_loads_survive_and_the_rest_is_destroyed()
    {
        var j = new Journal();
        SceneObject? kept = null, left = null, nested = null;
        using var f = new EngineFixture()
            .Scene("First", s =>
            {
                kept = s.CreateObject("Music");
                // Asked for from Awake, while the scene is still being created, so the object
                // already belongs to the persistent scene when Boot returns.
                kept.AddComponent(new Probe { Journal = j, Tag = "kept", OnAwakeDo = p => p.SceneObject.KeepAcrossLoads() });
                left = s.CreateObject("Board");
                left.AddComponent(new Probe { Journal = j, Tag = "left" });
                nested = left.AddChild("Nested");
                nested.KeepAcrossLoads(); // only roots can be kept
            })
            .Scene("Second", s => s.CreateObject("Other"))
            .Boot("First");
        // Keeping a child is refused with a warning that names it. Nested stays with Board and is
        // destroyed with it at the load below.
        Assert.Contains(f.Warnings, w => w.Contains("Nested"));
        Assert.Equal(Engine.PersistentSceneName, kept!.Scene.Name);

        f.Frames();
        f.Engine.LoadScene("Second");
        // The load asked for above is carried out by the end of this single frame.
        f.Frames();
        Assert.Equal("Second", f.Engine.ActiveSceneName);
        Assert.True(kept.IsAlive);
        Assert.DoesNotContain("OnDestroy", Steps(j, "kept"));
        Assert.Same(kept, f.Engine.FindObject("Music"));
        Assert.False(left!.IsAlive);
        Assert.False(nested!.IsAlive);
        Assert.Equal("OnDestroy", Steps(j, "left").Last());

        f.Frames();
        // One frame in the new scene: the kept probe is still being updated, not merely alive.
        Assert.Equal("Update", Steps(j, "kept").Last());
    }
}
