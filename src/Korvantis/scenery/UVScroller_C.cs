using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>
/// Scrolls a texture of its renderer along (<see cref="MainoffsetX"/>, <see cref="MainoffsetY"/>) at
/// <see cref="scrollSpeed"/> per second of game time: the main texture, or <see cref="CustomTexName"/>
/// with <see cref="UseCustomTex"/> (road markings, conveyor belts).
/// </summary>
public sealed class UVScroller_C : Component
{
    public float scrollSpeed = 1f;
    public float MainoffsetX;
    public float MainoffsetY;
    public bool UseCustomTex;
    public string CustomTexName = "";

    private Renderer? _rend;

    protected override void Start() => _rend = GetComponent<Renderer>();

    protected override void Update()
    {
        if (_rend?.material is not { } m) return;
        float s = Time.time * scrollSpeed;
        m.SetTextureOffset(UseCustomTex ? CustomTexName : Material.MainTex, new Vector2(s * MainoffsetX, s * MainoffsetY));
    }
}
