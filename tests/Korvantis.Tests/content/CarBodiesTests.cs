using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;
using Korvantis.Platform.Vehicles;

namespace Korvantis.Tests.Content;

/// <summary>The cars' models: closed, outward-facing shapes, one per car, on the wheels the controller turns.</summary>
public class CarBodiesTests
{
    /// <summary>Volume enclosed by a mesh's faces: positive when they face outwards (inverted faces are culled away).</summary>
    private static float SignedVolume(Mesh m)
    {
        float v = 0;
        var p = m.vertices;
        var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3) v += Vector3.Dot(p[t[i]], Vector3.Cross(p[t[i + 1]], p[t[i + 2]])) / 6f;
        return v;
    }

    [Theory]
    [InlineData(BodyStyle.Hatch)]
    [InlineData(BodyStyle.Coupe)]
    [InlineData(BodyStyle.Truck)]
    [InlineData(BodyStyle.Wedge)]
    [InlineData(BodyStyle.Sedan)]
    public void Every_style_is_valid_faces_outwards_and_fits_the_car_s_body_and_wheels(BodyStyle style)
    {
        var m = CarBodies.Build(style, spoiler: true, roofBar: true, "test");
        foreach (var mesh in new[] { m.Paint, m.Trim, m.Accent, m.Glass, m.HeadLamps, m.TailLamps, m.Tyre, m.Rim })
            Assert.True(mesh.IsValid(out var problem) && mesh.triangles.Length > 0, mesh.name + ": " + problem);
        Assert.InRange(SignedVolume(m.Paint), 2.5f, 9f);   // about a car's bulk, and not turned inside out
        Assert.True(SignedVolume(m.Tyre) > 0.05f, "the tyre is inside out");
        Assert.True(SignedVolume(m.Rim) > 0f, "the rim is inside out");
        // within the collider's footprint (a little overhang for the bumpers), over the wheels
        var box = CarBuilder.BodySize;
        Assert.True(m.Paint.boundsMax.X <= box.X * 0.5f + 0.01f && m.Paint.boundsMax.Z <= box.Z * 0.5f + 0.12f);
        Assert.True(m.RoofTop > 0.5f && m.RoofTop < 1.3f);
        Assert.Equal(CarBodies.WheelRadius, m.Tyre.boundsMax.Y, 2);
        // from afar: the same size and facing, on far fewer triangles
        foreach (var (full, far) in new[] { (m.Tyre, m.FarTyre), (m.Rim, m.FarRim) })
        {
            Assert.True(far.IsValid(out var problem) && far.triangles.Length > 0, far.name + ": " + problem);
            Assert.True(SignedVolume(far) > 0f, far.name + " is inside out");
            Assert.True(far.triangles.Length * 3 <= full.triangles.Length, far.name + " is not much plainer");
        }
        Assert.Equal(m.Tyre.boundsMax.Y, m.FarTyre.boundsMax.Y, 2);
        Assert.Equal(m.Tyre.boundsMax.X, m.FarTyre.boundsMax.X, 2);
    }

    [Fact]
    public void The_four_cars_look_different_and_the_race_car_wears_its_own_model_on_the_turning_wheels()
    {
        var silhouettes = new HashSet<(int, float)>();
        foreach (var d in RaceCars.PlayerDesigns)
        {
            var m = CarBodies.Build(d.Style, d.Spoiler, false, d.Name);
            silhouettes.Add((m.Paint.vertices.Length, MathF.Round(m.RoofTop, 2)));
        }
        Assert.Equal(RaceCars.PlayerDesigns.Length, silhouettes.Count);

        using var g = new GameFixture();
        var car = RaceCars.PlayerCar(RaceCars.PlayerDesigns[2], 3);
        var vc = car.GetComponent<VehicleController>()!;
        foreach (var wheel in vc.wheelVisuals)
        {
            // what shows of each wheel hangs under the transform the controller spins and steers
            var shown = Assert.Single(wheel!.gameObject.GetComponentsInChildren<MeshRenderer>(), r => r.name == "tyre" && r.isActiveAndEnabled);
            Assert.Contains("tyre", shown.mesh!.name);
            Assert.Contains(wheel.gameObject.GetComponentsInChildren<MeshRenderer>(), r => r.name == "rim" && r.isActiveAndEnabled);
        }
        Assert.Contains("paint", car.GetComponent<MeshRenderer>()!.mesh!.name);

        var ai = RaceCars.AiCar();
        // a hit flashes the AI car's paint, which must be an animated-body renderer
        Assert.NotNull(ai.GetComponent<CarStatus>()!.Hit_Effect!.GetComponent<SkinnedMeshRenderer>());
    }
}
