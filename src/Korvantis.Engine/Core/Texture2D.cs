namespace Korvantis.Engine;

/// <summary>
/// A picture held in memory as RGBA bytes (row 0 at the top). Hosts upload it to the GPU the first
/// time they draw it and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Raised by <see cref="MarkChanged"/> so hosts know to upload the pixels again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>Host-side handle (a GPU texture), owned by whichever host drew it.</summary>
    public object? HostHandle { get; set; }
}
