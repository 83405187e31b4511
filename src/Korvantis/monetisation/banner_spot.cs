using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// On a panel whose own controls sit where the rotating strip usually is: while the panel shows, the
/// strip sits at this spot instead (anchor as fractions of the screen, 0,0 top-left; position in
/// reference pixels from it, as in panel files), and goes back when the panel hides.
/// </summary>
public sealed class banner_spot : Component
{
    public Vector2 anchor;
    public Vector2 position;

    /// <summary>The rotating strip; found by its tag when the scene sets none.</summary>
    public custom_banner_timer? banner_script;

    private RectTransform? _moved;
    private Vector2 _anchorMin, _anchorMax, _pivot, _position;

    protected override void OnEnable()
    {
        if (!IsAlive(banner_script)) banner_script = GameObject.FindWithTag(custom_banner_timer.Tag)?.GetComponent<custom_banner_timer>();
        var rect = banner_script?.GetComponent<RectTransform>();
        if (rect is null || _moved is not null) return;
        _moved = rect;
        _anchorMin = rect.anchorMin;
        _anchorMax = rect.anchorMax;
        _pivot = rect.pivot;
        _position = rect.anchoredPosition;
        rect.Place(anchor, position, rect.sizeDelta);
    }

    protected override void OnDisable()
    {
        if (_moved is null) return;
        if (IsAlive(_moved))
        {
            _moved.anchorMin = _anchorMin;
            _moved.anchorMax = _anchorMax;
            _moved.pivot = _pivot;
            _moved.anchoredPosition = _position;
        }
        _moved = null;
    }
}
