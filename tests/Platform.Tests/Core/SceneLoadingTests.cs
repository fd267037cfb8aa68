/*
 * Tests when a scene load happens and in which order it notifies. TwoScenes registers Home and
 * Workshop, whose probes write into a shared Journal; the tests boot one scene, ask for another
 * and step frames. A plain load waits for the end of the frame, after end-of-frame sequences, then
 * destroys the old scene, creates the new one and raises SceneLoaded; Start follows in the next
 * frame.
 */
using System.Collections;

namespace CottonCandy.Platform.Tests.Core;

[Collection(EngineCollection.Name)]
public class SceneLoadingTests
{
    private sealed class SceneWatcher : Component
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Notes the active scene along with each call, so a switch that came too early would show
        /// up as "update Workshop".
        /// </summary>
        protected internal override void Update() => Seen.Add("update " + SceneManager.ActiveSceneName);
        public IEnumerator AtTheEnd()
        {
            yield return Wait.EndOfFrame;
            Seen.Add("end " + SceneManager.ActiveSceneName);
        }
    }

    /// <summary>
    /// Returned without booting, so a test can still add scenes or subscribe to SceneLoaded before
    /// the first load.
    /// </summary>
    private static EngineFixture TwoScenes(Journal j) => new EngineFixture()
        .Scene("Home", s => s.CreateObject("HomeThing").AddComponent(new Probe { Journal = j, Tag = "home" }))
        .Scene("Workshop", s =>
        {
            s.CreateObject("Bench").AddComponent(new Probe { Journal = j, Tag = "bench" });
            s.CreateObject("Stool").AddComponent(new Probe { Journal = j, Tag = "stool" });
        });

    [Fact]
    public void A_load_takes_effect_at_the_end_of_the_frame_and_notifies_between_creation_and_start()
    {
        var j = new Journal();
        using var f = TwoScenes(j);
        // Logs the loaded scene and the active one side by side, which shows that the active name
        // has already changed when the event is raised.
        f.Engine.SceneLoaded += s => j.Add("loaded " + s.Name + " " + f.Engine.ActiveSceneName);
        f.Boot("Home");
        Assert.Equal("Home", f.Engine.ActiveSceneName);
        Assert.Equal(["home.Awake", "home.OnEnable", "loaded Home Home"], j.Lines);

        f.Frames();
        var watcher = f.Engine.FindObject("HomeThing")!.AddComponent<SceneWatcher>();
        f.Frames();
        j.Clear();
        watcher.StartSequence(nameof(SceneWatcher.AtTheEnd));
        SceneManager.LoadScene("Workshop");
        // LoadScene only queues the request here; the active scene is unchanged until the frame
        // below.
        Assert.Equal("Home", SceneManager.ActiveSceneName);
        f.Frames();

        Assert.Equal(["update Home", "update Home", "end Home"], watcher.Seen);
        Assert.Equal("Workshop", SceneManager.ActiveSceneName);
        // The old scene is gone before the first new object wakes, and each new object gets Awake
        // and OnEnable before the next one. These eight lines are what Skip(8) passes over below.
        Assert.Equal(
            ["home.Update", "home.OnDisable", "home.OnDestroy",
             "bench.Awake", "bench.OnEnable", "stool.Awake", "stool.OnEnable", "loaded Workshop Workshop"],
            j.Lines);
        f.Frames();
        // Both Starts come before the first Update.
        Assert.Equal(["bench.Start", "stool.Start", "bench.Update", "stool.Update"], j.Lines.Skip(8));
        // The sort key is a bool and false sorts first, so the persistent scene goes last whatever
        // order LoadedScenes has.
        Assert.Equal(["Workshop", Engine.PersistentSceneName], f.Engine.LoadedScenes.Select(s => s.Name).OrderBy(n => n == Engine.PersistentSceneName));
    }

    [Fact]
    public void An_asynchronous_load_completes_over_the_following_frames()
    {
        var j = new Journal();
        using var f = TwoScenes(j).Boot("Home");
        f.Frames();
        var op = SceneManager.LoadSceneAsync("Workshop");
        Assert.False(op.IsDone);
        int frames = 0;
        // The limit of 10 keeps a load that never completes from hanging the run. Until the load
        // is done, Home has to stay active.
        while (!op.IsDone && frames < 10)
        {
            Assert.Equal("Home", f.Engine.ActiveSceneName);
            f.Frames();
            frames++;
        }
        Assert.True(op.IsDone);
        Assert.InRange(frames, 1, 5);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Workshop", f.Engine.ActiveSceneName);
        Assert.Equal(1, j.Count("bench.Awake"));
        Assert.Equal(1, j.Count("home.OnDestroy"));
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_its_name()
    {
        var j = new Journal();
        using var f = TwoScenes(j).Boot("Home");
        // Both forms throw at the call itself, and the frame below shows that nothing was left
        // queued.
        var sync = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Atlantis"));
        var async = Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("Atlantis"));
        Assert.Contains("Atlantis", sync.Message);
        Assert.Contains("Atlantis", async.Message);
        f.Frames();
        Assert.Equal("Home", f.Engine.ActiveSceneName);
    }

    [Fact]
    public void A_load_asked_for_while_a_scene_is_created_follows_at_once()
    {
        var j = new Journal();
        var loaded = new List<string>();
        using var f = TwoScenes(j)
            .Scene("Splash", s => s.CreateObject("Pass").AddComponent(new Probe
            {
                Journal = j, Tag = "pass", OnAwakeDo = _ => SceneManager.LoadScene("Home"),
            }));
        f.Engine.SceneLoaded += s => loaded.Add(s.Name);
        f.Boot("Splash");
        // No frame has been stepped: Boot carries out both loads. Splash still finishes its own
        // load and raises its event before Home follows.
        Assert.Equal(["Splash", "Home"], loaded);
        Assert.Equal("Home", f.Engine.ActiveSceneName);
        // No Start, because the object is destroyed before a frame gets to it.
        Assert.Equal(["pass.Awake", "pass.OnEnable", "pass.OnDisable", "pass.OnDestroy"], j.Lines.Where(l => l.StartsWith("pass.")));

        // the same from a load at the end of a frame
        f.Frames();
        f.Engine.LoadScene("Splash");
        // This one frame covers both loads, Splash and then Home.
        f.Frames();
        Assert.Equal(["Splash", "Home", "Splash", "Home"], loaded);
        Assert.Equal("Home", f.Engine.ActiveSceneName);
        Assert.Null(f.Engine.FindObject("Pass"));
    }
}
