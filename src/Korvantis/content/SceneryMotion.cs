/*
 * Builds the moving props of a race scenery once and leaves the motion itself to components
 * attached to them. Add is the entry point: it puts the sky rotation on the root, then picks the
 * builders for the scenery number. Flat surfaces come from Scrolling and get their animator from
 * the caller, while windmills and the ski lift hang their arms on a spinning Hub. The box mesh and
 * the two materials passed in are shared between props, so a change to one of them shows on each
 * prop that uses it.
 */
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>
/// What moves in each race scenery: the turning sky everywhere; the alpine lake and its windmill; the
/// desert's highway markings, wind turbines and a crate pile that settles when the scenery shows; the
/// bay's water and its lighthouse lamp and beacon; the snowfield's drifting mist and ski-lift wheel.
/// </summary>
public static class SceneryMotion
{
    /// <summary>
    /// Sceneries 1 to 4 get props of their own; another number passes through the switch and leaves
    /// only the turning sky. The look matters only to scenery 4, whose mist takes its ground
    /// colour.
    /// </summary>
    public static void Add(GameObject root, int env, RaceSceneries.Look look, Material rock, Material accent)
    {
        root.AddComponent<sky_box_rotation>();
        // One unit cube serves the box-shaped parts, so the scale given to a part is also its size
        // in world units while its parents are unscaled.
        var box = Mesh.CreateBox(Vector3.One);
        var ground = RaceSceneries.GroundLevel;
        switch (env)
        {
            case 1:
                Scrolling(root, "lake", SceneryTextures.Water(Color.FromHex("#1F5C8A"), Color.FromHex("#8CC7E8")), new Vector3(-170, ground + 0.3f, 500), new Vector2(260, 420), 6)
                    .AddComponent<scroll_texture>().scrollSpeed = 0.05f;
                Windmill(root, new Vector3(130, ground, 700), rock, accent, box);
                break;
            case 2:
                var road = Scrolling(root, "highway", SceneryTextures.RoadDashes(Color.FromHex("#3A3633"), Color.FromHex("#F1E3B0")), new Vector3(95, ground + 0.2f, 600), new Vector2(14, 1600), 1);
                // The picture repeats 40 times over 1600 units, one repeat per 40 units. It holds
                // two dashes, so a dash starts every 20 units. Scrolling made this material for
                // the road alone, so the scale reaches no other surface.
                road.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTextureScale = new Vector2(1, 40);
                var lanes = road.AddComponent<UVScroller_C>();
                lanes.MainoffsetY = 1f;
                lanes.scrollSpeed = 0.6f;
                // The mills recede to the left: x -150, -195, -240 at z 400, 620, 840.
                for (int i = 0; i < 3; i++) Windmill(root, new Vector3(-150 - i * 45, ground, 400 + i * 220), rock, accent, box);
                CratePile(root, new Vector3(70, ground, 120), accent, box);
                break;
            case 3:
                Scrolling(root, "bay water", SceneryTextures.Water(Color.FromHex("#1B2F55"), Color.FromHex("#E58FB0")), new Vector3(0, ground + 0.4f, 600), new Vector2(2400, 2400), 40)
                    .AddComponent<scroll_texture>().scrollSpeed = 0.02f;
                Lighthouse(root, new Vector3(-120, ground, 520), rock, box);
                break;
            case 4:
                // The mist picture is fully opaque and blends from the ground colour to white, so
                // its thin places pass for bare ground instead of showing what lies below.
                var mist = Scrolling(root, "mist", SceneryTextures.Mist(look.Ground, Color.FromHex("#FFFFFF")), new Vector3(0, ground + 1.5f, 600), new Vector2(2400, 2400), 12);
                var drift = mist.AddComponent<UVScroller_C>();
                drift.MainoffsetX = 1f;
                drift.MainoffsetY = 0.3f;
                drift.scrollSpeed = 0.01f;
                SkiLift(root, new Vector3(160, ground, 650), rock, accent, box);
                break;
        }
    }

    /// <summary>
    /// Returns a still plane: the caller adds the component that scrolls it. The new material on
    /// each call keeps one surface's picture and scale apart from another's.
    /// </summary>
    private static GameObject Scrolling(GameObject root, string name, Texture2D picture, Vector3 at, Vector2 size, float tiles)
    {
        var mat = new Material(Shaders.Standard, name) { color = Color.white, mainTexture = picture };
        mat.SetFloat("_Glossiness", 0.5f);
        return MeshParts.Part(root.transform, name, Mesh.CreatePlane(size.X, size.Y, tiles), mat, at);
    }

