/*
 * Turns a LevelPlan and its Course into indented JSON text, held in memory and returned as a
 * string. Text writes the fields in a fixed order, with Vec and Pose giving vectors and poses one
 * shape and Round limiting their decimals. Optional entries are left out when they hold no value
 * or the default, so a reader must supply those defaults. List order is kept throughout, which
 * matters where one entry refers to another by index.
 */
using System.Text;
using System.Text.Json;

namespace Korvantis.Tools.CourseKit;

/// <summary>Writes a finished course as a level file in the format the game reads (assets/levels/FORMAT.md).</summary>
public static class LevelJson
{
    /// <summary>
    /// Each scenery needs an entry, as Text looks it up without a fallback and a missing one
    /// throws. Pieces refer to these materials by name, and nothing here checks that a piece's name
    /// is in the palette.
    /// </summary>
    private static readonly Dictionary<Scenery, (string Name, string Color)[]> Palettes = new()
    {
        [Scenery.Alpine] = new[] { ("road", "#3C4250"), ("edge", "#E63946"), ("ramp", "#FF8C1A"), ("kicker", "#FFD166"), ("wall", "#F1FAEE"), ("pad", "#465062") },
        [Scenery.Desert] = new[] { ("road", "#5A4A3A"), ("edge", "#F4A261"), ("ramp", "#E76F51"), ("kicker", "#FFD166"), ("wall", "#E9C46A"), ("pad", "#6B5A48") },
        [Scenery.DuskBay] = new[] { ("road", "#2E2A3E"), ("edge", "#FF7AA2"), ("ramp", "#C77DFF"), ("kicker", "#FFD166"), ("wall", "#F1FAEE"), ("pad", "#3A3550") },
        [Scenery.Snowfield] = new[] { ("road", "#44505E"), ("edge", "#2B6CB0"), ("ramp", "#2EC4B6"), ("kicker", "#FFD166"), ("wall", "#DCE6F0"), ("pad", "#525F6E") },
    };

