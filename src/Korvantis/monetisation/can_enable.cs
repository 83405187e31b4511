using Korvantis.Engine;
using Korvantis.Platform;

namespace Korvantis;

/// <summary>Hides buttons that depend on ads, on the release date or on the country; never shows them again.</summary>
public sealed class can_enable : Component
{
    public bool is_language_changer_button;
    public bool can_show_without_date;
    public bool is_remove_button;

    protected override void Awake() => Check();
    protected override void OnEnable() => Check();

    private void Check()
    {
        bool adsRemoved = PlayerPrefs.GetInt(SavedKeys.RemoveAds) == 1;
        if (is_remove_button)
        {
            if (adsRemoved) gameObject.SetActive(false);
            return;
        }
        bool beforeRelease = !can_show_without_date && !is_language_changer_button && !read_date.dev_release;
        bool restrictedCountry = PlayerPrefs.GetString(SavedKeys.WhichCountry) == Get_Data_From_Server.FallbackCountry && !preloadingscene.ignore_country;
        if (beforeRelease || restrictedCountry || (adsRemoved && !is_language_changer_button)) gameObject.SetActive(false);
    }

    /// <summary>The no-ads purchase hides what depends on ads.</summary>
    public void disable_obj()
    {
        if (PlayerPrefs.GetInt(SavedKeys.RemoveAds) == 1 && !is_language_changer_button) gameObject.SetActive(false);
    }
}
