namespace Korvantis.Engine;

/// <summary>
/// The window the world is drawn in, as the game's display settings change it: full screen, size and
/// VSync. A headless run has none (<see cref="GameWorld.Window"/> is null).
/// </summary>
public interface IWindowDisplay
{
    /// <summary>Whether the window covers the screen (borderless, at the desktop's resolution).</summary>
    bool Fullscreen { get; set; }

    /// <summary>Whether presenting waits for the display's refresh.</summary>
    bool VSync { get; set; }

    /// <summary>The window's size in pixels when it is not full screen.</summary>
    (int Width, int Height) Size { get; }

    /// <summary>The size of the screen the window is on, in pixels.</summary>
    (int Width, int Height) ScreenSize { get; }

    /// <summary>Resizes the window (kept within the screen) and leaves full screen for it.</summary>
    void Resize(int width, int height);
}
