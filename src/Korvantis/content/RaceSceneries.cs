using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>
/// The race's sceneries: entry 0 (always shown: the sun and the layout object tagged "env" with its
/// fireworks) and environments 1-4 (alpine valley, desert canyon, dusk bay, snowfield), each with its
/// ground far below the course, its landmarks and its finish placer.
/// </summary>
public static class RaceSceneries
{
    public sealed record Look(string Name, Color Sky, Color Horizon, Color Ground, Color Ambient, Color Rock, Color Accent, float Clouds);

    /// <summary>By environment number; entry 0 is the neutral look used when a level names no scenery.</summary>
    public static readonly Look[] Looks =
    {
        new("base", Color.FromHex("#4A7FD0"), Color.FromHex("#B4CBE0"), Color.FromHex("#557A4A"), new Color(0.45f, 0.48f, 0.55f), Color.FromHex("#7D7F86"), Color.FromHex("#E63946"), 0.6f),
        new("alpine valley", Color.FromHex("#3A78D8"), new Color(150 / 255f, 186 / 255f, 205 / 255f), Color.FromHex("#4F8A45"), new Color(0.46f, 0.5f, 0.58f), Color.FromHex("#6E7480"), Color.FromHex("#2F6B3A"), 1f),
        new("desert canyon", Color.FromHex("#C48A4A"), new Color(87 / 255f, 80 / 255f, 67 / 255f), Color.FromHex("#B9814A"), new Color(0.55f, 0.45f, 0.36f), Color.FromHex("#A0522D"), Color.FromHex("#D9A441"), 0.3f),
        new("dusk bay", Color.FromHex("#5B3B8C"), new Color(219 / 255f, 199 / 255f, 207 / 255f), Color.FromHex("#3D6E8F"), new Color(0.55f, 0.44f, 0.56f), Color.FromHex("#4B3F5C"), Color.FromHex("#FF7AA2"), 0.8f),
        new("snowfield", Color.FromHex("#8FB8E8"), new Color(228 / 255f, 228 / 255f, 238 / 255f), Color.FromHex("#E8EDF5"), new Color(0.62f, 0.65f, 0.72f), Color.FromHex("#9AA6B8"), Color.FromHex("#2B6CB0"), 0.9f),
    };

    /// <summary>Side in metres of the chunks an environment's landmarks are merged in.</summary>
    public const float LandmarkChunkSize = 600f;

    /// <summary>Height of the land under the courses.</summary>
    public const float GroundLevel = -28f;

    public static Material Sky(int env)
    {
        var l = Looks[env];
        var sky = new Material(Shaders.Sky, "sky " + l.Name);
        sky.SetColor("_SkyTint", l.Sky);
        sky.SetColor("_HorizonColor", l.Horizon);
        sky.SetColor("_GroundColor", l.Ground);
        sky.SetFloat("_Clouds", l.Clouds);
        return sky;
    }

    /// <summary>Builds entry 0 and environments 1-4; returns them in order.</summary>
    public static List<GameObject> Build(Template finish)
    {
        var list = new List<GameObject> { Base() };
        for (int env = 1; env < Looks.Length; env++) list.Add(Environment(env, finish));
        return list;
    }

