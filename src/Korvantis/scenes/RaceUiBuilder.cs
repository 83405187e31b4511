using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>What the race scene builder gets back to wire the rest of the race to the interface.</summary>
public sealed record RaceUiParts(
    InGameGUI Gui,
    GameManager Arbiter,
    GameObject Canvas,
    GameObject Hud,
    GameObject RaceControls,
    GameObject LoadingObject);

/// <summary>
/// The race's interface: the object tagged "ingamegui" (interface and race end arbiter) on its canvas
/// with the HUD, the result, pause, revive, coin-shop and reminder panels, and the loading object on a
/// canvas of its own above everything.
/// </summary>
public static class RaceUiBuilder
{
    public const string RaceSceneName = RaceScene.Name;

    private static readonly Vector2 CardSize = new(760, 500);

    /// <param name="gameStarter">When given, the pause panel's control-scheme buttons call its <c>setcarControls</c>.</param>
    public static RaceUiParts Build(GameWorld world, GameObject? gameStarter = null)
    {
        // Above the race's countdown (15), below its start panel (20), which is gone before any of these panels shows.
        var root = Ui.Canvas("InGameGUI", "ingamegui", sortingOrder: 18);
        var arbiter = root.AddComponent<GameManager>();
        var gui = root.AddComponent<InGameGUI>();

        var hud = BuildHud(root, gui, out var raceControls);
        BuildAirTimeAndXp(hud, gui);
        BuildPrePanelAndWrongWay(root, gui);
        BuildSuccess(root, gui);
        BuildFail(root, gui);
        BuildRatePrompt(root, gui);
        BuildPause(root, gui, gameStarter);
        BuildRevive(root, gui);
        BuildNotEnoughCoins(root, gui);
        BuildReminder(root, gui);
        var loading = BuildLoading();
        gui.loading_obj = loading;

        return new RaceUiParts(gui, arbiter, root, hud, raceControls, loading);
    }

    private static GameObject BuildHud(GameObject root, InGameGUI gui, out GameObject raceControls)
    {
        var hud = Ui.Fill(root, "HUD");

        // Timer: the biggest thing on screen, top centre.
        var timer = Ui.Plate(hud, "Timer", Ui.Top, new Vector2(0, 14), new Vector2(250, 96));
        Ui.Label(timer, "Caption", "TIME", Ui.Top, new Vector2(0, 8), new Vector2(220, 22), UiStyle.SmallSize, UiStyle.TextDim).fontStyle = FontStyle.Bold;
        var timerText = Ui.Label(timer, "timerText", "0:0", Ui.Bottom, new Vector2(0, -4), new Vector2(230, 64), UiStyle.HudSize, UiStyle.Text);
        timerText.fontStyle = FontStyle.Bold;
        timerText.outline = true;
        gui.timerText = timerText;

        // Coins, top left, with a gold coin.
        var coins = Ui.Plate(hud, "Coins", Ui.TopLeft, new Vector2(18, 14), new Vector2(230, 64));
        var coin = Ui.Node(coins, "Coin", Ui.Left, new Vector2(14, 0), new Vector2(40, 40));
        var coinImg = coin.AddComponent<Image>();
        coinImg.color = UiStyle.Gold;
        coinImg.type = ImageType.Sliced;
        coinImg.cornerRadius = 20f;
        Ui.Label(coin, "Mark", "C", Ui.Center, Vector2.Zero, new Vector2(40, 40), UiStyle.SmallSize, UiStyle.Backdrop).fontStyle = FontStyle.Bold;
        var coinText = Ui.Label(coins, "Value", "0", Ui.Left, new Vector2(66, 0), new Vector2(150, 56), UiStyle.HeadingSize, UiStyle.Gold, TextAnchor.MiddleLeft);
        coinText.fontStyle = FontStyle.Bold;
        coinText.gameObject.AddComponent<show_values>().type = value_type.coins;

        // Race-only: the pause button and the slot the on-screen driving controls go in.
        var pause = Ui.Button(hud, "pause_btn", "II", Ui.TopRight, new Vector2(-18, 14), new Vector2(76, 76), root, nameof(InGameGUI.paused_btn_pressed), null, UiStyle.Secondary);
        pause.isCancel = true; // Esc / the pad's East button pauses
        raceControls = Ui.Fill(hud, "race_controls");
        gui.objs_to_disable.Add(pause.gameObject);
        gui.objs_to_disable.Add(raceControls);
        return hud;
    }

