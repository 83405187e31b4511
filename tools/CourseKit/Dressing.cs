/*
 * Places the decoration around a laid course: signs a level asks for, and lights, barriers, trees,
 * rocks and buildings that Dress scatters along the road and platform pieces. Dress takes the
 * scenery's Theme, draws the level's settings from one seeded generator, walks the pieces in order
 * and passes its props, barriers excepted, to TryProp, which drops what would stand too near a
 * piece or a fail zone. TryProp sees just the Pieces and Zones present when it runs, so Dress has
 * to follow the laying of the course.
 */
namespace Korvantis.Tools.CourseKit;

/// <summary>
/// Dresses a course with props: each scenery has its own kinds and colours, and each level draws its
/// own mix, spacing and sizes from its number, so no two levels look alike. Props only decorate (they
/// have no colliders), but they are still kept off the road and out of the air above it.
/// </summary>
public sealed partial class Course
{
    /// <summary>Height of the scenery's ground plane under the course.</summary>
    public const double GroundLevel = -28;

    /// <summary>
    /// A name may repeat in Kinds: each entry gets its own weight in Dress, so three "tree" entries
    /// give trees three shares. Colour lists need at least one entry, because Any indexes them.
    /// </summary>
    private sealed record Theme(string[] Kinds, string[] Rock, string[] Tree, string[] Building, string Barrier, string Light);

    /// <summary>
    /// The last arm takes Snowfield and any scenery not named above it, so a new Scenery value gets
    /// the snow look here instead of an exception.
    /// </summary>
    private static Theme ThemeOf(Scenery env) => env switch
    {
        Scenery.Alpine => new(new[] { "tree", "tree", "tree", "rock", "rock", "building" },
            new[] { "#7D8590", "#6B7280", "#8E9AA6" }, new[] { "#2D6A4F", "#40916C", "#1B4332" }, new[] { "#A0522D", "#E9D8A6", "#8D99AE" }, "#E63946", "#FFE8A3"),
        Scenery.Desert => new(new[] { "rock", "rock", "rock", "building", "tree" },
            new[] { "#B5651D", "#C2703D", "#9C4A1A", "#D9A066" }, new[] { "#6A994E", "#A7C957" }, new[] { "#E9C46A", "#DDA15E", "#BC6C25" }, "#F4A261", "#FFD6A5"),
        Scenery.DuskBay => new(new[] { "building", "building", "building", "tree", "rock" },
            new[] { "#4A4E69", "#22223B" }, new[] { "#3A5A40", "#588157" }, new[] { "#3A3550", "#5E548E", "#9F86C0", "#231942", "#E0B1CB" }, "#FF7AA2", "#FFB3C6"),
        _ => new(new[] { "tree", "tree", "rock", "rock", "building" },
            new[] { "#C9D6DF", "#AFC3D1", "#E2ECF3" }, new[] { "#DCE6F0", "#52796F", "#E8F1F2" }, new[] { "#B23A48", "#F2E9E4", "#4A5D73" }, "#2B6CB0", "#CDEBFF"),
    };

    /// <summary>Adds a sign beside the road, <paramref name="ahead"/> metres on, on the right.</summary>
    public Course Sign(string text, double ahead = 0, int side = 1)
    {
        // The 5-wide board is centred 3 beyond the road's edge, which leaves 0.5 between its inner
        // side and the road.
        var p = Beside(ahead, side, Width / 2 + 3);
        // The board is turned against the driving direction and reaches from the ground plane to 5
        // above Y: at Y = 0 it is 0 + 28 + 5 = 33 high.
        Props.Add(new Prop("sign", new V3(p.X, GroundLevel, p.Z), Yaw + 180, new V3(5, Y - GroundLevel + 5, 0.3), null, text));
        return this;
    }

