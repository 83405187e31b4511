using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// The persistent ads object tagged "ads_obj": made once per process at start-up and kept across scene
/// loads. It carries the cross-promotion data service, the ad counter and the purchase component; the
/// network banners ride on the same object.
/// </summary>
public static class AdsObject
{
    /// <summary>Makes the ads object unless this process already has one; returns the live one.</summary>
    public static GameObject Create()
    {
        if (GameObject.FindWithTag(Get_Data_From_Server.AdsObjectTag) is { } existing) return existing;
        var go = new GameObject("ads_obj");
        go.AddComponent<infinite_object>();
        go.AddComponent<Get_Data_From_Server>();
        go.AddComponent<Ads_Count_Analytics>();
        go.AddComponent<Purchaser>();
        go.AddComponent<Admob_Banner>();
        sandbox_store_dialog.Create();
        test_ads_screen.Create();
        return go;
    }
}
