namespace Korvantis.Engine.Audio;

/// <summary>
/// The device of a run with no sound card (headless runs, CI): makes no sound. Timing needs nothing
/// from it: every source keeps its own, so clip lengths and playing states are the same as with sound.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    /// <inheritdoc/>
    public void Update(GameWorld world) { }
}
