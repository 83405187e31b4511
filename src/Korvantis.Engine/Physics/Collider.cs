using System.Numerics;

namespace Korvantis.Engine;

/// <summary>
/// A collision shape on an object. A trigger collider never pushes anything; it reports enter, stay
/// and exit to the components of both objects.
/// A collider belongs to the nearest <see cref="Rigidbody"/> on its object or a parent; without one it is
/// static (it still follows its transform if something moves it).
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    internal PhysicsWorld.ColliderEntry? entry;

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's own space.</summary>
    public Vector3 center { get => _center; set { _center = value; Rebuild(); } }

    private Vector3 _center;

    /// <summary>Surface friction (0..1+); the cars' own tyres do not use it.</summary>
    public float friction { get; set; } = 0.5f;
    /// <summary>How much of the speed into a surface comes back out, 0..1.</summary>
    public float bounciness { get; set; }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => entry?.Body?.Owner;

    /// <inheritdoc/>
    protected internal override void OnEnable() => PhysicsWorld.For(world).AddCollider(this);
    /// <inheritdoc/>
    protected internal override void OnDisable() => (world.Physics as PhysicsWorld)?.RemoveCollider(this);

    /// <summary>Re-creates the shape after a change of size or kind.</summary>
    protected void Rebuild()
    {
        if (entry is null) return;
        // a collider parked with its switched-off body is built again when it comes back
        if (!isActiveAndEnabled) { entry.Stale = true; return; }
        var pw = (PhysicsWorld)world.Physics!;
        pw.RemoveCollider(this);
        pw.AddCollider(this);
    }

    /// <summary>Builds the library shapes for this collider, in the space of its body's origin.</summary>
    internal abstract void BuildShapes(List<Jitter2.Collision.Shapes.RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation);

    internal virtual bool StaticOnly => false;
}

/// <summary>A box of <see cref="size"/> (full extents, scaled by the object's scale).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Size of the box in the object's space.</summary>
    public Vector3 size { get => _size; set { _size = value; Rebuild(); } }

    internal override void BuildShapes(List<Jitter2.Collision.Shapes.RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var s = Vector3.Abs(_size * scale);
        s = Vector3.Max(s, new Vector3(0.001f));
        var box = new Jitter2.Collision.Shapes.BoxShape(s.X, s.Y, s.Z);
        into.Add(PhysicsWorld.Place(box, offset + Vector3.Transform(center * scale, rotation), rotation));
    }
}

/// <summary>The convex hull of a point set (a convex mesh collider).</summary>
public sealed class ConvexCollider : Collider
{
    private Vector3[] _points = Array.Empty<Vector3>();

    /// <summary>Points whose hull is the shape, in the object's space.</summary>
    public Vector3[] points { get => _points; set { _points = value ?? Array.Empty<Vector3>(); Rebuild(); } }

    internal override void BuildShapes(List<Jitter2.Collision.Shapes.RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (_points.Length < 4)
        {
            Log.Warning("convex collider on " + name + " needs at least 4 points; it has " + _points.Length + " and is left out");
            return;
        }
        var pts = new List<Jitter2.LinearMath.JVector>(_points.Length);
        foreach (var p in _points) pts.Add(PhysicsWorld.J((p + center) * scale));
        var shape = new Jitter2.Collision.Shapes.PointCloudShape(pts);
        into.Add(PhysicsWorld.Place(shape, offset, rotation));
    }
}

/// <summary>
/// A static triangle mesh (roads, ramps). Triangles wind counter-clockwise seen from the side that
/// is solid ground (normal = cross(b − a, c − a)). Only static: on a moving body it is left out.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();

    /// <summary>The mesh's vertices, in the object's space.</summary>
    public Vector3[] vertices => _vertices;
    /// <summary>The mesh's triangles, three vertex indices each.</summary>
    public int[] triangles => _triangles;

    /// <summary>Sets the mesh the collider is made of.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        _vertices = vertices ?? Array.Empty<Vector3>();
        _triangles = triangles ?? Array.Empty<int>();
        Rebuild();
    }

    internal override bool StaticOnly => true;

    internal override void BuildShapes(List<Jitter2.Collision.Shapes.RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (_triangles.Length < 3 || _triangles.Length % 3 != 0)
        {
            Log.Warning("mesh collider on " + name + " has " + _triangles.Length + " triangle indices; it is left out");
            return;
        }
        var verts = new Jitter2.LinearMath.JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++)
            verts[i] = PhysicsWorld.J(offset + Vector3.Transform((_vertices[i] + center) * scale, rotation));
        foreach (int idx in _triangles)
            if ((uint)idx >= (uint)verts.Length)
            {
                Log.Warning("mesh collider on " + name + " points at vertex " + idx + " of " + verts.Length + "; it is left out");
                return;
            }
        var mesh = new Jitter2.Collision.Shapes.TriangleMesh(verts, _triangles, true);
        into.AddRange(Jitter2.Collision.Shapes.TriangleShape.CreateAllShapes(mesh));
    }
}

/// <summary>What a collision reports to OnCollisionEnter.</summary>
public sealed class Collision
{
    /// <summary>A contact as the collision callbacks see it.</summary>
    public Collision(Collider collider, Vector3 relativeVelocity, Vector3 impulse, Vector3 contactPoint)
    {
        this.collider = collider;
        this.relativeVelocity = relativeVelocity;
        this.impulse = impulse;
        this.contactPoint = contactPoint;
    }

    /// <summary>The other object's collider.</summary>
    public Collider collider { get; }
    /// <summary>The other object.</summary>
    public GameObject gameObject => collider.gameObject;
    /// <summary>The other object's transform.</summary>
    public Transform transform => collider.transform;
    /// <summary>How fast the two bodies met, relative to each other.</summary>
    public Vector3 relativeVelocity { get; }

    /// <summary>Total impulse of the contact; its length over the step time is the impact force.</summary>
    public Vector3 impulse { get; }
    /// <summary>Where they touched, in world space.</summary>
    public Vector3 contactPoint { get; }

    /// <summary>Impact force in newtons: the contact impulse over one physics step.</summary>
    public float impactForce { get; internal set; }
}

/// <summary>The physics simulation the world steps in its fixed-step phase.</summary>
public interface IPhysicsSystem
{
    /// <summary>Advances the simulation by <paramref name="scaledDeltaTime"/> seconds of game time (0 when paused).</summary>
    void Simulate(float scaledDeltaTime);

    /// <summary>Called when a scene is torn down so the simulation can drop what it holds.</summary>
    void Clear();
}

/// <summary>Something that works inside every physics sub-step (vehicle suspension and tyres).</summary>
public interface IPhysicsSubStep
{
    /// <summary>Runs inside each physics sub-step of <paramref name="dt"/> seconds.</summary>
    void PhysicsSubStep(float dt);
}
