/*
 * Turns one LevelProp at a time into a GameObject with a few mesh parts below it. Build sets the
 * prop's pose under the given parent, picks the parts by the prop's Kind and sizes them from its
 * Size, measuring upwards from y = 0, so the pose marks the prop's foot. Each part takes its mesh
 * from a field and its material from Lit or Glow, which keep one per colour for the life of the
 * instance. Parts are therefore shared only between props built by the same LevelProps.
 */
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>
/// Builds a level's props: rocks, trees, buildings, barriers, signs and lights. They dress the course
/// and have no colliders, so they never change how a course drives. Meshes are shared and scaled;
/// materials are shared per colour.
/// </summary>
internal sealed class LevelProps
{
    /// <summary>
    /// Box, pole and lamp are one unit across, so the scale given to Part reads directly as a
    /// width, height and depth; a pole scaled by 0.3 in x is 0.3 thick.
    /// </summary>
    private readonly Mesh _box = Mesh.CreateBox(Vector3.One);
    private readonly Mesh _rock = PropMeshes.Boulder();
    private readonly Mesh _pole = Mesh.CreateCylinder(0.5f, 1f, 8);
    private readonly Mesh _pine = PropMeshes.PineCrown();
    private readonly Mesh _lamp = Mesh.CreateSphere(0.5f, 5, 8);
    private readonly Mesh _windows = PropMeshes.WindowRows();
    private readonly Mesh _barrier = PropMeshes.JerseyBarrier();
    private readonly Mesh _barrierBands = PropMeshes.JerseyBands();
    /// <summary>
    /// Two caches, because the key is the colour alone and the same colour may be needed both lit
    /// and glowing.
    /// </summary>
    private readonly Dictionary<Color, Material> _lit = new();
    private readonly Dictionary<Color, Material> _glow = new();

    private static readonly Color Trunk = Color.FromHex("#5C4033");
    private static readonly Color Steel = Color.FromHex("#9AA5B1");
    private static readonly Color Stripe = Color.FromHex("#F1FAEE");
    private static readonly Color Board = Color.FromHex("#1D3557");
    private static readonly Color Window = Color.FromHex("#FFE8A3");

    /// <summary>
    /// The last arm serves "light" and any kind not listed.
    /// </summary>
    private static Color DefaultColor(string kind) => Color.FromHex(kind switch
    {
        "rock" => "#7D8590",
        "tree" => "#2D6A4F",
        "building" => "#8D99AE",
        "barrier" => "#E63946",
        "sign" => "#FFD166",
        _ => "#FFE8A3",
    });

