using Korvantis.Engine;

namespace Korvantis;

/// <summary>Opens the store page of a package the button names.</summary>
public sealed class open_adv_games : Component
{
    public void open_link(string pkg_id)
    {
        switch (Application.platform)
        {
            // the desktop players take the Android store's web page, as the Windows player does
            case "Android" or "WindowsPlayer" or "WindowsEditor" or "Linux" or "LinuxPlayer":
                PromoLinks.Open(PromoLinks.AndroidDetails(pkg_id));
                break;
            case "IPhonePlayer":
                PromoLinks.Open(PromoLinks.IosAppPage(pkg_id));
                break;
        }
    }
}
