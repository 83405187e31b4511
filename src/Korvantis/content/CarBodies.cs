using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>The silhouettes the cars are built in.</summary>
public enum BodyStyle { Hatch, Coupe, Truck, Wedge, Sedan }

/// <summary>
/// One car model as meshes, one per material: the painted body with its cabin, the dark trim
/// (bumpers, grille, arches), the accent (stripes, spoiler), the windows, the head and tail lamps, and one tyre and one rim
/// for all four wheels (axle along X, centred on the wheel's hub). Coordinates are the race car's:
/// the body box is centred on the origin, +Z forward.
/// </summary>
public sealed record CarMeshes(Mesh Paint, Mesh Trim, Mesh Accent, Mesh Glass, Mesh HeadLamps, Mesh TailLamps, Mesh Tyre, Mesh Rim, float RoofTop)
{
    /// <summary>The tyre as seen from afar: fewer sides, the tread and walls without their shoulders.</summary>
    public required Mesh FarTyre { get; init; }
    /// <summary>The rim as seen from afar: the hubs without their spokes.</summary>
    public required Mesh FarRim { get; init; }
}

/// <summary>
/// Builds the car models from a body style: a lofted body (side profile stations, a chamfered cross
/// section), a glasshouse with windscreen, side and rear windows framed by pillars, lamps, bumpers,
/// wheel arches and, by style, a spoiler, a pickup bed or a roof light bar. Everything is made here,
/// from numbers; the showroom, the garage and the race build the same car from the same call.
/// </summary>
public static class CarBodies
{
    /// <summary>Half the body's width, its length and where the sills sit (the race car's body box).</summary>
    private const float HalfWidth = 0.95f, Length = 4.3f, Sill = -0.24f;

    /// <summary>Where the wheels' hubs sit at rest, below the body's centre, and how big the tyres are.</summary>
    public const float WheelRest = -0.42f, WheelRadius = 0.38f, TyreWidth = 0.3f;

    /// <summary>The side profile of a style: (z, height of the body's top there), rear to front, and its glasshouse.</summary>
    private sealed record Shape((float Z, float Top)[] Profile, float WindscreenBase, float RoofFront, float RoofBack, float RearBase, float Roof, float RoofWidth, bool Bed);

    private static Shape ShapeOf(BodyStyle style) => style switch
    {
        BodyStyle.Hatch => new(new[] { (-2.15f, 0.16f), (-2.05f, 0.34f), (-1.5f, 0.36f), (0.8f, 0.33f), (1.7f, 0.2f), (2.15f, 0.08f) },
            0.75f, 0.15f, -1.55f, -1.98f, 0.9f, 0.78f, false),
        BodyStyle.Coupe => new(new[] { (-2.15f, 0.14f), (-2.0f, 0.3f), (-1.4f, 0.27f), (0.5f, 0.22f), (1.6f, 0.1f), (2.15f, -0.02f) },
            0.5f, -0.15f, -0.85f, -1.9f, 0.74f, 0.72f, false),
        BodyStyle.Truck => new(new[] { (-2.15f, 0.3f), (-2.1f, 0.44f), (0.9f, 0.44f), (1.9f, 0.4f), (2.15f, 0.3f) },
            0.95f, 0.62f, -0.38f, -0.45f, 1.18f, 0.86f, true),
        BodyStyle.Wedge => new(new[] { (-2.15f, 0.2f), (-2.05f, 0.32f), (-1.3f, 0.3f), (0.9f, 0.14f), (1.8f, 0.0f), (2.15f, -0.1f) },
            0.9f, 0.05f, -0.6f, -1.45f, 0.6f, 0.7f, false),
        _ => new(new[] { (-2.15f, 0.18f), (-2.05f, 0.36f), (-1.55f, 0.36f), (0.85f, 0.32f), (1.8f, 0.22f), (2.15f, 0.1f) },
            0.85f, 0.25f, -0.9f, -1.5f, 0.82f, 0.8f, false),
    };

