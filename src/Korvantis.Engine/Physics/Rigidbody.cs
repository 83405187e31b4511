using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Korvantis.Engine;

/// <summary>Axes a body may not move along or turn about.</summary>
[Flags]
public enum RigidbodyConstraints
{
    /// <summary>Free to move and turn.</summary>
    None = 0,
    /// <summary>Does not move along x.</summary>
    FreezePositionX = 1 << 1,
    /// <summary>Does not move along y.</summary>
    FreezePositionY = 1 << 2,
    /// <summary>Does not move along z.</summary>
    FreezePositionZ = 1 << 3,
    /// <summary>Does not turn about x.</summary>
    FreezeRotationX = 1 << 4,
    /// <summary>Does not turn about y.</summary>
    FreezeRotationY = 1 << 5,
    /// <summary>Does not turn about z.</summary>
    FreezeRotationZ = 1 << 6,
    /// <summary>Does not move at all.</summary>
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    /// <summary>Does not turn at all.</summary>
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    /// <summary>Neither moves nor turns.</summary>
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next physics step.</summary>
    Force,
    /// <summary>Metres per second squared, spread over the next physics step.</summary>
    Acceleration,
    /// <summary>Newton-seconds, now.</summary>
    Impulse,
    /// <summary>Metres per second, now.</summary>
    VelocityChange,
}

/// <summary>
/// A simulated body. Its colliders are those on its object and its children (down to the next body).
/// The transform shows the interpolated pose between the last two physics steps; <see cref="position"/>
/// and <see cref="rotation"/> are the simulated pose. Moving the transform by hand teleports the body.
/// </summary>
public sealed class Rigidbody : Component
{
    internal PhysicsWorld.BodyEntry? entry;
    // the body kept out of the simulation while the object is switched off (see PhysicsWorld.DisableBody)
    internal PhysicsWorld.BodyEntry? parked;
    private float _mass = 1f;
    private bool _useGravity = true, _isKinematic, _ccd, _sleep = true;
    private RigidbodyConstraints _constraints;
    private Vector3 _centerOfMass;
    internal Vector3 pendingForce, pendingTorque;

    private RigidBody? B => entry?.Body;

