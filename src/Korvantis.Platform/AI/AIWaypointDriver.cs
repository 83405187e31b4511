using System.Numerics;
using Korvantis.Engine;
using Korvantis.Platform.Vehicles;

namespace Korvantis.Platform.AI;

/// <summary>
/// Drives a <see cref="VehicleController"/> along waypoints: steers at the waypoint ahead, holds the
/// waypoint's speed target, brakes early enough for slower waypoints and sharp turns, and puts the car
/// back on the path when it is stuck or has fallen. Enable it to drive; disabling it lets go of the car.
/// </summary>
public sealed class AIWaypointDriver : Component
{
    public Transform[] waypoints = Array.Empty<Transform>();
    /// <summary>Speed target in km/h per waypoint (missing entries use <see cref="defaultSpeed"/>).</summary>
    public float[] speedTargets = Array.Empty<float>();
    public float defaultSpeed = 120f;
    /// <summary>The waypoint being driven to; settable to resume from another one.</summary>
    public int currentWaypoint;
    public bool loop = true;
    public float reachRadius = 12f;
    /// <summary>Speed allowed through a right-angle bend, in km/h.</summary>
    public float cornerSpeed = 70f;
    /// <summary>Braking the driver plans with, m/s².</summary>
    public float planDeceleration = 9f;
    public float stuckTime = 3f;
    /// <summary>Height below which the car counts as fallen off the course.</summary>
    public float fallHeight = -10f;

    public VehicleController? vehicle;
    public int lapsCompleted { get; private set; }
    public int waypointsPassed { get; private set; }
    public int resets { get; private set; }
    public float targetSpeed { get; private set; }

    private float _stuck;

    protected override void Awake() => vehicle ??= GetComponent<VehicleController>();

    protected override void OnDisable()
    {
        if (vehicle is null || !vehicle.isAlive) return;
        vehicle.gasInput = 0f;
        vehicle.brakeInput = 0f;
        vehicle.steerInput = 0f;
        vehicle.nitroInput = false;
    }

    private Vector3 Point(int i) => waypoints[((i % waypoints.Length) + waypoints.Length) % waypoints.Length].position;

    private float SpeedAt(int i)
    {
        int n = waypoints.Length;
        i = ((i % n) + n) % n;
        return i < speedTargets.Length && speedTargets[i] > 0f ? speedTargets[i] : defaultSpeed;
    }

    protected override void Update()
    {
        var car = vehicle;
        if (car is null || car.body is null || waypoints.Length == 0) return;
        int n = waypoints.Length;
        if (currentWaypoint < 0 || currentWaypoint >= n) currentWaypoint = ((currentWaypoint % n) + n) % n;

        var pos = car.transform.position;
        var target = Point(currentWaypoint);
        var flat = new Vector3(target.X - pos.X, 0f, target.Z - pos.Z);
        float dist = flat.Length();
        var fwd = car.transform.forward;
        var flatFwd = new Vector3(fwd.X, 0f, fwd.Z);
        bool passed = flatFwd.LengthSquared() > 1e-6f && Vector3.Dot(flat, flatFwd) < 0f && dist < reachRadius * 3f;
        if (dist < reachRadius || passed) Advance();

        target = Point(currentWaypoint);
        var local = car.transform.InverseTransformDirection(target - pos);
        float angle = MathF.Atan2(local.X, MathF.Max(local.Z, -1e3f));
        car.steerInput = Math.Clamp(angle * 2.2f, -1f, 1f);

        // speed: cruise at the waypoint's target, and brake in time to reach the bend at it slowly enough
        float cruise = SpeedAt(currentWaypoint);
        float want = cruise;
        if (loop || currentWaypoint + 1 < n)
        {
            var a = Point(currentWaypoint) - Point(currentWaypoint - 1);
            var b = Point(currentWaypoint + 1) - Point(currentWaypoint);
            a.Y = 0; b.Y = 0;
            if (a.LengthSquared() > 1e-4f && b.LengthSquared() > 1e-4f)
            {
                float cos = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
                float bend = MathF.Acos(Math.Clamp(cos, -1f, 1f)) / (MathF.PI / 2f);
                if (bend > 0.15f) want = MathF.Min(want, cornerSpeed / bend);
            }
        }
        float v = car.forwardSpeed / 3.6f, vw = want / 3.6f;
        float needed = v > vw ? (v * v - vw * vw) / (2f * MathF.Max(dist - reachRadius * 0.5f, 1f)) : 0f;
        targetSpeed = needed > planDeceleration * 0.6f ? want : cruise;
        float err = targetSpeed - car.forwardSpeed;
        car.handbrakeInput = 0f;
        if (err > 0f) { car.gasInput = Math.Clamp(err / 15f, 0.2f, 1f); car.brakeInput = 0f; }
        else if (err < -5f) { car.gasInput = 0f; car.brakeInput = Math.Clamp(-err / 20f, 0.3f, 1f); }
        else { car.gasInput = 0.15f; car.brakeInput = 0f; }

        // give up and start again from the path when stuck or fallen
        if (car.engineRunning && car.speed < 4f) _stuck += Time.deltaTime; else _stuck = 0f;
        if (pos.Y < fallHeight || _stuck > stuckTime || car.transform.up.Y < -0.2f && car.speed < 10f && _stuck > 1f) ResetOnPath();
    }

    private void Advance()
    {
        waypointsPassed++;
        currentWaypoint++;
        if (currentWaypoint >= waypoints.Length)
        {
            lapsCompleted++;
            currentWaypoint = loop ? 0 : waypoints.Length - 1;
            if (!loop) enabled = false;
        }
    }

    /// <summary>
    /// Puts the car on the ground at the last waypoint passed that sits on level ground (not on a ramp),
    /// facing the next one, standing still.
    /// </summary>
    public void ResetOnPath()
    {
        var car = vehicle;
        if (car?.body is null || waypoints.Length == 0) return;
        resets++;
        _stuck = 0f;
        int n = waypoints.Length;
        int from = currentWaypoint - 1;
        Vector3 spot = Point(from);
        for (int tries = 0; tries < n; tries++, from--)
        {
            var p = Point(from);
            if (Engine.Physics.Raycast(p + new Vector3(0, 80, 0), -Vector3.UnitY, out var hit, 200f, car.groundLayers, false) && hit.normal.Y > 0.98f)
            {
                spot = hit.point;
                break;
            }
        }
        currentWaypoint = ((from + 1) % n + n) % n;
        var dir = Point(currentWaypoint) - spot; dir.Y = 0;
        float yaw = dir.LengthSquared() > 1e-4f ? MathF.Atan2(dir.X, dir.Z) : 0f;
        car.body.Teleport(spot + new Vector3(0, 1.2f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        car.body.velocity = Vector3.Zero;
        car.body.angularVelocity = Vector3.Zero;
        car.body.useGravity = true;
        Log.Info(name + ": AI driver put the car back at waypoint " + ((from % n + n) % n));
    }

    /// <summary>The waypoint nearest to a point (where to pick up the path).</summary>
    public int NearestWaypoint(Vector3 p)
    {
        int best = 0; float bd = float.MaxValue;
        for (int i = 0; i < waypoints.Length; i++)
        {
            float d = Vector3.DistanceSquared(waypoints[i].position, p);
            if (d < bd) { bd = d; best = i; }
        }
        return best;
    }
}