    /// <summary>
    /// The right of heading (fx, fz) is (fz, -fx). Heading along +Z, (0, 1), with off = 3, side 1
    /// moves X by +3 and side -1 by -3.
    /// </summary>
    private V3 Beside(double ahead, int side, double off)
    {
        var (fx, fz) = Fwd();
        return new V3(X + fx * ahead + fz * off * side, Y, Z + fz * ahead - fx * off * side);
    }

    private void Dress()
    {
        var theme = ThemeOf(Env);
        // The seed depends on the level number alone, so a rebuilt level repeats its draws.
        // Adding, removing or moving one rng call changes everything drawn after it.
        var rng = new Random(Number * 7919 + 13);
        // this level's mix: every kind of the scenery, weighted afresh per level
        var weights = new double[theme.Kinds.Length];
        // Weights run from 0.3 to 1.3, so no kind drops out of a level's mix entirely.
        for (int i = 0; i < weights.Length; i++) weights[i] = 0.3 + rng.NextDouble();
        double spacing = 14 + rng.NextDouble() * 14;
        double lightEvery = 40 + rng.Next(5) * 10;
        bool lightsBothSides = rng.Next(2) == 0;
        double barrierChance = 0.25 + rng.NextDouble() * 0.5;
        double walked = 0, nextLight = 0;
        int count = Pieces.Count;
        for (int k = 0; k < count; k++)
        {
            var piece = Pieces[k];
            if (piece.Kind is not ("road" or "platform")) continue;
            double yaw = Rad(piece.Rotation.Y);
            double fx = Math.Sin(yaw), fz = Math.Cos(yaw);
            double half = piece.Size.X / 2, len = piece.Size.Z;
            double top = piece.Position.Y + 0.5;
            // Samples lie 7 to 14 apart, starting at the piece's rear edge. Each piece restarts at
            // t = 0, so one shorter than a step still gets a sample.
            for (double t = 0; t < len; t += spacing * 0.5)
            {
                double along = -len / 2 + t;
                double cx = piece.Position.X + fx * along, cz = piece.Position.Z + fz * along;
                walked += spacing * 0.5;
                int side = rng.Next(2) == 0 ? -1 : 1;
                // The distance walked carries over from piece to piece, and nextLight starts at 0,
                // so the first sample gets a light.
                if (walked >= nextLight)
                {
                    nextLight = walked + lightEvery;
                    foreach (int s in lightsBothSides ? new[] { -1, 1 } : new[] { side })
                        TryProp(new Prop("light", Off(cx, cz, fx, fz, s, half + 1.2), piece.Rotation.Y, new V3(0.35, top - GroundLevel + 6.5, 0.35), theme.Light));
                }
                // barriers along the edges of the bends (short planks turned off the course's heading)
                if (piece.Size.X > Width + 1 && piece.Kind == "road" && rng.NextDouble() < barrierChance)
                {
                    // Added without TryProp, whose margin of 3 plus half the barrier's length
                    // would reject anything standing 0.7 from the edge.
                    var at = Off(cx, cz, fx, fz, side, half + 0.7);
                    Props.Add(new Prop("barrier", new V3(at.X, top - 0.2, at.Z), piece.Rotation.Y, new V3(0.6, 1.1, Math.Min(spacing * 0.5, 8)), theme.Barrier));
                }
                if (rng.NextDouble() > 0.8) continue;
                string kind = Pick(theme.Kinds, weights, rng);
                switch (kind)
                {
                    case "tree":
                    {
                        double h = 9 + rng.NextDouble() * 22;
                        double off = half + 8 + rng.NextDouble() * 45;
                        // Depth 0 makes LevelJson write the width for both. The random arguments
                        // are drawn before TryProp decides, so a rejected prop does not shift
                        // later draws.
                        TryProp(new Prop("tree", Off(cx, cz, fx, fz, side, off), rng.Next(360), new V3(3 + rng.NextDouble() * 5, top - GroundLevel + h, 0), Any(theme.Tree, rng)));
                        break;
                    }
                    case "rock":
                    {
                        double s = 3 + rng.NextDouble() * 12;
                        // The s / 2 keeps large rocks off their own piece: TryProp's radius is at
                        // most 0.7 * s + 3, which stays below 6 + s / 2 while s is under 15.
                        double off = half + 6 + s / 2 + rng.NextDouble() * 40;
                        var at = Off(cx, cz, fx, fz, side, off);
                        // rocks of the valley floor rise to just below the road
                        double h = top - GroundLevel - 2 + rng.NextDouble() * 8;
                        TryProp(new Prop("rock", at, rng.Next(360), new V3(s, h, s * (0.6 + rng.NextDouble() * 0.8)), Any(theme.Rock, rng)));
                        break;
                    }
                    case "building":
                    {
                        double w = 8 + rng.NextDouble() * 16;
                        double h = top - GroundLevel + 6 + rng.NextDouble() * (Env == Scenery.DuskBay ? 70 : 25);
                        double off = half + 18 + w / 2 + rng.NextDouble() * 50;
                        TryProp(new Prop("building", Off(cx, cz, fx, fz, side, off), piece.Rotation.Y + rng.Next(4) * 90, new V3(w, h, w * (0.7 + rng.NextDouble() * 0.6)), Any(theme.Building, rng)));
                        break;
                    }
                }
            }
        }
    }