    /// <summary>The meshes of a car of <paramref name="style"/>; <paramref name="spoiler"/> and <paramref name="roofBar"/> add those parts.</summary>
    public static CarMeshes Build(BodyStyle style, bool spoiler, bool roofBar, string name)
    {
        var s = ShapeOf(style);
        var paint = new MeshBuilder();
        var trim = new MeshBuilder();
        var accent = new MeshBuilder();
        var glass = new MeshBuilder();
        var head = new MeshBuilder();
        var tail = new MeshBuilder();

        Hull(paint, s);
        float belt = TopAt(s, s.WindscreenBase);
        float rearBelt = TopAt(s, s.RearBase);
        Glasshouse(paint, glass, s, belt, rearBelt);
        if (s.Bed) Bed(paint, trim, s);
        Stripes(accent, s);

        // ends: bumpers across the bottom, a grille, the lamps on the end faces
        float front = Length * 0.5f, noseTop = s.Profile[^1].Top, tailTop = s.Profile[0].Top;
        trim.Box(new Vector3(0, Sill + 0.08f, front + 0.03f), new Vector3(HalfWidth * 2f * 0.96f, 0.2f, 0.14f));
        trim.Box(new Vector3(0, Sill + 0.08f, -front - 0.03f), new Vector3(HalfWidth * 2f * 0.96f, 0.2f, 0.14f));
        float lampY = (Sill + 0.2f + noseTop) * 0.5f + 0.02f;
        trim.Quad(new(-0.32f, lampY - 0.09f, front + 0.006f), new(0.32f, lampY - 0.09f, front + 0.006f), new(0.32f, lampY + 0.06f, front + 0.006f), new(-0.32f, lampY + 0.06f, front + 0.006f), Vector3.UnitZ);
        for (int side = -1; side <= 1; side += 2)
        {
            float x0 = side * 0.42f, x1 = side * 0.82f;
            head.Quad(new(x0, lampY - 0.06f, front + 0.008f), new(x1, lampY - 0.06f, front + 0.008f), new(x1, lampY + 0.08f, front + 0.008f), new(x0, lampY + 0.08f, front + 0.008f), Vector3.UnitZ);
            float ty = (Sill + 0.2f + tailTop) * 0.5f + 0.04f;
            tail.Quad(new(side * 0.5f, ty - 0.06f, -front - 0.008f), new(side * 0.86f, ty - 0.06f, -front - 0.008f), new(side * 0.86f, ty + 0.07f, -front - 0.008f), new(side * 0.5f, ty + 0.07f, -front - 0.008f), -Vector3.UnitZ);
        }
        Arches(trim);
        if (spoiler)
        {
            float deck = TopAt(s, -1.9f);
            accent.Box(new Vector3(0, deck + 0.3f, -1.92f), new Vector3(1.8f, 0.06f, 0.42f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f));
            trim.Box(new Vector3(-0.6f, deck + 0.15f, -1.9f), new Vector3(0.07f, 0.3f, 0.16f));
            trim.Box(new Vector3(0.6f, deck + 0.15f, -1.9f), new Vector3(0.07f, 0.3f, 0.16f));
        }
        float roofTop = s.Roof + 0.03f;
        if (roofBar)
        {
            float z = (s.RoofFront + s.RoofBack) * 0.5f + 0.25f;
            trim.Box(new Vector3(0, roofTop + 0.03f, z), new Vector3(1.0f, 0.06f, 0.2f));
            head.Box(new Vector3(0, roofTop + 0.1f, z), new Vector3(0.9f, 0.08f, 0.14f));
        }

        var (tyre, rim) = Wheel(name);
        var (farTyre, farRim) = FarWheel(name);
        return new CarMeshes(paint.Build(name + " paint"), trim.Build(name + " trim"), accent.Build(name + " accent"), glass.Build(name + " glass"),
            head.Build(name + " head lamps"), tail.Build(name + " tail lamps"), tyre, rim, roofTop) { FarTyre = farTyre, FarRim = farRim };
    }

