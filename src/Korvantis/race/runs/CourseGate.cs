using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// On a checkpoint or finish zone: tells the race's <see cref="RaceRun"/> which car came through.
/// The car status keeps its own reaction to the zone; this only times it.
/// </summary>
public sealed class CourseGate : Component
{
    /// <summary>The checkpoint's place along the course (0 the first); -1 for a finish.</summary>
    public int index = -1;
    public RaceRun? run;

    protected override void OnTriggerEnter(Collider other)
    {
        if (run is null || other.GetComponentInParent<CarStatus>() is not { } car) return;
        run.GatePassed(this, car);
    }
}
