namespace Korvantis.Tools.CourseKit;

/// <summary>A point or size as three numbers.</summary>
public readonly record struct V3(double X, double Y, double Z)
{
    public static V3 operator +(V3 a, V3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static V3 operator -(V3 a, V3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static V3 operator *(V3 a, double k) => new(a.X * k, a.Y * k, a.Z * k);
}

/// <summary>The four sceneries a level can stand in.</summary>
public enum Scenery { Alpine = 1, Desert = 2, DuskBay = 3, Snowfield = 4 }

public sealed record Piece(string Kind, V3 Position, V3 Rotation, V3 Size, string Material);

public sealed record Zone(string Tag, V3 Position, V3 Rotation, V3 Size);

public sealed record Waypoint(V3 Position, double Speed);

/// <summary>Scenery dressing: a rock, tree, building, barrier, sign or light. Signs carry a text.</summary>
public sealed record Prop(string Kind, V3 Position, double Yaw, V3 Size, string? Color = null, string? Text = null);

/// <summary>The stunt a level is remembered by, and where it is.</summary>
public sealed record Stunt(string Name, V3 Position);
