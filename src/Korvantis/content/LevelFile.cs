using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Korvantis.Engine;

namespace Korvantis;

/// <summary>A position with an orientation given as pitch, yaw and roll in degrees.</summary>
public readonly record struct LevelPose(Vector3 Position, Vector3 Euler)
{
    public Quaternion Rotation => MathUtil.FromEuler(Euler);
}

/// <summary>A look for course pieces: colour, shine and optional shader.</summary>
public sealed record LevelMaterial(string Name, Color Color, float Glossiness, string Shader);

/// <summary>A box-shaped course piece. Its position is the centre of the box.</summary>
public sealed record LevelPiece(string Kind, LevelPose Pose, Vector3 Size, string Material, bool Ground);

/// <summary>A trigger zone. Its position is the middle of the box's floor, so markers stand on it.</summary>
public sealed record LevelZone(string Tag, LevelPose Pose, Vector3 Size);

/// <summary>An AI car laid out in the level, switched on later by a handover.</summary>
public sealed record LevelAiCar(int Car, LevelPose Pose);

/// <summary>A handover trigger: switches on entry <c>collider_Id</c> of the level's AI cars at a waypoint.</summary>
public sealed record LevelHandover(LevelPose Pose, Vector3 Size, int collider_Id, int newAI_WayPoint);

/// <summary>Scenery dressing: a rock, tree, building, barrier, sign or light. Its position is its foot.</summary>
public sealed record LevelProp(string Kind, LevelPose Pose, Vector3 Size, Color? Color, string? Text);

/// <summary>The stunt a level is remembered by, and where on the course it is.</summary>
public sealed record LevelStunt(string Name, Vector3 Position);

/// <summary>One level as read from assets/levels/N.json, checked in full.</summary>
public sealed class LevelData
{
    public int Number;
    public string Name = "";
    public int env_Num;
    public int ai_CarNum;
    /// <summary>Seconds the autopilot may take from the start control to the finish.</summary>
    public float AutopilotTimeLimit;
    public LevelPose player_start_pos;
    public LevelPose Level_Win_Position;
    public LevelPose ai_Car_spawnPos;
    public readonly Dictionary<string, LevelMaterial> Materials = new();
    public readonly List<LevelPiece> Pieces = new();
    public readonly List<LevelZone> Zones = new();
    public readonly List<Vector3> Waypoints = new();
    /// <summary>Top speed the AI car aims for at each waypoint (km/h); 0 leaves the driver's own choice.</summary>
    public readonly List<float> WaypointSpeeds = new();
    public readonly List<LevelAiCar> Level_Ai_Cars = new();
    public readonly List<LevelHandover> Handovers = new();
    /// <summary>Seconds the AI car takes to materialise at the start.</summary>
    public float AppearanceSeconds = LevelFile.DefaultAppearanceSeconds;
    /// <summary>The race scene's direction arrows (by number) this level drives without.</summary>
    public readonly List<int> HiddenArrows = new();
    /// <summary>Pieces and zones that repeated an earlier one exactly and were merged into it.</summary>
    public int MergedCopies;
    public readonly List<LevelProp> Props = new();
    /// <summary>The level's memorable stunt; null in files that name none.</summary>
    public LevelStunt? Stunt;
    /// <summary>Target times from the start signal to the finish; none (all 0) in files that name none.</summary>
    public MedalTimes Medals;
}

/// <summary>A level file that cannot be used, named by file, field and reason.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, string field, string reason)
        : base(file + ": " + field + ": " + reason)
    {
        File = file;
        Field = field;
        Reason = reason;
    }

    public string File { get; }
    public string Field { get; }
    public string Reason { get; }
}

/// <summary>
/// Reads and checks level files. A file is accepted whole or not at all: every field is checked before
/// anything is built from it, and the first fault is reported by file name, field path and reason.
/// </summary>
public static class LevelFile
{
    public static readonly string[] PieceKinds = { "road", "ramp", "kicker", "wall", "platform" };
    public static readonly string[] PropKinds = { "rock", "tree", "building", "barrier", "sign", "light" };
    public static readonly string[] ZoneTags = { "win", "lose", "checkPoint", "XP", "ramp", "time1", "time2", "Ground", "playerFront", "playerBack" };