    private static V3 Off(double cx, double cz, double fx, double fz, int side, double off)
        => new(cx + fz * off * side, GroundLevel, cz - fx * off * side);

    /// <summary>
    /// Draws a kind in proportion to its weight. With weights 0.5, 1.0, 0.5 and r = 1.2, the first
    /// leaves 0.7 and the second -0.3, so the second kind wins. The final return covers rounding
    /// that leaves r just above 0.
    /// </summary>
    private static string Pick(string[] kinds, double[] weights, Random rng)
    {
        double total = 0;
        foreach (var w in weights) total += w;
        double r = rng.NextDouble() * total;
        for (int i = 0; i < kinds.Length; i++)
        {
            r -= weights[i];
            if (r <= 0) return kinds[i];
        }
        return kinds[^1];
    }

    private static string Any(string[] colors, Random rng) => colors[rng.Next(colors.Length)];

    /// <summary>Keeps a prop clear of every course piece (with room for a flying car above the road).</summary>
    private void TryProp(Prop p)
    {
        // Lights get a margin of 0.3 because they stand 1.2 from the edge; the usual 3 would drop
        // them all.
        double radius = Math.Max(p.Size.X, p.Size.Z) / 2 + (p.Kind == "light" ? 0.3 : 3);
        foreach (var piece in Pieces)
        {
            double yaw = Rad(piece.Rotation.Y);
            double fx = Math.Sin(yaw), fz = Math.Cos(yaw);
            double dx = p.Position.X - piece.Position.X, dz = p.Position.Z - piece.Position.Z;
            // Turns the offset into the piece's own axes, so a turned piece can be tested as a
            // plain rectangle. Height plays no part: a prop below a piece is rejected too.
            double along = dx * fx + dz * fz, across = dx * fz - dz * fx;
            bool under = Math.Abs(along) < piece.Size.Z / 2 + radius && Math.Abs(across) < piece.Size.X / 2 + radius;
            if (under) return;
        }
        // nor in the gaps: a prop standing in a fail zone would show through the jump
        foreach (var z in Zones)
        {
            // Fail zones wider than 300 are skipped, since testing against such an area would
            // reject props across its whole width.
            if (z.Tag != "lose" || z.Size.X > 300) continue;
            double yaw = Rad(z.Rotation.Y);
            double fx = Math.Sin(yaw), fz = Math.Cos(yaw);
            double dx = p.Position.X - z.Position.X, dz = p.Position.Z - z.Position.Z;
            double along = dx * fx + dz * fz, across = dx * fz - dz * fx;
            if (Math.Abs(along) < z.Size.Z / 2 + radius + 4 && Math.Abs(across) < z.Size.X / 2 + radius) return;
        }
        Props.Add(p);
    }
}
