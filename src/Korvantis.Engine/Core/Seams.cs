namespace Korvantis.Engine;

/// <summary>Draws the world's cameras and canvases once per frame (the windowed host's renderer).</summary>
public interface IRenderer
{
    void Render(GameWorld world);
}

/// <summary>Plays the world's audio sources once per frame (a sound card, or silence that keeps timing).</summary>
public interface IAudioDevice
{
    void Update(GameWorld world);
}
