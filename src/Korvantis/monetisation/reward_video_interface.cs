using System.Globalization;
using Korvantis.Engine;
using Korvantis.Engine.UI;
using Korvantis.Platform;

namespace Korvantis;

/// <summary>
/// Behind every watch-a-video button: hides the button when no video can be shown (the revive offer is
/// told instead, so it can offer coins), and pays the reward only for a video watched to the end —
/// doubled race coins, a revive, or coins with a reward panel.
/// </summary>
public sealed class reward_video_interface : Component
{
    public bool is_double_coins, revive_functionality, is_any_panel_to_enable, random_coins_or_not;
    public int how_much_coins_to_give = 10;
    public int random_range_start, random_range_end = 10;
    public GameObject? panel_to_enable_for_reward;
    public Text? coins_text;
    public InGameGUI? ingameGUI_script;

    private readonly Action<bool, string> _complete;

    public reward_video_interface() => _complete = CompleteMethod;

    protected override void Awake() => Check();
    protected override void OnEnable() => Check();

    private void Check()
    {
        bool available = PlatformServices.AdMediation.IsRewardedVideoAvailable();
        if (revive_functionality)
        {
            Gui()?.show_LifePanel(available);
            return;
        }
        if (!available) gameObject.SetActive(false);
    }

    private InGameGUI? Gui()
    {
        if (!IsAlive(ingameGUI_script)) ingameGUI_script = FindObjectOfType<InGameGUI>();
        return ingameGUI_script;
    }

    public void watch_video_pressed() => PlatformServices.AdMediation.ShowRewardedVideo(_complete);

    public void CompleteMethod(bool completed, string advertiser)
    {
        if (!completed) return;
        if (is_double_coins)
        {
            Gui()?.reward_video_add_coins();
            gameObject.SetActive(false);
        }
        else if (revive_functionality)
        {
            Gui()?.Give_The_Life(true);
        }
        else if (is_any_panel_to_enable)
        {
            Panels.Show(panel_to_enable_for_reward);
            int amount = random_coins_or_not ? Rng.Range(random_range_start, random_range_end) : how_much_coins_to_give;
            if (coins_text is not null) coins_text.text = amount.ToString(CultureInfo.InvariantCulture);
            PlayerPrefs.SetInt(SavedKeys.TotalCoins, PlayerPrefs.GetInt(SavedKeys.TotalCoins) + amount);
            show_values.RefreshAll();
        }
    }

    public void panel_close_button()
    {
        gameObject.SetActive(false);
        Panels.Hide(panel_to_enable_for_reward);
    }
}
