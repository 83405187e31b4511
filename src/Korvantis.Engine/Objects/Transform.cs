using System.Numerics;

namespace Korvantis.Engine;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent, and the hierarchy itself.
/// World values are derived from the parent chain on every read, so there is no cache to go stale.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private long _edited = NextEdit();

    // Edits of every transform are numbered in one sequence, so "has anything up my chain changed since
    // edit N" is a walk up the parents comparing numbers, with no cached world values to go stale.
    [ProcessWide] private static long _lastEdit; // advanced with Interlocked: worlds on other threads share it safely

    private static long NextEdit() => Interlocked.Increment(ref _lastEdit);

    /// <summary>The number the next edit of any transform will be above: a world value read now stays right while <see cref="EditedSince"/> says false.</summary>
    public static long EditCount => Interlocked.Read(ref _lastEdit);

    /// <summary>Whether this transform or one of its ancestors moved, turned, scaled or changed parent after edit <paramref name="edit"/> (see <see cref="EditCount"/>).</summary>
    public bool EditedSince(long edit)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t._edited > edit) return true;
        return false;
    }

    internal Transform(GameObject owner) => gameObject = owner;

    /// <summary>The object this transform belongs to.</summary>
    public GameObject gameObject { get; }
    /// <summary>The parent, or null for a root object.</summary>
    public Transform? parent { get; private set; }
    /// <summary>The children, in sibling order.</summary>
    public IReadOnlyList<Transform> children => _children;
    /// <summary>Number of children.</summary>
    public int childCount => _children.Count;
    /// <summary>The child at <paramref name="index"/> in sibling order.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>The topmost ancestor (this transform when it has no parent).</summary>
    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; _edited = NextEdit(); } }
    /// <summary>Rotation relative to the parent (kept normalised).</summary>
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); _edited = NextEdit(); } }
    /// <summary>Scale relative to the parent.</summary>
    public Vector3 localScale { get => _localScale; set { _localScale = value; _edited = NextEdit(); } }

    /// <summary>Rotation in degrees about X, Y and Z (applied Z, then X, then Y).</summary>
    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => localRotation = MathUtil.FromEuler(value);
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion rotation
    {
        get => parent is null ? _localRotation : Quaternion.Normalize(parent.rotation * _localRotation);
        set => localRotation = parent is null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get => parent is null ? _localPosition : parent.TransformPoint(_localPosition);
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>The world scale assuming no skew (product of the local scales up the chain).</summary>
    public Vector3 lossyScale => parent is null ? _localScale : parent.lossyScale * _localScale;

    /// <summary>The object's forward (+Z) in world space.</summary>
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    /// <summary>The object's up (+Y) in world space.</summary>
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    /// <summary>The object's right (+X) in world space.</summary>
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    /// <summary>Local-to-world matrix (scale, then rotation, then translation, up the parent chain).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                        * Matrix4x4.CreateTranslation(_localPosition);
            return parent is null ? local : local * parent.localToWorldMatrix;
        }
    }

    /// <summary>A point in this object's space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return parent is null ? p : parent.TransformPoint(p);
    }

    /// <summary>A world point, in this object's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parent is null ? world : parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    /// <summary>A direction in this object's space, in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    /// <summary>A world direction, in this object's space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    /// <summary>Turns the object by Euler angles in degrees, about its own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * MathUtil.FromEuler(eulerDegrees);

    /// <summary>Turns the object so its forward points at <paramref name="worldTarget"/>.</summary>
    public void LookAt(Vector3 worldTarget)
    {
        var dir = worldTarget - position;
        if (dir.LengthSquared() < 1e-10f) return;
        rotation = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    /// <summary>Sets world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    /// <summary>Moves this transform under a new parent (or to the root with null).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t is not null; t = t.parent)
            if (t == this) throw new InvalidOperationException("a transform cannot be parented to its own child");

        bool wasActive = gameObject.activeInHierarchy;
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;

        parent?._children.Remove(this);
        parent = newParent;
        _edited = NextEdit();
        newParent?._children.Add(this);
        gameObject.world.OnParentChanged(gameObject);

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        gameObject.OnHierarchyActivationChanged(wasActive);
    }

    /// <summary>Finds a direct or nested child by name, or by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        // segment by segment over the text itself: animation tracks look their targets up every frame
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in t._children)
                if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Place among its siblings (or among the root objects).</summary>
    public int GetSiblingIndex() => parent?._children.IndexOf(this) ?? gameObject.world.RootIndex(gameObject);

    /// <summary>Moves the object to the end of its siblings (drawn last on the UI, so on top).</summary>
    public void SetAsLastSibling()
    {
        if (parent is null) return;
        parent._children.Remove(this);
        parent._children.Add(this);
    }

    /// <summary>Moves the object to the start of its siblings.</summary>
    public void SetAsFirstSibling()
    {
        if (parent is null) return;
        parent._children.Remove(this);
        parent._children.Insert(0, this);
    }

    internal void DetachAll()
    {
        parent?._children.Remove(this);
        parent = null;
        _edited = NextEdit();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
