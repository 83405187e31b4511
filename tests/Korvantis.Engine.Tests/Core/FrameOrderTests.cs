using System.Collections;
using System.Numerics;
using Korvantis.Engine.Rendering;

namespace Korvantis.Engine.Tests.Core;

/// <summary>
/// The order of one frame, as game code sees it. Every step of the frame leaves a mark with the frame
/// number and whether the key pressed for this frame still reads as "down", so moving any step before
/// or after another changes the marks (or what a mark sees).
/// </summary>
public class FrameOrderTests
{
    private sealed class Marks
    {
        public readonly List<string> All = new();

        public void Add(string what) => All.Add(what + " " + Time.frameCount + (Input.GetKeyDown(KeyCode.Space) ? " key" : ""));
    }

    /// <summary>The component that does the frame's game work and marks each callback it gets.</summary>
    private sealed class Probe : Component, ICameraRenderCallbacks
    {
        public Marks Marks = null!;
        public bool Armed;
        public GameObject? Doomed;

        protected internal override void Update()
        {
            if (!Armed) return;
            Marks.Add("update");
            Destroy(Doomed);                // applied at the end of the frame
            SceneManager.LoadScene("next"); // switched after that
            PlayerPrefs.SetInt("written in update", 1);
        }

        protected internal override void LateUpdate() { if (Armed) Marks.Add("late update"); }

        public void Scheduled() => Marks.Add("scheduled call");

        public IEnumerator Routine()
        {
            yield return null;
            Marks.Add("coroutine");
        }

        public void OnPreRender() { if (Armed) Marks.Add("pre-render"); }
        public void OnPostRender() { if (Armed) Marks.Add("post-render"); }
    }

    private sealed class ContactProbe : Component
    {
        public Marks Marks = null!;
        protected internal override void OnTriggerEnter(Collider other) => Marks.Add("trigger enter " + other.name);
        protected internal override void OnCollisionEnter(Collision collision) => Marks.Add("collision enter " + collision.gameObject.name);
    }

    private sealed class DestroyProbe : Component
    {
        public Marks Marks = null!;
        protected internal override void OnDestroy()
        {
            Marks.Add("destroyed " + name);
            PlayerPrefs.SetInt("written in OnDestroy", 1);
        }
    }

    private sealed class MarkingRenderer(Marks marks) : IRenderer
    {
        private readonly List<Camera> _cameras = new();

        public void Render(GameWorld world)
        {
            CameraOrder.Collect(world, _cameras);
            foreach (var cam in _cameras)
            {
                cam.FirePreRender();
                marks.Add("render " + cam.name);
                cam.FirePostRender();
            }
        }
    }

    private sealed class MarkingAudio(Marks marks) : IAudioDevice
    {
        public void Update(GameWorld world) => marks.Add("audio");
    }

