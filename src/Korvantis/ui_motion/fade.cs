using Korvantis.Engine;

namespace Korvantis;

/// <summary>Cross-fades its object's animation to the clip <see cref="anim_name"/> when a scene trigger asks.</summary>
public sealed class fade : Component
{
    public Animation? anim;
    public string anim_name = "";

    protected override void Start() => anim = GetComponent<Animation>();

    public void fade_in() => anim?.CrossFade(anim_name);
}
