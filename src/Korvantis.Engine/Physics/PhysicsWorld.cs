using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Korvantis.Engine;

/// <summary>
/// The 3D physics of one game world, on Jitter2.
/// <para>Fixed step: 1/100 s of game time in 2 sub-steps. A car at 580 km/h (161 m/s) moves 0.8 m per
/// sub-step, less than a wheel ray's reach plus half the body height, so a ramp lip is always seen by
/// the wheels before the body gets there; the body itself uses continuous collision detection. At
/// 1/60 s a body without CCD sank into a 15° ramp. The step is scaled by the time scale: 0 runs no
/// steps, 1.6 runs more of them per frame. Transforms show poses interpolated between the last two steps.</para>
/// <para>Triggers never push: a pair with a trigger is tested for overlap in the broad-phase filter and
/// then dropped before contact generation. Enter, stay and exit are found by comparing the pairs of
/// consecutive steps and delivered after the step, to the collider's object and to its body's object.
/// At least one side of a trigger pair must belong to a <see cref="Rigidbody"/>: a zone and a plain
/// static collider never report each other.</para>
/// </summary>
public sealed class PhysicsWorld : IPhysicsSystem, IBroadPhaseFilter
{
    /// <summary>Seconds of one fixed physics step.</summary>
    public const float FixedStep = 0.01f;
    /// <summary>Sub-steps per fixed step (vehicle forces are applied in each).</summary>
    public const int SubSteps = 2;

    /// <summary>Cap on steps per frame so a slow frame cannot snowball.</summary>
    public int maxStepsPerFrame { get; set; } = 12;

    private readonly GameWorld _game;
    private readonly World _world;
    private readonly Dictionary<RigidBodyShape, ColliderEntry> _shapeOwner = new();
    private readonly List<BodyEntry> _moving = new();
    private readonly List<BodyEntry> _statics = new();
    private readonly List<IPhysicsSubStep> _subStep = new();
    private readonly bool[] _ignore = new bool[32 * 32];
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private int _nextId = 1;
    private float _accumulator;

    // triggers
    private Dictionary<long, TriggerPair> _pairsNow = new(), _pairsPrev = new();
    private readonly List<PhysicsEvent> _events = new();
    private readonly List<Component> _dispatchScratch = new();

    // collisions
    private readonly Dictionary<long, int> _contactCount = new();
    private readonly List<PendingContact> _newContacts = new();
    private readonly Action<Arbiter> _onBegin, _onEnd;

    // ray casts
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private int _rayMask;
    private bool _rayTriggers;
    private RigidBody? _rayIgnore;

    private PhysicsWorld(GameWorld game)
    {
        _game = game;
        _world = new World { SubstepCount = SubSteps, AllowDeactivation = true };
        _world.SolverIterations = (6, 2);
        _world.BroadPhaseFilter = this;
        _world.PreSubStep += OnPreSubStep;
        _onBegin = OnBeginCollide;
        _onEnd = OnEndCollide;
        _rayPre = RayPre;
    }

    /// <summary>The physics of <paramref name="game"/>, created and plugged in on first use.</summary>
    public static PhysicsWorld For(GameWorld game)
    {
        if (game.Physics is PhysicsWorld pw) return pw;
        pw = new PhysicsWorld(game);
        game.Physics = pw;
        return pw;
    }

    /// <summary>Steps taken since creation.</summary>
    public long StepCount { get; private set; }

    /// <summary>Fraction of a step the transforms are drawn ahead of the previous step (0..1).</summary>
    public float InterpolationAlpha { get; private set; }

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector3 gravity
    {
        get => N(_world.Gravity);
        set
        {
            _world.Gravity = J(value);
            // a sleeping body would not notice the change
            foreach (var b in _moving) b.Body.SetActivationState(true);
        }
    }