    /// <summary>The body's top at <paramref name="z"/>, read off the profile.</summary>
    private static float TopAt(Shape s, float z)
    {
        var p = s.Profile;
        if (z <= p[0].Z) return p[0].Top;
        for (int i = 1; i < p.Length; i++)
            if (z <= p[i].Z) return p[i - 1].Top + (p[i].Top - p[i - 1].Top) * (z - p[i - 1].Z) / (p[i].Z - p[i - 1].Z);
        return p[^1].Top;
    }

    /// <summary>The body: each profile station is a chamfered section; neighbouring sections are joined by faces, the ends capped.</summary>
    private static void Hull(MeshBuilder b, Shape s)
    {
        var rings = new Vector3[s.Profile.Length][];
        for (int i = 0; i < s.Profile.Length; i++)
        {
            var (z, top) = s.Profile[i];
            bool end = i == 0 || i == s.Profile.Length - 1;
            float hw = end ? HalfWidth * 0.93f : HalfWidth;
            float bottom = end ? Sill + 0.04f : Sill;
            float shoulder = Math.Max(bottom + 0.1f, top - 0.14f);
            rings[i] = new[]
            {
                new Vector3(-hw + 0.08f, bottom, z), new Vector3(hw - 0.08f, bottom, z),
                new Vector3(hw, bottom + 0.08f, z), new Vector3(hw, shoulder, z),
                new Vector3(hw - 0.2f, top, z), new Vector3(-hw + 0.2f, top, z),
                new Vector3(-hw, shoulder, z), new Vector3(-hw, bottom + 0.08f, z),
            };
        }
        for (int i = 0; i + 1 < rings.Length; i++)
        {
            var r0 = rings[i];
            var r1 = rings[i + 1];
            for (int k = 0; k < r0.Length; k++)
            {
                int k1 = (k + 1) % r0.Length;
                var mid = (r0[k] + r0[k1] + r1[k] + r1[k1]) * 0.25f;
                var outward = mid - new Vector3(0, (Sill + 0.3f) * 0.5f, mid.Z);
                b.Quad(r0[k], r0[k1], r1[k1], r1[k], outward);
            }
        }
        b.Polygon(rings[0], -Vector3.UnitZ);
        b.Polygon(rings[^1], Vector3.UnitZ);
    }

    /// <summary>
    /// The cabin: a painted shell from the belt line to the roof, with the windows laid just proud of
    /// its faces and smaller than them, so pillars and a roof frame stay in paint.
    /// </summary>
    private static void Glasshouse(MeshBuilder paint, MeshBuilder glass, Shape s, float belt, float rearBelt)
    {
        float hwB = HalfWidth - 0.2f, hwT = HalfWidth * s.RoofWidth - 0.12f;
        Vector3 FL = new(-hwB, belt, s.WindscreenBase), FR = new(hwB, belt, s.WindscreenBase);
        Vector3 BL = new(-hwB, rearBelt, s.RearBase), BR = new(hwB, rearBelt, s.RearBase);
        Vector3 TFL = new(-hwT, s.Roof, s.RoofFront), TFR = new(hwT, s.Roof, s.RoofFront);
        Vector3 TBL = new(-hwT, s.Roof, s.RoofBack), TBR = new(hwT, s.Roof, s.RoofBack);
        var centre = new Vector3(0, (belt + s.Roof) * 0.5f, (s.WindscreenBase + s.RearBase) * 0.5f);

        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            var mid = (a + b + c + d) * 0.25f;
            paint.Quad(a, b, c, d, mid - centre);
        }
        Face(FL, FR, TFR, TFL);      // windscreen
        Face(BR, BL, TBL, TBR);      // rear window
        Face(FR, BR, TBR, TFR);      // right side
        Face(BL, FL, TFL, TBL);      // left side
        Face(TFL, TFR, TBR, TBL);    // roof