    private static void Windmill(GameObject root, Vector3 foot, Material mast, Material blade, Mesh box)
    {
        // Boxes are placed by their centre, so a mast 36 high sits at 18 to stand on the foot. The
        // rotor goes at its top, 2 units forward, which keeps the blades clear of the mast's 1.1
        // half depth.
        MeshParts.Part(root.transform, "windmill mast", box, mast, foot + new Vector3(0, 18, 0), null, new Vector3(2.2f, 36, 2.2f));
        var rotor = Hub(root, "windmill rotor", foot + new Vector3(0, 36, -2f), "z", 45f);
        for (int i = 0; i < 3; i++)
        {
            var arm = new GameObject("blade arm");
            arm.transform.SetParent(rotor.transform, false);
            // The turn is on the arm, not the blade, so the blade swings round the hub: arms at 0,
            // 120 and 240 degrees. The blade's offset of 8 is half its length, which puts its
            // inner end on the hub.
            arm.transform.localRotation = MathUtil.FromEuler(0, 0, i * 120f);
            MeshParts.Part(arm.transform, "blade", box, blade, new Vector3(0, 8, 0), null, new Vector3(1.6f, 16, 0.4f));
        }
    }

    /// <summary>An empty object that spins about <paramref name="axis"/> at <paramref name="degreesPerSecond"/>; its arms are its children.</summary>
    private static GameObject Hub(GameObject root, string name, Vector3 at, string axis, float degreesPerSecond)
    {
        var hub = new GameObject(name);
        hub.transform.SetParent(root.transform, false);
        hub.transform.localPosition = at;
        var spin = hub.AddComponent<rotate>();
        spin.rotate_along = axis;
        spin.speed = degreesPerSecond;
        return hub;
    }

    private static void Lighthouse(GameObject root, Vector3 foot, Material stone, Mesh box)
    {
        var white = new Material(Shaders.Standard, "lighthouse") { color = Color.FromHex("#F1FAEE") };
        MeshParts.Part(root.transform, "lighthouse", Mesh.CreateCylinder(4f, 40f, 16), white, foot + new Vector3(0, 20, 0));
        // The parts stack by their centres: the tower fills 0 to 40, the cap 40 to 43, and the
        // beacon starts at 43.2, just above it.
        MeshParts.Part(root.transform, "lighthouse cap", Mesh.CreateCylinder(5f, 3f, 16), stone, foot + new Vector3(0, 41.5f, 0));
        var lampMat = new Material(Shaders.Unlit, "beacon") { color = Color.white };
        var lamp = MeshParts.Part(root.transform, "beacon", box, lampMat, foot + new Vector3(0, 44, 0), null, new Vector3(9, 1.6f, 1.6f));
        lamp.AddComponent<rotate>().speed = 1f; // 60 degrees a second
        var blink = lamp.AddComponent<Texture_changer>();
        blink.textures = [SceneryTextures.Solid("beacon on", Color.FromHex("#FFE9A8")), SceneryTextures.Solid("beacon off", Color.FromHex("#5A4E3A"))];
        blink.changeInterval = 0.5f;
    }

    private static void SkiLift(GameObject root, Vector3 foot, Material mast, Material wheel, Mesh box)
    {
        MeshParts.Part(root.transform, "lift mast", box, mast, foot + new Vector3(0, 12, 0), null, new Vector3(1.6f, 24, 1.6f));
        var hub = Hub(root, "lift wheel", foot + new Vector3(0, 25, 0), "x", 30f);
        for (int i = 0; i < 4; i++)
        {
            var spoke = new GameObject("spoke");
            spoke.transform.SetParent(hub.transform, false);
            // These bars are centred on the hub and reach out both ways, unlike the windmill
            // blades. Four of them at 0, 45, 90 and 135 degrees therefore make eight spokes.
            spoke.transform.localRotation = MathUtil.FromEuler(i * 45f, 0, 0);
            MeshParts.Part(spoke.transform, "spoke bar", box, wheel, Vector3.Zero, null, new Vector3(0.8f, 9, 0.5f));
        }
    }

    private static void CratePile(GameObject root, Vector3 foot, Material crate, Mesh box)
    {
        var scatter = new GameObject("crate pile");
        scatter.transform.SetParent(root.transform, false);
        // the land is only drawn, so the pile stands on a slab of its own
        var slab = MeshParts.Part(root.transform, "crate yard", box, crate, foot + new Vector3(2, -0.5f, 0), null, new Vector3(12, 1, 8));
        slab.AddComponent<BoxCollider>();
        var parts = new GameObject?[5];
        for (int i = 0; i < parts.Length; i++)
        {
            // Three crates to a row: 0 to 2 stand at height 1, half their size, and 3 and 4 at 3.1
            // above the first two. The spacing leaves gaps of 0.2 sideways and 0.1 upwards, so no
            // colliders overlap at the start.
            var p = MeshParts.Part(root.transform, "crate", box, crate, foot + new Vector3((i % 3) * 2.2f, 1f + (i / 3) * 2.1f, 0), null, new Vector3(2f));
            p.AddComponent<BoxCollider>();
            p.AddComponent<Rigidbody>().mass = 40f;
            parts[i] = p;
        }
        var s = scatter.AddComponent<ScatterParts>();
        s.partsToScatter = parts;
        s.y = true;
        s.minimumForce = 0f;
        s.maximumForce = 2f;
    }
}
