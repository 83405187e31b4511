using System.Numerics;

namespace Korvantis.Engine;

/// <summary>
/// A template: a named recipe that builds a fresh object hierarchy. Its builder runs with the
/// lifecycle held back, so the fields it sets are in place before <c>Awake</c> runs, exactly as for
/// objects placed in a scene.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    /// <summary>A template called <paramref name="name"/> that <paramref name="build"/> makes fresh copies of.</summary>
    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>The template's name (copies are named after it).</summary>
    public string Name { get; }

    internal GameObject Create(Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var world = GameWorld.Require();
        world.BeginBuild();
        GameObject root;
        try
        {
            root = _build();
            if (parent is not null) root.transform.SetParent(parent, false);
            if (position.HasValue) root.transform.position = position.Value;
            if (rotation.HasValue) root.transform.rotation = rotation.Value;
        }
        finally
        {
            world.EndBuild();
        }
        return root;
    }

    /// <inheritdoc/>
    public override string ToString() => "Template " + Name;
}
