using Korvantis.Engine;

namespace Korvantis;

/// <summary>An editor marker: a sphere of <see cref="size"/> in <see cref="color"/> drawn by level tools; nothing in the running game.</summary>
public sealed class draw_gizmos : Component
{
    public Color color = Color.white;
    public float size = 1f;
}

/// <summary>Mission data placed on a course point; read by scene code, no behaviour of its own.</summary>
public sealed class points : Component
{
    public GameObject? point_obj;
    public string mission = "";
    public string mission_name = "";
    public string mission_desc = "";
    public string mission_hint = "";
}

/// <summary>Marks an object whose textures a <see cref="texture_no"/> button names; it has no behaviour of its own.</summary>
public sealed class change_textures : Component
{
}