    /// <summary>Mass in kilograms.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) { Log.Warning("mass " + value + " on " + name + " is not allowed; keeping " + _mass); return; }
            _mass = value;
            entry?.World.RefreshMass(this);
        }
    }

    /// <summary>Whether gravity pulls the body (ramp rides switch it off).</summary>
    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (B is { } b) { b.AffectedByGravity = value; b.SetActivationState(true); }
        }
    }

    /// <summary>A kinematic body is moved by its transform and pushes dynamic bodies without being pushed.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (B is { } b)
            {
                b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (!value) entry!.World.RefreshMass(this);
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>Frozen axes are world axes (freezing rotation Y stops the yaw only).</summary>
    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { _constraints = value; if (B is { } b) b.AllowedMotion = ToAxes(value); }
    }

    /// <summary>Continuous collision detection for fast bodies (cars).</summary>
    public bool continuousCollision { get => _ccd; set { _ccd = value; if (B is { } b) b.EnableCcd = value; } }

    /// <summary>False keeps the body awake for ever (a sleeping body stops reporting trigger stays).</summary>
    public bool sleepEnabled
    {
        get => _sleep;
        set { _sleep = value; if (B is { } b) b.DeactivationTime = value ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue; }
    }

    /// <summary>Centre of mass in the object's own space (a low one keeps cars on their wheels).</summary>
    public Vector3 centerOfMass
    {
        get => _centerOfMass;
        set { _centerOfMass = value; entry?.World.RebuildBody(this); }
    }

    /// <summary>Fraction of linear and angular velocity lost per second.</summary>
    public float drag { get; set; } = 0.01f;
    /// <summary>How quickly spinning dies away.</summary>
    public float angularDrag { get; set; } = 0.05f;

    /// <summary>Velocity in metres per second, world space.</summary>
    public Vector3 velocity
    {
        get => B is { } b ? PhysicsWorld.N(b.Velocity) : Vector3.Zero;
        set
        {
            if (B is not { } b) return;
            if (!Finite(value)) { Refuse("velocity"); return; }
            b.Velocity = PhysicsWorld.J(value);
            b.SetActivationState(true);
        }
    }

    /// <summary>Spin in radians per second, world space.</summary>
    public Vector3 angularVelocity
    {
        get => B is { } b ? PhysicsWorld.N(b.AngularVelocity) : Vector3.Zero;
        set
        {
            if (B is not { } b) return;
            if (!Finite(value)) { Refuse("angular velocity"); return; }
            if (!sleepEnabled && SpinsFreely(b))
            {
                // what the body's own setter does for an awake body that never sleeps and may turn
                // every way, without its broad-phase refresh (the car's yaw settling sets it each sub-step)
                b.Data.AngularVelocity = PhysicsWorld.J(value);
                return;
            }
            b.AngularVelocity = PhysicsWorld.J(value);
            b.SetActivationState(true);
        }
    }

    /// <summary>The simulated position of the object's origin (not interpolated).</summary>
    public Vector3 position
    {
        get => B is { } b ? PhysicsWorld.N(b.Position) - Vector3.Transform(_centerOfMass, PhysicsWorld.N(b.Orientation)) : transform.position;
        set => Teleport(value, rotation);
    }

    /// <summary>World rotation of the body.</summary>
    public Quaternion rotation
    {
        get => B is { } b ? PhysicsWorld.N(b.Orientation) : transform.rotation;
        set => Teleport(position, value);
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass => B is { } b ? PhysicsWorld.N(b.Position) : transform.TransformPoint(_centerOfMass);

    /// <summary>Whether the body rests and is left out of the simulation until something wakes it.</summary>
    public bool isSleeping => B is { } b && !b.IsActive;

    /// <summary>Puts the body (and its transform) at a pose at once.</summary>
    public void Teleport(Vector3 pos, Quaternion rot)
    {
        rot = Quaternion.Normalize(rot);
        transform.SetPositionAndRotation(pos, rot);
        entry?.World.TeleportBody(this, pos, rot);
    }

    /// <summary>Moves the body to <paramref name="pos"/> at once.</summary>
    public void MovePosition(Vector3 pos) => Teleport(pos, rotation);
    /// <summary>Turns the body to <paramref name="rot"/> at once.</summary>
    public void MoveRotation(Quaternion rot) => Teleport(position, rot);

    /// <summary>Puts a resting body back into the simulation.</summary>
    public void WakeUp() => B?.SetActivationState(true);

    /// <summary>Pushes the body through its centre of mass (see <see cref="ForceMode"/>).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (B is not { } b || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * _mass; break;
            case ForceMode.Impulse: b.ApplyImpulse(PhysicsWorld.J(force)); break;
            case ForceMode.VelocityChange: b.Velocity += PhysicsWorld.J(force); break;
        }
        b.SetActivationState(true);
    }

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (B is not { } b || _isKinematic) return;
        if (mode is ForceMode.Impulse or ForceMode.VelocityChange)
        {
            var j = mode == ForceMode.VelocityChange ? force * _mass : force;
            b.ApplyImpulse(PhysicsWorld.J(j), PhysicsWorld.J(worldPoint));
        }
        else
        {
            var f = mode == ForceMode.Acceleration ? force * _mass : force;
            pendingForce += f;
            pendingTorque += Vector3.Cross(worldPoint - worldCenterOfMass, f);
        }
        b.SetActivationState(true);
    }

    /// <summary>Turns the body by a torque, spread over the next physics step.</summary>
    public void AddTorque(Vector3 torque) { if (B is { } b && !_isKinematic) { pendingTorque += torque; b.SetActivationState(true); } }

    /// <summary>An impulse at a world point, applied at once (sub-step work uses this).</summary>
    public void ApplyImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (B is not { } b) return;
        if (!Finite(impulse) || !Finite(worldPoint)) { Refuse("impulse"); return; }
        if (!b.IsActive || b.MotionType != MotionType.Dynamic)
        {
            b.ApplyImpulse(PhysicsWorld.J(impulse), PhysicsWorld.J(worldPoint));
            return;
        }
        // The same velocity change as the body's own ApplyImpulse, without the broad-phase refresh it
        // does on every call: a car's wheels push it many times a sub-step, and those refreshes were
        // half of a headless frame. The bounds are brought up to date by the step that follows.
        ref var d = ref b.Data;
        var j = PhysicsWorld.J(impulse);
        var r = PhysicsWorld.J(worldPoint) - d.Position;
        d.Velocity += JVector.Multiply(j, d.InverseMassVector);
        d.AngularVelocity += JVector.Transform(JVector.Cross(r, j), d.InverseInertiaWorld);
    }

    private static bool SpinsFreely(RigidBody b)
        => b.IsActive && b.MotionType == MotionType.Dynamic && (b.AllowedMotion & MotionAxes.Angular) == MotionAxes.Angular;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private bool _refusedLogged;

    private void Refuse(string what)
    {
        if (_refusedLogged) return;
        _refusedLogged = true;
        Log.Error("physics: a non-finite " + what + " on " + name + " was left out");
    }

    /// <summary>Changes the angular velocity by an angular impulse (world space).</summary>
    public void ApplyAngularImpulse(Vector3 angularImpulse)
    {
        if (B is not { } b) return;
        if (!Finite(angularImpulse)) { Refuse("angular impulse"); return; }
        var inv = b.Data.InverseInertiaWorld;
        var dw = Jitter2.LinearMath.JVector.Transform(PhysicsWorld.J(angularImpulse), inv);
        b.AngularVelocity += dw;
    }

    /// <summary>Velocity of the body at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (B is not { } b) return Vector3.Zero;
        return PhysicsWorld.N(b.Velocity) + Vector3.Cross(PhysicsWorld.N(b.AngularVelocity), worldPoint - PhysicsWorld.N(b.Position));
    }

    /// <summary>The mass an impulse along <paramref name="direction"/> at <paramref name="worldPoint"/> meets.</summary>
    public float GetEffectiveMass(Vector3 worldPoint, Vector3 direction)
    {
        if (B is not { } b) return 0f;
        var r = worldPoint - PhysicsWorld.N(b.Position);
        var rd = Vector3.Cross(r, direction);
        var ird = PhysicsWorld.N(Jitter2.LinearMath.JVector.Transform(PhysicsWorld.J(rd), b.Data.InverseInertiaWorld));
        float inv = 1f / _mass + Vector3.Dot(rd, ird);
        return inv > 0f ? 1f / inv : 0f;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => PhysicsWorld.For(world).AddBody(this);
    /// <inheritdoc/>
    protected internal override void OnDisable() => (world.Physics as PhysicsWorld)?.DisableBody(this);
    /// <inheritdoc/>
    protected internal override void OnDestroy() => (world.Physics as PhysicsWorld)?.DropParked(this);

    internal static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var a = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }
}