    private static GameObject Box(string name, Vector3 at, Vector3 size, bool trigger = false, bool body = false)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        if (body) go.AddComponent<Rigidbody>();
        return go;
    }

    [Fact]
    public void One_frame_runs_input_physics_update_scheduled_calls_coroutines_late_update_rendering_destruction_scene_switch_then_commit()
    {
        using var t = new TestWorld();
        var marks = new Marks();
        var w = t.World;
        w.Renderer = new MarkingRenderer(marks);
        w.Audio = new MarkingAudio(marks);
        w.BeforeRender += () => marks.Add("before render");
        w.Scenes.Register("next", _ =>
        {
            marks.Add("scene next built");
            PlayerPrefs.SetInt("written by the scene", 1);
        });

        var cam = new GameObject("cam");
        cam.AddComponent<Camera>();
        var probe = cam.AddComponent<Probe>();
        probe.Marks = marks;
        var doomed = new GameObject("doomed");
        doomed.AddComponent<DestroyProbe>().Marks = marks;
        EngineObject.DontDestroyOnLoad(doomed); // only its Destroy ends it, not the scene switch
        probe.Doomed = doomed;
        t.Host.RunFrames(1); // everything has started
        marks.All.Clear();

        // what the next frame will meet: bodies overlapping a zone and a floor, a key pressed, work
        // posted from elsewhere, a call scheduled for now and a coroutine waiting for the next frame
        Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        Box("ball", new Vector3(0, 0.5f, 0), Vector3.One, body: true).AddComponent<ContactProbe>().Marks = marks;
        Box("floor", new Vector3(20, -0.5f, 0), new Vector3(10, 1, 10));
        Box("crate", new Vector3(20, 0.45f, 0), Vector3.One, body: true).AddComponent<ContactProbe>().Marks = marks;
        w.Input.SetKey(KeyCode.Space, true);
        w.Post(() => marks.Add("posted work"));
        probe.Invoke(nameof(Probe.Scheduled), 0f);
        probe.StartCoroutine(probe.Routine());
        probe.Armed = true;

        t.Host.Step();

        Assert.Equal(new[]
        {
            "posted work 1 key",          // before the clock moves on
            "trigger enter zone 2 key",   // fixed physics steps with their callbacks
            "collision enter floor 2 key",
            "update 2 key",
            "scheduled call 2 key",
            "coroutine 2 key",
            "late update 2 key",
            "before render 2 key",
            "pre-render 2 key",
            "render cam 2 key",
            "post-render 2 key",
            "audio 2 key",
            "destroyed doomed 2 key",     // end-of-frame destruction
            "scene next built 2 key",     // then the scene switch asked for in Update
        }, marks.All);
        // the saved-value commit comes last: what Update, OnDestroy and the new scene wrote is stored
        Assert.Equal(0, w.Store.PendingWrites);
        Assert.True(w.Store.HasKey("written in update") && w.Store.HasKey("written in OnDestroy") && w.Store.HasKey("written by the scene"));

        // the key went from "down" to "held" at the end of the frame
        marks.All.Clear();
        w.Post(() => marks.Add("posted work"));
        t.Host.Step();
        Assert.Equal(new[] { "posted work 2", "before render 3", "audio 3" }, marks.All);
    }

    [Fact]
    public void A_background_load_switches_at_the_start_of_a_frame_before_physics_and_update()
    {
        using var t = new TestWorld();
        var marks = new Marks();
        var w = t.World;
        w.Scenes.Register("loaded", _ => marks.Add("scene loaded built"));
        var probe = new GameObject("probe").AddComponent<Probe>();
        probe.Marks = marks;
        var op = SceneManager.LoadSceneAsync("loaded")!;
        op.allowSceneActivation = false;
        Assert.True(t.Host.RunUntil(() => op.progress >= 0.9f, 1f));
        t.Host.Step();
        Assert.Empty(marks.All); // held back until allowed

        // the old scene would see a trigger and its Update in the frame of the switch if the switch came later
        Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        Box("ball", new Vector3(0, 0.5f, 0), Vector3.One, body: true).AddComponent<ContactProbe>().Marks = marks;
        probe.Armed = true;
        op.allowSceneActivation = true;
        int frame = Time.frameCount + 1;
        t.Host.Step();

        Assert.Equal(new[] { "scene loaded built " + frame }, marks.All);
    }

    [Fact]
    public void Late_update_follows_every_update_coroutine_and_scheduled_call_of_the_frame_and_skips_what_update_skips()
    {
        using var t = new TestWorld();
        var calls = new List<string>();
        Late Make(string name, bool enabled = true)
        {
            var c = new GameObject(name).AddComponent<Late>();
            c.Calls = calls;
            c.enabled = enabled;
            return c;
        }
        var a = Make("a");
        var b = Make("b");
        Make("off", enabled: false);
        t.Host.RunFrames(1);
        calls.Clear();

        a.Invoke(nameof(Late.Scheduled), 0f);
        b.StartCoroutine(b.Routine());
        t.Host.Step();
        Assert.Equal(new[] { "a update", "b update", "a scheduled", "b coroutine", "a late", "b late" }, calls);

        // created in a frame: no LateUpdate before its first Update; deactivated or disabled: none
        calls.Clear();
        a.OnUpdateSpawn = () => Make("spawned");
        b.gameObject.SetActive(false);
        t.Host.Step();
        Assert.Equal(new[] { "a update", "a late" }, calls);
        a.OnUpdateSpawn = null;
        a.enabled = false;
        calls.Clear();
        t.Host.Step();
        Assert.Equal(new[] { "spawned update", "spawned late" }, calls);
    }

    private sealed class Late : Component
    {
        public List<string> Calls = null!;
        public Action? OnUpdateSpawn;

        protected internal override void Update()
        {
            Calls.Add(name + " update");
            OnUpdateSpawn?.Invoke();
        }

        protected internal override void LateUpdate() => Calls.Add(name + " late");

        public void Scheduled() => Calls.Add(name + " scheduled");

        public IEnumerator Routine()
        {
            yield return null;
            Calls.Add(name + " coroutine");
        }
    }
}
