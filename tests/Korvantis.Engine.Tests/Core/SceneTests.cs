/*
 * Tests how scenes are switched: at once between frames, at the end of the frame when asked from
 * Update, or in the background through an async operation. Register supplies two scenes that each
 * hold one Marker object, so GameObject.Find and the static Marker.Destroyed count show which
 * scene's objects exist or were destroyed.
 */
namespace Korvantis.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Static, so it carries over between tests; a test that checks it must reset it first.
        /// </summary>
        public static int Destroyed;
        protected internal override void OnDestroy() => Destroyed++;
    }

    private static void Register(GameWorld w)
    {
        w.Scenes.Register("one", _ => new GameObject("in-one").AddComponent<Marker>());
        w.Scenes.Register("two", _ => new GameObject("in-two").AddComponent<Marker>());
    }

    [Fact]
    public void Background_load_holds_at_0_9_until_allowed_then_switches_in_a_later_frame()
    {
        using var t = new TestWorld();
        Register(t.World);
        t.World.Scenes.Load("one");
        var op = SceneManager.LoadSceneAsync("two")!;
        // Set before any frame runs, so the load cannot finish before the test has seen it wait.
        op.allowSceneActivation = false;
        var seen = new List<float>();
        // Progress is sampled after each frame, so the checks below can look for a value strictly
        // between 0 and 0.9 and for a sequence that never falls.
        for (int i = 0; i < 30; i++) { t.Host.RunFrames(1); seen.Add(op.progress); }
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal("one", SceneManager.GetActiveSceneName());
        Assert.Contains(seen, p => p > 0f && p < 0.9f);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));

        op.allowSceneActivation = true;
        // Giving permission does not switch the scene by itself; the change comes with the next
        // frame.
        Assert.Equal("one", SceneManager.GetActiveSceneName());
        t.Host.RunFrames(1);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("two", SceneManager.GetActiveSceneName());
        Assert.Null(GameObject.Find("in-one"));
        Assert.NotNull(GameObject.Find("in-two"));
    }

    [Fact]
    public void Loading_destroys_all_but_kept_objects_and_reload_rebuilds_the_active_scene()
    {
        using var t = new TestWorld();
        Register(t.World);
        Marker.Destroyed = 0;
        t.World.Scenes.Load("one");
        var kept = new GameObject("kept");
        // The kept object has a Marker as well, so wrongly destroying it would raise the count
        // checked below.
        kept.AddComponent<Marker>();
        EngineObject.DontDestroyOnLoad(kept);
        var first = GameObject.Find("in-one")!;

        SceneManager.LoadScene("two");
        // Only the object of scene "one" is gone. LoadScene is called between frames and takes
        // effect before it returns, with no frame run.
        Assert.Equal(1, Marker.Destroyed);
        Assert.True(kept.isAlive);
        Assert.False(first.isAlive);

        SceneManager.ReloadActiveScene();
        Assert.Equal("two", SceneManager.GetActiveSceneName());
        // Reloading "two" destroys its old object before building a new one, which takes the count
        // from 1 to 2.
        Assert.Equal(2, Marker.Destroyed);
        Assert.True(kept.isAlive);
    }

    [Fact]
    public void Load_asked_during_a_frame_happens_at_its_end_and_unknown_scene_is_reported()
    {
        using var t = new TestWorld();
        Register(t.World);
        t.World.Scenes.Load("one");
        var caller = new GameObject("caller").AddComponent<Loader>();
        t.Host.RunFrames(1);
        Assert.Equal("two", SceneManager.GetActiveSceneName());
        // Read right after the LoadScene call in Update, so "one" shows that the switch had not
        // happened yet. The caller is not kept across the load, but its plain field can still be
        // read.
        Assert.Equal("one", caller.SceneDuringFrame);
        SceneManager.LoadScene("nowhere");
        Assert.Equal(1, t.World.LogHistory.Count(LogLevel.Error, "nowhere"));
        // A failed load leaves the current scene in place.
        Assert.Equal("two", SceneManager.GetActiveSceneName());
    }

    private sealed class Loader : Component
    {
        public string? SceneDuringFrame;
        protected internal override void Update()
        {
            SceneManager.LoadScene("two");
            SceneDuringFrame = SceneManager.GetActiveSceneName();
        }
    }
}