    private static void BuildAirTimeAndXp(GameObject hud, InGameGUI gui)
    {
        var air = Ui.Plate(hud, "AirTime_Panel", Ui.Top, new Vector2(0, 130), new Vector2(360, 150), active: false);
        Ui.Label(air, "Caption", "AIR TIME", Ui.Top, new Vector2(0, 22), new Vector2(320, 30), UiStyle.BodySize, UiStyle.TextDim).fontStyle = FontStyle.Bold;
        var points = Ui.Label(air, "Points", "0", Ui.Center, new Vector2(0, -2), new Vector2(320, 64), UiStyle.TitleSize, UiStyle.Gold);
        points.fontStyle = FontStyle.Bold;
        points.outline = true;
        var status = Ui.Label(air, "Status", "", Ui.Bottom, new Vector2(0, -24), new Vector2(340, 34), UiStyle.BodySize, UiStyle.Primary);
        status.fontStyle = FontStyle.Bold;
        gui.AirTime_Panel = air;
        gui.AirTime_points = points;
        gui.AirTime_StatusText = status;

        // Each addition flashes the points.
        var flash = new AnimationClip("addition_flash", 0.35f)
            .Track("Points", AnimatedProperty.Alpha, AnimationCurve.Linear(0f, 0.25f, 0.35f, 1f));
        air.AddComponent<Animator>()
            .AddState(new AnimatorState("idle", null))
            .AddState(new AnimatorState("addition", flash, "idle"))
            .AddTransition(new AnimatorTransition(null, "addition", "addition"))
            .defaultState = "idle";

        var xp = Ui.Plate(hud, "XP_Panel", Ui.Right, new Vector2(-24, -60), new Vector2(220, 80), active: false);
        var xpRow = Ui.Node(xp, "Row", Ui.Center, Vector2.Zero, new Vector2(200, 70));
        Ui.Label(xpRow, "Plus", "+", Ui.Left, new Vector2(6, 0), new Vector2(30, 60), UiStyle.HeadingSize, UiStyle.Success).fontStyle = FontStyle.Bold;
        var xpPoints = Ui.Label(xpRow, "XP_points", "0", Ui.Center, new Vector2(-8, 0), new Vector2(90, 60), UiStyle.HeadingSize + 6, UiStyle.Success);
        xpPoints.fontStyle = FontStyle.Bold;
        Ui.Label(xpRow, "Unit", "XP", Ui.Right, new Vector2(-10, 0), new Vector2(60, 60), UiStyle.BodySize, UiStyle.Text).fontStyle = FontStyle.Bold;
        gui.XP_Panel = xp;
        gui.XP_points = xpPoints;
    }

    private static void BuildPrePanelAndWrongWay(GameObject root, InGameGUI gui)
    {
        var pre = Ui.Fill(root, "pre_Success_panel", active: false);
        var finish = Ui.Label(pre, "Finish", "FINISH!", Ui.Center, new Vector2(0, -80), new Vector2(900, 120), UiStyle.TitleSize + 30, UiStyle.Gold);
        finish.fontStyle = FontStyle.Bold;
        finish.outline = true;
        gui.pre_Success_panel = pre;

        var wrong = Ui.Node(root, "Wrong_Direction_Panel", Ui.Top, new Vector2(0, 130), new Vector2(420, 70), active: false);
        var img = wrong.AddComponent<Image>();
        img.color = UiStyle.Danger;
        img.type = ImageType.Sliced;
        img.cornerRadius = UiStyle.Radius;
        Ui.Label(wrong, "Text", "WRONG WAY", Ui.Center, Vector2.Zero, new Vector2(400, 60), UiStyle.HeadingSize, UiStyle.PrimaryText).fontStyle = FontStyle.Bold;
        gui.Wrong_Direction_Panel = wrong;
    }

