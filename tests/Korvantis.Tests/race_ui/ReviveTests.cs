/*
 * Checks the offer of a new life that opens when the player fails during a race. get_Paid_Life
 * removes the car and starts a 5 s countdown shown by life_Content.fillAmount, which runs only
 * while the static InGameGUI.is_Waiting is true. Give_The_Life ends the offer with a revive,
 * charging 500 coins for false and nothing for true; if nobody answers, the interface asks the
 * arbiter for a lost race. The rig's Starter counts revives, so a test can tell a revive from an
 * offer that merely closed.
 */
using Korvantis.Engine;
using static Korvantis.Tests.RaceUi.RaceUiRig;

namespace Korvantis.Tests.RaceUi;

public class ReviveTests
{
    [Fact]
    public void A_fail_zone_removes_the_car_and_opens_the_offer_from_a_full_fill()
    {
        using var g = new GameFixture();
        var rig = new RaceUiRig(g);
        var gui = rig.Gui;
        gui.Show_AirTime();
        // A partly used fill stands for an earlier offer, so the check below proves that opening
        // resets it.
        gui.life_Content!.fillAmount = 0.3f;

        gui.get_Paid_Life();
        g.Host.RunFrames(1);

        Assert.Null(GameObject.FindWithTag("car"));
        // Only the player's car goes at this point; the rivals stay because the race may still
        // continue.
        Assert.NotNull(GameObject.FindWithTag("AI_Car"));
        Assert.False(Shown(gui.AirTime_Panel));
        Assert.True(Shown(gui.get_A_Life));
        Assert.True(InGameGUI.is_Waiting);
        Assert.False(gui.once_new_Life);
        // One frame of the countdown has already passed, so the fill may be slightly below 1.
        Assert.InRange(gui.life_Content.fillAmount, 0.99f, 1f);
    }

