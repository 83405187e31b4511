using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// Records the player's car at every physics step of a run, from the start signal on, into a
/// recording made once per race scene (it never grows: a run longer than it holds is not kept).
/// </summary>
public sealed class GhostRecorder : Component, IPhysicsSubStep
{
    /// <summary>Longest run recorded: the level's autopilot allowance three times over, at least 10 minutes.</summary>
    public static int CapacityFor(float autopilotLimit) => (int)(MathF.Max(600f, autopilotLimit * 3f) / GhostRecording.StepSeconds) + 2;

    public GhostRecording? recording;
    /// <summary>The player's car being recorded; the race points it at a revived car.</summary>
    public Rigidbody? body;
    public bool recording_on { get; private set; }
    /// <summary>The run outgrew the recording; it is not kept.</summary>
    public bool overflowed { get; private set; }

    private PhysicsWorld? _physics;
    private long _lastStep = -1;

    protected override void OnEnable()
    {
        _physics = PhysicsWorld.For(world);
        _physics.AddSubStep(this);
    }

    protected override void OnDisable() => _physics?.RemoveSubStep(this);

    /// <summary>Starts a fresh recording from the pose the car has now.</summary>
    public void Begin(Rigidbody? playerCar)
    {
        if (recording is null) return;
        recording.Count = 0;
        overflowed = false;
        body = playerCar;
        recording_on = true;
        _lastStep = _physics?.StepCount ?? -1;
        Sample();
    }

    public void Stop() => recording_on = false;

    // once per physics step: the first sub-step of a step sees the pose the last step left
    public void PhysicsSubStep(float dt)
    {
        if (!recording_on || _physics is null || _physics.StepCount == _lastStep) return;
        _lastStep = _physics.StepCount;
        Sample();
    }

    private void Sample()
    {
        if (recording is null) return;
        var at = System.Numerics.Vector3.Zero;
        var rot = System.Numerics.Quaternion.Identity;
        if (body is not null && body.isAlive)
        {
            at = body.position;
            rot = body.rotation;
        }
        else if (recording.Count > 0)
        {
            // while the car is gone (the revive offer) the run stays where the car was last
            at = recording.Positions[recording.Count - 1];
            rot = recording.Rotations[recording.Count - 1];
        }
        if (!recording.Add(at, rot))
        {
            recording_on = false;
            overflowed = true;
            Log.Warning("ghost: the run is longer than " + recording.Capacity + " steps; it is not kept as a ghost");
        }
    }
}
