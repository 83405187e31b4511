using System.Numerics;
using Korvantis.Engine;

namespace Korvantis;

/// <summary>A floating hit text: plays one of its first three clips, lifts and scatters itself a little, and goes after <see cref="DestroyTime"/>.</summary>
public sealed class HitText : Component
{
    public float DestroyTime = 1.5f;
    public Vector3 Offset = new(0f, 500f, 0f);
    public Vector3 RandomizeIntensity = new(5f, 0f, 5f);
    public List<AnimationClip> clips = new();

    protected override void Start()
    {
        if (clips.Count >= 3 && GetComponent<Animation>() is { } anim)
        {
            var clip = clips[Rng.Range(0, 3)];
            if (clip is not null) anim.Play(clip.name);
        }
        transform.localPosition += Offset;
        transform.rotation = MathUtil.Yaw(-90f);
        transform.localPosition += new Vector3(
            Rng.Range(-RandomizeIntensity.X, RandomizeIntensity.X),
            Rng.Range(-RandomizeIntensity.Y, RandomizeIntensity.Y),
            Rng.Range(-RandomizeIntensity.Z, RandomizeIntensity.Z));
        Destroy(gameObject, DestroyTime);
    }
}
