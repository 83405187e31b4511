using System.Collections;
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

    public void BeamIn() => StartCoroutine(Run(true, false));

    public void BeamIn(float length)
    {
        EffectLength = length;
        BeamIn();
    }

    public void BeamOut(bool destroy) => StartCoroutine(Run(false, destroy));

    public void BeamOut(float length, bool destroy)
    {
        EffectLength = length;
        BeamOut(destroy);
    }

    private IEnumerator Run(bool materialise, bool destroy)
    {
        TakeMaterials();
        if (EffectSource is not null && EffectSound is not null)
        {
            EffectLength = EffectSound.length;
            EffectSource.PlayOneShot(EffectSound, 1f);
        }
        float length = EffectLength;
        float left = length;
        while (left > 0f)
        {
            float share = left / length;
            Set(materialise ? share : 1f - share);
            yield return null;
            left -= Time.deltaTime;
        }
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
