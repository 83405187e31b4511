using System.Numerics;

namespace Korvantis.Engine;

/// <summary>
/// A collision shape on an object. A trigger collider never pushes anything; it reports enter, stay
/// and exit to the components of both objects.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger { get; set; }
}

/// <summary>What a collision reports to OnCollisionEnter.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 relativeVelocity, Vector3 impulse, Vector3 contactPoint)
    {
        this.collider = collider;
        this.relativeVelocity = relativeVelocity;
        this.impulse = impulse;
        this.contactPoint = contactPoint;
    }

    /// <summary>The other object's collider.</summary>
    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector3 relativeVelocity { get; }

    /// <summary>Total impulse of the contact; its length over the step time is the impact force.</summary>
    public Vector3 impulse { get; }
    public Vector3 contactPoint { get; }
}

/// <summary>The physics simulation the world steps in its fixed-step phase.</summary>
public interface IPhysicsSystem
{
    /// <summary>Advances the simulation by <paramref name="scaledDeltaTime"/> seconds of game time (0 when paused).</summary>
    void Simulate(float scaledDeltaTime);

    /// <summary>Called when a scene is torn down so the simulation can drop what it holds.</summary>
    void Clear();
}
