using System.Numerics;
using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// A floating hit text: at its first frame plays one of its first three clips, lifts and scatters
/// itself a little, and goes after <see cref="DestroyTime"/>. One kept by a <see cref="pool"/> goes
/// back to it instead, and does all of this again at the first frame of each new showing.
/// </summary>
public sealed class HitText : Component
{
    public float DestroyTime = 1.5f;
    public Vector3 Offset = new(0f, 500f, 0f);
    public Vector3 RandomizeIntensity = new(5f, 0f, 5f);
    public List<AnimationClip> clips = new();

    /// <summary>The pool the text (and what it carries) goes back to; without one it is destroyed.</summary>
    public SpawnPool? pool;

    private bool _shown, _again;
    private float _left;

    protected override void Start() => Show();

    protected override void OnEnable()
    {
        // shown before: the next frame is the first of a new showing
        if (_shown) _again = true;
    }

    protected override void Update()
    {
        if (_again) { _again = false; Show(); return; }
        if (pool is null) return;
        _left -= Time.deltaTime;
        if (_left <= 0f) pool.Return(gameObject);
    }

    private void Show()
    {
        _shown = true;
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
        if (pool is null) Destroy(gameObject, DestroyTime);
        else _left = DestroyTime;
    }
}
