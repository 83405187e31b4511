using System.Globalization;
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
    /// <summary>Seconds of lead on the aim's swing in the steering (damps weaving on straights).</summary>
    public float steerLead = 0.4f;
    /// <summary>Acceleration the driver counts on for a run-up after a fall, m/s².</summary>
    public float planAcceleration = 5f;
    /// <summary>Longest run-up the driver goes back for after a fall, m.</summary>
    public float maxRunUp = 150f;
    /// <summary>Height below which the car counts as fallen off the course.</summary>
    public float fallHeight = -10f;

    public VehicleController? vehicle;
    public int lapsCompleted { get; private set; }
    public int waypointsPassed { get; private set; }
    public int resets { get; private set; }
    public float targetSpeed { get; private set; }
    /// <summary>At the end of an open course: the driver brakes and waits there.</summary>
    public bool arrived { get; private set; }

    /// <summary>What the log says when the driver puts its car back on the path (after the car's name, before the waypoint).</summary>
    public const string PutBackLine = "AI driver put the car back at waypoint";

    // how many waypoints before the end of an open course the driver starts to plan its stop
    private const int EndPlanWaypoints = 4;

    private float _stuck;
    private float _lastAngle;
    private int _aimed = -1;

    protected override void Awake() => vehicle ??= GetComponent<VehicleController>();

    protected override void OnEnable() => arrived = false;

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
        if (!arrived && (dist < reachRadius || passed)) Advance();
        if (arrived)
        {
            // the course ends here: stop and stay, rather than turn back for its first waypoint
            car.steerInput = 0f;
            car.gasInput = 0f;
            car.brakeInput = 1f;
            car.handbrakeInput = car.speed < 2f ? 1f : 0f;
            _stuck = 0f;
            return;
        }

        target = Point(currentWaypoint);
        var local = car.transform.InverseTransformDirection(target - pos);
        float angle = MathF.Atan2(local.X, MathF.Max(local.Z, -1e3f));
        // steering follows the wheel with a lag: lead it by how fast the aim is swinging, or the car weaves
        float swing = _aimed == currentWaypoint && Time.deltaTime > 0f ? (angle - _lastAngle) / Time.deltaTime : 0f;
        _lastAngle = angle;
        _aimed = currentWaypoint;
        car.steerInput = Math.Clamp(angle * 2.2f + swing * steerLead, -1f, 1f);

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
        // an open course ends at its last waypoint, where the road ends too: brake in time to stop there,
        // as late as the brakes allow (a finish line lies close before the end)
        if (!loop && n - 1 - currentWaypoint <= EndPlanWaypoints)
        {
            float toEnd = dist;
            for (int i = currentWaypoint; i < n - 1; i++) toEnd += Vector3.Distance(Point(i), Point(i + 1));
            if (v * v / (2f * MathF.Max(toEnd - reachRadius * 0.5f, 1f)) > planDeceleration) targetSpeed = 0f;
        }
        float err = targetSpeed - car.forwardSpeed;
        car.handbrakeInput = 0f;
        if (err > 0f) { car.gasInput = Math.Clamp(err / 15f, 0.2f, 1f); car.brakeInput = 0f; }
        else if (err < -5f) { car.gasInput = 0f; car.brakeInput = Math.Clamp(-err / 20f, 0.3f, 1f); }
        else { car.gasInput = 0.15f; car.brakeInput = 0f; }

        // give up and start again from the path when stuck or fallen
        if (car.engineRunning && car.speed < 4f) _stuck += Time.deltaTime; else _stuck = 0f;
        if (pos.Y < fallHeight) ResetOnPath("fell off the course");
        else if (_stuck > stuckTime) ResetOnPath("stuck");
        else if (car.transform.up.Y < -0.2f && car.speed < 10f && _stuck > 1f) ResetOnPath("upside down");
    }

    private void Advance()
    {
        waypointsPassed++;
        currentWaypoint++;
        if (currentWaypoint >= waypoints.Length)
        {
            lapsCompleted++;
            currentWaypoint = loop ? 0 : waypoints.Length - 1;
            if (!loop) arrived = true;
        }
    }

    /// <summary>
    /// Puts the car on the ground at the last waypoint passed that sits on level ground (not on a ramp or a
    /// kicker), facing the next one, standing still. After a fall it goes back further, to level ground far
    /// enough before the jump it missed to reach that jump's speed again. An open course is never left at its start.
    /// </summary>
    public void ResetOnPath(string why = "asked")
    {
        var car = vehicle;
        if (car?.body is null || waypoints.Length == 0) return;
        resets++;
        _stuck = 0f;
        arrived = false;
        var pos = car.transform.position;
        int heading = currentWaypoint;
        int n = waypoints.Length;
        int from = loop ? currentWaypoint - 1 : Math.Max(currentWaypoint - 1, 0);
        // after a fall: the run-up the jump at the last waypoint passed needs
        float takeoff = SpeedAt(from) / 3.6f;
        float runUp = pos.Y < fallHeight ? MathF.Min(maxRunUp, takeoff * takeoff / (2f * planAcceleration)) : 0f;

        // the nearest level ground behind, or one further back that gives the run-up
        int start = from, chosen = -1;
        var at = Point(from);
        float behind = 0f;
        for (int tries = 0; tries < n; tries++)
        {
            if (tries > 0)
            {
                if (!loop && from == 0) break;
                behind += Vector3.Distance(Point(from), Point(from - 1));
                from--;
            }
            if (!LevelGroundAt(Point(from), car.groundLayers, out var ground)) continue;
            if (chosen < 0 || behind >= runUp) { chosen = from; at = ground; }
            if (behind >= runUp) break;
        }
        from = chosen >= 0 ? chosen : start;

        currentWaypoint = loop ? ((from + 1) % n + n) % n : Math.Min(from + 1, n - 1);
        var dir = Point(currentWaypoint) - at; dir.Y = 0;
        float yaw = dir.LengthSquared() > 1e-4f ? MathF.Atan2(dir.X, dir.Z) : 0f;
        car.body.Teleport(at + new Vector3(0, 1.2f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        car.body.velocity = Vector3.Zero;
        car.body.angularVelocity = Vector3.Zero;
        car.body.useGravity = true;
        Log.Info(name + ": " + PutBackLine + " " + ((from % n + n) % n) + " (" + why + " at " + Fmt(pos) + ", heading for waypoint " + heading + ")");
    }

    /// <summary>Level ground (under 5.7 degrees) straight below the waypoint.</summary>
    private static bool LevelGroundAt(Vector3 p, int layers, out Vector3 ground)
    {
        ground = p;
        if (!Engine.Physics.Raycast(p + new Vector3(0, 80, 0), -Vector3.UnitY, out var hit, 200f, layers, false) || hit.normal.Y <= 0.995f) return false;
        ground = hit.point;
        return true;
    }

    private static string Fmt(Vector3 p)
        => "(" + p.X.ToString("0", CultureInfo.InvariantCulture) + ", " + p.Y.ToString("0", CultureInfo.InvariantCulture) + ", " + p.Z.ToString("0", CultureInfo.InvariantCulture) + ")";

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