    private static void BuildSuccess(GameObject root, InGameGUI gui)
    {
        var panel = Ui.Screen(root, "level_success_panel", active: false);
        var card = Ui.Card(panel, "Card", Ui.Center, Vector2.Zero, CardSize);
        Heading(card, "LEVEL COMPLETE!", UiStyle.Gold);
        // Shown only where the scene binds the finishing position.
        var position = Ui.Label(card, "victory_Position", "", Ui.Top, new Vector2(0, 286), new Vector2(300, 50), UiStyle.HeadingSize, UiStyle.Text);
        position.fontStyle = FontStyle.Bold;
        gui.victory_Position = position;

        gui.timeTaken = StatRow(card, "Time", "TIME", 140, UiStyle.Text);
        gui.timeTaken.text = "0:0";
        gui.game_end_total_coins = StatRow(card, "Coins", "COINS", 212, UiStyle.Gold);

        ThreeButtons(card, root, ("home_btn", "HOME", nameof(InGameGUI.home_btn_pressed), UiStyle.Secondary),
                               ("restart_btn", "RESTART", nameof(InGameGUI.restart_btn_pressed), UiStyle.Secondary),
                               ("next_btn", "NEXT", nameof(InGameGUI.next_button_pressed), UiStyle.Success));
        gui.level_success_panel = panel;
    }

    private static void BuildFail(GameObject root, InGameGUI gui)
    {
        var panel = Ui.Screen(root, "level_fail_panel", active: false);
        var card = Ui.Card(panel, "Card", Ui.Center, Vector2.Zero, CardSize);
        Heading(card, "LEVEL FAILED", UiStyle.Danger);
        var position = Ui.Label(card, "fail_Position", "", Ui.Top, new Vector2(0, 230), new Vector2(300, 50), UiStyle.HeadingSize, UiStyle.Text);
        position.fontStyle = FontStyle.Bold;
        gui.fail_Position = position;
        var body = Ui.Label(card, "Body", "Your car is out. Try the course again!", Ui.Top, new Vector2(0, 140), new Vector2(640, 80), UiStyle.BodySize, UiStyle.TextDim);
        body.wrap = true;

        Ui.Button(card, "home_btn", "HOME", Ui.Bottom, new Vector2(-150, -70), new Vector2(260, 84), root, nameof(InGameGUI.home_btn_pressed), null, UiStyle.Secondary);
        Ui.Button(card, "restart_btn", "RETRY", Ui.Bottom, new Vector2(150, -70), new Vector2(260, 84), root, nameof(InGameGUI.restart_btn_pressed));
        gui.level_fail_panel = panel;
    }

    // After a win: first the question, then (on even levels, until rated) the rate-us panel.
    private static void BuildRatePrompt(GameObject root, InGameGUI gui)
    {
        new GameObject("links").AddComponent<links>();

        var question = Ui.Screen(root, "rate_us_check", active: false);
        var qcard = Ui.Card(question, "Card", Ui.Center, Vector2.Zero, new Vector2(600, 340));
        Heading(qcard, "ENJOYING KORVANTIS?", UiStyle.Gold);
        Ui.Label(qcard, "Body", "Tell us how the ride feels.", Ui.Top, new Vector2(0, 130), new Vector2(520, 40), UiStyle.BodySize, UiStyle.TextDim);
        Ui.Button(qcard, "no_btn", "NOT REALLY", Ui.Bottom, new Vector2(-140, -56), new Vector2(240, 76), root, nameof(InGameGUI.yes_or_no), 0, UiStyle.Secondary);
        Ui.Button(qcard, "yes_btn", "YES!", Ui.Bottom, new Vector2(140, -56), new Vector2(240, 76), root, nameof(InGameGUI.yes_or_no), 1, UiStyle.Success);
        gui.rate_us_check = question;

        var rate = Ui.Screen(root, "rate_us_panel", active: false);
        rate.AddComponent<rate_us_panel>();
        var rcard = Ui.Card(rate, "Card", Ui.Center, Vector2.Zero, new Vector2(600, 360));
        Heading(rcard, "RATE US", UiStyle.Gold);
        Ui.Label(rcard, "Stars", "\u2605 \u2605 \u2605 \u2605 \u2605", Ui.Top, new Vector2(0, 130), new Vector2(520, 60), UiStyle.HeadingSize, UiStyle.Gold);
        Ui.Button(rcard, "later_btn", "LATER", Ui.Bottom, new Vector2(-140, -56), new Vector2(240, 76), rate, nameof(rate_us_panel.close_ingame_pressed), null, UiStyle.Secondary);
        Ui.Button(rcard, "rate_btn", "RATE", Ui.Bottom, new Vector2(140, -56), new Vector2(240, 76), root, nameof(InGameGUI.rate_us_pressed), null, UiStyle.Success);
        gui.rate_us_panel = rate;
    }

