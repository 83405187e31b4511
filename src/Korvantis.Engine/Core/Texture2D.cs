namespace Korvantis.Engine;

/// <summary>
/// A picture held in memory as RGBA bytes (row 0 at the top). Hosts upload it to the GPU the first
/// time they draw it and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D
{
    /// <summary>A picture of <paramref name="width"/> × <paramref name="height"/> pixels, RGBA bytes row by row (transparent when none are given).</summary>
    public Texture2D(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
    }

    /// <summary>The picture's name.</summary>
    public string Name { get; }
    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }
    /// <summary>RGBA bytes, row by row from the top; call <see cref="MarkChanged"/> after writing them.</summary>
    public byte[] Pixels { get; }

    /// <summary>Raised by <see cref="MarkChanged"/> so hosts know to upload the pixels again.</summary>
    public int Version { get; private set; }

    /// <summary>Tells hosts that <see cref="Pixels"/> changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Host-side handle (a GPU texture), owned by whichever host drew it.</summary>
    public object? HostHandle { get; set; }
}
