/*
 * Supplies the fixed list of games from which the sample pictures and link lists are made. Order
 * matters, because pictures and links are matched by position.
 */
namespace Korvantis.PromoArt;

/// <summary>
/// Sky and Ground form the background gradient, and Accent colours the ramp, the car and the icon's
/// disc.
/// </summary>
internal sealed record SampleGame(string Name, string Package, (byte r, byte g, byte b) Sky, (byte r, byte g, byte b) Ground, (byte r, byte g, byte b) Accent)
{
    public string StoreLink => "https://play.google.com/store/apps/details?id=" + Package;
}

/// <summary>The made-up sibling games of the sample content.</summary>
internal static class SampleGames
{
    /// <summary>
    /// The posters index the first eight entries and the icons the first five, so a shorter list
    /// would make the poster loop throw. Keep commas out of the names, as the native list is split
    /// at them.
    /// </summary>
    public static readonly SampleGame[] All =
    [
        new("Skyline Drift", "com.quendor.skyline.drift", (40, 90, 180), (250, 150, 80), (220, 40, 60)),
        new("Harbor Hauler", "com.quendor.harbor.hauler", (20, 120, 150), (60, 60, 90), (250, 200, 40)),
        new("Mudslide Rally", "com.quendor.mudslide.rally", (150, 170, 190), (120, 80, 40), (40, 160, 70)),
        new("Neon Courier", "com.quendor.neon.courier", (30, 10, 60), (200, 30, 140), (40, 230, 230)),
        new("Cliffside Dash", "com.quendor.cliffside.dash", (120, 190, 240), (90, 110, 60), (240, 120, 20)),
        new("Frost Circuit", "com.quendor.frost.circuit", (190, 220, 250), (80, 120, 170), (30, 60, 200)),
        new("Canyon Jumper", "com.quendor.canyon.jumper", (250, 190, 120), (170, 70, 40), (250, 240, 220)),
        new("Turbo Tanker", "com.quendor.turbo.tanker", (60, 60, 70), (140, 140, 150), (250, 90, 30)),
    ];
}