    [Fact]
    public void The_offer_runs_out_after_5_s_into_the_fail_panel_with_time_scale_0()
    {
        using var g = new GameFixture();
        PlayerPrefs.SetInt("total_coins", 800);
        var rig = new RaceUiRig(g);
        var gui = rig.Gui;
        gui.get_Paid_Life();

        g.Host.RunFor(4.9f);
        Assert.True(Shown(gui.get_A_Life));
        // After 4.9 of 5 s, 0.1 / 5 = 0.02 of the fill is left.
        Assert.InRange(gui.life_Content!.fillAmount, 0.01f, 0.03f);
        Assert.False(rig.Arbiter.game_end_called);

        // This brings the total to 5.05 s, past the end of the offer but before the arbiter's
        // delayed report, so the end has been asked for while the fail panel is not yet expected.
        g.Host.RunFor(0.15f);
        Assert.False(Shown(gui.get_A_Life));
        Assert.True(gui.once_new_Life);
        Assert.False(InGameGUI.is_Waiting);
        Assert.True(rig.Arbiter.game_end_called);
        Assert.False(rig.Arbiter.is_game_status);

        g.Host.RunFor(0.15f); // the arbiter reports 0.1 s later
        Assert.True(Shown(gui.level_fail_panel));
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(800, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal(0, rig.Starter.revives);
    }

    [Fact]
    public void Paying_with_exactly_500_coins_revives_and_leaves_0()
    {
        using var g = new GameFixture();
        PlayerPrefs.SetInt("total_coins", 500);
        var rig = new RaceUiRig(g);
        var gui = rig.Gui;
        gui.get_Paid_Life();
        g.Host.RunFor(2f);

        gui.Give_The_Life(false);

        Assert.Equal(1, rig.Starter.revives);
        Assert.Equal(0, PlayerPrefs.GetInt("total_coins"));
        Assert.False(Shown(gui.get_A_Life));
        Assert.False(InGameGUI.is_Waiting);
        // The fill goes back to full on payment, ready for another offer in the same race.
        Assert.Equal(1f, gui.life_Content!.fillAmount);
        Assert.False(Shown(gui.Nec_Panel));
        // The race goes on: no end is asked for once the offer would have run out.
        g.Host.RunFor(6f);
        Assert.False(rig.Arbiter.game_end_called);
    }

    [Fact]
    public void A_watched_video_revives_without_taking_coins()
    {
        using var g = new GameFixture();
        PlayerPrefs.SetInt("total_coins", 120);
        var rig = new RaceUiRig(g);
        rig.Gui.get_Paid_Life();
        g.Host.RunFor(1f);
        // 120 coins could not pay the price of 500, so only the video path can produce this
        // revive.
        rig.Gui.Give_The_Life(true);
        Assert.Equal(1, rig.Starter.revives);
        Assert.Equal(120, PlayerPrefs.GetInt("total_coins"));
        Assert.False(Shown(rig.Gui.get_A_Life));
        Assert.Equal(1f, rig.Gui.life_Content!.fillAmount);
    }

    [Fact]
    public void Fewer_than_500_coins_opens_the_coin_shop_and_freezes_the_offer_until_it_closes()
    {
        using var g = new GameFixture();
        PlayerPrefs.SetInt("total_coins", 499);
        var rig = new RaceUiRig(g);
        var gui = rig.Gui;
        gui.get_Paid_Life();
        g.Host.RunFor(1f);

        // One coin short, the call neither charges nor revives. The offer stays open behind the
        // shop with its fill held at about 0.8, and ten seconds of waiting must not change it at
        // all.
        gui.Give_The_Life(false);
        float held = gui.life_Content!.fillAmount;

        Assert.True(Shown(gui.Nec_Panel));
        Assert.True(Shown(gui.get_A_Life));
        Assert.Equal(499, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal(0, rig.Starter.revives);
        g.Host.RunFor(10f);
        Assert.Equal(held, gui.life_Content.fillAmount);
        Assert.False(rig.Arbiter.game_end_called);

        // Closing the shop in the race lets the countdown go on from where it stood.
        InGameGUI.is_Waiting = true;
        g.Host.RunFor(1f);
        // One second takes a fifth of the fill, 1 / 5 = 0.2.
        Assert.InRange(gui.life_Content.fillAmount, held - 0.21f, held - 0.19f);
        // Counted time is now 1 + 1 + 3.1 = 5.1 s; the ten seconds in the shop do not count.
        g.Host.RunFor(3.1f);
        Assert.True(rig.Arbiter.game_end_called);
    }

    [Fact]
    public void A_second_fail_in_the_same_race_opens_the_offer_again()
    {
        using var g = new GameFixture();
        PlayerPrefs.SetInt("total_coins", 1200);
        var rig = new RaceUiRig(g);
        var gui = rig.Gui;
        gui.get_Paid_Life();
        g.Host.RunFor(4f);
        gui.Give_The_Life(false);
        g.Host.RunFor(3f);

        gui.get_Paid_Life();
        // Had the second offer continued from the first, which had 1 s left, it would be gone by
        // now. Two payments of 500 then bring 1200 down to 200.
        g.Host.RunFor(4.5f);
        Assert.True(Shown(gui.get_A_Life));
        gui.Give_The_Life(false);
        Assert.Equal(2, rig.Starter.revives);
        Assert.Equal(200, PlayerPrefs.GetInt("total_coins"));
    }

    [Fact]
    public void The_offer_shows_the_video_variant_only_when_a_video_is_available()
    {
        using var g = new GameFixture();
        var rig = new RaceUiRig(g);
        var gui = rig.Gui;
        var video = new GameObject("video");
        video.SetActive(false);
        gui.video_LifeContent = video;
        // Switched off first so that the next check shows show_LifePanel turning it on.
        gui.buy_LifeContent!.SetActive(false);

        gui.show_LifePanel(false);
        Assert.True(gui.buy_LifeContent.activeSelf);
        Assert.False(video.activeSelf);
        gui.show_LifePanel(true);
        Assert.True(video.activeSelf);
    }
}
