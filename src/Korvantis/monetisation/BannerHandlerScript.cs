using Korvantis.Engine;

namespace Korvantis;

/// <summary>On a panel: when the panel shows, decides whether the rotating banner shows with it.</summary>
public sealed class BannerHandlerScript : Component
{
    public bool hideOnThisPanel;
    public custom_banner_timer? banner_script;

    protected override void OnEnable()
    {
        if (banner_script is null)
        {
            Say("Banner Script has not been assigned to " + gameObject.name + ", trying to get it from tag");
            var holder = GameObject.FindWithTag(custom_banner_timer.Tag);
            if (holder is null)
            {
                Say("Could not find custom_banner_timer tag on any gameobject");
                return;
            }
            banner_script = holder.GetComponent<custom_banner_timer>();
            if (banner_script is null)
            {
                Say("Could not find custom_banner_timer script on it's gameobject");
                return;
            }
        }
        SendBannerCall();
    }

    public void SendBannerCall()
    {
        if (!PromoLinks.NetworkReachable || banner_script is null) return;
        // the rotation also stays away once ads are removed
        if (Admob_Banner_State.is_admob_banner_shown || hideOnThisPanel || !PromoLinks.CanShowAds) banner_script.close_btn_banner();
        else banner_script.on_btn_banner();
    }

    // an error in development builds, a plain line otherwise
    private static void Say(string line)
    {
        if (Application.isDevelopmentBuild) Log.Error(line);
        else Log.Info(line);
    }
}
