using Korvantis.Engine;

namespace Korvantis;

/// <summary>Removes its whole object <see cref="destroy_time"/> seconds after its first frame.</summary>
public sealed class destroy_after : Component
{
    public int destroy_time = 2;

    protected override void Start() => Destroy(gameObject, destroy_time);
}
