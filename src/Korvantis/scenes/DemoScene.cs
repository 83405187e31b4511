/*
 * Builds a demonstration scene entirely in code. Build first sets the shared RenderSettings, then
 * creates the sun, camera, course, props and car, and lastly a second camera whose texture appears
 * on the HUD. The nested components it attaches supply the motion: they work out their state from
 * Time.time on each update instead of adding up steps. NoFog is different, as it switches the
 * shared fog setting off and back around one camera's drawing. Part places a mesh in the world,
 * and Child uses Part to hang one on a parent.
 */
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// "demo" (development, `--scene demo`): a lit course piece in fog under a turning sky, a car in
/// the air over a ramp with its ground shadow and a floating number, a block dissolving and
/// re-forming, a hit-flashing barrel, and a minimap camera drawn into a texture on the HUD.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    private static readonly Color Asphalt = Color.FromHex("#464C5C");
    private static readonly Color AsphaltLight = Color.FromHex("#4E5464");
    private static readonly Color Grass = Color.FromHex("#5E9E52");
    private static readonly Color KerbRed = Color.FromHex("#E63946");
    private static readonly Color KerbWhite = Color.FromHex("#F0F0F0");

    /// <summary>Turns the sky at a steady rate.</summary>
    public sealed class SkySpin : Component
    {
        /// <summary>
        /// Multiplied by the total game time, not added per frame, so changing it while running
        /// makes the sky jump: at 10 s, going from 2.5 to 5 moves the rotation from 25 to 50 at
        /// once.
        /// </summary>
        public float speed = 2.5f;

        protected override void Update()
        {
            // The sky is read anew on each update, so a replaced material is picked up and a
            // missing one is skipped.
            if (RenderSettings.skybox is { } sky) sky.SetFloat("_Rotation", Time.time * speed);
        }
    }

    /// <summary>Dissolves and re-forms its renderer's material in a loop.</summary>
    public sealed class DissolveLoop : Component
    {
        public float period = 4f;
        /// <summary>
        /// Seconds added to the clock so the loop starts part-way: at time 0 the angle is 1.15 / 4
        /// of a turn, which gives an amount of about 0.62.
        /// </summary>
        public float phase = 1.15f;
        private MeshRenderer? _r;

        protected override void Start() => _r = GetComponent<MeshRenderer>();

        protected override void Update()
        {
            float t = (Time.time + phase) / period * MathF.Tau;
            // The cosine is shifted and halved to stay within 0 to 1: 0 at the start of a period,
            // 1 half-way through, then back to 0 without a jump.
            _r?.material?.SetFloat("_DisintegrateAmount", 0.5f - 0.5f * MathF.Cos(t));
        }
    }

    /// <summary>Flashes its material's "_Brightness" twice a second.</summary>
    public sealed class FlashLoop : Component
    {
        private MeshRenderer? _r;

        protected override void Start() => _r = GetComponent<MeshRenderer>();

        protected override void Update()
        {
            float k = Time.time % 1f;
            // One flash per second of game time: brightness jumps to 1.5 as the second starts,
            // falls evenly to 0 at the half second and stays there. At k = 0.25 it is 0.75.
            _r?.material?.SetFloat("_Brightness", k < 0.5f ? 1.5f * (1f - k * 2f) : 0f);
        }
    }

    /// <summary>Bobs the car up and down over the ramp so its shadow shows the height.</summary>
    public sealed class Hover : Component
    {
        /// <summary>
        /// World position the bobbing is centred on. Update overwrites the object's position from
        /// it, so to move the car change this field, not the transform.
        /// </summary>
        public Vector3 basePosition;

        protected override void Update()
            => transform.position = basePosition + new Vector3(0, MathF.Sin(Time.time * 1.3f) * 1.2f, 0);
    }

    public static void Build(GameWorld world)
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        // A negative start means fog is already present at the camera: at distance 0 a linear ramp
        // has covered 7 of its 136 units, about 5%.
        RenderSettings.fogStartDistance = -7f;
        RenderSettings.fogEndDistance = 129f;
        RenderSettings.fogColor = new Color(150 / 255f, 186 / 255f, 205 / 255f);
        RenderSettings.ambientLight = new Color(0.45f, 0.48f, 0.56f);
        var sky = new Material(Shaders.Sky, "sky");
        // Taking the horizon from the fog colour lets distant ground fade into the sky without a
        // visible edge, so fogColor has to be set before this.
        sky.SetColor("_HorizonColor", RenderSettings.fogColor);
        sky.SetColor("_SkyTint", Color.FromHex("#3A78D8"));
        sky.SetFloat("_Clouds", 1f);
        RenderSettings.skybox = sky;

        var sun = new GameObject("Sun");
        sun.transform.rotation = MathUtil.FromEuler(50, -30, 0);
        sun.AddComponent<Light>().intensity = 1.05f;
        // The sun is only a carrier here: SkySpin changes the sky material, so the light's
        // direction stays fixed.
        sun.AddComponent<SkySpin>();

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(-12, 11f, -12);
        camGo.transform.LookAt(new Vector3(0, 2f, 16));
        camGo.AddComponent<Camera>().fieldOfView = 60;

        var box = Mesh.CreateBox(Vector3.One);
        // Each call makes a new material, so setting gloss on the car body affects nothing else.
        // Parts given the same variable, such as the road slabs or kerbs, share one material and
        // change together.
        var lit = new Func<Color, Material>(c => new Material(Shaders.Standard) { color = c });
        Part("Ground", Mesh.CreatePlane(400, 400), lit(Grass), Vector3.Zero, Vector3.One);
        var road = lit(Asphalt);
        var roadLight = lit(AsphaltLight);
        // Slabs are 12 long and spaced 12 apart, so they meet end to end from z = -16 to 128.
        // Centred at 0.05 and 0.1 thick, they rest on the ground plane.
        for (int i = 0; i < 12; i++) Part("Road" + i, box, i % 2 == 0 ? road : roadLight, new Vector3(0, 0.05f, -10 + i * 12), new Vector3(8, 0.1f, 12));
        var red = lit(KerbRed);
        var white = lit(KerbWhite);
        for (int i = 0; i < 40; i++)
        {
            var m = i % 2 == 0 ? red : white;
            // At 0.6 wide and centred 4.3 out, a kerb's inner side falls at 4.0, exactly the edge
            // of the 8-wide road. Changing the road width means moving both kerb rows.
            Part("KerbL" + i, box, m, new Vector3(-4.3f, 0.15f, -10 + i * 3), new Vector3(0.6f, 0.3f, 3));
            Part("KerbR" + i, box, m, new Vector3(4.3f, 0.15f, -10 + i * 3), new Vector3(0.6f, 0.3f, 3));
        }
        var rampMat = lit(Color.FromHex("#FF8C1A"));
        var stripes = new Texture2D("ramp_stripes", 64, 64);
        Stripes(stripes);
        rampMat.mainTexture = stripes;
        rampMat.mainTextureScale = new Vector2(2, 3);
        Part("Ramp", Mesh.CreateRamp(8, 3, 14, 10), rampMat, new Vector3(0, 0.1f, 6), Vector3.One);
        var barrel = Mesh.CreateCylinder(0.6f, 1.2f, 20);
        var teal = lit(Color.FromHex("#2EC4B6"));
        for (int i = 0; i < 6; i++) Part("Barrel" + i, barrel, teal, new Vector3(6.5f + (i % 2), 0.6f, 2 + i * 5), Vector3.One);
        Part("Wedge", Mesh.CreateWedge(4, 1.5f, 5), lit(Color.FromHex("#FFD166")), new Vector3(9, 0, 30), Vector3.One, MathUtil.Yaw(180));

        // the dissolving block: left of the road, glowing where it is eaten away
        var dissolve = new Material(Shaders.Dissolve) { color = Color.FromHex("#7A5AF0") };
        // Holds only until DissolveLoop's first update, which then overwrites it.
        dissolve.SetFloat("_DisintegrateAmount", 0.4f);
        dissolve.SetColor("_EdgeColor", Color.FromHex("#3CE0FF"));
        Part("Dissolving", Mesh.CreateBox(new Vector3(3, 5, 3)), dissolve, new Vector3(-8, 2.5f, 14), Vector3.One, MathUtil.Yaw(30))
            .AddComponent<DissolveLoop>();

        // a barrel flashing as if hit
        var ghost = new Material(Shaders.Ghost) { color = Color.FromHex("#D62839") };
        Part("Flashing", barrel, ghost, new Vector3(-6, 0.6f, 4), new Vector3(1.5f, 1.5f, 1.5f)).AddComponent<FlashLoop>();

        // the car in the air over the ramp's lip
        var car = new GameObject("Car");
        car.transform.position = new Vector3(0, 4.5f, 27);
        car.transform.rotation = MathUtil.FromEuler(-8, 0, 0);
        // Must follow the position assignment above, since it copies that value; earlier, the car
        // would bob around the origin. With a swing of 1.2 its height runs from 3.3 to 5.7.
        car.AddComponent<Hover>().basePosition = car.transform.position;
        car.AddComponent<GroundShadow>().size = new Vector2(2.4f, 4.6f);
        var body = lit(Color.FromHex("#E63946"));
        body.SetFloat("_Glossiness", 0.8f);
        Child(car, "Body", box, body, Vector3.Zero, new Vector3(1.9f, 0.6f, 4f));
        Child(car, "Cabin", box, lit(Color.FromHex("#283246")), new Vector3(0, 0.55f, -0.3f), new Vector3(1.5f, 0.5f, 2f));
        var tyre = lit(Color.FromHex("#19191E"));
        var wheel = Mesh.CreateCylinder(0.4f, 0.35f, 16);
        // The barrels show that an unrotated cylinder stands upright, so the quarter turn about z
        // lays the wheel's axis across the car.
        foreach (var (x, z) in new[] { (-1f, 1.3f), (1f, 1.3f), (-1f, -1.3f), (1f, -1.3f) })
            Child(car, "Wheel", wheel, tyre, new Vector3(x, -0.3f, z), Vector3.One, MathUtil.FromEuler(0, 0, 90));
        var number = new GameObject("HitText");
        number.transform.SetParent(car.transform, false);
        number.transform.localPosition = new Vector3(0, 2.2f, 0);
        var tm = number.AddComponent<TextMesh>();
        tm.text = "120";
        tm.characterSize = 1.2f;
        tm.color = Color.FromHex("#FFD166");
        tm.faceCamera = true;

        // minimap: straight down, into a texture shown on the HUD
        var miniTex = new RenderTexture("demo_minimap", 256, 256);
        var mini = new GameObject("Minimap Camera");
        mini.transform.position = new Vector3(0, 80, 14);
        mini.transform.rotation = MathUtil.FromEuler(90, 0, 0);
        var miniCam = mini.AddComponent<Camera>();
        miniCam.targetTexture = miniTex;
        // From 80 up, 40 degrees takes in about 58 units of ground (2 × 80 × tan 20°), so only the
        // stretch around z = 14 shows, not the whole road.
        miniCam.fieldOfView = 40;
        miniCam.clearFlags = CameraClearFlags.SolidColor;
        miniCam.backgroundColor = Color.FromHex("#14213D");
        // At a distance of 80 the scene's fog would hide about 64% of the ground's colour (87 of
        // 136 units).
        mini.AddComponent<NoFog>();

        var canvas = Ui.Canvas("HUD", "ingamegui");
        var coins = Ui.Card(canvas, "Coins", Ui.TopLeft, new Vector2(20, 16), new Vector2(230, 60));
        Ui.Label(coins, "Value", "12 450", Ui.Center, Vector2.Zero, new Vector2(200, 56), UiStyle.HeadingSize, UiStyle.Gold).fontStyle = FontStyle.Bold;
        var timer = Ui.Card(canvas, "Timer", Ui.Top, new Vector2(0, 16), new Vector2(240, 60));
        Ui.Label(timer, "Value", "01:27.45", Ui.Center, Vector2.Zero, new Vector2(220, 56), UiStyle.HeadingSize).fontStyle = FontStyle.Bold;
        var mapCard = Ui.Card(canvas, "Minimap", Ui.TopRight, new Vector2(-14, 10), new Vector2(212, 212));
        var map = Ui.Fill(mapCard, "View", 6f);
        // The HUD image refers to the camera's texture by name alone, so the name is taken from
        // the texture itself to keep the two matched.
        map.AddComponent<RawImage>().textureName = miniTex.name;
        var bar = Ui.Bar(canvas, "Nitro", Ui.BottomLeft, new Vector2(24, -24), new Vector2(320, 30), UiStyle.Primary);
        // Like the coins, timer and cooldown, this is a fixed sample value; no component here
        // updates it.
        bar.fillAmount = 0.62f;
        var ring = Ui.Node(canvas, "Cooldown", Ui.BottomRight, new Vector2(-24, -24), new Vector2(90, 90));
        var ringImg = ring.AddComponent<Image>();
        ringImg.type = ImageType.Filled;
        ringImg.fillMethod = FillMethod.Radial360;
        ringImg.fillAmount = 0.7f;
        ringImg.color = UiStyle.Success;
        Ui.Label(ring, "Count", "3", Ui.Center, Vector2.Zero, new Vector2(90, 90), UiStyle.HeadingSize).fontStyle = FontStyle.Bold;
    }

    /// <summary>The minimap is drawn without fog.</summary>
    public sealed class NoFog : Component, ICameraRenderCallbacks
    {
        /// <summary>
        /// Fog setting found before this camera draws. Restoring it, rather than switching fog on,
        /// keeps a fogless scene fogless, and the cameras drawn afterwards depend on it being put
        /// back.
        /// </summary>
        private bool _had;
        public void OnPreRender() { _had = RenderSettings.fog; RenderSettings.fog = false; }
        public void OnPostRender() => RenderSettings.fog = _had;
    }

    private static GameObject Part(string name, Mesh mesh, Material mat, Vector3 pos, Vector3 scale, Quaternion? rot = null)
        => MeshParts.Part(null, name, mesh, mat, pos, rot, scale);

    /// <summary>
    /// Here pos, scale and rot are relative to the parent. The part is made at the world origin,
    /// attached without keeping its world placement, and then given its local values; with no rot,
    /// the rotation is left alone.
    /// </summary>
    private static void Child(GameObject parent, string name, Mesh mesh, Material mat, Vector3 pos, Vector3 scale, Quaternion? rot = null)
    {
        var go = Part(name, mesh, mat, Vector3.Zero, scale, rot);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = pos;
        go.transform.localScale = scale;
        if (rot is { } r) go.transform.localRotation = r;
    }

    // Light chevrons across the ramp so its slope reads at a glance.
    private static void Stripes(Texture2D t)
    {
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                // Bands are 16 rows high and shift one row for every two pixels from column 32,
                // which bends them into a V. In row 0, column 32 gives 0 / 16 = 0, light, while
                // column 0 gives 16 / 16 = 1, dark. The 32 is the middle of a 64-wide texture, so
                // it must change with the width.
                bool band = ((y + Math.Abs(x - 32) / 2) / 16) % 2 == 0;
                // Pixels are stored row by row, four bytes each: in a 64-wide texture, x = 1, y =
                // 2 starts at (128 + 1) × 4 = 516.
                int i = (y * t.Width + x) * 4;
                byte v = band ? (byte)255 : (byte)215;
                t.Pixels[i] = v; t.Pixels[i + 1] = v; t.Pixels[i + 2] = v; t.Pixels[i + 3] = 255;
            }
        }
        // The loops write straight into the pixel array, so the texture is told of the change
        // once, after the last write.
        t.MarkChanged();
    }
}