    private static Material Lit(string name, Color c, float gloss = 0.15f)
    {
        var m = new Material(Shaders.Standard, name) { color = c };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    private static GameObject Base()
    {
        var root = new GameObject("environment 0");
        var sun = new GameObject("Sun");
        sun.transform.SetParent(root.transform, false);
        sun.transform.rotation = MathUtil.FromEuler(50, -30, 0);
        sun.AddComponent<Light>().intensity = 1.05f;

        var env = new GameObject("env") { tag = "env" };
        env.transform.SetParent(root.transform, false);
        var layout = env.AddComponent<Level_Start_Position>();
        var fireworks = new GameObject("Fireworks");
        fireworks.transform.SetParent(env.transform, false);
        // launchers round the finish, each bursting in its own colour on its own beat
        var colours = new[] { "#FFD166", "#EF476F", "#06D6A0", "#118AB2", "#FF9F1C", "#C77DFF" };
        for (int i = 0; i < colours.Length; i++)
        {
            float a = i * MathF.Tau / colours.Length;
            // ahead of the arch and low enough for the chase camera to see them over it
            var at = new Vector3(MathF.Cos(a) * 18f, 9f + (i % 3) * 3f, 60f + MathF.Sin(a) * 8f);
            RaceEffects.FireworkLauncher(fireworks, at, Color.FromHex(colours[i]), i * 0.12f);
        }
        fireworks.SetActive(false);
        layout.Fireworks = fireworks;
        return root;
    }

    private static GameObject Environment(int env, Template finish)
    {
        var l = Looks[env];
        var root = new GameObject("environment " + env);
        root.AddComponent<Vehicle_ENV_Script>().End_Point = finish;

        Part(root, "ground", Mesh.CreatePlane(6000, 6000, 120), Lit("ground " + l.Name, l.Ground), new Vector3(0, GroundLevel, 1000), Quaternion.Identity);
        var rock = Lit("rock " + l.Name, l.Rock);
        var accent = Lit("accent " + l.Name, l.Accent);
        var rng = new Random(1000 + env);
        var box = Mesh.CreateBox(Vector3.One);
        var cone = Mesh.CreateCylinder(1f, 1f, 7);
        var crown = PropMeshes.PineCrown();
        var boulder = PropMeshes.Boulder();
        var windows = PropMeshes.WindowRows();
        var lit = new Material(Shaders.Unlit, "tower windows") { color = Color.FromHex("#FFE8A3") };
        var snowy = Lit("snowy pine", Color.FromHex("#DCE6F0"));
        for (int i = 0; i < 90; i++)
        {
            // landmarks on both sides of the course corridor (the courses run along +Z near x = 0)
            float side = i % 2 == 0 ? -1f : 1f;
            float x = side * (45f + (float)rng.NextDouble() * 260f);
            float z = -100f + (float)rng.NextDouble() * 1500f;
            float h = 8f + (float)rng.NextDouble() * (env == 2 ? 70f : 40f);
            float w = 6f + (float)rng.NextDouble() * 18f;
            var pos = new Vector3(x, GroundLevel + h * 0.5f, z);
            switch (env)
            {
                case 1: // pines and boulders
                case 4: // snowy pines
                    if (i % 3 == 0) Part(root, "boulder", boulder, rock, new Vector3(x, GroundLevel, z), MathUtil.FromEuler(0, rng.Next(360), 0), new Vector3(w, h * 0.4f, w * 0.8f));
                    else
                    {
                        Part(root, "trunk", cone, rock, new Vector3(x, GroundLevel + 2f, z), Quaternion.Identity, new Vector3(0.8f, 4f, 0.8f));
                        Part(root, "pine", crown, env == 4 ? snowy : accent, new Vector3(x, GroundLevel + 3f, z), MathUtil.FromEuler(0, rng.Next(360), 0), new Vector3(w * 0.7f, h * 0.85f, w * 0.7f));
                    }
                    break;
                case 2: // mesas
                    Part(root, "mesa", box, i % 4 == 0 ? accent : rock, pos, MathUtil.FromEuler(0, rng.Next(360), 0), new Vector3(w * 2f, h, w * 1.6f));
                    break;
                default: // towers along the bay, their windows lit for the dusk
                    Part(root, "tower", box, i % 5 == 0 ? accent : rock, new Vector3(x, GroundLevel + h * 0.75f, z), Quaternion.Identity, new Vector3(w, h * 1.5f, w));
                    Part(root, "tower windows", windows, lit, new Vector3(x, GroundLevel, z), Quaternion.Identity, new Vector3(w, h * 1.5f, w));
                    break;
            }
        }
        // the landmarks stand far apart: chunks this big still hold several of a look each
        StaticMeshMerge.Merge(root, LandmarkChunkSize);
        // added after the merge: the moving parts must stay objects of their own
        SceneryMotion.Add(root, env, l, rock, accent);
        return root;
    }

    /// <summary>The finish: a chequered arch with two posts.</summary>
    public static GameObject Finish()
    {
        var root = new GameObject("finish");
        var post = Lit("finish post", Color.FromHex("#F1FAEE"), 0.5f);
        var red = Lit("finish red", Color.FromHex("#E63946"), 0.4f);
        var black = Lit("finish black", Color.FromHex("#111111"));
        var white = Lit("finish white", Color.FromHex("#FAFAFA"));
        var box = Mesh.CreateBox(Vector3.One);
        Part(root, "post L", box, post, new Vector3(-8, 3.5f, 0), Quaternion.Identity, new Vector3(0.7f, 7f, 0.7f));
        Part(root, "post R", box, post, new Vector3(8, 3.5f, 0), Quaternion.Identity, new Vector3(0.7f, 7f, 0.7f));
        Part(root, "beam", box, red, new Vector3(0, 7.2f, 0), Quaternion.Identity, new Vector3(17f, 0.8f, 0.8f));
        for (int i = 0; i < 16; i++)
            for (int j = 0; j < 2; j++)
                Part(root, "check", box, (i + j) % 2 == 0 ? black : white, new Vector3(-7.5f + i, 6.2f + j * 0.6f - 0.3f, 0), Quaternion.Identity, new Vector3(1f, 0.6f, 0.2f));
        var text = new GameObject("finish text");
        text.transform.SetParent(root.transform, false);
        text.transform.localPosition = new Vector3(0, 8.6f, 0);
        var t = text.AddComponent<TextMesh>();
        t.text = "FINISH";
        t.characterSize = 1.4f;
        t.color = Color.FromHex("#FFD166");
        t.faceCamera = true;
        // the arch never moves once placed: one chunk, its chequers and posts one merged mesh
        StaticMeshMerge.Merge(root, LandmarkChunkSize);
        return root;
    }

    private static GameObject Part(GameObject parent, string name, Mesh mesh, Material mat, Vector3 pos, Quaternion rot, Vector3? scale = null)
        => MeshParts.Part(parent.transform, name, mesh, mat, pos, rot, scale);
}