    /// <summary>Environments the race scene has (0 is always shown, 1-4 are the sceneries).</summary>
    public const int EnvironmentCount = 5;

    /// <summary>Direction arrows the race scene has: 0 stands at x = -7, 1 at x = +7.</summary>
    public const int DirectionArrowCount = 2;

    /// <summary>The AI car's materialise time of a level that does not give one.</summary>
    public const float DefaultAppearanceSeconds = 3f;

    /// <summary>AI car templates the race scene has (a file checked outside a running game sees the default).</summary>
    public static int AiCarCount { get => ClassWide<ClassValues>.CurrentOrInitial.AiCarCount; set => ClassWide<ClassValues>.Current.AiCarCount = value; }

    // class-wide values: each world has its own, starting from these
    private sealed class ClassValues
    {
        public int AiCarCount = 1;
    }

    // Limits: generous for long courses, small enough that no file can stall the race or fill memory.
    public const int MaxFileBytes = 4 * 1024 * 1024;
    public const int MaxJsonDepth = 16;
    public const int MaxTextLength = 200;
    public const int MaxMaterials = 64;
    public const int MaxPieces = 5000;
    public const int MaxZones = 5000;
    public const int MaxWaypoints = 10000;
    public const int MaxAiCars = 32;
    public const int MaxHandovers = 256;
    public const int MaxProps = 5000;
    /// <summary>Longest side of a course piece (m).</summary>
    public const float MaxPieceSide = 2000f;
    /// <summary>Longest side of a zone (m): a fail zone may lie under a whole course.</summary>
    public const float MaxZoneSide = 20000f;
    /// <summary>How many other pieces (or zones) one piece's (or zone's) bounding box may overlap.</summary>
    public const int MaxOverlaps = 16;

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "levels");

    public static string PathFor(int level) => Path.Combine(Folder, level.ToString(CultureInfo.InvariantCulture) + ".json");

    /// <summary>Reads and checks one file; throws <see cref="LevelFileException"/> for any fault.</summary>
    public static LevelData Load(string path)
    {
        string name = Path.GetFileName(path);
        string text;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes) throw new LevelFileException(name, "(file)", "is " + length + " bytes, more than " + MaxFileBytes);
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(name, "(file)", "cannot be read: " + e.Message);
        }
        int expected = int.TryParse(Path.GetFileNameWithoutExtension(path), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
        return Parse(text, name, expected);
    }

    /// <summary>Checks a level text. <paramref name="expectedNumber"/> (when 0 or more) must match its "level".</summary>
    public static LevelData Parse(string json, string fileName, int expectedNumber = -1)
    {
        if (json.Length > MaxFileBytes) throw new LevelFileException(fileName, "(file)", "is more than " + MaxFileBytes + " characters");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = MaxJsonDepth }); }
        catch (JsonException e) { throw new LevelFileException(fileName, "(file)", "is not valid JSON: " + e.Message); }
        using (doc)
        {
            var r = new Reader(fileName);
            return r.Level(doc.RootElement, expectedNumber);
        }
    }

    private sealed class Reader
    {
        private readonly string _file;

        public Reader(string file) => _file = file;

        private LevelFileException Fail(string field, string reason) => new(_file, field, reason);

        public LevelData Level(JsonElement root, int expectedNumber)
        {
            if (root.ValueKind != JsonValueKind.Object) throw Fail("(root)", "must be an object");
            var d = new LevelData();
            d.Number = Int(root, "level", "level", 1, 9999);
            if (expectedNumber >= 0 && d.Number != expectedNumber)
                throw Fail("level", "is " + d.Number + " but the file is named for level " + expectedNumber);
            d.Name = OptString(root, "name", "name") ?? ("Level " + d.Number);
            d.env_Num = Int(root, "env_Num", "env_Num", 0, EnvironmentCount - 1);
            d.ai_CarNum = Int(root, "ai_CarNum", "ai_CarNum", 0, AiCarCount - 1);
            d.AutopilotTimeLimit = Float(Req(root, "autopilot_time_limit", "autopilot_time_limit"), "autopilot_time_limit", 1f, 3600f);
            d.player_start_pos = Pose(Req(root, "player_start_pos", "player_start_pos"), "player_start_pos");
            d.Level_Win_Position = Pose(Req(root, "Level_Win_Position", "Level_Win_Position"), "Level_Win_Position");
            d.ai_Car_spawnPos = Pose(Req(root, "ai_Car_spawnPos", "ai_Car_spawnPos"), "ai_Car_spawnPos");

            var mats = Req(root, "materials", "materials");
            if (mats.ValueKind != JsonValueKind.Object) throw Fail("materials", "must be an object of named materials");
            foreach (var m in mats.EnumerateObject())
            {
                if (d.Materials.Count == MaxMaterials) throw Fail("materials", "names more than " + MaxMaterials + " materials");
                if (m.Name.Length > MaxTextLength) throw Fail("materials", "has a name longer than " + MaxTextLength + " characters");
                string f = "materials." + m.Name;
                if (m.Value.ValueKind != JsonValueKind.Object) throw Fail(f, "must be an object");
                var color = ColorOf(Req(m.Value, "color", f + ".color"), f + ".color");
                float gloss = m.Value.TryGetProperty("glossiness", out var g) ? Float(g, f + ".glossiness", 0f, 1f) : 0.2f;
                string shader = OptString(m.Value, "shader", f + ".shader") ?? Engine.Rendering.Shaders.Standard;
                if (shader != Engine.Rendering.Shaders.Standard && shader != Engine.Rendering.Shaders.Unlit)
                    throw Fail(f + ".shader", "must be \"" + Engine.Rendering.Shaders.Standard + "\" or \"" + Engine.Rendering.Shaders.Unlit + "\", not \"" + shader + "\"");
                d.Materials[m.Name] = new LevelMaterial(m.Name, color, gloss, shader);
            }
            if (d.Materials.Count == 0) throw Fail("materials", "must name at least one material");

            int i = 0;
            var seenPieces = new HashSet<LevelPiece>();
            var pieceIndex = new List<int>();
            foreach (var p in Array(root, "pieces", 1, MaxPieces))
            {
                string f = "pieces[" + i++ + "]";
                string kind = OneOf(p, "kind", f + ".kind", PieceKinds);
                var pose = Pose(p, f);
                var size = Size(Req(p, "size", f + ".size"), f + ".size", MaxPieceSide);
                string mat = String(p, "material", f + ".material");
                if (!d.Materials.ContainsKey(mat)) throw Fail(f + ".material", "names no material of \"materials\" (\"" + mat + "\")");
                bool ground = p.TryGetProperty("ground", out var gr) ? Bool(gr, f + ".ground") : kind != "wall";
                var piece = new LevelPiece(kind, pose, size, mat, ground);
                // an exact copy adds nothing to the course but its cost: it is merged into the first
                if (!seenPieces.Add(piece)) { d.MergedCopies++; continue; }
                d.Pieces.Add(piece);
                pieceIndex.Add(i - 1);
            }
            CheckOverlaps(d.Pieces, static p => (p.Pose, p.Size, Vector3.Zero), pieceIndex, "pieces");

            i = 0;
            var seenZones = new HashSet<LevelZone>();
            var zoneIndex = new List<int>();
            foreach (var z in Array(root, "zones", 0, MaxZones))
            {
                string f = "zones[" + i++ + "]";
                string tag = OneOf(z, "tag", f + ".tag", ZoneTags);
                var zone = new LevelZone(tag, Pose(z, f), Size(Req(z, "size", f + ".size"), f + ".size", MaxZoneSide));
                if (!seenZones.Add(zone)) { d.MergedCopies++; continue; }
                d.Zones.Add(zone);
                zoneIndex.Add(i - 1);
            }
            // a zone's position is the middle of its floor: its box is centred half its height above
            CheckOverlaps(d.Zones, static z => (z.Pose, z.Size, new Vector3(0, z.Size.Y * 0.5f, 0)), zoneIndex, "zones");
            int wins = 0;
            foreach (var z in d.Zones) if (z.Tag == "win") wins++;
            if (wins == 0) throw Fail("zones", "has no zone tagged \"win\": the level could not be finished");

            i = 0;
            foreach (var w in Array(root, "waypoints", 2, MaxWaypoints))
            {
                string f = "waypoints[" + i++ + "]";
                if (w.ValueKind == JsonValueKind.Object)
                {
                    d.Waypoints.Add(Vec(Req(w, "position", f + ".position"), f + ".position"));
                    d.WaypointSpeeds.Add(w.TryGetProperty("speed", out var s) ? Float(s, f + ".speed", 0f, 600f) : 0f);
                }
                else
                {
                    d.Waypoints.Add(Vec(w, f));
                    d.WaypointSpeeds.Add(0f);
                }
            }

            i = 0;
            if (root.TryGetProperty("Level_Ai_Cars", out _))
                foreach (var a in Array(root, "Level_Ai_Cars", 0, MaxAiCars))
                {
                    string f = "Level_Ai_Cars[" + i++ + "]";
                    d.Level_Ai_Cars.Add(new LevelAiCar(Int(a, "car", f + ".car", 0, AiCarCount - 1), Pose(a, f)));
                }

            i = 0;
            if (root.TryGetProperty("handovers", out _))
                foreach (var h in Array(root, "handovers", 0, MaxHandovers))
                {
                    string f = "handovers[" + i++ + "]";
                    var pose = Pose(h, f);
                    var size = Size(Req(h, "size", f + ".size"), f + ".size", MaxZoneSide);
                    int id = Int(h, "collider_Id", f + ".collider_Id", 0, 999);
                    int wp = Int(h, "newAI_WayPoint", f + ".newAI_WayPoint", 0, d.Waypoints.Count - 1);
                    d.Handovers.Add(new LevelHandover(pose, size, id, wp));
                }

            if (root.TryGetProperty("appearance_seconds", out var appear) && appear.ValueKind != JsonValueKind.Null)
                d.AppearanceSeconds = Float(appear, "appearance_seconds", 0.1f, 30f);

            if (root.TryGetProperty("hidden_arrows", out var hidden) && hidden.ValueKind != JsonValueKind.Null)
            {
                if (hidden.ValueKind != JsonValueKind.Array) throw Fail("hidden_arrows", "must be a list of arrow numbers");
                i = 0;
                foreach (var a in hidden.EnumerateArray())
                {
                    string f = "hidden_arrows[" + i++ + "]";
                    if (a.ValueKind != JsonValueKind.Number || !a.TryGetInt32(out int arrow)) throw Fail(f, "must be a whole number");
                    if (arrow < 0 || arrow >= DirectionArrowCount) throw Fail(f, "is " + arrow + ", must be from 0 to " + (DirectionArrowCount - 1));
                    d.HiddenArrows.Add(arrow);
                }
            }

            i = 0;
            if (root.TryGetProperty("props", out _))
                foreach (var p in Array(root, "props", 0, MaxProps))
                {
                    string f = "props[" + i++ + "]";
                    string kind = OneOf(p, "kind", f + ".kind", PropKinds);
                    var pose = Pose(p, f);
                    var size = Size(Req(p, "size", f + ".size"), f + ".size", MaxPieceSide);
                    Color? color = p.TryGetProperty("color", out var c) && c.ValueKind != JsonValueKind.Null ? ColorOf(c, f + ".color") : null;
                    d.Props.Add(new LevelProp(kind, pose, size, color, OptString(p, "text", f + ".text")));
                }

            if (root.TryGetProperty("stunt", out var st) && st.ValueKind != JsonValueKind.Null)
                d.Stunt = new LevelStunt(String(st, "name", "stunt.name"), Vec(Req(st, "position", "stunt.position"), "stunt.position"));
            if (root.TryGetProperty("medals", out var md) && md.ValueKind != JsonValueKind.Null)
            {
                if (md.ValueKind != JsonValueKind.Object) throw Fail("medals", "must be an object of \"gold\", \"silver\" and \"bronze\" seconds");
                float gold = Float(Req(md, "gold", "medals.gold"), "medals.gold", 1f, 3600f);
                float silver = Float(Req(md, "silver", "medals.silver"), "medals.silver", 1f, 3600f);
                float bronze = Float(Req(md, "bronze", "medals.bronze"), "medals.bronze", 1f, 3600f);
                if (!(gold <= silver && silver <= bronze)) throw Fail("medals", "gold " + gold + ", silver " + silver + ", bronze " + bronze + " must not get shorter from gold to bronze");
                d.Medals = new MedalTimes(gold, silver, bronze);
            }
            return d;
        }

        private JsonElement Req(JsonElement o, string name, string field)
        {
            if (o.ValueKind != JsonValueKind.Object) throw Fail(field, "belongs to something that is not an object");
            if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) throw Fail(field, "is missing");
            return v;
        }

        private IEnumerable<JsonElement> Array(JsonElement o, string name, int min, int max)
        {
            var a = Req(o, name, name);
            if (a.ValueKind != JsonValueKind.Array) throw Fail(name, "must be a list");
            if (a.GetArrayLength() < min) throw Fail(name, "needs at least " + min + " entr" + (min == 1 ? "y" : "ies") + ", has " + a.GetArrayLength());
            if (a.GetArrayLength() > max) throw Fail(name, "has " + a.GetArrayLength() + " entries, at most " + max + " are allowed");
            foreach (var e in a.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object && name != "waypoints") throw Fail(name, "entries must be objects");
                yield return e;
            }
        }

        private int Int(JsonElement o, string name, string field, int min, int max)
        {
            var v = Req(o, name, field);
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int x)) throw Fail(field, "must be a whole number");
            if (x < min || x > max) throw Fail(field, "is " + x + ", must be from " + min + " to " + max);
            return x;
        }

        private float Float(JsonElement v, string field, float min, float max)
        {
            if (v.ValueKind != JsonValueKind.Number) throw Fail(field, "must be a number");
            double x = v.GetDouble();
            if (!double.IsFinite(x) || x < min || x > max) throw Fail(field, "is " + x.ToString(CultureInfo.InvariantCulture) + ", must be from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture));
            return (float)x;
        }

        private bool Bool(JsonElement v, string field)
        {
            if (v.ValueKind is JsonValueKind.True) return true;
            if (v.ValueKind is JsonValueKind.False) return false;
            throw Fail(field, "must be true or false");
        }

        private string String(JsonElement o, string name, string field)
        {
            var v = Req(o, name, field);
            if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) throw Fail(field, "must be a text");
            var text = v.GetString()!;
            if (text.Length > MaxTextLength) throw Fail(field, "is longer than " + MaxTextLength + " characters");
            return text;
        }

        private string? OptString(JsonElement o, string name, string field)
            => o.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? String(o, name, field) : null;

        private string OneOf(JsonElement o, string name, string field, string[] allowed)
        {
            string s = String(o, name, field);
            foreach (var a in allowed) if (a == s) return s;
            throw Fail(field, "is \"" + s + "\", must be one of " + string.Join(", ", allowed));
        }

        private Vector3 Vec(JsonElement v, string field)
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw Fail(field, "must be a list of three numbers [x, y, z]");
            Span<float> c = stackalloc float[3];
            int k = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number) throw Fail(field, "must be a list of three numbers [x, y, z]");
                double x = e.GetDouble();
                if (!double.IsFinite(x) || Math.Abs(x) > 100000) throw Fail(field, "holds " + x.ToString(CultureInfo.InvariantCulture) + ", out of the world's range");
                c[k++] = (float)x;
            }
            return new Vector3(c[0], c[1], c[2]);
        }

        private Vector3 Size(JsonElement v, string field, float max)
        {
            var s = Vec(v, field);
            if (s.X <= 0 || s.Y <= 0 || s.Z <= 0) throw Fail(field, "must be above 0 in every direction");
            if (s.X > max || s.Y > max || s.Z > max) throw Fail(field, "must be at most " + max.ToString(CultureInfo.InvariantCulture) + " m in every direction");
            return s;
        }

        /// <summary>
        /// Refuses a crowd: every box that overlaps another is a pair the physics weighs each step, so
        /// one box may overlap at most <see cref="MaxOverlaps"/> others. Sweeps the bounding boxes
        /// along the axis their centres spread most on, so a course of any length costs little to check.
        /// </summary>
        private void CheckOverlaps<T>(List<T> items, Func<T, (LevelPose Pose, Vector3 Size, Vector3 Lift)> box, List<int> fileIndex, string field)
        {
            int n = items.Count;
            if (n <= MaxOverlaps) return;
            var min = new Vector3[n];
            var max = new Vector3[n];
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            for (int i = 0; i < n; i++)
            {
                var (pose, size, lift) = box(items[i]);
                var m = Matrix4x4.CreateFromQuaternion(pose.Rotation);
                var h = size * 0.5f;
                var centre = pose.Position + Vector3.Transform(lift, pose.Rotation);
                var ext = new Vector3(
                    MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                    MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                    MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
                min[i] = centre - ext;
                max[i] = centre + ext;
                lo = Vector3.Min(lo, centre);
                hi = Vector3.Max(hi, centre);
            }
            var spread = hi - lo;
            int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
            var order = new int[n];
            var keys = new float[n];
            for (int i = 0; i < n; i++) { order[i] = i; keys[i] = min[i][axis]; }
            System.Array.Sort(keys, order);
            var count = new int[n];
            var open = new List<int>();
            foreach (int a in order)
            {
                float start = min[a][axis];
                int kept = 0;
                for (int k = 0; k < open.Count; k++)
                {
                    int b = open[k];
                    if (max[b][axis] <= start) continue; // ended before this one starts
                    open[kept++] = b;
                    if (min[a].X >= max[b].X || min[b].X >= max[a].X || min[a].Y >= max[b].Y || min[b].Y >= max[a].Y
                        || min[a].Z >= max[b].Z || min[b].Z >= max[a].Z) continue;
                    if (++count[a] > MaxOverlaps || ++count[b] > MaxOverlaps)
                        throw Fail(field + "[" + fileIndex[count[a] > MaxOverlaps ? a : b] + "]", "overlaps more than " + MaxOverlaps + " others; spread them out");
                }
                open.RemoveRange(kept, open.Count - kept);
                open.Add(a);
            }
        }

        /// <summary>"position" [x,y,z] and optional "rotation" [pitch, yaw, roll] (degrees) of an object.</summary>
        private LevelPose Pose(JsonElement o, string field)
        {
            var p = Vec(Req(o, "position", field + ".position"), field + ".position");
            var e = o.TryGetProperty("rotation", out var r) ? Vec(r, field + ".rotation") : Vector3.Zero;
            return new LevelPose(p, e);
        }

        private Color ColorOf(JsonElement v, string field)
        {
            if (v.ValueKind != JsonValueKind.String) throw Fail(field, "must be a colour text \"#RRGGBB\"");
            try { return Color.FromHex(v.GetString()!); }
            catch (FormatException) { throw Fail(field, "is \"" + v.GetString() + "\", must be \"#RRGGBB\" or \"#RRGGBBAA\""); }
        }
    }
}
