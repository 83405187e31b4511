/*
 * Pins down when components get Awake, OnEnable, Start, Update, OnDisable and OnDestroy as objects
 * are created, switched on and off, or destroyed. The tests build objects in a fresh TestWorld,
 * step it with Host.RunFrames, then compare the static Recorder.Calls list with the expected
 * sequence. An entry reads id.Callback@frame, where the id is "r" until a test sets another and
 * frame 0 means that no frame has run yet. Because the list is shared by the whole class, it has
 * to be emptied before a test starts.
 */
namespace Korvantis.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so this clears entries left in the static
    /// list by the previous one.
    /// </summary>
    public LifecycleTests() => Recorder.Calls.Clear();

    [Fact]
    public void Created_outside_a_frame_gets_awake_and_enable_at_once_then_start_before_first_update()
    {
        using var t = new TestWorld();
        new GameObject("a").AddComponent<Recorder>();
        Assert.Equal(new[] { "r.Awake@0", "r.OnEnable@0" }, Recorder.Calls);
        t.Host.RunFrames(2);
        Assert.Equal(new[] { "r.Awake@0", "r.OnEnable@0", "r.Start@1", "r.Update@1", "r.Update@2" }, Recorder.Calls);
    }

    [Fact]
    public void Created_during_a_frame_starts_in_the_next_frame_only()
    {
        using var t = new TestWorld();
        var spawner = new GameObject("spawner").AddComponent<Recorder>();
        // The id is set after AddComponent has already run Awake and OnEnable, so those two
        // entries are logged under "r" and do not disturb the "c" checks below.
        spawner.Id = "s";
        spawner.OnUpdate = s =>
        {
            // Without this guard the second frame would spawn another child and blur which frame
            // the entries belong to.
            if (Time.frameCount != 1) return;
            var child = new GameObject("child");
            // Switching the child off before adding the component holds Awake back until
            // SetActive(true), by which time the id is "c". Otherwise the entry would read
            // "r.Awake@1".
            child.SetActive(false);
            child.AddComponent<Recorder>().Id = "c";
            child.SetActive(true);
        };
        t.Host.RunFrames(2);
        Assert.Contains("c.Awake@1", Recorder.Calls);
        Assert.DoesNotContain("c.Start@1", Recorder.Calls);
        Assert.DoesNotContain("c.Update@1", Recorder.Calls);
        int start = Recorder.Calls.IndexOf("c.Start@2");
        Assert.True(start >= 0 && Recorder.Calls.IndexOf("c.Update@2") > start);
    }

    [Fact]
    public void Object_created_inactive_awakes_on_first_activation_and_never_again()
    {
        using var t = new TestWorld();
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<Recorder>();
        t.Host.RunFrames(1);
        // A frame has passed and still nothing is logged: an inactive object gets neither Awake
        // nor Start.
        Assert.Empty(Recorder.Calls);
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { "r.Awake@1", "r.OnEnable@1", "r.OnDisable@1", "r.OnEnable@1" }, Recorder.Calls);
    }

    [Fact]
    public void Child_of_inactive_parent_waits_for_the_parent()
    {
        using var t = new TestWorld();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        // The child's own active flag stays on; it is the inactive parent that keeps it silent and
        // hidden from Find.
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>();
        Assert.Empty(Recorder.Calls);
        Assert.Null(GameObject.Find("c"));
        parent.SetActive(true);
        Assert.Equal(new[] { "r.Awake@0", "r.OnEnable@0" }, Recorder.Calls);
        Assert.Same(child, GameObject.Find("c"));
    }

    [Fact]
    public void Disabled_component_gets_no_update_and_start_waits_for_enable()
    {
        using var t = new TestWorld();
        var r = new GameObject("a").AddComponent<Recorder>();
        r.enabled = false;
        t.Host.RunFrames(2);
        // Disabling before the first frame leaves Start pending, so two frames add neither Start
        // nor Update.
        Assert.Equal(new[] { "r.Awake@0", "r.OnEnable@0", "r.OnDisable@0" }, Recorder.Calls);
        r.enabled = true;
        t.Host.RunFrames(1);
        // Skip(3) drops the entries checked above. Enabling happens between frames, hence
        // OnEnable@2, while the postponed Start runs in frame 3 just ahead of that frame's Update.
        Assert.Equal(new[] { "r.OnEnable@2", "r.Start@3", "r.Update@3" }, Recorder.Calls.Skip(3));
    }

    [Fact]
    public void Destroy_inside_a_callback_is_applied_at_the_end_of_the_frame()
    {
        using var t = new TestWorld();
        var victim = new GameObject("victim").AddComponent<Recorder>();
        victim.Id = "v";
        bool aliveDuringFrame = false;
        var killer = new GameObject("killer").AddComponent<Recorder>();
        killer.Id = "k";
        killer.OnUpdate = _ =>
        {
            if (Time.frameCount != 1) return;
            EngineObject.Destroy(victim.gameObject);
            EngineObject.Destroy(victim.gameObject); // twice is harmless
            // Read inside the callback, right after the two Destroy calls, to show that the victim
            // is still alive until the frame ends.
            aliveDuringFrame = EngineObject.IsAlive(victim.gameObject);
        };
        t.Host.RunFrames(2);
        Assert.True(aliveDuringFrame);
        Assert.False(EngineObject.IsAlive(victim.gameObject));
        Assert.False(EngineObject.IsAlive(victim));
        // The victim was destroyed twice in frame 1, yet OnDestroy must be logged a single time
        // and in that same frame.
        Assert.Equal(1, Recorder.Calls.Count(c => c == "v.OnDestroy@1"));
        Assert.True(Recorder.Calls.IndexOf("v.OnDisable@1") < Recorder.Calls.IndexOf("v.OnDestroy@1"));
        Assert.DoesNotContain("v.Update@2", Recorder.Calls);
    }

    [Fact]
    public void Delayed_destroy_waits_game_time()
    {
        using var t = new TestWorld();
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        // Frames advance game time by 1/60 s, so 0.5 s is 30 frames: the object is alive after 29
        // and gone after one more.
        t.Host.RunFrames(29);
        Assert.True(go.isAlive);
        t.Host.RunFrames(1);
        Assert.False(go.isAlive);
    }

    [Fact]
    public void Builds_hold_awake_until_the_whole_hierarchy_exists()
    {
        using var t = new TestWorld();
        var template = new Template("pair", () =>
        {
            var root = new GameObject("root");
            root.AddComponent<Recorder>().Id = "root";
            var child = new GameObject("child");
            child.transform.SetParent(root.transform);
            child.AddComponent<Recorder>().Id = "child";
            // Runs inside the build, when both recorders have been added: an Awake fired by
            // AddComponent would already show here. The ids are therefore set before any callback
            // is logged.
            Assert.Empty(Recorder.Calls);
            return root;
        });
        var made = EngineObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        // Callbacks go object by object, parent first: the root gets Awake and OnEnable before the
        // child gets its Awake.
        Assert.Equal(new[] { "root.Awake@0", "root.OnEnable@0", "child.Awake@0", "child.OnEnable@0" }, Recorder.Calls);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), made.transform.position);
    }

    [Fact]
    public void Find_by_tag_sees_only_active_objects()
    {
        using var t = new TestWorld();
        var a = new GameObject("a") { tag = "ingamegui" };
        Assert.Same(a, GameObject.FindWithTag("ingamegui"));
        a.SetActive(false);
        Assert.Null(GameObject.FindWithTag("ingamegui"));
        // Null here because no Recorder exists yet; the same call two lines down is null because
        // the one that exists sits on an inactive object.
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
        a.AddComponent<Recorder>();
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
        Assert.NotNull(EngineObject.FindObjectOfType<Recorder>(includeInactive: true));
    }

    [Fact]
    public void Every_start_of_a_frame_runs_before_the_first_update_of_that_frame()
    {
        using var t = new TestWorld();
        var a = new GameObject("a").AddComponent<Recorder>();
        a.Id = "a";
        var b = new GameObject("b").AddComponent<Recorder>();
        b.Id = "b";
        // Drops the Awake and OnEnable entries, so that the comparison covers frame 1 alone.
        Recorder.Calls.Clear();
        t.Host.RunFrames(1);
        // Both Starts come before either Update. Running Start and Update together per object
        // would give a.Start, a.Update, b.Start, b.Update instead.
        Assert.Equal(new[] { "a.Start@1", "b.Start@1", "a.Update@1", "b.Update@1" }, Recorder.Calls);
    }

    /// <summary>
    /// Changes a child's active flag from within the parent's own switch, so the child's state
    /// changes while the engine is still working through the hierarchy.
    /// </summary>
    private sealed class HidesChildOnDisable : Component
    {
        public GameObject? child;
        /// <summary>
        /// AddComponent runs OnEnable before the test can assign child, so the field is null on
        /// that first call and the null-conditional is needed.
        /// </summary>
        protected internal override void OnEnable() => child?.SetActive(true);
        protected internal override void OnDisable() => child?.SetActive(false);
    }

    [Fact]
    public void A_child_switched_off_by_its_parents_OnDisable_still_gets_OnDisable_and_later_OnEnable()
    {
        using var t = new TestWorld();
        var panel = new GameObject("panel");
        var child = new GameObject("offer");
        child.transform.SetParent(panel.transform);
        child.AddComponent<Recorder>().Id = "c";
        panel.AddComponent<HidesChildOnDisable>().child = child;
        Recorder.Calls.Clear();

        panel.SetActive(false);
        panel.SetActive(true);
        // The child is reached both through its parent's switch and through its own flag, yet
        // exactly one OnDisable and one OnEnable must result.
        Assert.Equal(new[] { "c.OnDisable@0", "c.OnEnable@0" }, Recorder.Calls);
    }
}
