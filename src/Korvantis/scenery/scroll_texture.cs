using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>Scrolls its renderer's main texture sideways at <see cref="scrollSpeed"/> per second of game time (water, clouds).</summary>
public sealed class scroll_texture : Component
{
    public float scrollSpeed = 0.5f;
    public Renderer? rend;

    protected override void Start() => rend = GetComponent<Renderer>();

    protected override void Update()
    {
        if (rend?.material is { } m) m.SetTextureOffset(Material.MainTex, new Vector2(Time.time * scrollSpeed, 0f));
    }
}
