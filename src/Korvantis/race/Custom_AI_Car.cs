/*
 * Moves its object by writing the transform directly, one step a frame toward the current point.
 * On arrival Update hands over to NextPoint, which advances the index a frame later. can_run
 * switches between the two and starts false, so other code must set it for the first move.
 */
using System.Collections;
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Platform.Vehicles;

namespace Korvantis;

/// <summary>Moves its object along a loop of points at <see cref="speed"/>, turning toward each in turn.</summary>
public sealed class Custom_AI_Car : Component
{
    public List<Vector3> points = new();
    public int index;
    public float speed = 5f;
    public bool can_run;

    private VehicleController? _vc;

    protected override void Awake() => _vc = GetComponent<VehicleController>();

    protected override void Update()
    {
        if (!can_run || points.Count == 0) return;
        if (index < 0 || index >= points.Count) index = 0;
        var p = points[index];
        float dt = Time.deltaTime;
        var pos = transform.position;
        var to = p - pos;
        float dist = to.Length();
        float step = speed * dt;
        // Landing on the point when it is within one step prevents overshoot and a division by
        // zero. At speed 5 and 0.02 s the step is 0.1.
        pos = dist <= step ? p : pos + to / dist * step;
        transform.position = pos;
        if (_vc is not null) _vc.gasInput = 1f;
        // A zero-length direction cannot be normalized, so the rotation is kept.
        if (dist > 1e-5f)
        {
            var look = MathUtil.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
            transform.rotation = Quaternion.Slerp(transform.rotation, look, Math.Clamp(dt * speed, 0f, 1f));
        }
        if (Vector3.Distance(transform.position, p) < 1f)
        {
            // Stops Update from starting a second NextPoint for the same arrival.
            can_run = false;
            StartCoroutine(NextPoint());
        }
    }

    private IEnumerator NextPoint()
    {
        yield return null;
        // Wraps to close the loop: with 4 points, index 3 is followed by 0.
        index = (index + 1) % points.Count;
        can_run = true;
    }
}
