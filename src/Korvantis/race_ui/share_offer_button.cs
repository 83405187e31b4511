using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// On the button that opens the race's share offer: it shows only while the player has not shared
/// yet ("share_us_propmt" is 1 after a share), so the share bonus is paid once.
/// </summary>
public sealed class share_offer_button : Component
{
    protected override void OnEnable()
    {
        if (PlayerPrefs.GetInt(SavedKeys.SharePrompted) == 1) gameObject.SetActive(false);
    }
}
