using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>
/// Puts a car model's meshes on a car: one renderer per material on the body, a tyre and a rim on
/// each wheel. The four wheels share their two meshes and materials, so they draw as two instanced
/// calls; the body is six calls whatever the car.
/// </summary>
public sealed class CarDressing
{
    public Material Paint { get; }
    public Material Trim { get; }
    public Material Accent { get; }
    public Material Glass { get; }
    public Material HeadLamp { get; }
    public Material TailLamp { get; }
    public Material Tyre { get; }
    public Material Rim { get; }

    /// <summary>The renderer drawing the paint (the part a hit flashes on an AI car).</summary>
    public MeshRenderer? PaintRenderer { get; private set; }

    private CarDressing(Color paint, Color accent)
    {
        Paint = Lit("paint", paint, 0.75f);
        Trim = Lit("trim", Color.FromHex("#1C1F24"), 0.35f);
        Accent = Lit("accent", accent, 0.55f);
        Glass = Lit("glass", Color.FromHex("#1B2736"), 0.95f);
        HeadLamp = new Material(Shaders.Unlit, "head lamp") { color = Color.FromHex("#FFF4D0") };
        TailLamp = new Material(Shaders.Unlit, "tail lamp") { color = Color.FromHex("#E8302A") };
        Tyre = Lit("tyre", Color.FromHex("#151515"), 0.1f);
        Rim = Lit("rim", Color.FromHex("#C9D2DE"), 0.8f);
    }

    private static Material Lit(string name, Color c, float gloss)
    {
        var m = new Material(Shaders.Standard, name) { color = c };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    /// <summary>
    /// Dresses <paramref name="body"/> (the paint goes on its own renderer when <paramref name="paintOnBody"/>
    /// names one, else on a child "paint"); <paramref name="paintSkinned"/> makes the paint an animated-body
    /// renderer, which a hit can flash.
    /// </summary>
    public static CarDressing Dress(GameObject body, CarMeshes meshes, Color paint, Color accent, MeshRenderer? paintOnBody = null, bool paintSkinned = false)
    {
        var d = new CarDressing(paint, accent);
        if (paintOnBody is not null)
        {
            paintOnBody.mesh = meshes.Paint;
            paintOnBody.sharedMaterial = d.Paint;
            d.PaintRenderer = paintOnBody;
        }
        else d.PaintRenderer = Part(body.transform, "paint", meshes.Paint, d.Paint, paintSkinned);
        Part(body.transform, "trim", meshes.Trim, d.Trim);
        Part(body.transform, "accent", meshes.Accent, d.Accent);
        Part(body.transform, "glass", meshes.Glass, d.Glass);
        Part(body.transform, "head lamps", meshes.HeadLamps, d.HeadLamp);
        Part(body.transform, "tail lamps", meshes.TailLamps, d.TailLamp);
        return d;
    }

    /// <summary>A tyre and a rim on <paramref name="wheel"/>, whose local X is the axle.</summary>
    public void Wheel(Transform wheel, CarMeshes meshes)
    {
        Far(Part(wheel, "tyre", meshes.Tyre, Tyre), meshes.FarTyre);
        Far(Part(wheel, "rim", meshes.Rim, Rim), meshes.FarRim);
    }

    private static void Far(MeshRenderer r, Mesh far)
    {
        r.farMesh = far;
        r.farFrom = CarBodies.WheelFarFrom;
    }

    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material, bool skinned = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var r = skinned ? go.AddComponent<SkinnedMeshRenderer>() : go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return r;
    }
}
