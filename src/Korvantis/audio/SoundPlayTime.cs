/*
 * Start either plays at once or clears the repeat countdown; Update then plays when both the start
 * delay and that countdown have run out, unless flag is set.
 */
using Korvantis.Engine;
using Korvantis.Engine.Audio;

namespace Korvantis;

/// <summary>A scenery sound that plays after a delay, once or repeating every <see cref="loopWaitTime"/> seconds.</summary>
public sealed class SoundPlayTime : Component
{
    public bool playOnAwake;
    public bool loopCheck;
    public float timer;
    public float waitTime = 1f;
    public float loopTime;
    public float loopWaitTime;
    public bool flag;
    public AudioClip? sound01;
    public AudioSource? audioSource;

    protected override void Start()
    {
        loopTime = loopWaitTime;
        audioSource = GetComponent<AudioSource>();
        if (audioSource is not null) audioSource.playOnAwake = playOnAwake;
        if (playOnAwake)
        {
            PlayClip();
            if (!loopCheck) Destroy(this);
        }
        else
        {
            loopTime = 0f;
        }
    }

    protected override void Update()
    {
        loopTime -= Time.deltaTime;
        timer += Time.deltaTime;
        // timer is never reset, so waitTime stops mattering once passed: with playOnAwake off,
        // waitTime 2 and loopWaitTime 5, a looping sound plays at about 2, 7 and 12 seconds.
        if (timer >= waitTime && !flag && loopTime <= 0f)
        {
            PlayClip();
            loopTime = loopWaitTime;
            // Without this, a one-shot sound would play again after loopWaitTime.
            if (!loopCheck) Destroy(this);
        }
    }

    private void PlayClip()
    {
        if (audioSource is null) return;
        audioSource.clip = sound01;
        audioSource.Play();
    }
}
