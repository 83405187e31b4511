using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>How one of the game's cars looks, and the numbers its showroom card shows.</summary>
public sealed record CarLook(string Name, Color Paint, Color Accent, float SpeedBar, float AccelerationBar);

/// <summary>
/// The four cars' showroom cards and display models: the display model is the race car's own model
/// (<see cref="CarBodies"/>), built by the showroom, the carousel and the start-up screen.
/// </summary>
public static class CarModels
{
    /// <summary>
    /// The showroom cards, one per race car (<see cref="RaceCars.PlayerDesigns"/>: its name, paint and
    /// trim), so the car bought here is the car raced. The stat bars rise with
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
            looks[i + 1] = new CarLook(design.Name.ToUpperInvariant(), design.Paint, design.Trim, speed[Math.Min(i, speed.Length - 1)], acceleration[Math.Min(i, acceleration.Length - 1)]);
        }
        return looks;
    }

    public static int Count => Looks.Length - 1;

    /// <summary>
    /// Builds car <paramref name="car"/> under <paramref name="parent"/>. The root stands on y = 0
    /// facing +Z; its child 0 ("body") carries everything visible and an animator, so a carousel can
    /// turn the root and leave the body alone. It is the race car's model, standing on its wheels.
    /// </summary>
    public static GameObject Build(int car, Transform? parent, string? name = null)
    {
        int n = Math.Clamp(car, 1, Count);
        var design = RaceCars.PlayerDesigns[n - 1];
        var root = new GameObject(name ?? "car_" + car);
        if (parent is not null) root.transform.SetParent(parent, false);
        var body = new GameObject("body");
        body.transform.SetParent(root.transform, false);
        body.AddComponent<Animator>();
        // the race car's coordinates have the body's centre at the origin and the hubs below it
        var shell = new GameObject("shell");
        shell.transform.SetParent(body.transform, false);
        shell.transform.localPosition = new Vector3(0, CarBodies.WheelRadius - CarBodies.WheelRest, 0);
        var meshes = CarBodies.Build(design.Style, design.Spoiler, false, design.Name);
        var dressing = CarDressing.Dress(shell, meshes, design.Paint, design.Trim);
        for (int i = 0; i < 4; i++)
        {
            var wheel = new GameObject("wheel " + i);
            wheel.transform.SetParent(shell.transform, false);
            wheel.transform.localPosition = new Vector3(i % 2 == 0 ? -0.82f : 0.82f, CarBodies.WheelRest, i < 2 ? 1.42f : -1.42f);
            dressing.Wheel(wheel.transform, meshes);
        }
        return root;
    }
}
