using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// The banner calls the menu and the race make. The banner component rides on the persistent ads
/// object; without that object no call is made.
/// </summary>
internal static class AdBanners
{
    public const string ShowNative = "Show_Native_Banner", ShowTop = "Show_Top_Banner", ShowBottom = "Show_Bottom_Banner";
    public const string HideNative = "Destroy_Native_Banner", HideTop = "Destroy_Top_Banner", HideBottom = "Destroy_Bottom_Banner";

    public static void Send(GameObject? ads, string operation)
    {
        if (EngineObject.IsAlive(ads)) ads!.SendMessage(operation, null, false);
    }

    public static void ShowAll(GameObject? ads)
    {
        Send(ads, ShowNative);
        Send(ads, ShowTop);
        Send(ads, ShowBottom);
    }

    public static void HideAll(GameObject? ads)
    {
        Send(ads, HideNative);
        Send(ads, HideTop);
        Send(ads, HideBottom);
    }
}
