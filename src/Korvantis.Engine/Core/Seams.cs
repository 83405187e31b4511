namespace Korvantis.Engine;

/// <summary>Draws the world's cameras and canvases once per frame (the windowed host's renderer).</summary>
public interface IRenderer
{
    /// <summary>Draws one frame of <paramref name="world"/>.</summary>
    void Render(GameWorld world);
}

/// <summary>Plays the world's audio sources once per frame (a sound card, or silence that keeps timing).</summary>
public interface IAudioDevice
{
    /// <summary>Plays one frame's worth of <paramref name="world"/>'s audio sources.</summary>
    void Update(GameWorld world);
}
