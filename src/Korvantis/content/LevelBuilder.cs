using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>
/// Turns a checked level into a template: the root tagged "Car_Level" with its level descriptor, the
/// course pieces, the trigger zones, the AI waypoints, the laid-out AI cars and the handover volumes.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Physics layer of the zones the car's ramp and ground sensor reacts to.</summary>
    public const int SensorZoneLayer = LayerMask.Ramp;

    /// <summary>Side in metres of the chunks the props are merged in (measured against 80 and 300).</summary>
    public const float PropChunkSize = 200f;

    /// <summary>Height of the "Ground" zone laid over every drivable piece.</summary>
    public const float GroundZoneHeight = 1.2f;

    /// <summary>Size of the trigger gate on every waypoint.</summary>
    public static readonly Vector3 WaypointGate = new(16f, 8f, 4f);

    /// <summary>Zones read by the car's sensor rather than its body.</summary>
    public static bool IsSensorZone(string tag) => tag is "Ground" or "ramp" or "time1" or "time2";

    public static Template Template(LevelData level, IReadOnlyList<Template?> aiCars)
        => new("level " + level.Number, () => Build(level, aiCars));

    public static GameObject Build(LevelData level, IReadOnlyList<Template?> aiCars)
    {
        var root = new GameObject("Level " + level.Number + " " + level.Name) { tag = "Car_Level" };
        var script = root.AddComponent<Vehicle_LevelScript>();
        script.env_Num = level.env_Num;
        script.ai_CarNum = level.ai_CarNum;
        script.autopilot_time_limit = level.AutopilotTimeLimit;
        script.level_number = level.Number;
        script.appearance_seconds = level.AppearanceSeconds;
        script.hidden_arrows.AddRange(level.HiddenArrows);
        script.medal_gold = level.Medals.Gold;
        script.medal_silver = level.Medals.Silver;
        script.medal_bronze = level.Medals.Bronze;
        script.player_start_pos = Marker(root, "player_start_pos", level.player_start_pos);
        script.Level_Win_Position = Marker(root, "Level_Win_Position", level.Level_Win_Position);
        script.ai_Car_spawnPos = Marker(root, "ai_Car_spawnPos", level.ai_Car_spawnPos);

        var materials = new Dictionary<string, Material>();
        var asphalt = SceneryTextures.Asphalt();
        foreach (var m in level.Materials.Values)
        {
            var mat = new Material(m.Shader, m.Name) { color = m.Color };
            mat.SetFloat("_Glossiness", m.Glossiness);
            // the pieces' texture coordinates are metres: the grain repeats every 4 m
            mat.mainTexture = asphalt;
            mat.mainTextureScale = new Vector2(0.25f, 0.25f);
            materials[m.Name] = mat;
        }
        var stripe = new Material(Shaders.Unlit, "road stripe") { color = new Color(0.95f, 0.93f, 0.85f) };
        materials.TryGetValue("edge", out var edge);
        var hazard = new Material(Shaders.Standard, "hazard stripe") { color = Color.FromHex("#F2B705") };

        var course = Child(root, "course");
        var runs = CourseDressing.RoadRuns(level.Pieces);
        var inRun = new HashSet<int>();
        foreach (var run in runs) inRun.UnionWith(run);
        for (int i = 0; i < level.Pieces.Count; i++)
            Piece(course, level.Pieces[i], i, materials[level.Pieces[i].Material], stripe, hazard, edge, inRun.Contains(i));
        Dressing(course, level, runs, materials, stripe, edge);
        // the pieces and their dressing never move: drawn as a few merged meshes per material and chunk, not one call each
        StaticMeshMerge.Merge(course);

        var zones = Child(root, "zones");
        var looks = new ZoneLooks();
        foreach (var z in level.Zones) Dress(Zone(zones, z.Tag, z.Tag, z.Pose, z.Size), z, looks);

        // the AI driver's course, each waypoint facing the next so a car placed on one points along it
        var wps = Child(root, "wayPoints");
        var path = wps.AddComponent<Platform.AI.WaypointPath>();
        path.loop = false; // start to finish: a car that gets to the end stays there
        var container = wps.AddComponent<wayPoints_Container>();
        int n = level.Waypoints.Count;
        path.points = new Transform[n];
        path.speeds = new float[n];
        for (int i = 0; i < n; i++)
        {
            var w = new GameObject("wayPoint " + i);
            w.transform.SetParent(wps.transform, false);
            w.transform.localPosition = level.Waypoints[i];
            int a = Math.Min(i, n - 2);
            var d = level.Waypoints[a + 1] - level.Waypoints[a];
            d.Y = 0;
            if (d.LengthSquared() > 1e-4f) w.transform.localRotation = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
            path.points[i] = w.transform;
            path.speeds[i] = level.WaypointSpeeds[i];
            // each waypoint is also a gate that tells listeners which car came through
            var gate = w.AddComponent<BoxCollider>();
            gate.isTrigger = true;
            gate.size = WaypointGate;
            gate.center = new Vector3(0, WaypointGate.Y * 0.5f - 1f, 0);
            w.layer = LayerMask.Zone;
            w.AddComponent<WayPoint>().Id = i;
            container.wayPoints.Add(w);
        }

        var ai = Child(root, "Level_Ai_Cars");
        foreach (var a in level.Level_Ai_Cars)
        {
            if (a.Car >= aiCars.Count || aiCars[a.Car] is not { } t)
            {
                Log.Warning("level " + level.Number + ": no AI car template " + a.Car + "; that laid-out AI car is left out");
                continue;
            }
            var car = EngineObject.Instantiate(t, a.Pose.Position, a.Pose.Rotation, ai.transform);
            LayOutSwitchedOff(car);
            script.Level_Ai_Cars.Add(car);
            script.ai_car_layout.Add(new AiCarLayout(t, a.Pose.Position, a.Pose.Rotation));
        }

        if (level.Props.Count > 0)
        {
            var props = Child(root, "props");
            var builder = new LevelProps();
            foreach (var p in level.Props) builder.Build(props, p);
            // sparser than the course: bigger chunks gather enough props of a look to beat instancing them
            StaticMeshMerge.Merge(props, PropChunkSize);
        }

        var hand = Child(root, "handovers");
        foreach (var h in level.Handovers)
        {
            var z = Zone(hand, "handover", "Untagged", h.Pose, h.Size);
            z.name = "handover " + h.collider_Id + " at " + h.newAI_WayPoint;
            var handover = z.AddComponent<whatToDo>();
            handover.collider_Id = h.collider_Id;
            handover.newAI_WayPoint = h.newAI_WayPoint;
        }
        return root;
    }

    /// <summary>An AI car that waits for a handover: no controller, status or collider, body kinematic.</summary>
    public static void LayOutSwitchedOff(GameObject car)
    {
        if (car.GetComponent<Platform.Vehicles.VehicleController>() is { } vc) vc.enabled = false;
        if (car.GetComponent<CarStatus>() is { } cs) cs.enabled = false;
        if (car.GetComponent<BoxCollider>() is { } box) box.enabled = false;
        if (car.GetComponent<Rigidbody>() is { } rb) rb.isKinematic = true;
        if (car.GetComponent<Platform.AI.AIWaypointDriver>() is { } driver) driver.enabled = false;
    }

    /// <summary>Shared meshes and materials for what the player sees of the zones.</summary>
    private sealed class ZoneLooks
    {
        public readonly Mesh Gem = Mesh.CreateSphere(0.7f, 6, 8);
        public readonly Mesh Post = Mesh.CreateBox(new Vector3(0.35f, 5f, 0.35f));
        public readonly Material Gold = new(Shaders.Unlit, "XP pickup") { color = Color.FromHex("#FFD166") };
        public readonly Material Fast = new(Shaders.Unlit, "fast gate") { color = Color.FromHex("#3CE0FF") };
        public readonly Material Calm = new(Shaders.Standard, "calm gate") { color = Color.FromHex("#F1FAEE") };
    }

    /// <summary>XP pickups float as spinning gems; the speed zones stand as gates with their sign.</summary>
    private static void Dress(GameObject zone, LevelZone z, ZoneLooks looks)
    {
        switch (z.Tag)
        {
            case "XP":
            {
                var gem = new GameObject("XP gem");
                gem.transform.SetParent(zone.transform, false);
                gem.transform.localPosition = new Vector3(0, z.Size.Y * 0.5f, 0);
                var r = gem.AddComponent<MeshRenderer>();
                r.mesh = looks.Gem;
                r.sharedMaterial = looks.Gold;
                gem.AddComponent<PickupSpin>();
                Sign(gem, "XP", new Vector3(0, 1.3f, 0), looks.Gold.color, 0.7f);
                break;
            }
            case "time2":
            case "time1":
            {
                var mat = z.Tag == "time2" ? looks.Fast : looks.Calm;
                float half = z.Size.X * 0.5f;
                foreach (float x in new[] { -half, half })
                {
                    var post = new GameObject("gate post");
                    post.transform.SetParent(zone.transform, false);
                    post.transform.localPosition = new Vector3(x, 2.5f, 0);
                    var r = post.AddComponent<MeshRenderer>();
                    r.mesh = looks.Post;
                    r.sharedMaterial = mat;
                }
                Sign(zone, z.Tag == "time2" ? "SPEED x1.6" : "SPEED x1", new Vector3(0, 5.6f, 0), mat.color, 0.9f);
                break;
            }
        }
    }

    private static void Sign(GameObject parent, string text, Vector3 at, Color color, float size)
    {
        var go = new GameObject("sign");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        var t = go.AddComponent<TextMesh>();
        t.text = text;
        t.characterSize = size;
        t.color = color;
        t.faceCamera = true;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    private static Transform Marker(GameObject root, string name, LevelPose pose)
    {
        var go = Child(root, name);
        go.transform.localPosition = pose.Position;
        go.transform.localRotation = pose.Rotation;
        return go.transform;
    }

    /// <summary>
    /// The road runs' continuous surfaces, kerbs and centre lines, and the pillars under the raised
    /// pieces (one mesh per material for the whole course).
    /// </summary>
    private static void Dressing(GameObject course, LevelData level, List<List<int>> runs, Dictionary<string, Material> materials, Material stripe, Material? edge)
    {
        var dressing = Child(course, "course dressing");
        var kerb = new Material(Shaders.Standard, "kerb") { mainTexture = SceneryTextures.Kerb(edge?.color ?? Color.FromHex("#E63946")) };
        kerb.SetFloat("_Glossiness", 0.2f);
        foreach (var run in runs)
        {
            var meshes = CourseDressing.BuildRun(level.Pieces, run);
            DressingPart(dressing, "road run", meshes.Surface, materials[level.Pieces[run[0]].Material]);
            DressingPart(dressing, "kerbs", meshes.Kerbs, kerb);
            DressingPart(dressing, "centre line", meshes.Dashes, stripe);
        }
        var concrete = new Material(Shaders.Standard, "pillar") { color = Color.FromHex("#B8BDC4"), mainTexture = SceneryTextures.Concrete() };
        concrete.mainTextureScale = new Vector2(0.25f, 0.25f);
        DressingPart(dressing, "pillars", CourseDressing.Pillars(level.Pieces, RaceSceneries.GroundLevel), concrete);
    }

    private static void DressingPart(GameObject parent, string name, Mesh mesh, Material material)
    {
        if (mesh.triangles.Length == 0) return;
        var go = MeshParts.Part(parent.transform, name, mesh, material, Vector3.Zero);
        go.layer = LayerMask.Ground;
    }

    private static void Piece(GameObject course, LevelPiece p, int index, Material mat, Material stripe, Material hazard, Material? edge, bool inRun)
    {
        var go = new GameObject(p.Kind + " " + index) { layer = p.Kind == "wall" ? LayerMask.Props : LayerMask.Ground };
        go.transform.SetParent(course.transform, false);
        go.transform.localPosition = p.Pose.Position;
        go.transform.localRotation = p.Pose.Rotation;
        var box = go.AddComponent<BoxCollider>();
        box.size = p.Size;
        box.friction = 0.9f;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.CreateBox(p.Size);
        r.sharedMaterial = mat;
        // a piece of a road run is drawn by the run's continuous surface; its box only collides
        if (inRun) r.enabled = false;

        float top = p.Size.Y * 0.5f;
        if (!inRun && p.Kind == "road" && p.Size.Z >= 12f && p.Size.X >= 6f)
        {
            // dashed centre line, one mesh for the whole road
            var dashes = new Vector3[(int)(p.Size.Z / 8f)];
            for (int i = 0; i < dashes.Length; i++) dashes[i] = new Vector3(0, 0, -p.Size.Z * 0.5f + 4f + i * 8f);
            Decal(go, "stripe", new Vector3(0, top + 0.01f, 0), Mesh.CreateBoxes(dashes, new Vector3(0.25f, 0.02f, 3f)), stripe);
        }
        if (!inRun && p.Kind == "road" && edge is not null && p.Size.X >= 6f)
        {
            // coloured edge lines: the course's own colour marks where the road ends
            Vector3[] sides = [new(-p.Size.X * 0.5f + 0.35f, 0, 0), new(p.Size.X * 0.5f - 0.35f, 0, 0)];
            Decal(go, "edge line", new Vector3(0, top + 0.012f, 0), Mesh.CreateBoxes(sides, new Vector3(0.5f, 0.02f, p.Size.Z)), edge);
        }
        if (p.Kind is "ramp" or "kicker")
        {
            // warning chevrons along both edges
            int n = Math.Max(1, (int)(p.Size.Z / 3f));
            var marks = new Vector3[(n + 1) / 2 * 2];
            for (int i = 0, k = 0; i < n; i += 2)
            {
                float z = -p.Size.Z * 0.5f + 1.5f + i * 3f;
                marks[k++] = new Vector3(-p.Size.X * 0.5f + 0.3f, 0, z);
                marks[k++] = new Vector3(p.Size.X * 0.5f - 0.3f, 0, z);
            }
            Decal(go, "edge", new Vector3(0, top + 0.01f, 0), Mesh.CreateBoxes(marks, new Vector3(0.5f, 0.02f, 3f)), hazard);
        }
        if (p.Ground)
        {
            var z = new GameObject("Ground") { tag = "Ground", layer = SensorZoneLayer };
            z.transform.SetParent(go.transform, false);
            z.transform.localPosition = new Vector3(0, top, 0);
            var t = z.AddComponent<BoxCollider>();
            t.isTrigger = true;
            t.size = new Vector3(p.Size.X, GroundZoneHeight, p.Size.Z);
            t.center = new Vector3(0, GroundZoneHeight * 0.5f, 0);
        }
    }

    private static void Decal(GameObject parent, string name, Vector3 pos, Mesh mesh, Material mat)
    {
        // on its piece's layer: drawn as part of the piece, it merges with the pieces of its look
        var d = new GameObject(name) { layer = parent.layer };
        d.transform.SetParent(parent.transform, false);
        d.transform.localPosition = pos;
        var r = d.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = mat;
    }

    private static GameObject Zone(GameObject parent, string name, string tag, LevelPose pose, Vector3 size)
    {
        var z = new GameObject(name) { tag = tag, layer = IsSensorZone(tag) ? SensorZoneLayer : LayerMask.Zone };
        z.transform.SetParent(parent.transform, false);
        z.transform.localPosition = pose.Position;
        z.transform.localRotation = pose.Rotation;
        var c = z.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = size;
        c.center = new Vector3(0, size.Y * 0.5f, 0);
        return z;
    }
}

/// <summary>Turns and bobs a pickup so it catches the eye.</summary>
public sealed class PickupSpin : Component
{
    public float turnSpeed = 120f;
    private Vector3 _base;
    private bool _placed;

    protected override void Update()
    {
        if (!_placed) { _base = transform.localPosition; _placed = true; }
        float t = Time.time;
        transform.localPosition = _base + new Vector3(0, MathF.Sin(t * 2.5f) * 0.3f, 0);
        transform.localRotation = MathUtil.Yaw(t * turnSpeed);
    }
}
