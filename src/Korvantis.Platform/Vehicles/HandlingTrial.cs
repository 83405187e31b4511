using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Hosts.Headless;

namespace Korvantis.Platform.Vehicles;

/// <summary>One physics sub-step of a handling trial.</summary>
/// <param name="Seconds">Since the manoeuvre began.</param>
/// <param name="SteerAngle">The front wheels' angle, degrees (positive right).</param>
/// <param name="Speed">Over the ground, km/h.</param>
/// <param name="Slip">Angle between the car's nose and where it is going, degrees (0 to 180).</param>
/// <param name="Heading">Yaw turned since the manoeuvre began, degrees (positive right, unwrapped).</param>
public readonly record struct HandlingSample(float Seconds, float SteerAngle, float Speed, float Slip, float Heading);

/// <summary>
/// Drives the stock car on a flat, endless road, headless: up to a speed, then a manoeuvre of timed
/// inputs, sampling the car at every physics sub-step. The handling tests and the handling table use it.
/// </summary>
public sealed class HandlingTrial : IDisposable
{
    /// <summary>A car counts as spun once its nose has pointed this far from its path.</summary>
    public const float SpinSlip = 90f;

    private readonly GameWorld _world;
    private readonly HeadlessHost _host;
    private readonly Sampler _sampler;
    public VehicleController Car { get; }

    public HandlingTrial(Action<VehicleController>? tune = null)
    {
        Log.EchoToConsole = false;
        _world = new GameWorld();
        _host = new HeadlessHost(_world);
        var road = new GameObject("road") { layer = LayerMask.Ground };
        road.AddComponent<MeshCollider>().SetMesh(
            new[] { new Vector3(-4000, 0, -4000), new Vector3(4000, 0, -4000), new Vector3(4000, 0, 4000), new Vector3(-4000, 0, 4000) },
            new[] { 0, 2, 1, 0, 3, 2 });
        Car = CarBuilder.Create("trial car", new Vector3(0, 1, -3500), Quaternion.Identity, Color.white);
        tune?.Invoke(Car);
        Car.SetEngine(true);
        _host.RunFrames(2);
        _sampler = new Sampler(Car);
        PhysicsWorld.For(_world).AddSubStep(_sampler); // after the car's own sub-step
    }

    /// <summary>Straight ahead to <paramref name="kmh"/>, then held there for a second so the car is settled.</summary>
    public bool ReachSpeed(float kmh)
    {
        Car.steerInput = 0f;
        bool reached = _host.RunUntil(() => { Hold(kmh); return MathF.Abs(Car.speed - kmh) < 1f; }, 40f);
        for (int i = 0; i < 60; i++) { Hold(kmh); _host.RunFrames(1); }
        return reached;
    }

    /// <summary>Gas or brake toward <paramref name="kmh"/> (what a driver's foot does).</summary>
    public void Hold(float kmh)
    {
        float err = kmh - Car.forwardSpeed;
        Car.gasInput = Math.Clamp(err / 8f + 0.25f, 0f, 1f);
        Car.brakeInput = err < -3f ? Math.Clamp(-err / 20f, 0f, 1f) : 0f;
    }

    /// <summary>
    /// Runs <paramref name="seconds"/> of a manoeuvre: <paramref name="inputs"/> sets the car's inputs
    /// each frame from the seconds since it began. Returns every sub-step's sample.
    /// </summary>
    public List<HandlingSample> Run(float seconds, Action<VehicleController, float> inputs)
    {
        _sampler.Begin();
        float start = _world.Time.time;
        while (_world.Time.time - start < seconds - 1e-4f)
        {
            inputs(Car, _world.Time.time - start);
            _host.RunFrames(1);
        }
        return _sampler.Samples;
    }

    /// <summary>Full steer right at <paramref name="kmh"/>, the speed held, for <paramref name="seconds"/>.</summary>
    public static List<HandlingSample> FullSteer(float kmh, float seconds = 1f)
    {
        using var t = new HandlingTrial();
        t.ReachSpeed(kmh);
        return t.Run(seconds, (car, _) => { t.Hold(kmh); car.steerInput = 1f; });
    }

    /// <summary>The first sample at or after <paramref name="seconds"/>.</summary>
    public static HandlingSample At(List<HandlingSample> samples, float seconds)
    {
        foreach (var s in samples) if (s.Seconds >= seconds - 1e-4f) return s;
        return samples[^1];
    }

    /// <summary>The largest slip of the samples.</summary>
    public static float MaxSlip(List<HandlingSample> samples)
    {
        float m = 0f;
        foreach (var s in samples) m = MathF.Max(m, s.Slip);
        return m;
    }

    public void Dispose() => _world.Dispose();

    private sealed class Sampler : IPhysicsSubStep
    {
        private readonly VehicleController _car;
        private float _t, _lastYaw, _heading;
        public readonly List<HandlingSample> Samples = new();

        public Sampler(VehicleController car) => _car = car;

        public void Begin()
        {
            Samples.Clear();
            _t = 0f;
            _heading = 0f;
            _lastYaw = Yaw();
        }

        private float Yaw()
        {
            var f = Vector3.Transform(Vector3.UnitZ, _car.body!.rotation);
            return MathF.Atan2(f.X, f.Z) * 57.29578f;
        }

        public void PhysicsSubStep(float dt)
        {
            if (_car.body is null) return;
            _t += dt;
            float yaw = Yaw(), d = yaw - _lastYaw;
            if (d > 180f) d -= 360f; else if (d < -180f) d += 360f;
            _heading += d;
            _lastYaw = yaw;
            var v = _car.body.velocity;
            var flat = new Vector3(v.X, 0f, v.Z);
            var f = Vector3.Transform(Vector3.UnitZ, _car.body.rotation);
            var flatF = new Vector3(f.X, 0f, f.Z);
            float slip = flat.Length() > 2f && flatF.LengthSquared() > 1e-6f
                ? MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(flat), Vector3.Normalize(flatF)), -1f, 1f)) * 57.29578f
                : 0f;
            Samples.Add(new HandlingSample(_t, _car.steerAngle, _car.speed, slip, _heading));
        }
    }
}
