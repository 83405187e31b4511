using Korvantis.Engine;
using Korvantis.Platform.Web;

namespace Korvantis;

/// <summary>
/// The sibling games built into the game, shown until (or unless) the promotion servers answer:
/// a picture for the interstitial's slot 0 and five icons with names and store links.
/// </summary>
internal static class BuiltInPromotion
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "promo");

    public static readonly string[] Names = ["", "Skyline Drift", "Harbor Hauler", "Mudslide Rally", "Neon Courier", "Cliffside Dash"];

    public static readonly string[] Packages = ["com.quendor.skyline.drift", "com.quendor.skyline.drift", "com.quendor.harbor.hauler", "com.quendor.mudslide.rally", "com.quendor.neon.courier", "com.quendor.cliffside.dash"];

    private sealed class ClassValues
    {
        public Texture2D? Interstitial;
        public bool InterstitialRead;
        public readonly Texture2D?[] Icons = new Texture2D?[6];
        public readonly bool[] IconRead = new bool[6];
    }

    private static ClassValues Shared => ClassWide<ClassValues>.Current;

    public static string Link(int slot) => PromoLinks.AndroidDetails(Packages[slot]);

    /// <summary>The built-in interstitial picture (read once per world; null with a log line when the file is unusable).</summary>
    public static Texture2D? Interstitial()
    {
        var s = Shared;
        if (!s.InterstitialRead) { s.InterstitialRead = true; s.Interstitial = Read("inst_0.jpg"); }
        return s.Interstitial;
    }

    public static Texture2D? Icon(int slot)
    {
        var s = Shared;
        if (!s.IconRead[slot]) { s.IconRead[slot] = true; s.Icons[slot] = Read("icon_" + slot + ".jpg"); }
        return s.Icons[slot];
    }

    private static Texture2D? Read(string file)
    {
        string path = Path.Combine(Folder, file);
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (PictureReader.TryDecode(bytes, out string error) is { } p) return new Texture2D(file, p.Width, p.Height, p.Rgba);
            Log.Warning("built-in promotion picture " + path + " not used: " + error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("built-in promotion picture " + path + " not read: " + e.Message);
        }
        return null;
    }
}