    public void Build(GameObject parent, LevelProp p)
    {
        var go = new GameObject(p.Kind);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = p.Pose.Position;
        go.transform.localRotation = p.Pose.Rotation;
        var t = go.transform;
        var s = p.Size;
        // The prop's colour tints only its main part: a tree's crown, a sign's strip and text, a
        // light's lamp.
        var color = p.Color ?? DefaultColor(p.Kind);
        // A kind with no case here leaves an object with a pose but no parts.
        switch (p.Kind)
        {
            case "rock":
                // stood on its flat underside, turned by the prop's own heading so no two look alike
                Part(t, _rock, Lit(color), Vector3.Zero, s);
                break;
            case "tree":
            {
                // The crown takes 80 % of the height up to 22, and the trunk runs 15 % of the
                // crown's height into it so no gap shows. Height 10 gives a crown of 8 from y = 2
                // and a trunk of 3.2; height 40 gives 22 from y = 18 and a trunk of 21.3.
                float crown = MathF.Min(s.Y * 0.8f, 22f);
                float trunk = s.Y - crown * 0.85f;
                Part(t, _pole, Lit(Trunk), new Vector3(0, trunk * 0.5f, 0), new Vector3(s.X * 0.14f, trunk, s.Z * 0.14f));
                Part(t, _pine, Lit(color), new Vector3(0, s.Y - crown, 0), new Vector3(s.X, crown, s.Z));
                break;
            }
            case "building":
            {
                Part(t, _box, Lit(color), new Vector3(0, s.Y * 0.5f, 0), s);
                // rows of lit windows and a roof edge, so towers read at a distance
                Part(t, _windows, Glow(Window), Vector3.Zero, s);
                // The slab is 0.6 thick and centred 0.3 above the walls, so it rests on them and
                // the building ends 0.6 above its Size.
                Part(t, _box, Lit(Steel), new Vector3(0, s.Y + 0.3f, 0), new Vector3(s.X * 1.04f, 0.6f, s.Z * 1.04f));
                break;
            }
            case "barrier":
                // a concrete road barrier in the course colour with white bands every 2 m
                Part(t, _barrier, Lit(color), Vector3.Zero, s);
                Part(t, _barrierBands, Lit(Stripe), Vector3.Zero, s);
                break;
            case "sign":
            {
                // The board fills the top 2.2 of the height, so the sums need a taller sign. At
                // height 6 the post ends at 3.8, the board spans 3.8 to 6 and the coloured strip
                // 3.6 to 3.8.
                float board = 2.2f;
                Part(t, _box, Lit(Steel), new Vector3(0, (s.Y - board) * 0.5f, 0), new Vector3(0.3f, s.Y - board, 0.3f));
                Part(t, _box, Lit(Board), new Vector3(0, s.Y - board * 0.5f, 0), new Vector3(s.X, board, s.Z));
                Part(t, _box, Lit(color), new Vector3(0, s.Y - board - 0.1f, 0), new Vector3(s.X, 0.2f, s.Z * 1.1f));
                if (!string.IsNullOrEmpty(p.Text))
                {
                    var label = new GameObject("sign text");
                    label.transform.SetParent(t, false);
                    label.transform.localPosition = new Vector3(0, s.Y + 0.6f, 0);
                    var text = label.AddComponent<TextMesh>();
                    text.text = p.Text;
                    text.characterSize = 0.8f;
                    text.color = color;
                    text.faceCamera = true;
                }
                break;
            }
            case "light":
                Part(t, _pole, Lit(Steel), new Vector3(0, s.Y * 0.5f, 0), new Vector3(s.X, s.Y, s.Z));
                Part(t, _box, Lit(Steel), new Vector3(0, s.Y, 0), new Vector3(s.X * 0.8f, s.X * 0.8f, 2.2f));
                // The arm reaches 1.1 either way along z, so 0.9 hangs the lamp under its front
                // end.
                Part(t, _lamp, Glow(color), new Vector3(0, s.Y - 0.3f, 0.9f), new Vector3(0.9f, 0.5f, 0.9f));
                break;
        }
        // buildings keep their outline against the sky in the fog; the rest is small detail
        if (p.Kind != "building")
        {
            go.GetComponentsInChildren(_parts);
            foreach (var r in _parts) r.smallDetail = true;
            _parts.Clear();
        }
    }

    /// <summary>
    /// Scratch list reused by each Build and emptied after it, so it holds on to no renderers; one
    /// instance must not run two Builds at once.
    /// </summary>
    private readonly List<MeshRenderer> _parts = new();

    private static void Part(Transform parent, Mesh mesh, Material mat, Vector3 at, Vector3 scale)
        => MeshParts.Part(parent, "part", mesh, mat, at, null, scale);

    private Material Lit(Color c) => Shared(_lit, c, Shaders.Standard);
    private Material Glow(Color c) => Shared(_glow, c, Shaders.Unlit);

    /// <summary>
    /// The shader is not part of the key, so a cache must always be passed with the same one.
    /// Changing a returned material changes every part that uses it.
    /// </summary>
    private static Material Shared(Dictionary<Color, Material> cache, Color c, string shader)
    {
        if (!cache.TryGetValue(c, out var m))
        {
            m = new Material(shader, "prop") { color = c };
            if (shader == Shaders.Standard) m.SetFloat("_Glossiness", 0.1f);
            cache[c] = m;
        }
        return m;
    }
}
