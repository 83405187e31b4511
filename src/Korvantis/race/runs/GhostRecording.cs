using System.Numerics;

namespace Korvantis;

/// <summary>
/// One finished run of the player's car: its pose at every physics step from the start signal to
/// the finish, the checkpoint times on the way and the finish time. Sample i is the pose
/// <see cref="StepSeconds"/> × i seconds after the start signal.
/// </summary>
public sealed class GhostRecording
{
    /// <summary>Seconds between samples: one physics step.</summary>
    public const float StepSeconds = Engine.PhysicsWorld.FixedStep;

    public int Level;
    public int Car;
    /// <summary>Seconds from the start signal to the finish.</summary>
    public float FinishSeconds;
    /// <summary>Seconds from the start signal to each checkpoint, in the order they were passed.</summary>
    public float[] Splits = System.Array.Empty<float>();
    public Vector3[] Positions;
    public Quaternion[] Rotations;
    public int Count;

    public GhostRecording(int capacity)
    {
        Positions = new Vector3[capacity];
        Rotations = new Quaternion[capacity];
    }

    public int Capacity => Positions.Length;

    /// <summary>Seconds the recording covers.</summary>
    public float Seconds => Count == 0 ? 0f : (Count - 1) * StepSeconds;

    /// <summary>Adds a sample; false when the recording is full.</summary>
    public bool Add(Vector3 position, Quaternion rotation)
    {
        if (Count == Positions.Length) return false;
        Positions[Count] = position;
        Rotations[Count] = rotation;
        Count++;
        return true;
    }

    /// <summary>The pose <paramref name="seconds"/> after the start signal, between the two nearest samples (held at the ends).</summary>
    public void PoseAt(float seconds, out Vector3 position, out Quaternion rotation)
    {
        if (Count == 0)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        float at = seconds / StepSeconds;
        if (!(at > 0f))
        {
            position = Positions[0];
            rotation = Rotations[0];
            return;
        }
        int i = (int)at;
        if (i >= Count - 1)
        {
            position = Positions[Count - 1];
            rotation = Rotations[Count - 1];
            return;
        }
        float k = at - i;
        position = Vector3.Lerp(Positions[i], Positions[i + 1], k);
        rotation = Quaternion.Slerp(Rotations[i], Rotations[i + 1], k);
    }
}
