using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// The slide animators' common part: the position they move (an interface element's anchored position,
/// otherwise the world position) and the slide distance along the object's own axes.
/// </summary>
public abstract class curve_mover : curve_animator
{
    public Vector3 quickSlideDistance = new(-200f, 0f, 0f);
    public Vector3 targetToReach;

    private RectTransform? _rect;
    private bool _rectLooked;
    protected Vector3 _from;

    protected Vector3 Position
    {
        get
        {
            var rt = Rect;
            return rt is null ? transform.position : new Vector3(rt.anchoredPosition, 0f);
        }
        set
        {
            var rt = Rect;
            if (rt is null) transform.position = value;
            else rt.anchoredPosition = new Vector2(value.X, value.Y);
        }
    }

    private RectTransform? Rect
    {
        get
        {
            if (!_rectLooked) { _rect = GetComponent<RectTransform>(); _rectLooked = true; }
            return _rect;
        }
    }

    /// <summary>Moves to the slide's start: <see cref="quickSlideDistance"/> along the own axes from where the object stands.</summary>
    protected void SlideOut()
    {
        Position += Vector3.Transform(quickSlideDistance, transform.rotation);
        incrementStep = 0f;
    }

    /// <summary>One frame of the slide; true once the position sits on the target.</summary>
    protected void Slide(float fraction) => Position = Vector3.Lerp(_from, targetToReach, fraction);
}
