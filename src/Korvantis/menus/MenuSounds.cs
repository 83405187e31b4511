using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// The interface click sounds live on the main camera's object; menus reach them by message so a
/// scene without them stays silent instead of failing.
/// </summary>
public static class MenuSounds
{
    public static GameObject? MainCamera() => GameWorld.Current?.FindWithTag("MainCamera");

    public static void Click(GameObject? camera = null) => Play(camera, "Click");
    public static void Back(GameObject? camera = null) => Play(camera, "Back");
    public static void Career(GameObject? camera = null) => Play(camera, "Career");
    public static void Whoosh(GameObject? camera = null) => Play(camera, "Whoosh");

    private static void Play(GameObject? camera, string sound)
    {
        if (!EngineObject.IsAlive(camera)) camera = MainCamera();
        camera?.SendMessage(sound, null, false);
    }
}

/// <summary>Showing and hiding panels that a scene may leave unset.</summary>
internal static class Panels
{
    public static void Show(GameObject? g) { if (EngineObject.IsAlive(g)) g!.SetActive(true); }
    public static void Hide(GameObject? g) { if (EngineObject.IsAlive(g)) g!.SetActive(false); }
    public static void Set(GameObject? g, bool on) { if (EngineObject.IsAlive(g)) g!.SetActive(on); }
    public static bool IsShown(GameObject? g) => EngineObject.IsAlive(g) && g!.activeInHierarchy;

    /// <summary>Parses a price label as a decimal integer; false leaves everything unwritten.</summary>
    public static bool TryPrice(string? text, out int price)
        => int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out price);
}
