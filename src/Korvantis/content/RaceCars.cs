using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;
using Korvantis.Platform.AI;
using Korvantis.Platform.Vehicles;

namespace Korvantis;

/// <summary>
/// The race's car templates: four player cars (numbered 1-4, each with its own look and handling) and
/// the AI opponent, which materialises through the dissolve effect.
/// </summary>
public static class RaceCars
{
    /// <summary>Look and handling of one player car.</summary>
    public sealed record CarDesign(string Name, Color Paint, Color Trim, float Mass, float EngineTorque, float Grip, float SteerAngle, float Height, bool Spoiler);

    public static readonly CarDesign[] PlayerDesigns =
    {
        new("Rookie", Color.FromHex("#E63946"), Color.FromHex("#F1FAEE"), 1150f, 900f, 1.35f, 34f, 0.55f, false),
        new("Viper", Color.FromHex("#2EC4B6"), Color.FromHex("#111827"), 1250f, 1050f, 1.40f, 32f, 0.5f, true),
        new("Brute", Color.FromHex("#F4A261"), Color.FromHex("#264653"), 1500f, 1300f, 1.45f, 30f, 0.7f, false),
        new("Comet", Color.FromHex("#8338EC"), Color.FromHex("#FFBE0B"), 1050f, 1150f, 1.30f, 33f, 0.45f, true),
    };

    /// <summary>Template list for the level starter: index 0 empty, then cars 1-4.</summary>
    public static List<Template?> Players()
    {
        var list = new List<Template?> { null };
        for (int i = 0; i < PlayerDesigns.Length; i++)
        {
            var design = PlayerDesigns[i];
            int number = i + 1;
            list.Add(new Template("car " + number + " " + design.Name, () => PlayerCar(design, number)));
        }
        return list;
    }

    public static List<Template?> AiCars() => new() { new Template("AI car", AiCar) };

