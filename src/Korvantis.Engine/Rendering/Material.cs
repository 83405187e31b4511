using System.Numerics;

namespace Korvantis.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader name plus named properties (floats, colours, textures and
/// texture offsets/scales). The windowed host maps the shader name to a GLSL program; a name it
/// does not know is drawn with the standard lit program (and logged once).
/// Shader names the host knows: <see cref="Shaders"/>.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _scales = new(StringComparer.Ordinal);

    /// <summary>A material drawn with <paramref name="shader"/> (a name the window host maps to a GLSL program).</summary>
    public Material(string shader, string name = "material")
    {
        this.shader = shader;
        this.name = name;
    }

    /// <summary>A copy with its own properties (what a renderer's own material instance starts from).</summary>
    public Material(Material source)
    {
        shader = source.shader;
        name = source.name + " (Instance)";
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._offsets) _offsets[kv.Key] = kv.Value;
        foreach (var kv in source._scales) _scales[kv.Key] = kv.Value;
    }

    /// <summary>The material's name.</summary>
    public string name { get; set; }

    /// <summary>Shader name, for example "Standard" or "Character/Ghost Shader".</summary>
    public string shader { get; set; }

    /// <summary>The property name of the main texture.</summary>
    public const string MainTex = "_MainTex";
    /// <summary>The property name of the main colour.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>The "_Color" property (white when unset).</summary>
    public Color color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }

    /// <summary>The "_MainTex" texture.</summary>
    public Texture2D? mainTexture { get => GetTexture(MainTex); set => SetTexture(MainTex, value); }

    /// <summary>Offset of the main texture (scrolling road markings, sky).</summary>
    public Vector2 mainTextureOffset { get => GetTextureOffset(MainTex); set => SetTextureOffset(MainTex, value); }
    /// <summary>Tiling of the main texture.</summary>
    public Vector2 mainTextureScale { get => GetTextureScale(MainTex); set => SetTextureScale(MainTex, value); }

    /// <summary>Sets a named float (for example "_DisintegrateAmount").</summary>
    public void SetFloat(string property, float value) => _floats[property] = value;
    /// <summary>A named float (0 when never set).</summary>
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;

    /// <summary>The float value, or <paramref name="fallback"/> when the material never had it set.</summary>
    public float GetFloat(string property, float fallback) => _floats.TryGetValue(property, out var v) ? v : fallback;

    /// <summary>Sets a named colour.</summary>
    public void SetColor(string property, Color value) => _colors[property] = value;
    /// <summary>A named colour (white when never set).</summary>
    public Color GetColor(string property) => _colors.TryGetValue(property, out var v) ? v : Color.white;
    /// <summary>A named colour, if set.</summary>
    public bool TryGetColor(string property, out Color value) => _colors.TryGetValue(property, out value);

    /// <summary>Sets a named texture (null clears it).</summary>
    public void SetTexture(string property, Texture2D? value) => _textures[property] = value;
    /// <summary>A named texture, or null.</summary>
    public Texture2D? GetTexture(string property) => _textures.TryGetValue(property, out var v) ? v : null;

    /// <summary>Sets the offset of a named texture.</summary>
    public void SetTextureOffset(string property, Vector2 offset) => _offsets[property] = offset;
    /// <summary>The offset of a named texture (zero when never set).</summary>
    public Vector2 GetTextureOffset(string property) => _offsets.TryGetValue(property, out var v) ? v : Vector2.Zero;

    /// <summary>Sets the tiling of a named texture.</summary>
    public void SetTextureScale(string property, Vector2 scale) => _scales[property] = scale;
    /// <summary>The tiling of a named texture (one when never set).</summary>
    public Vector2 GetTextureScale(string property) => _scales.TryGetValue(property, out var v) ? v : Vector2.One;

    /// <summary>True when any property of that name was set.</summary>
    public bool HasProperty(string property)
        => _floats.ContainsKey(property) || _colors.ContainsKey(property) || _textures.ContainsKey(property)
           || _offsets.ContainsKey(property) || _scales.ContainsKey(property);

    /// <summary>
    /// Whether this draws exactly as <paramref name="other"/> does but for its "_Color": the same shader,
    /// textures (the same pictures), texture offsets and scales, floats and other colours.
    /// </summary>
    public bool SameLookButColour(Material other)
    {
        if (shader != other.shader || !Same(_floats, other._floats, null) || !Same(_offsets, other._offsets, null) || !Same(_scales, other._scales, null)) return false;
        if (!Same(_colors, other._colors, ColorProperty) || _textures.Count != other._textures.Count) return false;
        foreach (var (k, t) in _textures)
            if (!other._textures.TryGetValue(k, out var o) || !ReferenceEquals(t, o)) return false;
        return true;
    }

    private static bool Same<T>(Dictionary<string, T> a, Dictionary<string, T> b, string? except) where T : IEquatable<T>
    {
        int skipped = 0;
        foreach (var (k, v) in a)
        {
            if (k == except) { skipped++; continue; }
            if (!b.TryGetValue(k, out var o) || !v.Equals(o)) return false;
        }
        return a.Count - skipped == b.Count - (except is not null && b.ContainsKey(except) ? 1 : 0);
    }

    /// <inheritdoc/>
    public override string ToString() => name + " (" + shader + ")";
}

/// <summary>The shader names the windowed host draws, and the properties each reads.</summary>
public static class Shaders
{
    /// <summary>Lit by ambient and the directional light, with fog: "_Color", "_MainTex" (+ offset/scale), "_Glossiness".</summary>
    public const string Standard = "Standard";

    /// <summary>Colour and texture only, with fog.</summary>
    public const string Unlit = "Unlit/Texture";

    /// <summary>
    /// Standard plus a noise cut-out: "_DisintegrateAmount" 0 whole … 1 gone, "_EdgeColor" and
    /// "_EdgeWidth" for the glowing rim of the cut, "_NoiseScale" for the size of the holes.
    /// </summary>
    public const string Dissolve = "Custom/Dissolve";

    /// <summary>Hit flash: Standard plus "_Brightness" (0 normal, 1.5 a full flash) and "_RimColor".</summary>
    public const string Ghost = "Character/Ghost Shader";

    /// <summary>
    /// Sky drawn behind everything: "_Rotation" in degrees about the vertical axis; "_MainTex" a
    /// panorama (optional), else a gradient of "_SkyTint" (top), "_HorizonColor", "_GroundColor"
    /// with "_Clouds" (0..1) and a sun along the light.
    /// </summary>
    public const string Sky = "Skybox/Panoramic";
}
