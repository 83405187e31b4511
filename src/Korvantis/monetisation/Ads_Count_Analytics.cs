/*
 * Picks a saved counter and an event name from the kind of ad, sends the count through
 * AnalyticsEvents and then stores it raised by one.
 */
using Korvantis.Engine;
using Korvantis.Platform;

namespace Korvantis;

/// <summary>On the ads object: counts shown and clicked ads by kind and reports each with its running count.</summary>
public sealed class Ads_Count_Analytics : Component
{
    public Get_Data_From_Server? server_script;

    protected override void Awake() => server_script = GetComponent<Get_Data_From_Server>() ?? Get_Data_From_Server.Find();

    public void Push_Ad_Data(string Ad_is)
    {
        // Looked up again when the service found in Awake is missing or destroyed. If none is
        // found, the event still goes out, without the account prefix.
        if (!IsAlive(server_script)) server_script = AnalyticsEvents.Lookup(nameof(Ads_Count_Analytics));
        var (key, name) = Ad_is switch
        {
            "admob" => (SavedKeys.AdmobAdCount, "_For_Admob_Show"),
            "velmora" => (SavedKeys.VelmoraAdCount, "_For_Velmora_Show"),
            "home" => (SavedKeys.HomeAdCount, "_For_Home_Show"),
            "banner" => (SavedKeys.BannerAdCount, "_For_Banner_Clicked"),
            "reward" => (SavedKeys.RewardAdCount, "_For_Reward_Show"),
            _ => ((string?)null, (string?)null),
        };
        // An unknown kind is neither reported nor counted.
        if (key is null) return;
        int v = PlayerPrefs.GetInt(key);
        // The event carries the count before this ad: with 4 stored, it reports 4 and then 5 is
        // saved.
        AnalyticsEvents.Send(server_script, name!, "_Ad_count", v);
        PlayerPrefs.SetInt(key, v + 1);
    }
}