    /// <summary>Makes colliders on layers a and b pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) { Log.Warning("layers " + a + " and " + b + ": layers are 0 to 31"); return; }
        _ignore[a * 32 + b] = ignore;
        _ignore[b * 32 + a] = ignore;
    }

    /// <summary>Whether colliders on layers a and b pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && _ignore[a * 32 + b];

    /// <summary>Adds work to run inside every physics sub-step.</summary>
    public void AddSubStep(IPhysicsSubStep s) { if (!_subStep.Contains(s)) _subStep.Add(s); }
    /// <summary>Removes work added with <see cref="AddSubStep"/>.</summary>
    public void RemoveSubStep(IPhysicsSubStep s) => _subStep.Remove(s);

    internal int BodyCount => _moving.Count + _statics.Count;
    // bodies in the library's world, parked ones included
    internal int LibraryBodyCount => _world.RigidBodies.Count;

    // ------------------------------------------------------------------ conversion

    internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    private static bool IsFinite(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    internal static Vector3 N(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion N(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool moved = offset.LengthSquared() > 1e-12f;
        bool turned = MathF.Abs(rotation.W) < 0.999999f;
        if (!moved && !turned) return shape;
        var m = JMatrix.CreateFromQuaternion(J(rotation));
        return new TransformedShape(shape, J(offset), m);
    }

    // ------------------------------------------------------------------ registration

    internal sealed class BodyEntry
    {
        public required RigidBody Body;
        public Rigidbody? Owner;
        public required Transform Transform;
        public required PhysicsWorld World;
        public readonly List<ColliderEntry> Colliders = new();
        public int Id;
        public Vector3 PrevPos, CurrPos, Written;
        public Quaternion PrevRot, CurrRot, WrittenRot;
        // what the body was made with, to tell on waking whether a parked body still fits its owner
        public float Mass;
        public Vector3 CenterOfMass;
        /// <summary>Transform edit count when the body last took its pose from the transform (or wrote it).</summary>
        public long Synced = -1;
    }

    internal sealed class ColliderEntry
    {
        public required Collider Collider;
        public required BodyEntry Body;
        public readonly List<RigidBodyShape> Shapes = new();
        public int Id;
        public bool IsTrigger;
        // parked: its shapes are out of the simulation with its switched-off body, kept for its return
        public bool Parked;
        // set when the collider changed while parked: its shapes are built again on return
        public bool Stale;
        public Vector3 BuiltScale, BuiltOffset;
        public Quaternion BuiltRotation;
    }

    private BodyEntry NewBody(Transform t, Rigidbody? owner)
    {
        var rb = _world.CreateRigidBody();
        var e = new BodyEntry { Body = rb, Owner = owner, Transform = t, World = this, Id = _nextId++ };
        rb.Tag = e;
        rb.BeginCollide += _onBegin;
        rb.EndCollide += _onEnd;
        return e;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.entry is not null) return;
        if (rb.parked is not null && Unpark(rb)) return;
        var t = rb.transform;
        var e = NewBody(t, rb);
        rb.entry = e;
        var b = e.Body;
        b.Damping = (0f, 0f);
        b.Friction = 0.5f;
        b.Restitution = 0f;
        b.AffectedByGravity = rb.useGravity;
        b.EnableCcd = rb.continuousCollision;
        b.DeactivationTime = rb.sleepEnabled ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
        var rot = t.rotation;
        SetPose(b, J(t.position + Vector3.Transform(rb.centerOfMass, rot)), J(rot));
        _moving.Add(e);
        // colliders that were static until now move over to this body
        var cols = rb.GetComponentsInChildren<Collider>();
        foreach (var c in cols)
        {
            if (!c.isActiveAndEnabled || c.GetComponentInParent<Rigidbody>() != rb) continue;
            if (c.entry is not null) RemoveCollider(c);
            AttachCollider(c, e);
        }
        RefreshMass(rb);
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AllowedMotion = Rigidbody.ToAxes(rb.constraints);
        e.CenterOfMass = rb.centerOfMass;
        SnapPose(e);
    }

    /// <summary>
    /// A body whose object is switched off is parked, not destroyed: its library body and shapes leave
    /// the simulation and wait for the object to come back (a pooled shot is switched on and off all race).
    /// A body switched off on its own, with its object still on, is removed and its colliders turn static.
    /// </summary>
    internal void DisableBody(Rigidbody rb)
    {
        if (rb.entry is not { } e) return;
        if (rb.gameObject.activeInHierarchy || rb.destroyed) { RemoveBody(rb); return; }
        rb.entry = null;
        rb.parked = e;
        _moving.Remove(e);
        for (int i = 0; i < e.Colliders.Count; i++) ParkCollider(e.Colliders[i]);
        ForgetPairsOf(e);
        e.Body.Velocity = JVector.Zero;
        e.Body.AngularVelocity = JVector.Zero;
        e.Body.SetActivationState(false);
    }

    private void ParkCollider(ColliderEntry ce)
    {
        if (ce.Parked) return;
        ce.Parked = true;
        var body = ce.Body.Body;
        for (int i = 0; i < ce.Shapes.Count; i++) body.RemoveShape(ce.Shapes[i], MassInertiaUpdateMode.Preserve);
        ForgetPairsOf(ce);
    }

    // Brings a parked body back with the shapes it left with; false when it no longer fits (its centre
    // of mass changed while away), in which case it is dropped and built afresh.
    private bool Unpark(Rigidbody rb)
    {
        var e = rb.parked!;
        rb.parked = null;
        if (rb.centerOfMass != e.CenterOfMass) { DropParked(e); return false; }
        rb.entry = e;
        var b = e.Body;
        var t = e.Transform;
        var rot = t.rotation;
        SetPose(b, J(t.position + Vector3.Transform(rb.centerOfMass, rot)), J(rot));
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        b.AffectedByGravity = rb.useGravity;
        b.EnableCcd = rb.continuousCollision;
        b.DeactivationTime = rb.sleepEnabled ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
        _moving.Add(e);
        bool reshaped = false;
        for (int i = e.Colliders.Count - 1; i >= 0; i--)
        {
            var ce = e.Colliders[i];
            var c = ce.Collider;
            if (!ce.Parked) continue;
            if (c.isActiveAndEnabled && !ce.Stale && c.GetComponentInParent<Rigidbody>() == rb && Fits(ce, e))
            {
                ce.Parked = false;
                for (int k = 0; k < ce.Shapes.Count; k++) b.AddShape(ce.Shapes[k], MassInertiaUpdateMode.Preserve);
                b.Friction = c.friction;
                b.Restitution = c.bounciness;
                continue;
            }
            // gone, moved, resized or switched off while away: forget its old shapes
            ForgetShapes(ce);
            e.Colliders.RemoveAt(i);
            reshaped = true;
            if (!c.isActiveAndEnabled) continue;
            if (c.GetComponentInParent<Rigidbody>() == rb) AttachCollider(c, e);
            else AddCollider(c);
        }
        if (reshaped || rb.mass != e.Mass) RefreshMass(rb);
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AllowedMotion = Rigidbody.ToAxes(rb.constraints);
        b.SetActivationState(true);
        SnapPose(e);
        return true;
    }

    private bool Fits(ColliderEntry ce, BodyEntry be)
    {
        Placement(ce.Collider, be, out var scale, out var offset, out var rotation);
        return scale == ce.BuiltScale && Vector3.DistanceSquared(offset, ce.BuiltOffset) < 1e-10f
            && MathF.Abs(Quaternion.Dot(rotation, ce.BuiltRotation)) > 0.9999999f;
    }

    private void ForgetShapes(ColliderEntry ce)
    {
        if (ce.Collider.entry == ce) ce.Collider.entry = null;
        foreach (var s in ce.Shapes) _shapeOwner.Remove(s);
    }

    /// <summary>A parked body whose owner is destroyed (or no longer fits it) leaves the library's world for good.</summary>
    internal void DropParked(Rigidbody rb)
    {
        if (rb.parked is not { } e) return;
        rb.parked = null;
        DropParked(e);
    }

    private void DropParked(BodyEntry e)
    {
        foreach (var ce in e.Colliders) ForgetShapes(ce);
        e.Colliders.Clear();
        DestroyBody(e);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.entry is not { } e) return;
        rb.entry = null;
        _moving.Remove(e);
        int n = e.Colliders.Count;
        var cols = System.Buffers.ArrayPool<ColliderEntry>.Shared.Rent(n);
        e.Colliders.CopyTo(cols);
        for (int i = 0; i < n; i++) DetachCollider(cols[i]);
        DestroyBody(e);
        // its colliders that stay enabled become static (a body switched off leaves its shapes behind)
        for (int i = 0; i < n; i++)
            if (cols[i].Collider.isActiveAndEnabled) AddCollider(cols[i].Collider);
        System.Buffers.ArrayPool<ColliderEntry>.Shared.Return(cols, clearArray: true);
    }

    internal void RebuildBody(Rigidbody rb)
    {
        if (rb.entry is null) return;
        var v = rb.velocity; var w = rb.angularVelocity;
        RemoveBody(rb);
        AddBody(rb);
        rb.velocity = v; rb.angularVelocity = w;
    }

    private void DestroyBody(BodyEntry e)
    {
        e.Body.BeginCollide -= _onBegin;
        e.Body.EndCollide -= _onEnd;
        _world.Remove(e.Body);
        ForgetPairsOf(e);
    }

    internal void RefreshMass(Rigidbody rb)
    {
        if (rb.entry is not { } e) return;
        e.Mass = rb.mass;
        try { e.Body.SetMassInertia(rb.mass); }
        catch (Exception ex) { Log.Warning("mass of " + rb.name + " could not be set from its shapes (" + ex.Message + "); using a plain inertia"); e.Body.SetMassInertia(JSymmetricMatrix.Identity, rb.mass); }
    }

    internal void AddCollider(Collider c)
    {
        if (c.entry is not null) return;
        var rb = c.GetComponentInParent<Rigidbody>();
        // a parked body on the way back comes back before a collider joins it
        if (rb is { parked: not null } && rb.isActiveAndEnabled) AddBody(rb);
        if (c.entry is not null) return;
        if (rb is { entry: { } be } && rb.isActiveAndEnabled)
        {
            if (c.StaticOnly)
            {
                Log.Warning(c.GetType().Name + " on " + c.name + " can only be static; it is left out of the body of " + rb.name);
                return;
            }
            AttachCollider(c, be);
            RefreshMass(rb);
            return;
        }
        var e = NewBody(c.transform, null);
        var b = e.Body;
        SetPose(b, J(c.transform.position), J(c.transform.rotation));
        _statics.Add(e);
        AttachCollider(c, e);
        b.MotionType = MotionType.Static;
        e.CurrPos = e.PrevPos = e.Written = c.transform.position;
        e.CurrRot = e.PrevRot = e.WrittenRot = c.transform.rotation;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.entry is not { } ce) return;
        var be = ce.Body;
        if (ce.Parked) return;
        // switched off with its body's object: it waits, parked, with the body
        if (be.Owner is { } owner && !c.destroyed && !owner.destroyed && !owner.gameObject.activeInHierarchy) { ParkCollider(ce); return; }
        DetachCollider(ce);
        if (be.Owner is null)
        {
            _statics.Remove(be);
            DestroyBody(be);
        }
        else if (be.Owner.entry == be) RefreshMass(be.Owner);
    }

    private void AttachCollider(Collider c, BodyEntry be)
    {
        var ce = new ColliderEntry { Collider = c, Body = be, Id = _nextId++, IsTrigger = c.isTrigger };
        c.entry = ce;
        _shapeScratch.Clear();
        Placement(c, be, out ce.BuiltScale, out ce.BuiltOffset, out ce.BuiltRotation);
        c.BuildShapes(_shapeScratch, ce.BuiltScale, ce.BuiltOffset, ce.BuiltRotation);
        foreach (var s in _shapeScratch)
        {
            ce.Shapes.Add(s);
            _shapeOwner[s] = ce;
        }
        if (ce.Shapes.Count > 0)
        {
            be.Body.AddShapes(ce.Shapes, MassInertiaUpdateMode.Preserve);
            be.Body.Friction = c.friction;
            be.Body.Restitution = c.bounciness;
        }
        be.Colliders.Add(ce);
    }

    // Where a collider's shapes sit in its body's space: a static body sits on the collider's own
    // object; a moving body's origin is its centre of mass.
    private static void Placement(Collider c, BodyEntry be, out Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        scale = c.transform.lossyScale;
        if (be.Owner is null) { offset = Vector3.Zero; rotation = Quaternion.Identity; return; }
        var root = be.Transform;
        var inv = Quaternion.Inverse(root.rotation);
        offset = Vector3.Transform(c.transform.position - root.position, inv) - be.Owner.centerOfMass;
        rotation = inv * c.transform.rotation;
    }

    private void DetachCollider(ColliderEntry ce)
    {
        ce.Collider.entry = null;
        foreach (var s in ce.Shapes) _shapeOwner.Remove(s);
        if (ce.Shapes.Count > 0) ce.Body.Body.RemoveShapes(ce.Shapes, MassInertiaUpdateMode.Preserve);
        ce.Body.Colliders.Remove(ce);
        ForgetPairsOf(ce);
    }

    private void ForgetPairsOf(ColliderEntry ce)
    {
        // a removed collider leaves its zones without an exit (as an object destroyed inside a zone does)
        RemovePairs(_pairsPrev, ce.Id, -1);
        RemovePairs(_pairsNow, ce.Id, -1);
    }

    private void ForgetPairsOf(BodyEntry be)
    {
        foreach (var ce in be.Colliders) ForgetPairsOf(ce);
        _deadKeys.Clear();
        foreach (var k in _contactCount.Keys)
            if ((int)(k >> 32) == be.Id || (int)k == be.Id) _deadKeys.Add(k);
        foreach (var k in _deadKeys) _contactCount.Remove(k);
        _deadKeys.Clear();
    }

    // keys to drop, gathered here rather than in a new list each time a body goes (pooled shots come and go all race)
    private readonly List<long> _deadKeys = new();

    private void RemovePairs(Dictionary<long, TriggerPair> d, int id, int _)
    {
        if (d.Count == 0) return;
        _deadKeys.Clear();
        foreach (var kv in d)
            if (kv.Value.A.Id == id || kv.Value.B.Id == id) _deadKeys.Add(kv.Key);
        foreach (var k in _deadKeys) d.Remove(k);
        _deadKeys.Clear();
    }

    // ------------------------------------------------------------------ stepping

    /// <summary>Runs the fixed steps due for <paramref name="scaledDeltaTime"/> seconds of game time, with their trigger and collision callbacks.</summary>
    public void Simulate(float scaledDeltaTime)
    {
        if (!(scaledDeltaTime > 0f)) return;
        _accumulator += scaledDeltaTime;
        int steps = 0;
        while (_accumulator >= FixedStep - 1e-6f && steps < maxStepsPerFrame)
        {
            if (steps == 0) SyncFromTransforms();
            StepOnce();
            _accumulator -= FixedStep;
            steps++;
        }
        if (steps == maxStepsPerFrame && _accumulator > FixedStep) _accumulator = FixedStep * 0.999f;
        if (_accumulator < 0f) _accumulator = 0f;
        InterpolationAlpha = Math.Clamp(_accumulator / FixedStep, 0f, 1f);
        WriteTransforms();
    }

    /// <summary>Runs exactly one fixed step (tests and tools).</summary>
    public void StepOnce()
    {
        foreach (var e in _moving)
        {
            e.PrevPos = e.CurrPos;
            e.PrevRot = e.CurrRot;
            var rb = e.Owner!;
            if (rb.isKinematic) continue;
            float ld = Math.Clamp(rb.drag * FixedStep, 0f, 1f), ad = Math.Clamp(rb.angularDrag * FixedStep, 0f, 1f);
            e.Body.Damping = (ld, ad);
        }
        _pairsNow.Clear();
        _newContacts.Clear();
        _world.Step(FixedStep, false);
        StepCount++;
        foreach (var e in _moving)
        {
            e.Owner!.pendingForce = Vector3.Zero;
            e.Owner.pendingTorque = Vector3.Zero;
            if (!IsFinite(e.Body.Position) || !IsFinite(e.Body.Velocity) || !IsFinite(e.Body.AngularVelocity))
            {
                // a broken body would poison the whole simulation: put it back where it last was, at rest
                Log.Error("physics: " + e.Owner.name + " got a non-finite pose or velocity; put back at its last pose");
                SetPose(e.Body, J(e.CurrPos + Vector3.Transform(e.Owner.centerOfMass, e.CurrRot)), J(e.CurrRot));
                e.Body.Velocity = JVector.Zero;
                e.Body.AngularVelocity = JVector.Zero;
            }
            ReadPose(e);
        }
        KeepSleepingPairs();
        DeliverTriggers();
        DeliverContacts();
    }

    private void OnPreSubStep(TimeStep ts)
    {
        float dt = ts.SubstepDt;
        foreach (var e in _moving)
        {
            var rb = e.Owner!;
            if (rb.pendingForce != Vector3.Zero) e.Body.ApplyImpulse(J(rb.pendingForce * dt), false);
            if (rb.pendingTorque != Vector3.Zero) rb.ApplyAngularImpulse(rb.pendingTorque * dt);
        }
        for (int i = 0; i < _subStep.Count; i++)
        {
            try { _subStep[i].PhysicsSubStep(dt); }
            catch (Exception ex) { Log.Error("physics sub-step of " + _subStep[i] + " failed: " + ex.Message); }
        }
    }

    private void ReadPose(BodyEntry e)
    {
        var rot = N(e.Body.Orientation);
        e.CurrRot = rot;
        e.CurrPos = N(e.Body.Position) - Vector3.Transform(e.Owner!.centerOfMass, rot);
    }

    private void SnapPose(BodyEntry e)
    {
        ReadPose(e);
        e.PrevPos = e.CurrPos; e.PrevRot = e.CurrRot;
        e.Written = e.Transform.position; e.WrittenRot = e.Transform.rotation;
    }

    internal void TeleportBody(Rigidbody rb, Vector3 pos, Quaternion rot)
    {
        if (rb.entry is not { } e) return;
        SetPose(e.Body, J(pos + Vector3.Transform(rb.centerOfMass, rot)), J(rot));
        e.Body.SetActivationState(true);
        SnapPose(e);
    }

    // Each of the library's pose setters moves the body in the broad phase; the orientation goes into
    // the body's data and the position setter then moves it once, with both in place (spinning
    // pickups and moving platforms are posed every frame, every body once as it is made).
    private static void SetPose(RigidBody body, JVector position, JQuaternion orientation)
    {
        body.Data.Orientation = orientation;
        body.Position = position;
    }

    /// <summary>Picks up what game code did to transforms since the last step.</summary>
    private void SyncFromTransforms()
    {
        // World poses are derived up the parent chain on every read: only transforms edited since the
        // last look are read at all (most of the course never moves).
        long edits = Transform.EditCount;
        foreach (var e in _moving)
        {
            var t = e.Transform;
            var rb = e.Owner!;
            bool edited = t.EditedSince(e.Synced);
            e.Synced = edits;
            if (rb.isKinematic)
            {
                var v = e.Body.Velocity;
                if (v.X != 0 || v.Y != 0 || v.Z != 0) e.Body.Velocity = JVector.Zero;
                if (!edited)
                {
                    ReadPose(e);
                    e.PrevPos = e.CurrPos; e.PrevRot = e.CurrRot;
                    continue;
                }
                var r0 = t.rotation;
                var target = t.position + Vector3.Transform(rb.centerOfMass, r0);
                var old = N(e.Body.Position);
                if (target != old || r0 != N(e.Body.Orientation))
                {
                    SetPose(e.Body, J(target), J(r0));
                    e.Body.SetActivationState(true);
                }
                SnapPose(e);
                continue;
            }
            if (!edited) continue;
            var p0 = t.position; var r1 = t.rotation;
            if (p0 != e.Written || r1 != e.WrittenRot) TeleportBody(rb, p0, r1);
        }
        foreach (var e in _statics)
        {
            var t = e.Transform;
            if (!t.EditedSince(e.Synced)) continue;
            e.Synced = edits;
            var p = t.position; var r = t.rotation;
            if (p == e.CurrPos && r == e.CurrRot) continue;
            SetPose(e.Body, J(p), J(r));
            e.CurrPos = p; e.CurrRot = r;
        }
    }

    private void WriteTransforms()
    {
        float a = InterpolationAlpha;
        foreach (var e in _moving)
        {
            if (e.Owner!.isKinematic) continue;
            var p = Vector3.Lerp(e.PrevPos, e.CurrPos, a);
            var r = Quaternion.Slerp(e.PrevRot, e.CurrRot, a);
            e.Transform.SetPositionAndRotation(p, r);
            e.Written = e.Transform.position;
            e.WrittenRot = e.Transform.rotation;
            e.Synced = Transform.EditCount; // its own write is not an edit to pick up
        }
    }

    /// <summary>Drops every body and shape (a scene switch).</summary>
    public void Clear()
    {
        // the scene's components have already unregistered; drop what is left over
        _pairsPrev.Clear();
        _pairsNow.Clear();
        _contactCount.Clear();
        _newContacts.Clear();
        _accumulator = 0f;
        for (int i = _subStep.Count - 1; i >= 0; i--)
            if (_subStep[i] is Component { destroyed: true }) _subStep.RemoveAt(i);
    }

    // ------------------------------------------------------------------ broad phase: layers and triggers

    private struct TriggerPair
    {
        public ColliderEntry A, B;
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        if (!_shapeOwner.TryGetValue(sa, out var ca) || !_shapeOwner.TryGetValue(sb, out var cb)) return true;
        if (ca.Body == cb.Body) return false;
        if (_ignore[ca.Collider.gameObject.layer * 32 + cb.Collider.gameObject.layer]) return false;
        // two colliders without a body never meet (nor does a zone hear one): overlapping course
        // pieces, each with its ground zone, would otherwise cost a pair per overlap every step
        if (ca.Body.Owner is null && cb.Body.Owner is null) return false;
        if (!ca.IsTrigger && !cb.IsTrigger) return true;
        long k = Key(ca.Id, cb.Id);
        if (_pairsNow.ContainsKey(k)) return false;
        var ba = sa.RigidBody; var bb = sb.RigidBody;
        if (NarrowPhase.Overlap(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position))
            _pairsNow[k] = new TriggerPair { A = ca, B = cb };
        return false;
    }

    private void KeepSleepingPairs()
    {
        // the broad phase does not look at pairs where nothing moves: a body asleep in a zone stays inside
        foreach (var kv in _pairsPrev)
        {
            if (_pairsNow.ContainsKey(kv.Key)) continue;
            var a = kv.Value.A.Body.Body; var b = kv.Value.B.Body.Body;
            bool aStill = !a.IsActive || a.MotionType == MotionType.Static;
            bool bStill = !b.IsActive || b.MotionType == MotionType.Static;
            if (aStill && bStill) _pairsNow[kv.Key] = kv.Value;
        }
    }

    private enum EventKind : byte { Enter, Stay, Exit, Collide }

    private struct PhysicsEvent
    {
        public EventKind Kind;
        public ColliderEntry A, B;
        public Collision? ForA, ForB;
    }

    private void DeliverTriggers()
    {
        _events.Clear();
        foreach (var kv in _pairsNow)
            _events.Add(new PhysicsEvent { Kind = _pairsPrev.ContainsKey(kv.Key) ? EventKind.Stay : EventKind.Enter, A = kv.Value.A, B = kv.Value.B });
        foreach (var kv in _pairsPrev)
            if (!_pairsNow.ContainsKey(kv.Key))
                _events.Add(new PhysicsEvent { Kind = EventKind.Exit, A = kv.Value.A, B = kv.Value.B });
        (_pairsPrev, _pairsNow) = (_pairsNow, _pairsPrev);
        Dispatch();
    }

    private void Dispatch()
    {
        // enters first, then stays, then exits, each in the order found
        for (int pass = 0; pass < 4; pass++)
            for (int i = 0; i < _events.Count; i++)
            {
                var ev = _events[i];
                if ((int)ev.Kind != pass) continue;
                var ca = ev.A.Collider; var cb = ev.B.Collider;
                if (ca.destroyed || cb.destroyed) continue;
                if (ev.Kind == EventKind.Collide)
                {
                    SendTo(ca, ev.Kind, null, ev.ForA);
                    SendTo(cb, ev.Kind, null, ev.ForB);
                }
                else
                {
                    SendTo(ca, ev.Kind, cb, null);
                    SendTo(cb, ev.Kind, ca, null);
                }
            }
        _events.Clear();
    }

    private void SendTo(Collider self, EventKind kind, Collider? other, Collision? collision)
    {
        var go = self.gameObject;
        Deliver(go, kind, other, collision);
        var body = self.entry?.Body.Owner ?? self.GetComponentInParent<Rigidbody>();
        if (body is not null && body.gameObject != go) Deliver(body.gameObject, kind, other, collision);
    }

    private void Deliver(GameObject go, EventKind kind, Collider? other, Collision? collision)
    {
        if (go.destroyed || !go.activeInHierarchy) return;
        _dispatchScratch.Clear();
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) _dispatchScratch.Add(comps[i]);
        for (int i = 0; i < _dispatchScratch.Count; i++)
        {
            var c = _dispatchScratch[i];
            if (c.destroyed || !c.enabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Enter: c.OnTriggerEnter(other!); break;
                    case EventKind.Stay: c.OnTriggerStay(other!); break;
                    case EventKind.Exit: c.OnTriggerExit(other!); break;
                    case EventKind.Collide: c.OnCollisionEnter(collision!); break;
                }
            }
            catch (Exception e) { _game.ReportException(c, e); }
        }
        _dispatchScratch.Clear();
    }

    // ------------------------------------------------------------------ contacts

    private struct PendingContact
    {
        public Arbiter Arbiter;
        public BodyEntry A, B;
        public Vector3 RelVel;
        public bool Ended;
    }

    private void OnBeginCollide(Arbiter a)
    {
        if (a.Body1.Tag is not BodyEntry ea || a.Body2.Tag is not BodyEntry eb) return;
        long k = Key(ea.Id, eb.Id);
        _contactCount.TryGetValue(k, out int n);
        _contactCount[k] = n + 1;
        if (n > 0) return;
        for (int i = 0; i < _newContacts.Count; i++)
            if (_newContacts[i].Arbiter == a) return;
        _newContacts.Add(new PendingContact { Arbiter = a, A = ea, B = eb, RelVel = N(a.Body1.Velocity) - N(a.Body2.Velocity) });
    }

    private void OnEndCollide(Arbiter a)
    {
        if (a.Body1.Tag is not BodyEntry ea || a.Body2.Tag is not BodyEntry eb) return;
        long k = Key(ea.Id, eb.Id);
        if (_contactCount.TryGetValue(k, out int n))
        {
            if (n <= 1) _contactCount.Remove(k); else _contactCount[k] = n - 1;
        }
        for (int i = 0; i < _newContacts.Count; i++)
            if (_newContacts[i].Arbiter == a) { var c = _newContacts[i]; c.Ended = true; _newContacts[i] = c; }
    }

    private void DeliverContacts()
    {
        if (_newContacts.Count == 0) return;
        _events.Clear();
        foreach (var pc in _newContacts)
        {
            if (pc.A.Colliders.Count == 0 || pc.B.Colliders.Count == 0) continue;
            // The pair is often found a little before it touches (speculative contacts), so the solver's
            // impulse of this step says little about the hit: take the approach speed along the contact
            // normal and the pair's reduced mass, which is the impulse of a hit that does not bounce.
            Vector3 point = N(pc.A.Body.Position), normal = Vector3.Zero;
            if (!pc.Ended)
            {
                ref var cd = ref pc.Arbiter.Handle.Data;
                if ((cd.UsageMask & ContactData.MaskContactAll) != 0)
                {
                    normal = N(cd.Contact0.Normal);
                    point = N(pc.A.Body.Position + cd.Contact0.RelativePosition1);
                }
            }
            float ma = pc.A.Owner is { isKinematic: false } ra ? ra.mass : 0f;
            float mb = pc.B.Owner is { isKinematic: false } rb2 ? rb2.mass : 0f;
            float m = ma > 0 && mb > 0 ? ma * mb / (ma + mb) : MathF.Max(ma, mb);
            var impulse = normal != Vector3.Zero ? normal * (Vector3.Dot(pc.RelVel, normal) * m) : pc.RelVel * m;
            var colA = pc.A.Colliders[0].Collider; var colB = pc.B.Colliders[0].Collider;
            float force = impulse.Length() / FixedStep;
            var forA = new Collision(colB, pc.RelVel, impulse, point) { impactForce = force };
            var forB = new Collision(colA, -pc.RelVel, -impulse, point) { impactForce = force };
            _events.Add(new PhysicsEvent { Kind = EventKind.Collide, A = pc.A.Colliders[0], B = pc.B.Colliders[0], ForA = forA, ForB = forB });
        }
        _newContacts.Clear();
        Dispatch();
    }

    // ------------------------------------------------------------------ ray casts

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !_shapeOwner.TryGetValue(s, out var ce)) return false;
        if (s.RigidBody == _rayIgnore) return false;
        if (ce.IsTrigger && !_rayTriggers) return false;
        return (_rayMask & (1 << ce.Collider.gameObject.layer)) != 0;
    }

    /// <summary>The nearest hit along a ray within <paramref name="maxDistance"/> on the layers of the mask.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers, Rigidbody? ignore = null)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        _rayIgnore = ignore?.entry?.Body;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(J(origin), J(dir), _rayPre, null, out var proxy, out var normal, out var lambda)
            : _world.DynamicTree.RayCast(J(origin), J(dir), maxDistance, _rayPre, null, out proxy, out normal, out lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape s || !_shapeOwner.TryGetValue(s, out var ce)) return false;
        hit = new RaycastHit(origin + dir * lambda, N(normal), lambda, ce.Collider);
        return true;
    }
}

/// <summary>Where a ray hit.</summary>
public readonly struct RaycastHit
{
    /// <summary>A ray hit.</summary>
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        this.point = point; this.normal = normal; this.distance = distance; this.collider = collider;
    }

    /// <summary>Where the ray hit, in world space.</summary>
    public Vector3 point { get; }
    /// <summary>The surface normal there.</summary>
    public Vector3 normal { get; }
    /// <summary>Distance from the ray's origin.</summary>
    public float distance { get; }
    /// <summary>The collider hit.</summary>
    public Collider collider { get; }
    /// <summary>The hit collider's transform.</summary>
    public Transform transform => collider.transform;
    /// <summary>The body the hit collider moves with, or null.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