    private static void BuildPause(GameObject root, InGameGUI gui, GameObject? gameStarter)
    {
        var panel = Ui.Screen(root, "pause_panel", active: false);
        var card = Ui.Card(panel, "Card", Ui.Center, Vector2.Zero, new Vector2(CardSize.X, 660));
        Heading(card, "PAUSED", UiStyle.Text);
        Ui.Button(card, "resume_btn", "RESUME", Ui.Top, new Vector2(0, 160), new Vector2(360, 90), root, nameof(InGameGUI.resume_pressed), null, UiStyle.Success).isCancel = true;

        // Control schemes: one tick per scheme, in the order of the saved "control_type".
        Ui.Label(card, "ControlsCaption", "CONTROLS", Ui.Top, new Vector2(0, 268), new Vector2(400, 30), UiStyle.SmallSize, UiStyle.TextDim).fontStyle = FontStyle.Bold;
        string[] schemes = { "BUTTONS", "TILT", "WHEEL", "STICK" };
        for (int i = 0; i < schemes.Length; i++)
        {
            var pos = new Vector2(-255 + i * 170, 302);
            GameObject slot;
            if (gameStarter is not null)
                slot = Ui.Button(card, "control_" + i, schemes[i], Ui.Top, pos, new Vector2(156, 60), gameStarter, "setcarControls", i, UiStyle.Secondary).gameObject;
            else
            {
                slot = Ui.Plate(card, "control_" + i, Ui.Top, pos, new Vector2(156, 60));
                Ui.Label(slot, "Text", schemes[i], Ui.Center, Vector2.Zero, new Vector2(146, 50), UiStyle.SmallSize, UiStyle.Text).fontStyle = FontStyle.Bold;
            }
            // The chosen scheme is underlined in green.
            var tick = Ui.Node(slot, "tick", Ui.Bottom, new Vector2(0, 14), new Vector2(110, 8), active: false);
            var tickImg = tick.AddComponent<Image>();
            tickImg.color = UiStyle.Success;
            tickImg.type = ImageType.Sliced;
            tickImg.cornerRadius = 4f;
            gui.control_ticks.Add(tick);
        }

        // Music and sound: each button passes itself, so the toggle can tell it to redraw.
        AudioToggle(card, root, "music_btn", "MUSIC", SavedKeys.Music, nameof(InGameGUI.music_clicked), new Vector2(-135, 398));
        AudioToggle(card, root, "sound_btn", "SOUND", SavedKeys.Sound, nameof(InGameGUI.sound_clicked), new Vector2(135, 398));

        Ui.Button(card, "home_btn", "HOME", Ui.Bottom, new Vector2(-150, -50), new Vector2(260, 80), root, nameof(InGameGUI.home_btn_pressed), null, UiStyle.Secondary);
        Ui.Button(card, "restart_btn", "RESTART", Ui.Bottom, new Vector2(150, -50), new Vector2(260, 80), root, nameof(InGameGUI.restart_btn_pressed), null, UiStyle.Secondary);
        gui.pause_panel = panel;
    }

    private static void AudioToggle(GameObject card, GameObject root, string name, string caption, string key, string operation, Vector2 pos)
    {
        var button = Ui.Button(card, name, caption, Ui.Top, pos, new Vector2(250, 64), root, operation, null, UiStyle.Secondary);
        button.onClick.RemoveAllBindings();
        button.onClick.Bind(root, operation, button.gameObject);
        var icon = button.gameObject.AddComponent<AudioToggleIcon>();
        icon.caption = caption;
        icon.key = key;
        icon.label = button.GetComponentInChildren<Text>(includeInactive: true);
        icon.face = button.GetComponent<Image>();
    }

