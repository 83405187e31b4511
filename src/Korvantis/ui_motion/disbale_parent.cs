using Korvantis.Engine;

namespace Korvantis;

/// <summary>At its first frame, detaches its object from its parent, keeping where it is in the world.</summary>
public sealed class disbale_parent : Component
{
    protected override void Start() => transform.SetParent(null, true);
}
