using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>Flips its renderer's main texture through <see cref="textures"/>, one every <see cref="changeInterval"/> seconds of game time.</summary>
public sealed class Texture_changer : Component
{
    public Texture2D?[] textures = Array.Empty<Texture2D?>();
    public float changeInterval = 0.33f;
    public Renderer? rend;

    protected override void Start() => rend = GetComponent<Renderer>();

    protected override void Update()
    {
        if (textures.Length == 0 || changeInterval <= 0f || rend?.material is not { } m) return;
        int index = (int)MathF.Floor(Time.time / changeInterval) % textures.Length;
        m.mainTexture = textures[index];
    }
}
