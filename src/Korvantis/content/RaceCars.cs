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
    public sealed record CarDesign(string Name, Color Paint, Color Trim, float Mass, float EngineTorque, float Grip, float SteerAngle, BodyStyle Style, bool Spoiler);

    public static readonly CarDesign[] PlayerDesigns =
    {
        new("Rookie", Color.FromHex("#E63946"), Color.FromHex("#F1FAEE"), 1150f, 900f, 1.35f, 34f, BodyStyle.Hatch, false),
        new("Viper", Color.FromHex("#2EC4B6"), Color.FromHex("#111827"), 1250f, 1050f, 1.40f, 32f, BodyStyle.Coupe, true),
        new("Brute", Color.FromHex("#F4A261"), Color.FromHex("#264653"), 1500f, 1300f, 1.45f, 30f, BodyStyle.Truck, false),
        new("Comet", Color.FromHex("#8338EC"), Color.FromHex("#FFBE0B"), 1050f, 1150f, 1.30f, 33f, BodyStyle.Wedge, true),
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

    public static GameObject PlayerCar(CarDesign design, int number = 1)
    {
        var vc = CarBuilder.Create(design.Name, Vector3.Zero, Quaternion.Identity, design.Paint);
        var go = vc.gameObject;
        go.tag = "car";
        vc.mass = design.Mass;
        vc.engineTorque = design.EngineTorque;
        vc.gripSideways = design.Grip;
        vc.maxSteerAngle = design.SteerAngle;
        var model = Dress(go, design.Name, design.Style, design.Paint, design.Trim, design.Spoiler, false, false);

        var status = go.AddComponent<CarStatus>();
        status.checkRampCollider = Sensor(go, true);
        go.AddComponent<Car_Level_Fail_Complete>();
        CarWeapons.Fit(go, number, model.RoofTop + 0.05f);
        RaceEffects.AddTyreEffects(go);

        // showcase cameras for the countdown: front, then side, then high behind
        status.animation_Cameras = new List<GameObject>
        {
            Showcase(go, "showcase 0", new Vector3(0, 1.2f, 7f)),
            Showcase(go, "showcase 1", new Vector3(5.5f, 1.4f, 4.5f)),
            Showcase(go, "showcase 2", new Vector3(-5f, 2.2f, -3f)),
            Showcase(go, "showcase 3", new Vector3(0.5f, 4.5f, -9f)),
        };

        // the lamps' glow for the countdown's showcase, put out at GO
        var lights = new GameObject("lights");
        lights.transform.SetParent(go.transform, false);
        var glow = new Material(Shaders.Unlit, "headlight glow") { color = Color.FromHex("#FFF6C8") };
        var lamp = Mesh.CreateBox(new Vector3(0.44f, 0.16f, 0.04f));
        foreach (float x in new[] { -0.62f, 0.62f })
            MeshParts.Part(lights.transform, "headlight", lamp, glow, new Vector3(x, 0.02f, 2.2f));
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
        var model = Dress(go, "AI car", BodyStyle.Sedan, paint, Color.FromHex("#E9C46A"), true, true, true);
        var status = go.AddComponent<CarStatus>();
        status.Is_AiCar = true;
        status.checkRampCollider = Sensor(go, false);
        status.Explosion = RaceEffects.Explosion;
        status.Destroyed_Car = RaceEffects.Wreck;
        status.Hit_Effect = model.PaintRenderer?.gameObject;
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

    /// <summary>
    /// Puts the car's model on the stock car: the body's meshes in place of the stock box (the paint on
    /// a separate animated-body renderer when <paramref name="paintFlashes"/>, so a hit can flash it),
    /// a tyre and a rim on each of the controller's wheels, which it turns and steers.
    /// </summary>
    private static (float RoofTop, MeshRenderer? PaintRenderer) Dress(GameObject car, string name, BodyStyle style, Color paint, Color trim,
                                                                      bool spoiler, bool roofBar, bool paintFlashes)
    {
        var meshes = CarBodies.Build(style, spoiler, roofBar, name);
        var stock = car.GetComponent<MeshRenderer>();
        var dressing = CarDressing.Dress(car, meshes, paint, trim, paintFlashes ? null : stock, paintFlashes);
        if (paintFlashes && stock is not null) stock.enabled = false;
        var vc = car.GetComponent<VehicleController>()!;
        foreach (var wheel in vc.wheelVisuals)
        {
            if (wheel is null) continue;
            // the stock tyre (a cylinder stood on its side) gives way to ours
            for (int i = 0; i < wheel.childCount; i++) wheel.GetChild(i).gameObject.SetActive(false);
            dressing.Wheel(wheel, meshes);
        }
        if (!paintFlashes) car.AddComponent<GroundShadow>().size = new Vector2(2.3f, 4.6f);
        return (meshes.RoofTop, dressing.PaintRenderer);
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
}