    private static Material Lit(string name, Color c, float gloss = 0.3f)
    {
        var m = new Material(Shaders.Standard, name) { color = c };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    public static GameObject PlayerCar(CarDesign design, int number = 1)
    {
        var vc = CarBuilder.Create(design.Name, Vector3.Zero, Quaternion.Identity, design.Paint);
        var go = vc.gameObject;
        go.tag = "car";
        vc.mass = design.Mass;
        vc.engineTorque = design.EngineTorque;
        vc.gripSideways = design.Grip;
        vc.maxSteerAngle = design.SteerAngle;
        if (go.GetComponent<MeshRenderer>()?.sharedMaterial is { } paint) paint.SetFloat("_Glossiness", 0.75f);
        Dress(go, design.Paint, design.Trim, design.Height, design.Spoiler, false);

        var status = go.AddComponent<CarStatus>();
        status.checkRampCollider = Sensor(go, true);
        go.AddComponent<Car_Level_Fail_Complete>();
        CarWeapons.Fit(go, number, 0.4f + design.Height + 0.08f);
        RaceEffects.AddTyreEffects(go);

        // showcase cameras for the countdown: front, then side, then high behind
        status.animation_Cameras = new List<GameObject>
        {
            Showcase(go, "showcase 0", new Vector3(0, 1.2f, 7f)),
            Showcase(go, "showcase 1", new Vector3(5.5f, 1.4f, 4.5f)),
            Showcase(go, "showcase 2", new Vector3(-5f, 2.2f, -3f)),
            Showcase(go, "showcase 3", new Vector3(0.5f, 4.5f, -9f)),
        };

        var lights = new GameObject("lights");
        lights.transform.SetParent(go.transform, false);
        var glow = Lit("headlight", Color.FromHex("#FFF6C8"), 1f);
        foreach (float x in new[] { -0.6f, 0.6f })
            Block(lights, "headlight", new Vector3(x, 0.05f, 2.16f), new Vector3(0.45f, 0.18f, 0.04f), glow);
        status.lights = lights;

        var colliders = new GameObject("colliders") { layer = LayerMask.Car };
        colliders.transform.SetParent(go.transform, false);
        colliders.AddComponent<BoxCollider>().size = new Vector3(1.7f, 0.5f, 2.2f);
        colliders.GetComponent<BoxCollider>()!.center = new Vector3(0, 0.55f, -0.3f);
        colliders.SetActive(false);
        status.colliders = colliders;
        return go;
    }

    public static GameObject AiCar()
    {
        var paint = Color.FromHex("#1D3557");
        var vc = CarBuilder.Create("AI car", Vector3.Zero, Quaternion.Identity, paint);
        var go = vc.gameObject;
        go.tag = "AI_Car";
        vc.engineTorque = 800f;
        vc.maxSpeed = 260f;
        // the AI car idles on the line; its handbrake holds it until the lead-in lets it go
        vc.SetEngine(true);
        Dress(go, paint, Color.FromHex("#E9C46A"), 0.5f, true, true);
        var status = go.AddComponent<CarStatus>();
        status.Is_AiCar = true;
        status.checkRampCollider = Sensor(go, false);
        status.Explosion = RaceEffects.Explosion;
        status.Destroyed_Car = RaceEffects.Wreck;
        status.Hit_Effect = go.transform.Find("cabin")?.gameObject;
        go.AddComponent<AIWaypointDriver>().enabled = false;

        // every surface of the AI car dissolves: start fully gone until the beam-in
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true))
        {
            var src = r.sharedMaterial;
            var m = new Material(Shaders.Dissolve, (src?.name ?? "part") + " dissolve") { color = src?.color ?? Color.white };
            m.SetFloat("_Glossiness", src?.GetFloat("_Glossiness", 0.3f) ?? 0.3f);
            m.SetFloat(Beam.Property, 1f);
            m.SetColor("_EdgeColor", Color.FromHex("#3CE0FF"));
            m.SetFloat("_EdgeWidth", 0.06f);
            r.sharedMaterial = m;
            r.gameObject.AddComponent<Beam>().SourceRenderer = r;
        }
        go.AddComponent<BeamController>();
        return go;
    }

    /// <summary>Cabin, windows, bumpers and an optional spoiler on the stock body.</summary>
    private static void Dress(GameObject car, Color paint, Color trim, float cabinHeight, bool spoiler, bool ai)
    {
        var body = Lit("body", paint, 0.75f);
        var glass = Lit("glass", Color.FromHex("#1B2433"), 0.9f);
        var trimM = Lit("trim", trim, 0.5f);
        var cabin = Block(car, "cabin", new Vector3(0, 0.4f + cabinHeight * 0.5f, -0.35f), new Vector3(1.55f, cabinHeight, 2.0f), glass, skinned: ai);
        Block(cabin, "roof", new Vector3(0, cabinHeight * 0.5f + 0.04f, 0), new Vector3(1.45f, 0.08f, 1.7f), body);
        Block(car, "stripe", new Vector3(0, 0.41f, 0.9f), new Vector3(0.5f, 0.02f, 2.2f), trimM);
        Block(car, "front bumper", new Vector3(0, -0.2f, 2.2f), new Vector3(1.95f, 0.25f, 0.15f), trimM);
        Block(car, "rear bumper", new Vector3(0, -0.2f, -2.2f), new Vector3(1.95f, 0.25f, 0.15f), trimM);
        var tail = Lit("tail light", Color.FromHex("#FF3B30"), 0.9f);
        foreach (float x in new[] { -0.7f, 0.7f })
            Block(car, "tail light", new Vector3(x, 0.15f, -2.16f), new Vector3(0.4f, 0.15f, 0.04f), tail);
        if (spoiler)
        {
            Block(car, "spoiler", new Vector3(0, 0.85f, -1.95f), new Vector3(1.8f, 0.07f, 0.45f), trimM);
            Block(car, "spoiler post", new Vector3(-0.6f, 0.6f, -1.95f), new Vector3(0.08f, 0.4f, 0.15f), trimM);
            Block(car, "spoiler post", new Vector3(0.6f, 0.6f, -1.95f), new Vector3(0.08f, 0.4f, 0.15f), trimM);
        }
        if (!ai) car.AddComponent<GroundShadow>().size = new Vector2(2.3f, 4.6f);
    }

    /// <summary>The ramp and ground sensor under the car (its own layer, so it sees only sensor zones).</summary>
    private static GameObject Sensor(GameObject car, bool isPlayer)
    {
        var s = new GameObject("checkRamp") { layer = LayerMask.CarSensor };
        s.transform.SetParent(car.transform, false);
        s.transform.localPosition = new Vector3(0, -0.6f, 0);
        var box = s.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.6f, 0.5f, 3.8f);
        s.AddComponent<checkRamp>().isPlayer = isPlayer;
        return s;
    }

    private static GameObject Showcase(GameObject car, string name, Vector3 local)
    {
        var cam = new GameObject(name);
        cam.transform.SetParent(car.transform, false);
        cam.transform.localPosition = local;
        cam.transform.localRotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0, 0.3f, 0) - local), Vector3.UnitY);
        var c = cam.AddComponent<Camera>();
        c.depth = 5;
        c.fieldOfView = 50f;
        cam.SetActive(false);
        return cam;
    }

    private static GameObject Block(GameObject parent, string name, Vector3 pos, Vector3 size, Material mat, bool skinned = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = pos;
        // the AI car's cabin is the part that flashes when a bullet hits
        MeshRenderer r = skinned ? go.AddComponent<SkinnedMeshRenderer>() : go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.CreateBox(size);
        r.sharedMaterial = mat;
        return go;
    }
}