        Window(glass, FL, FR, TFR, TFL, centre, 0.1f, 0.07f);
        Window(glass, BR, BL, TBL, TBR, centre, 0.12f, 0.08f);
        for (int side = -1; side <= 1; side += 2)
        {
            // two side windows, split by the B pillar halfway along
            var (f, bk, tf, tb) = side > 0 ? (FR, BR, TFR, TBR) : (FL, BL, TFL, TBL);
            var midBottom = Vector3.Lerp(f, bk, 0.5f);
            var midTop = Vector3.Lerp(tf, tb, 0.5f);
            Window(glass, f, midBottom, midTop, tf, centre, 0.06f, 0.07f);
            Window(glass, midBottom, bk, tb, midTop, centre, 0.06f, 0.07f);
        }
    }

    /// <summary>A window on the face a-b-c-d (a-b along the bottom): inset by a frame, raised off the face.</summary>
    private static void Window(MeshBuilder glass, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, float sideFrame, float topFrame)
    {
        var mid = (a + b + c + d) * 0.25f;
        var n = Vector3.Normalize(Vector3.Cross(c - a, d - b));
        if (Vector3.Dot(n, mid - inside) < 0) n = -n;
        Vector3 Inset(Vector3 p, Vector3 along, Vector3 up, float sx, float sy) => p + along * sx + up * sy + n * 0.012f;
        var bottomDir = Vector3.Normalize(b - a);
        var topDir = Vector3.Normalize(c - d);
        var leftUp = Vector3.Normalize(d - a);
        var rightUp = Vector3.Normalize(c - b);
        glass.Quad(Inset(a, bottomDir, leftUp, sideFrame, 0.05f), Inset(b, -bottomDir, rightUp, sideFrame, 0.05f),
                   Inset(c, -topDir, -rightUp, sideFrame, topFrame), Inset(d, topDir, -leftUp, sideFrame, topFrame), n);
    }

    /// <summary>Twin stripes over the hood and the tail, following the body's top.</summary>
    private static void Stripes(MeshBuilder accent, Shape s)
    {
        var p = s.Profile;
        for (int i = 0; i + 1 < p.Length; i++)
        {
            var (z0, t0) = p[i];
            var (z1, t1) = p[i + 1];
            bool hood = z0 >= s.WindscreenBase - 0.01f, deck = z1 <= s.RearBase + 0.01f && !s.Bed;
            if ((!hood && !deck) || MathF.Abs(t1 - t0) > 0.5f * (z1 - z0)) continue; // not down a steep tail
            for (int side = -1; side <= 1; side += 2)
            {
                float xa = side * 0.1f, xb = side * 0.26f;
                accent.Quad(new(xa, t0 + 0.006f, z0), new(xb, t0 + 0.006f, z0), new(xb, t1 + 0.006f, z1), new(xa, t1 + 0.006f, z1), Vector3.UnitY);
            }
        }
    }

    /// <summary>A pickup's load bed behind the cab: side walls and a tailgate in paint over a dark floor.</summary>
    private static void Bed(MeshBuilder paint, MeshBuilder trim, Shape s)
    {
        float top = s.Profile[1].Top, zFront = s.RearBase - 0.05f, zBack = -Length * 0.5f + 0.04f;
        float len = zFront - zBack, zMid = (zFront + zBack) * 0.5f;
        trim.Box(new Vector3(0, top + 0.005f, zMid), new Vector3(HalfWidth * 2f - 0.3f, 0.01f, len));
        for (int side = -1; side <= 1; side += 2)
            paint.Box(new Vector3(side * (HalfWidth - 0.09f), top + 0.17f, zMid), new Vector3(0.12f, 0.34f, len));
        paint.Box(new Vector3(0, top + 0.17f, zBack + 0.06f), new Vector3(HalfWidth * 2f - 0.06f, 0.34f, 0.12f));
        paint.Box(new Vector3(0, top + 0.17f, zFront), new Vector3(HalfWidth * 2f - 0.06f, 0.34f, 0.1f));
    }

    /// <summary>Dark arches on the body sides round every wheel.</summary>
    private static void Arches(MeshBuilder trim)
    {
        const int steps = 8;
        float r = 0.5f;
        Span<Vector3> fan = stackalloc Vector3[steps + 2];
        foreach (float wz in WheelZ)
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * (HalfWidth + 0.004f);
                fan[0] = new Vector3(x, Sill, wz);
                for (int i = 0; i <= steps; i++)
                {
                    float a = MathF.PI * i / steps;
                    fan[i + 1] = new Vector3(x, Math.Max(Sill, WheelRest + MathF.Sin(a) * r), wz + MathF.Cos(a) * r);
                }
                trim.Polygon(fan, new Vector3(side, 0, 0));
            }
    }

    /// <summary>Where the axles are along the body (front, rear).</summary>
    private static readonly float[] WheelZ = { 1.42f, -1.42f };

    /// <summary>The tyre (tread, shoulders, side walls and the dark wheel well) and the rim (a hub and five spokes each side).</summary>
    private static (Mesh Tyre, Mesh Rim) Wheel(string name)
    {
        const float r = WheelRadius, hw = TyreWidth * 0.5f;
        var tyre = new MeshBuilder();
        ReadOnlySpan<Vector2> profile = stackalloc Vector2[]
        {
            new(-hw + 0.03f, 0f), new(-hw + 0.03f, r * 0.66f), new(-hw, r * 0.7f), new(-hw, r * 0.9f), new(-hw + 0.035f, r),
            new(hw - 0.035f, r), new(hw, r * 0.9f), new(hw, r * 0.7f), new(hw - 0.03f, r * 0.66f), new(hw - 0.03f, 0f),
        };
        tyre.LatheX(profile, 18);
        var rim = new MeshBuilder();
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (hw - 0.025f);
            // walked with the outside on the left: in from the rim on the +X side, out from the axle on the −X side
            var hub = side > 0 ? new[] { new Vector2(x, r * 0.22f), new Vector2(x + 0.02f, r * 0.2f), new Vector2(x + 0.02f, 0f) }
                               : new[] { new Vector2(x - 0.02f, 0f), new Vector2(x - 0.02f, r * 0.2f), new Vector2(x, r * 0.22f) };
            rim.LatheX(hub, 10);
            for (int k = 0; k < 5; k++)
            {
                float a = MathF.Tau * k / 5f;
                var dir = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
                rim.Box(new Vector3(x, 0, 0) + dir * (r * 0.43f), new Vector3(0.03f, r * 0.48f, 0.07f),
                        Quaternion.CreateFromAxisAngle(Vector3.UnitX, a));
            }
        }
        return (tyre.Build(name + " tyre"), rim.Build(name + " rim"));
    }

    /// <summary>Metres from the camera beyond which a wheel is drawn with its far meshes (it is then under about 20 pixels tall).</summary>
    public const float WheelFarFrom = 25f;

    // The same outline with about a fifth of the triangles: ten sides, a square tread, flat hubs.
    private static (Mesh Tyre, Mesh Rim) FarWheel(string name)
    {
        const float r = WheelRadius, hw = TyreWidth * 0.5f;
        var tyre = new MeshBuilder();
        ReadOnlySpan<Vector2> profile = stackalloc Vector2[]
        {
            new(-hw + 0.03f, 0f), new(-hw + 0.03f, r * 0.66f), new(-hw, r),
            new(hw, r), new(hw - 0.03f, r * 0.66f), new(hw - 0.03f, 0f),
        };
        tyre.LatheX(profile, 10);
        var rim = new MeshBuilder();
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (hw - 0.025f);
            var hub = side > 0 ? new[] { new Vector2(x, r * 0.22f), new Vector2(x + 0.02f, 0f) }
                               : new[] { new Vector2(x - 0.02f, 0f), new Vector2(x, r * 0.22f) };
            rim.LatheX(hub, 8);
        }
        return (tyre.Build(name + " tyre (far)"), rim.Build(name + " rim (far)"));
    }
}
