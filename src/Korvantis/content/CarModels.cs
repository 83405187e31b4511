using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>How one of the game's cars looks, and the numbers its showroom card shows.</summary>
public sealed record CarLook(
    string Name, Color Paint, Color Accent,
    float Length, float Width, float BodyHeight, float CabinHeight, float CabinLength, float CabinOffset,
    float WheelRadius, bool Spoiler, bool RoofBar,
    float SpeedBar, float AccelerationBar);

/// <summary>
/// The four cars as display models built in code: a body, a cabin with dark glass, wheels with rims,
/// lights and, for the sportier cars, a spoiler. Used by the showroom and the carousel; the race can
/// dress its cars with the same looks.
/// </summary>
public static class CarModels
{
    /// <summary>
    /// The showroom looks, one per race car (<see cref="RaceCars.PlayerDesigns"/>: its name, paint, trim,
    /// cabin height and spoiler), so the car bought here is the car raced. The stat bars rise with
    /// the car number, as the handling and prices do.
    /// </summary>
    public static readonly CarLook[] Looks = BuildLooks();

    private static CarLook[] BuildLooks()
    {
        float[] speed = { 0.3f, 0.4f, 0.5f, 0.6f };
        float[] acceleration = { 0.4f, 0.55f, 0.7f, 0.9f };
        var designs = RaceCars.PlayerDesigns;
        var looks = new CarLook[designs.Length + 1];
        looks[0] = null!; // cars are numbered from 1
        for (int i = 0; i < designs.Length; i++)
        {
            var design = designs[i];
            var size = Korvantis.Platform.Vehicles.CarBuilder.BodySize;
            looks[i + 1] = new CarLook(design.Name.ToUpperInvariant(), design.Paint, design.Trim,
                size.Z, size.X, size.Y * 0.8f, design.Height, 1.8f, -0.3f, 0.4f, design.Spoiler, false,
                speed[Math.Min(i, speed.Length - 1)], acceleration[Math.Min(i, acceleration.Length - 1)]);
        }
        return looks;
    }

    public static int Count => Looks.Length - 1;

    /// <summary>
    /// Builds car <paramref name="car"/> under <paramref name="parent"/>. The root stands on y = 0
    /// facing +Z; its child 0 ("body") carries everything visible and an animator, so a carousel can
    /// turn the root and leave the body alone.
    /// </summary>
    public static GameObject Build(int car, Transform? parent, string? name = null)
    {
        var look = Looks[Math.Clamp(car, 1, Count)];
        var box = Mesh.CreateBox(Vector3.One);
        var wheelMesh = Mesh.CreateCylinder(1f, 1f, 20);
        var rimMesh = Mesh.CreateCylinder(1f, 1f, 10);

        var root = new GameObject(name ?? "car_" + car);
        if (parent is not null) root.transform.SetParent(parent, false);
        var body = new GameObject("body");
        body.transform.SetParent(root.transform, false);
        body.AddComponent<Animator>();

        var paint = new Material(Shaders.Standard, look.Name + " paint") { color = look.Paint };
        paint.SetFloat("_Glossiness", 0.8f);
        var accent = new Material(Shaders.Standard, look.Name + " accent") { color = look.Accent };
        var glass = new Material(Shaders.Standard, "glass") { color = Color.FromHex("#16202E") };
        glass.SetFloat("_Glossiness", 0.95f);
        var tyre = new Material(Shaders.Standard, "tyre") { color = Color.FromHex("#141414") };
        var rim = new Material(Shaders.Standard, "rim") { color = Color.FromHex("#C9D2DE") };
        var head = new Material(Shaders.Unlit, "headlight") { color = Color.FromHex("#FFF6D5") };
        var tail = new Material(Shaders.Unlit, "taillight") { color = Color.FromHex("#E23B3B") };

        float r = look.WheelRadius, L = look.Length, W = look.Width, H = look.BodyHeight;
        float bodyY = r + H * 0.5f - 0.05f;
        Part(box, body, "shell", new Vector3(0, bodyY, 0), new Vector3(W, H, L), paint);
        // a skirt in the accent colour gives the body a two-tone line
        Part(box, body, "skirt", new Vector3(0, bodyY - H * 0.42f, 0), new Vector3(W + 0.04f, H * 0.2f, L + 0.04f), accent);
        float cabinY = bodyY + H * 0.5f + look.CabinHeight * 0.5f;
        Part(box, body, "cabin", new Vector3(0, cabinY, look.CabinOffset), new Vector3(W * 0.82f, look.CabinHeight, look.CabinLength), glass);
        Part(box, body, "roof", new Vector3(0, cabinY + look.CabinHeight * 0.5f, look.CabinOffset), new Vector3(W * 0.84f, 0.06f, look.CabinLength * 0.9f), paint);
        Part(box, body, "hood stripe", new Vector3(0, bodyY + H * 0.5f + 0.01f, L * 0.28f), new Vector3(W * 0.22f, 0.02f, L * 0.4f), accent);
        for (int side = -1; side <= 1; side += 2)
        {
            Part(box, body, "headlight", new Vector3(side * W * 0.33f, bodyY + H * 0.15f, L * 0.5f + 0.01f), new Vector3(W * 0.22f, H * 0.18f, 0.04f), head);
            Part(box, body, "taillight", new Vector3(side * W * 0.35f, bodyY + H * 0.2f, -L * 0.5f - 0.01f), new Vector3(W * 0.2f, H * 0.14f, 0.04f), tail);
        }
        if (look.Spoiler)
        {
            Part(box, body, "spoiler", new Vector3(0, bodyY + H * 0.5f + 0.32f, -L * 0.46f), new Vector3(W * 0.95f, 0.06f, 0.4f), accent);
            for (int side = -1; side <= 1; side += 2)
                Part(box, body, "spoiler post", new Vector3(side * W * 0.3f, bodyY + H * 0.5f + 0.15f, -L * 0.46f), new Vector3(0.06f, 0.3f, 0.12f), accent);
        }
        if (look.RoofBar)
            Part(box, body, "light bar", new Vector3(0, cabinY + look.CabinHeight * 0.5f + 0.08f, look.CabinOffset + look.CabinLength * 0.3f), new Vector3(W * 0.7f, 0.1f, 0.12f), head);

        float wx = W * 0.5f - 0.12f, wz = L * 0.32f;
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -wx : wx, z = i < 2 ? wz : -wz;
            var wheel = new GameObject("wheel " + i);
            wheel.transform.SetParent(body.transform, false);
            wheel.transform.localPosition = new Vector3(x, r, z);
            // the cylinder stands on Y; a wheel's axle is X
            wheel.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            var t = wheel.AddComponent<MeshRenderer>();
            t.mesh = wheelMesh;
            t.sharedMaterial = tyre;
            wheel.transform.localScale = new Vector3(r, 0.32f, r);
            var hub = new GameObject("rim");
            hub.transform.SetParent(wheel.transform, false);
            hub.transform.localPosition = new Vector3(0, x < 0 ? 0.52f : -0.52f, 0); // local +Y points to world −X
            hub.transform.localScale = new Vector3(0.62f, 0.06f, 0.62f);
            var hr = hub.AddComponent<MeshRenderer>();
            hr.mesh = rimMesh;
            hr.sharedMaterial = rim;
        }
        return root;
    }

    private static void Part(Mesh box, GameObject body, string name, Vector3 position, Vector3 size, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(body.transform, false);
        go.transform.localPosition = position;
        go.transform.localScale = size;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = box;
        mr.sharedMaterial = material;
    }
}
