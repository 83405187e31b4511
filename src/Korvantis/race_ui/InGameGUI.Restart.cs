using Korvantis.Engine;

namespace Korvantis;

/// <summary>The interface's part of a race restarted in place: every result and offer closed, the clock from zero.</summary>
public sealed partial class InGameGUI
{
    /// <summary>
    /// Back to a running race: the result, pause, revive and reward panels close, the arbiter may end
    /// the race again, the timer counts from now, the audio plays and the banners hide. Nothing is paid
    /// or saved.
    /// </summary>
    public void RestartInPlace()
    {
        Time.timeScale = 1f;
        CancelInvoke(nameof(Hide_XP));
        XP_Panel?.SetActive(false);
        Disable_AirTime();
        pause_panel?.SetActive(false);
        pre_Success_panel?.SetActive(false);
        level_success_panel?.SetActive(false);
        level_fail_panel?.SetActive(false);
        get_A_Life?.SetActive(false);
        Nec_Panel?.SetActive(false);
        rate_us_check?.SetActive(false);
        rate_us_panel?.SetActive(false);
        doubled_panel?.SetActive(false);
        share_us_panel?.SetActive(false);
        share_added_coins?.SetActive(false);
        store_panel?.SetActive(false);

        is_Waiting = false;
        once_new_Life = false;
        if (life_Content is not null) life_Content.fillAmount = 1f;
        is_game_ended = false;
        game_status = false;
        level_coins = 0;
        timer_Stopped = false;
        start_time = Time.time;
        game_data.is_game_end = false;

        if (GetComponent<GameManager>() is { } arbiter)
        {
            arbiter.CancelInvoke(nameof(GameManager.send_msg_for_game_end));
            arbiter.game_end_called = false;
            arbiter.is_game_status = false;
        }
        audio_Collector?.UnMute_em_all();
        Hide_All_Banners();
    }
}
