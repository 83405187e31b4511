/*
 * Measures single frames of a real window, either empty or showing a generated scene. Settings
 * makes each iteration exactly one host step, which lets the percentile columns describe frames
 * rather than averages. Setup opens the window, builds the scene between BeginBuild and EndBuild,
 * and runs five frames before measuring starts. BuildScene lays out the light, camera, 500 pieces
 * and HUD, using Node, Label and Card for the interface; the two lit cases differ only in the
 * merge of the pieces.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Korvantis.Engine;
using Korvantis.Engine.Hosts.Raylib;
using Korvantis.Engine.Rendering;
using Korvantis.Engine.UI;

namespace Korvantis.Bench.Rendering;

/// <summary>
/// Whole windowed frames at 1280×720 (input, frame, drawing, present) with no frame-rate cap: an
/// empty window against 500 lit meshes in fog under a sky with a full race HUD, drawn as they are
/// (instanced per mesh and colour) or merged at build as a level's static pieces are. One frame per
/// measurement, so the median and the 99th percentile are frame times. BENCH_MSAA=0 turns 4×
/// multisampling off, BENCH_FRAMES sets the measured frames (600). Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Korvantis.Bench -- --filter '*WindowFrameBench*'</c>
/// </summary>
[Config(typeof(Settings))]
[MemoryDiagnoser]
public class WindowFrameBench
{
    public enum SceneKind { EmptyWindow, Lit500FogHud, Lit500MergedFogHud }

    private sealed class Settings : ManualConfig
    {
        public Settings()
        {
            // Monitoring with one invocation and no unrolling keeps every frame as its own result;
            // batching would average slow frames away. If BENCH_FRAMES is unset or not a whole
            // number, TryParse fails and 600 is used.
            AddJob(Job.Default
                .WithToolchain(InProcessEmitToolchain.Instance) // one window, in this process
                .WithStrategy(RunStrategy.Monitoring)
                .WithInvocationCount(1).WithUnrollFactor(1)
                .WithWarmupCount(60).WithIterationCount(int.TryParse(Environment.GetEnvironmentVariable("BENCH_FRAMES"), out var n) ? n : 600));
            AddColumn(StatisticColumn.Median, StatisticColumn.P95, new Percentile99Column());
            // Lets the run go ahead even when a referenced assembly was built without
            // optimization.
            WithOptions(ConfigOptions.DisableOptimizationsValidator);
        }
    }

    /// <summary>
    /// Adds the 99th percentile to the summary table, worked out from the measured iterations of
    /// each case.
    /// </summary>
    private sealed class Percentile99Column : IColumn
    {
        public string Id => "P99";
        public string ColumnName => "P99";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 10;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Time;
        public string Legend => "99th percentile of the frame times";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        /// <summary>
        /// The table may ask with or without a style; both give the same text, since the style is
        /// not used.
        /// </summary>
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var s = summary[benchmarkCase]?.ResultStatistics;
            // Statistics are in nanoseconds, so dividing by 1e6 gives milliseconds: 16,700,000
            // becomes "16.700 ms". A case that produced no results shows a dash.
            return s is null ? "-" : (s.Percentiles.Percentile(99) / 1e6).ToString("0.000") + " ms";
        }
    }

    [Params(SceneKind.EmptyWindow, SceneKind.Lit500FogHud, SceneKind.Lit500MergedFogHud)]
    public SceneKind Scene;

    private GameWorld _world = null!;
    private RaylibHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Checked first, so a missing display ends in a clear message before any world or window
        // is made.
        if (!RaylibHost.DisplayAvailable) throw new InvalidOperationException("this benchmark needs a display: run it under xvfb-run");
        Log.EchoToConsole = false;
        _world = new GameWorld();
        _world.Time.targetFrameRate = 0; // no cap: measure the frame, not the wait
        // Only the exact value "0" selects Low; unset or anything else gives High.
        _host = new RaylibHost(_world, new RaylibHostOptions { FixedStep = true, AssetsFolder = AssetsFolder(), Quality = Environment.GetEnvironmentVariable("BENCH_MSAA") == "0" ? GraphicsQuality.Low : GraphicsQuality.High });
        _world.BeginBuild();
        // The empty window goes through the same begin and end of build, just with nothing added
        // in between.
        if (Scene != SceneKind.EmptyWindow) BuildScene(merged: Scene == SceneKind.Lit500MergedFogHud);
        _world.EndBuild();
        for (int i = 0; i < 5; i++) _host.Step(); // upload meshes and glyphs
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Reverse order of creation: the host was made on top of the world, so it goes first.
        _host.Dispose();
        _world.Dispose();
    }

    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>
    /// Climbs from the program's folder towards the root until a parent holds assets/fonts, so it
    /// works from a deep build output folder. An assets folder without fonts is passed over. If
    /// none matches, the path beside the program is returned without checking that it exists.
    /// </summary>
    private static string AssetsFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var a = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(Path.Combine(a, "fonts"))) return a;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>
    /// Builds the same objects in both lit cases; merged only decides whether the pieces are
    /// combined at the end.
    /// </summary>
    private static void BuildScene(bool merged)
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = -7;
        RenderSettings.fogEndDistance = 129;
        RenderSettings.fogColor = new Color(150 / 255f, 186 / 255f, 205 / 255f);
        var sky = new Material(Shaders.Sky);
        // The horizon takes the fog's colour, so distant pieces fade into the sky without a
        // visible edge.
        sky.SetColor("_HorizonColor", RenderSettings.fogColor);
        RenderSettings.skybox = sky;
        new GameObject("Sun").AddComponent<Light>().transform.rotation = MathUtil.FromEuler(50, -30, 0);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 14, -30);
        cam.transform.LookAt(new Vector3(0, 0, 30));
        cam.AddComponent<Camera>();

        var meshes = new[] { Mesh.CreateBox(Vector3.One), Mesh.CreateCylinder(0.5f, 1, 20), Mesh.CreateRamp(1, 0.5f, 1, 6) };
        // Eight shared materials rather than one per piece. With three meshes and no common
        // factor, the pairs repeat every 24 pieces, so each mesh and colour pair occurs 20 or 21
        // times among the 500.
        var mats = new Material[8];
        for (int i = 0; i < mats.Length; i++) mats[i] = new Material(Shaders.Standard) { color = new Color(0.3f + 0.08f * i, 0.5f, 0.9f - 0.08f * i) };
        var pieces = new GameObject("pieces");
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("m" + i);
            go.transform.SetParent(pieces.transform, false);
            // 25 columns by 20 rows, centred on X: piece 0 stands at (-36, 0.5, 0) and piece 499
            // (x 24, z 19) at (36, 0.5, 76).
            int x = i % 25, z = i / 25;
            go.transform.position = new Vector3((x - 12) * 3f, 0.5f, z * 4f);
            // The height uses the same i % 3 as the mesh, so boxes are scaled to 1, cylinders to 2
            // and ramps to 3.
            go.transform.localScale = new Vector3(2, 1 + (i % 3), 2);
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = meshes[i % meshes.Length];
            mr.sharedMaterial = mats[i % mats.Length];
        }
        // Merge is handed only the parent, so it has to follow the loop that attaches and sets up
        // all the pieces.
        if (merged) StaticMeshMerge.Merge(pieces);

        var hud = new GameObject("HUD");
        hud.AddComponent<RectTransform>().Stretch();
        hud.AddComponent<Canvas>();
        Card(hud, new Vector2(0, 0), new Vector2(20, 16), new Vector2(230, 60), "12 450");
        Card(hud, new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(240, 60), "01:27.45");
        Card(hud, new Vector2(1, 0), new Vector2(-20, 16), new Vector2(200, 60), "LEVEL 12");
        Card(hud, new Vector2(0, 1), new Vector2(20, -110), new Vector2(260, 60), "187 km/h");
        Card(hud, new Vector2(1, 1), new Vector2(-20, -110), new Vector2(300, 60), "AIR TIME  2.4 s");
        for (int i = 0; i < 4; i++)
        {
            // Offsets run -150, -50, 50, 150; at 80 high, the buttons keep a gap of 20.
            var b = Node(hud, new Vector2(1, 0.5f), new Vector2(-20, -150 + i * 100), new Vector2(160, 80));
            var img = b.AddComponent<Image>();
            img.type = ImageType.Sliced;
            b.AddComponent<Button>().targetGraphic = img;
            Label(b, i switch { 0 => "PAUSE", 1 => "NITRO", 2 => "RESET", _ => "FIRE" }, 28);
        }
        var track = Node(hud, new Vector2(0, 1), new Vector2(20, -30), new Vector2(360, 30));
        var tr = track.AddComponent<Image>();
        tr.type = ImageType.Sliced;
        tr.color = new Color(0.04f, 0.07f, 0.13f);
        // Same 360 by 30 size as the track it sits in, so the 0.6 fill reads as a share of the
        // whole bar.
        var fill = Node(track, new Vector2(0, 0), Vector2.Zero, new Vector2(360, 30));
        var f = fill.AddComponent<Image>();
        f.type = ImageType.Filled;
        f.fillAmount = 0.6f;
        f.color = new Color(1, 0.48f, 0.1f);
        var ring = Node(hud, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(90, 90));
        var r = ring.AddComponent<Image>();
        r.type = ImageType.Filled;
        r.fillMethod = FillMethod.Radial360;
        r.fillAmount = 0.7f;
        Label(ring, "3", 36);
        var msg = Node(hud, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(700, 90));
        // Mixes Latin, Cyrillic and Arabic presentation-form characters in one label, so the HUD's
        // text is not limited to a single script.
        var t = Label(msg, "CHECKPOINT!  Отлично! \uFEEB\uFEE0\uFE8E", 40);
        t.bestFit = true;
        t.outline = true;
    }

    /// <summary>
    /// Makes an empty interface box under the parent. The anchor is passed to Place twice, as its
    /// first and last argument, so callers give negative offsets to move in from the far edges,
    /// such as -20 at x = 1.
    /// </summary>
    private static GameObject Node(GameObject parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = new GameObject("n");
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Place(anchor, pos, size, anchor);
        return go;
    }

    /// <summary>
    /// Stretches the text over its parent, so the parent's size sets the room it has. Returns the
    /// Text so a caller can set more on it, as the message does with bestFit and outline.
    /// </summary>
    private static Text Label(GameObject parent, string text, int size)
    {
        var go = new GameObject("label");
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Stretch();
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.fontStyle = FontStyle.Bold;
        return t;
    }

    private static void Card(GameObject hud, Vector2 anchor, Vector2 pos, Vector2 size, string text)
    {
        var c = Node(hud, anchor, pos, size);
        var img = c.AddComponent<Image>();
        img.type = ImageType.Sliced;
        // At 0.95 alpha the plate is slightly see-through, so the scene behind it still shows a
        // little.
        img.color = new Color(0.09f, 0.14f, 0.23f, 0.95f);
        Label(c, text, 34);
    }
}
