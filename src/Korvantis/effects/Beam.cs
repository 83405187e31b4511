using Korvantis.Engine;
using Korvantis.Engine.Audio;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>
/// Drives the dissolve value "_DisintegrateAmount" of one renderer's materials over time: a
/// materialise run takes it from 1 (gone) to 0 (whole), a dissolve run from 0 to 1.01.
/// </summary>
public sealed class Beam : Component
{
    public const string Property = "_DisintegrateAmount";

    public Renderer? SourceRenderer;
    public Material[]? EffectMaterials;
    public AudioSource? EffectSource;
    public AudioClip? EffectSound;
    public float EffectLength;

    protected override void Start() => TakeMaterials();

    private void TakeMaterials()
    {
        if (EffectMaterials is null && SourceRenderer is not null) EffectMaterials = SourceRenderer.materials;
    }

    public void BeamIn() => Begin(true, false);

    public void BeamIn(float length)
    {
        EffectLength = length;
        BeamIn();
    }

    public void BeamOut(bool destroy) => Begin(false, destroy);

    public void BeamOut(float length, bool destroy)
    {
        EffectLength = length;
        BeamOut(destroy);
    }

    // Runs are timers stepped once a frame by Update, oldest first, so the newest run's value is the
    // one that shows; kept in a small array rather than a routine each (a car has a dozen Beams).
    private struct BeamRun
    {
        public bool Materialise, Destroy;
        public float Length, Left;
        public int StartFrame;
    }

    private BeamRun[] _runs = new BeamRun[2];
    private int _runCount;

    private void Begin(bool materialise, bool destroy)
    {
        TakeMaterials();
        if (EffectSource is not null && EffectSound is not null)
        {
            EffectLength = EffectSound.length;
            EffectSource.PlayOneShot(EffectSound, 1f);
        }
        float length = EffectLength;
        if (!(length > 0f)) { Finish(materialise, destroy); return; }
        Set(materialise ? 1f : 0f);
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = new BeamRun { Materialise = materialise, Destroy = destroy, Length = length, Left = length, StartFrame = Time.frameCount };
    }

    protected override void Update()
    {
        int frame = Time.frameCount;
        for (int i = 0; i < _runCount; i++)
        {
            ref var run = ref _runs[i];
            // a run started this frame showed its first value already
            if (run.StartFrame == frame) continue;
            run.Left -= Time.deltaTime;
            if (run.Left > 0f)
            {
                float share = run.Left / run.Length;
                Set(run.Materialise ? share : 1f - share);
                continue;
            }
            bool materialise = run.Materialise, destroy = run.Destroy;
            Array.Copy(_runs, i + 1, _runs, i, _runCount - i - 1);
            _runCount--;
            i--;
            Finish(materialise, destroy);
        }
    }

    // runs belong to the object's frames: switched off, they stop
    protected override void OnDisable() => _runCount = 0;

    private void Finish(bool materialise, bool destroy)
    {
        Set(materialise ? 0f : 1.01f);
        if (!materialise && destroy) Destroy(gameObject);
    }

    private void Set(float value)
    {
        if (EffectMaterials is null) return;
        for (int i = 0; i < EffectMaterials.Length; i++) EffectMaterials[i].SetFloat(Property, value);
    }
}

/// <summary>Runs every <see cref="Beam"/> of a car together; the materialise length is the level's.</summary>
public sealed class BeamController : Component
{
    public List<Beam> BeamObjects = new();

    protected override void Start() => Fill();

    private void Fill()
    {
        if (BeamObjects.Count > 0) return;
        foreach (var b in GetComponentsInChildren<Beam>())
            if (b.isActiveAndEnabled) BeamObjects.Add(b);
    }

    /// <summary>Materialises over the length the level's file gives (its default without a level).</summary>
    public void BeamIn()
    {
        Fill();
        float length = Vehicle_LevelScript.Current?.appearance_seconds ?? LevelFile.DefaultAppearanceSeconds;
        foreach (var b in BeamObjects) b.BeamIn(length);
    }

    public void BeamOut(bool destroy)
    {
        foreach (var b in BeamObjects) b.BeamOut(3f, destroy);
    }

    public void do_it() => BeamOut(false);
}
