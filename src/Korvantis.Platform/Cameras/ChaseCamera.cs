using System.Numerics;
using Korvantis.Engine;

namespace Korvantis.Platform.Cameras;

/// <summary>
/// Follows a car from behind and above. Position and view direction ease toward the car with a time
/// constant, so speed and landings do not jerk the view; in the air it keeps following the heading the
/// car had, not its tumbling nose.
/// </summary>
public sealed class ChaseCamera : Component
{
    public Transform? target;
    public float distance = 8.5f;
    public float height = 3.2f;
    public float lookHeight = 1.2f;
    /// <summary>Seconds to close most of the gap to where the camera wants to be.</summary>
    public float positionLag = 0.12f;
    public float headingLag = 0.25f;
    /// <summary>Pulled back this much further at top speed.</summary>
    public float speedPullBack = 4f;
    public float speedForFullPullBack = 300f;

    private Vector3 _heading = Vector3.UnitZ;
    private bool _placed;
    private Vector3 _last, _offset;

    /// <summary>Puts the camera behind the target at once.</summary>
    public void Snap()
    {
        if (target is null) return;
        var f = target.forward; f.Y = 0;
        if (f.LengthSquared() > 1e-4f) _heading = Vector3.Normalize(f);
        transform.position = Desired(0f);
        _offset = transform.position - target.position;
        transform.LookAt(target.position + new Vector3(0, lookHeight, 0));
        _last = target.position;
        _placed = true;
    }

    private Vector3 Desired(float speedKmh)
    {
        float pull = speedPullBack * Math.Clamp(speedKmh / speedForFullPullBack, 0f, 1f);
        return target!.position - _heading * (distance + pull) + new Vector3(0, height, 0);
    }

    protected override void LateUpdate()
    {
        if (target is null || !target.gameObject.isAlive) return;
        if (!_placed) { Snap(); return; }
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        var p = target.position;
        var moved = p - _last;
        _last = p;
        float speed = moved.Length() / dt * 3.6f;

        // heading: the car's nose when it is on its wheels, otherwise the way it travels
        var f = target.forward; f.Y = 0;
        var up = target.up;
        var travel = new Vector3(moved.X, 0, moved.Z);
        Vector3 wantHeading = up.Y > 0.7f && f.LengthSquared() > 1e-4f ? Vector3.Normalize(f)
            : travel.LengthSquared() > 1e-6f ? Vector3.Normalize(travel) : _heading;
        float kh = 1f - MathF.Exp(-dt / MathF.Max(headingLag, 1e-3f));
        var h = Vector3.Lerp(_heading, wantHeading, kh);
        if (h.LengthSquared() > 1e-6f) _heading = Vector3.Normalize(h);

        // ease the offset from the car, not the absolute position: at 300 km/h the camera stays close
        float kp = 1f - MathF.Exp(-dt / MathF.Max(positionLag, 1e-3f));
        _offset = Vector3.Lerp(_offset, Desired(speed) - p, kp);
        transform.position = p + _offset;
        transform.LookAt(p + new Vector3(0, lookHeight, 0));
    }
}