    /// <summary>
    /// Without autopilotSeconds the medals object is omitted, so a course can be written before a
    /// time for it is known. The course itself is only read.
    /// </summary>
    public static string Text(LevelPlan plan, double? autopilotSeconds = null)
    {
        var c = plan.Course;
        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, because disposal flushes the text
        // it still holds. It also throws when a start and end call do not pair up.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, IndentSize = 1 }))
        {
            w.WriteStartObject();
            w.WriteNumber("level", c.Number);
            w.WriteString("name", c.Name);
            w.WriteNumber("env_Num", (int)c.Env);
            w.WriteNumber("ai_CarNum", 0);
            w.WriteNumber("autopilot_time_limit", plan.TimeLimit);
            // Both starts get yaw 0, facing along +Z; the win pose alone carries a yaw from the
            // plan.
            Pose(w, "player_start_pos", plan.PlayerStart, 0);
            Pose(w, "ai_Car_spawnPos", plan.AiStart, 0);
            Pose(w, "Level_Win_Position", plan.Win, plan.WinYaw);
            if (c.Stunt is { } stunt)
            {
                w.WriteStartObject("stunt");
                w.WriteString("name", stunt.Name);
                Vec(w, "position", stunt.Position);
                w.WriteEndObject();
            }
            if (autopilotSeconds is { } auto)
            {
                var (gold, silver, bronze) = Medals.From(auto);
                w.WriteStartObject("medals");
                w.WriteNumber("gold", gold);
                w.WriteNumber("silver", silver);
                w.WriteNumber("bronze", bronze);
                w.WriteEndObject();
            }
            w.WriteStartObject("materials");
            foreach (var (name, color) in Palettes[c.Env])
            {
                w.WriteStartObject(name);
                w.WriteString("color", color);
                // Ramps and kickers are shinier than the rest, 0.35 against 0.15.
                w.WriteNumber("glossiness", name is "ramp" or "kicker" ? 0.35 : 0.15);
                w.WriteEndObject();
            }
            w.WriteEndObject();

            w.WriteStartArray("pieces");
            foreach (var p in c.Pieces)
            {
                w.WriteStartObject();
                w.WriteString("kind", p.Kind);
                Vec(w, "position", p.Position);
                Vec(w, "rotation", p.Rotation);
                Vec(w, "size", p.Size);
                w.WriteString("material", p.Material);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("zones");
            foreach (var z in c.Zones)
            {
                w.WriteStartObject();
                w.WriteString("tag", z.Tag);
                Vec(w, "position", z.Position);
                // A rotation of all zeros is left out, so absence means unrotated.
                if (z.Rotation != default) Vec(w, "rotation", z.Rotation);
                Vec(w, "size", z.Size);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("waypoints");
            foreach (var p in c.Waypoints)
            {
                w.WriteStartObject();
                Vec(w, "position", p.Position);
                w.WriteNumber("speed", Round(p.Speed));
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("props");
            foreach (var p in c.Props)
            {
                w.WriteStartObject();
                w.WriteString("kind", p.Kind);
                Vec(w, "position", p.Position);
                // Brings the yaw into 0 up to but not including 360. For -90 the remainder is -90,
                // plus 360 gives 270; for 450 it is 90, plus 360 gives 450, and the last remainder
                // returns 90.
                if (p.Yaw != 0) Vec(w, "rotation", new V3(0, ((p.Yaw % 360) + 360) % 360, 0));
                // A prop with no depth, such as a tree, takes its width as depth, giving it a
                // square footprint.
                Vec(w, "size", p.Size with { Z = p.Size.Z > 0 ? p.Size.Z : p.Size.X });
                if (p.Color is not null) w.WriteString("color", p.Color);
                if (p.Text is not null) w.WriteString("text", p.Text);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("Level_Ai_Cars");
            foreach (var o in c.Opponents)
            {
                w.WriteStartObject();
                w.WriteNumber("car", 0);
                Vec(w, "position", o.Position);
                Vec(w, "rotation", new V3(0, Math.Round(o.Yaw, 2), 0));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("handovers");
            // Runs over Opponents in the same order as the car list above, so collider_Id i
            // belongs to the car at index i. Sorting or filtering just one of the two loops would
            // pair handovers with the wrong cars.
            for (int i = 0; i < c.Opponents.Count; i++)
            {
                var o = c.Opponents[i];
                w.WriteStartObject();
                Vec(w, "position", o.HandoverAt);
                Vec(w, "rotation", new V3(0, Math.Round(o.HandoverYaw, 2), 0));
                Vec(w, "size", new V3(40, 10, 6));
                w.WriteNumber("collider_Id", i);
                w.WriteNumber("newAI_WayPoint", o.ResumeWaypoint);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            // written only where a level differs from the defaults (3 s, every arrow shown)
            if (c.Appearance is { } appear) w.WriteNumber("appearance_seconds", appear);
            // An empty list is omitted, not written as an empty array.
            if (c.HiddenArrows.Length > 0)
            {
                w.WriteStartArray("hidden_arrows");
                foreach (int a in c.HiddenArrows) w.WriteNumberValue(a);
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        // The added line feed ends the text with a newline, which the JSON writer does not do
        // itself.
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>
    /// Keeps three decimals and sends ties to the even digit, so float noise does not reach the
    /// file. A value like -0.0004 rounds to negative zero, which equals 0 and is replaced by plain
    /// 0.
    /// </summary>
    private static double Round(double v)
    {
        double r = Math.Round(v, 3, MidpointRounding.ToEven);
        return r == 0 ? 0 : r; // no "-0"
    }

    /// <summary>
    /// Writes the array in X, Y, Z order. The writer rejects NaN and infinity, so a broken
    /// coordinate stops the export with an exception.
    /// </summary>
    private static void Vec(Utf8JsonWriter w, string name, V3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(v.X));
        w.WriteNumberValue(Round(v.Y));
        w.WriteNumberValue(Round(v.Z));
        w.WriteEndArray();
    }

    /// <summary>
    /// The yaw goes into the middle element, the turn about the vertical axis; the other two are
    /// fixed at 0.
    /// </summary>
    private static void Pose(Utf8JsonWriter w, string name, V3 position, double yaw)
    {
        w.WriteStartObject(name);
        Vec(w, "position", position);
        Vec(w, "rotation", new V3(0, yaw, 0));
        w.WriteEndObject();
    }
}
