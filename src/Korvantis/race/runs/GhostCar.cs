using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;
using Korvantis.Platform.Vehicles;

namespace Korvantis;

/// <summary>
/// The best run of the level driving beside the player as a translucent car in the ghost shader: no
/// body, no collider, no tag, so nothing in the race sees it. It follows its recording by the race
/// clock and waits at the finish once its run is over.
/// </summary>
public sealed class GhostCar : Component
{
    /// <summary>How see-through the ghost is (the paint's alpha).</summary>
    public const float Alpha = 0.42f;

    public GhostRecording? recording;
    public RaceRun? run;

    /// <summary>Builds the ghost's car (hidden until it has a recording to follow).</summary>
    public static GhostCar Create(Color paint)
    {
        var root = new GameObject("ghost car");
        var ghost = root.AddComponent<GhostCar>();
        var material = new Material(Shaders.Ghost, "ghost") { color = new Color(paint.r, paint.g, paint.b, Alpha) };
        material.SetFloat("_Brightness", 0.35f);
        material.SetColor("_RimColor", Color.FromHex("#9FE8FF"));
        var size = CarBuilder.BodySize;
        Part(root, "body", Mesh.CreateBox(size), Vector3.Zero, Quaternion.Identity, material);
        Part(root, "cabin", Mesh.CreateBox(new Vector3(size.X * 0.8f, 0.5f, size.Z * 0.45f)), new Vector3(0, size.Y * 0.5f + 0.25f, -0.3f), Quaternion.Identity, material);
        var wheel = Mesh.CreateCylinder(0.38f, 0.3f, 14);
        var side = MathUtil.FromEuler(0, 0, 90);
        foreach (var x in new[] { -0.85f, 0.85f })
            foreach (var z in new[] { -1.42f, 1.42f })
                Part(root, "wheel", wheel, new Vector3(x, -0.5f, z), side, material);
        root.SetActive(false);
        return ghost;
    }

    private static void Part(GameObject root, string name, Mesh mesh, Vector3 at, Quaternion rotation, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        go.transform.localRotation = rotation;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
    }

    /// <summary>Follows <paramref name="best"/> from the start signal; null hides the ghost.</summary>
    public void Follow(GhostRecording? best)
    {
        recording = best;
        gameObject.SetActive(best is { Count: > 0 });
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (recording is null || run is null) return;
        recording.PoseAt(run.ShownSeconds, out var at, out var rot);
        transform.SetPositionAndRotation(at, rot);
    }
}