    private static void BuildRevive(GameObject root, InGameGUI gui)
    {
        var panel = Ui.Screen(root, "get_A_Life", active: false);
        var card = Ui.Card(panel, "Card", Ui.Center, Vector2.Zero, new Vector2(620, 500));
        Heading(card, "CONTINUE?", UiStyle.Gold);
        Ui.Label(card, "Body", "Back on the course at your last checkpoint.", Ui.Top, new Vector2(0, 118), new Vector2(560, 40), UiStyle.BodySize, UiStyle.TextDim);
        gui.life_Content = Ui.Ring(card, "life_Content", Ui.Center, new Vector2(0, -10), 130f, UiStyle.Primary);
        var hole = Ui.Node(gui.life_Content.gameObject.transform.parent!.gameObject, "Hole", Ui.Center, Vector2.Zero, new Vector2(100, 100));
        var holeImg = hole.AddComponent<Image>();
        holeImg.color = UiStyle.Panel;
        holeImg.type = ImageType.Sliced;
        holeImg.cornerRadius = 50f;
        Ui.Label(hole, "Heart", "+1", Ui.Center, Vector2.Zero, new Vector2(100, 100), UiStyle.HeadingSize, UiStyle.Text).fontStyle = FontStyle.Bold;

        var buy = Ui.Fill(card, "buy_LifeContent");
        Ui.Button(buy, "pay_btn", "REVIVE  \u2022  " + InGameGUI.RevivePrice + " COINS", Ui.Bottom, new Vector2(0, -60), new Vector2(440, 88), root, nameof(InGameGUI.Give_The_Life), false, UiStyle.Primary);
        var video = Ui.Fill(card, "video_LifeContent", active: false);
        // Unbound until rewarded videos exist: the video component revives through Give_The_Life(true)
        // only after a completed video, so a click here must never revive on its own.
        Ui.Button(video, "video_btn", "WATCH A VIDEO", Ui.Bottom, new Vector2(0, -160), new Vector2(440, 76), root, "", null, UiStyle.Success);

        gui.get_A_Life = panel;
        gui.buy_LifeContent = buy;
        gui.video_LifeContent = video;
    }

    private static void BuildNotEnoughCoins(GameObject root, InGameGUI gui)
    {
        var panel = Ui.Screen(root, "Nec_Panel", active: false);
        panel.AddComponent<nec_selection>();
        var card = Ui.Card(panel, "Card", Ui.Center, Vector2.Zero, new Vector2(620, 420));
        Heading(card, "NOT ENOUGH COINS", UiStyle.Danger);
        var body = Ui.Label(card, "Body", "A revive costs " + InGameGUI.RevivePrice + " coins. Win levels to earn more!", Ui.Top, new Vector2(0, 120), new Vector2(540, 70), UiStyle.BodySize, UiStyle.Text);
        body.wrap = true;
        var have = Ui.Plate(card, "Have", Ui.Top, new Vector2(0, 200), new Vector2(420, 56));
        Ui.Label(have, "Caption", "YOU HAVE", Ui.Left, new Vector2(20, 0), new Vector2(180, 40), UiStyle.BodySize, UiStyle.TextDim, TextAnchor.MiddleLeft);
        var coins = Ui.Label(have, "Value", "0", Ui.Right, new Vector2(-20, 0), new Vector2(180, 40), UiStyle.HeadingSize, UiStyle.Gold, TextAnchor.MiddleRight);
        coins.fontStyle = FontStyle.Bold;
        coins.gameObject.AddComponent<show_values>().type = value_type.coins;
        Ui.Button(card, "ok_btn", "OK", Ui.Bottom, new Vector2(0, -44), new Vector2(260, 80), panel, nameof(nec_selection.ok_pressed));
        gui.Nec_Panel = panel;
    }

    private static void BuildReminder(GameObject root, InGameGUI gui)
    {
        var panel = Ui.Screen(root, "notification_panel", active: false);
        var card = Ui.Card(panel, "Card", Ui.Center, Vector2.Zero, new Vector2(620, 340));
        Heading(card, "WELCOME BACK!", UiStyle.Gold);
        Ui.Label(card, "Reward", "+500 COINS", Ui.Center, new Vector2(0, -10), new Vector2(560, 70), UiStyle.TitleSize, UiStyle.Text).fontStyle = FontStyle.Bold;
        Ui.Button(card, "close_btn", "COLLECT", Ui.Bottom, new Vector2(0, -60), new Vector2(260, 76), root, nameof(InGameGUI.close_notification_reward), null, UiStyle.Success);
        gui.notification_panel = panel;
    }

    // Its own canvas: the loading screen tells the root of its hierarchy to show banners, which only the menu's root may answer.
    private static GameObject BuildLoading()
    {
        var canvas = Ui.Canvas("LoadingCanvas", null, sortingOrder: 100);
        var panel = Ui.Screen(canvas, "loading_obj", UiStyle.Backdrop, active: false);
        panel.GetComponent<Image>()!.sprite = "backdrop_gradient";
        var lt = panel.AddComponent<loading_text>();
        Ui.Label(panel, "Title", "KORVANTIS", Ui.Center, new Vector2(0, -120), new Vector2(900, 100), UiStyle.TitleSize + 16, UiStyle.Gold).fontStyle = FontStyle.Bold;
        var row = Ui.Node(panel, "Row", Ui.Bottom, new Vector2(0, -170), new Vector2(720, 40));
        Ui.Label(row, "Label", "LOADING", Ui.Left, new Vector2(0, 0), new Vector2(150, 40), UiStyle.BodySize, UiStyle.TextDim, TextAnchor.MiddleLeft);
        lt.loading_string = Ui.Label(row, "loading_string", "", Ui.Left, new Vector2(150, 0), new Vector2(60, 40), UiStyle.BodySize, UiStyle.TextDim, TextAnchor.MiddleLeft);
        lt.percentage_loaded = Ui.Label(row, "percentage_loaded", "0%", Ui.Right, Vector2.Zero, new Vector2(120, 40), UiStyle.BodySize, UiStyle.Text, TextAnchor.MiddleRight);
        lt.loading_bar = Ui.Bar(panel, "loading_bar", Ui.Bottom, new Vector2(0, -120), new Vector2(720, 34), UiStyle.Primary);
        return panel;
    }

    // ---- pieces shared by the cards ----

    private static void Heading(GameObject card, string text, Color color)
    {
        float width = card.GetComponent<RectTransform>()!.sizeDelta.X - 60;
        var t = Ui.Label(card, "Heading", text, Ui.Top, new Vector2(0, 60), new Vector2(width, 70), UiStyle.TitleSize - 8, color);
        t.fontStyle = FontStyle.Bold;
        t.bestFit = true;
        t.maxFontSize = UiStyle.TitleSize - 8;
    }

    private static Text StatRow(GameObject card, string name, string caption, float y, Color valueColor)
    {
        var row = Ui.Plate(card, name, Ui.Top, new Vector2(0, y), new Vector2(560, 60));
        Ui.Label(row, "Caption", caption, Ui.Left, new Vector2(24, 0), new Vector2(220, 50), UiStyle.BodySize, UiStyle.TextDim, TextAnchor.MiddleLeft).fontStyle = FontStyle.Bold;
        var value = Ui.Label(row, "Value", "0", Ui.Right, new Vector2(-24, 0), new Vector2(280, 54), UiStyle.HeadingSize + 4, valueColor, TextAnchor.MiddleRight);
        value.fontStyle = FontStyle.Bold;
        return value;
    }

    private static void ThreeButtons(GameObject card, GameObject target, params (string name, string caption, string operation, Color color)[] buttons)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, caption, operation, color) = buttons[i];
            Ui.Button(card, name, caption, Ui.Bottom, new Vector2(-235 + i * 235, -70), new Vector2(215, 84), target, operation, null, color);
        }
    }
}
