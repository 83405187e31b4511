using System.Globalization;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>What the race scene builder gets back to wire the rest of the race to the interface.</summary>
public sealed record RaceUiParts(
    InGameGUI Gui,
    GameManager Arbiter,
    GameObject Canvas,
    GameObject? Hud,
    GameObject? RaceControls,
    GameObject? LoadingObject);

/// <summary>
/// The race's interface: the object tagged "ingamegui" (interface and race end arbiter) on its canvas
/// with the panels of assets/ui/race.json, and the loading screen of race_loading.json on a canvas of
/// its own above everything. Code here wires what the files cannot say: the interface's fields, the
/// texts made from prices, and the air-time flash.
/// </summary>
public static class RaceUiBuilder
{
    public const string RaceSceneName = RaceScene.Name;
    public const string PanelFile = "race.json";
    public const string LoadingFile = "race_loading.json";

    /// <param name="gameStarter">The level starter: the pause panel's control-scheme buttons call its <c>setcarControls</c>.</param>
    public static RaceUiParts Build(GameWorld world, GameObject gameStarter)
    {
        // Above the race's countdown (15), below its start panel (20), which is gone before any of these panels shows.
        var root = Ui.Canvas("InGameGUI", "ingamegui", sortingOrder: 18);
        root.GetComponent<Canvas>()!.keepClearOfBanners = true; // the result panels show with banners
        var arbiter = root.AddComponent<GameManager>();
        var gui = root.AddComponent<InGameGUI>();

        var p = PanelBuilder.Load(PanelFile, root, new PanelTargets { { "gui", root }, { "starter", gameStarter } });
        WireHud(p, gui);
        WireResults(p, gui);
        WirePause(p, gui);
        WireRevive(p, gui);
        WireExtras(root, gui, p);
        var linkHolder = new GameObject("links");
        linkHolder.AddComponent<links>();
        linkHolder.AddComponent<Share>();

        var loading = BuildLoading();
        gui.loading_obj = loading;
        return new RaceUiParts(gui, arbiter, root, p.Find("HUD"), p.Find("HUD/race_controls"), loading);
    }

    /// <summary>Above the race's start panel (20).</summary>
    public const int RewardSortingOrder = 22;

    public const string ResultLinksFile = "race_result_links.json", ShareFile = "race_share.json", StoreFile = "race_store.json";

    // The item store on the result's STORE button; its item packs come from the price list. Tab n is
    // page n, numbered as the item buttons ask for them (1 medic kits, 2 air strikes, 3 grenades).
    private static void WireStore(GameObject root, InGameGUI gui)
    {
        var holder = new GameObject("store_holder");
        holder.transform.SetParent(root.transform, false);
        holder.AddComponent<RectTransform>().Stretch();
        var p = PanelBuilder.Load(StoreFile, holder, new PanelTargets());
        if (p.Get<store_selection>("store_panel") is not { } store) return;
        gui.store_panel = store.gameObject;
        store.gameObject.tag = "store";
        store.nec_panel = gui.Nec_Panel;
        var pages = new (string Page, (string Item, string Label, int Items, int Price)[] Packs)[]
        {
            ("medic_page", Array.FindAll(MenuPrices.ItemPacks, pack => pack.Item == "medic")),
            ("strike_page", Array.FindAll(MenuPrices.ItemPacks, pack => pack.Item == "airstrike")),
            ("grenade_page", MenuPrices.GrenadePacks),
        };
        store.tab_pages = new GameObject?[pages.Length + 1];
        for (int tab = 1; tab <= pages.Length; tab++)
        {
            var (page, packs) = pages[tab - 1];
            string path = "store_panel/Card/" + page;
            store.tab_pages[tab] = p.Find(path);
            string[] buttons = { "small", "big" };
            for (int i = 0; i < buttons.Length && i < packs.Length; i++)
            {
                var meta = p.Get<purchase_meta>(path + "/" + buttons[i])!;
                meta.number_of_items = packs[i].Items;
                meta.price = packs[i].Price;
                p.Get<Text>(path + "/" + buttons[i] + "/Text")!.text = packs[i].Items.ToString(CultureInfo.InvariantCulture) + " "
                    + Language_Changer_Manager.Translate(packs[i].Label) + "  •  " + packs[i].Price.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (EngineObject.FindObjectOfType<store_item_controller>() is null) new GameObject("store_item_controller").AddComponent<store_item_controller>();
    }

    // The result panels' row of links (each result panel gets its own copy) and the share offer.
    private static void WireExtras(GameObject root, InGameGUI gui, Panel p)
    {
        var targets = new PanelTargets { { "gui", root } };
        foreach (var result in new[] { "level_success_panel", "level_fail_panel" })
            if (p.Find(result) is { } panel) PanelBuilder.Load(ResultLinksFile, panel, targets);
        WireStore(root, gui);
        var share = PanelBuilder.Load(ShareFile, root, targets);
        gui.share_us_panel = share.Find("share_us_panel");
        gui.share_added_coins = share.Find("share_added_coins");
    }

    private static void ItemCount(Panel p, InGameGUI gui, string button, value_type type)
    {
        if (p.Get<show_values>("HUD/Items/" + button + "/Count") is not { } count) return;
        count.type = type;
        count.show();
        gui.item_counts.Add(count);
    }

    private static void WireHud(Panel p, InGameGUI gui)
    {
        gui.timerText = p.Get<Text>("HUD/Timer/timerText");
        foreach (var path in new[] { "HUD/pause_btn", "HUD/race_controls", "HUD/Items" })
            if (p.Find(path) is { } o) gui.objs_to_disable.Add(o);
        ItemCount(p, gui, "air_strike_btn", value_type.airstrike);
        ItemCount(p, gui, "medic_kit_btn", value_type.medic);
        ItemCount(p, gui, "grenade_btn", value_type.grenade);

        gui.AirTime_Panel = p.Find("HUD/AirTime_Panel");
        gui.AirTime_points = p.Get<Text>("HUD/AirTime_Panel/Points");
        gui.AirTime_StatusText = p.Get<Text>("HUD/AirTime_Panel/Status");
        // Each addition flashes the points.
        var flash = new AnimationClip("addition_flash", 0.35f)
            .Track("Points", AnimatedProperty.Alpha, AnimationCurve.Linear(0f, 0.25f, 0.35f, 1f));
        gui.AirTime_Panel?.AddComponent<Animator>()
            .AddState(new AnimatorState("idle", null))
            .AddState(new AnimatorState("addition", flash, "idle"))
            .AddTransition(new AnimatorTransition(null, "addition", "addition"))
            .defaultState = "idle";

        gui.XP_Panel = p.Find("HUD/XP_Panel");
        gui.XP_points = p.Get<Text>("HUD/XP_Panel/Row/XP_points");
        gui.pre_Success_panel = p.Find("pre_Success_panel");
        gui.Wrong_Direction_Panel = p.Find("Wrong_Direction_Panel");
    }

    private static void WireResults(Panel p, InGameGUI gui)
    {
        gui.level_success_panel = p.Find("level_success_panel");
        gui.victory_Position = p.Get<Text>("level_success_panel/Card/victory_Position");
        gui.timeTaken = p.Get<Text>("level_success_panel/Card/Time/Value");
        gui.game_end_total_coins = p.Get<Text>("level_success_panel/Card/Coins/Value");
        gui.level_fail_panel = p.Find("level_fail_panel");
        gui.fail_Position = p.Get<Text>("level_fail_panel/Card/fail_Position");
        gui.rate_us_check = p.Find("rate_us_check");
        gui.rate_us_panel = p.Find("rate_us_panel");
        gui.Nec_Panel = p.Find("Nec_Panel");
        WithPrice(p.Get<Text>("Nec_Panel/Card/Body"));
        gui.notification_panel = p.Find("notification_panel");
        // A race opened from a reminder pays while its start card is up: the reward draws over that card
        // (and catches the clicks), or COLLECT could not be reached while the race stands still.
        if (gui.notification_panel is not null)
            gui.notification_panel.transform.SetParent(Ui.Canvas("reward canvas", null, RewardSortingOrder).transform, false);
    }

    private static void WirePause(Panel p, InGameGUI gui)
    {
        gui.pause_panel = p.Find("pause_panel");
        for (int i = 0; i < 4; i++)
            if (p.Find("pause_panel/Card/control_" + i + "/tick") is { } tick) gui.control_ticks.Add(tick);
        // Each toggle shows its setting as ON or OFF.
        foreach (var (name, caption, key) in new[] { ("music_btn", "MUSIC", SavedKeys.Music), ("sound_btn", "SOUND", SavedKeys.Sound) })
        {
            string path = "pause_panel/Card/" + name;
            if (p.Get<AudioToggleIcon>(path) is not { } icon) continue;
            icon.caption = caption;
            icon.key = key;
            icon.label = p.Get<Text>(path + "/Text");
            icon.face = p.Get<Image>(path);
        }
    }

    private static void WireRevive(Panel p, InGameGUI gui)
    {
        gui.get_A_Life = p.Find("get_A_Life");
        gui.life_Content = p.Get<Image>("get_A_Life/Card/life_Content/Fill");
        gui.buy_LifeContent = p.Find("get_A_Life/Card/buy_LifeContent");
        gui.video_LifeContent = p.Find("get_A_Life/Card/video_LifeContent");
        if (p.Get<reward_video_interface>("get_A_Life") is { } revive) revive.revive_functionality = true;
        gui.double_coins_btn = p.Find("level_success_panel/Card/double_coins_btn");
        gui.share_offer_btn = p.Find("level_success_panel/Card/share_btn");
        if (p.Get<reward_video_interface>("level_success_panel/Card/double_coins_btn") is { } doubler) doubler.is_double_coins = true;
        gui.doubled_panel = p.Find("doubled_panel");
        gui.double_coins_text = p.Get<Text>("doubled_panel/Card/Coins");
        WithPrice(p.Get<Text>("get_A_Life/Card/buy_LifeContent/pay_btn/Text"));
    }

    /// <summary>A text the file writes as a language key with {0} for the revive price: translated, then the price put in.</summary>
    private static void WithPrice(Text? label)
    {
        if (label is not null)
            label.text = string.Format(CultureInfo.InvariantCulture, Language_Changer_Manager.Translate(label.text), InGameGUI.RevivePrice);
    }

    // Its own canvas: the loading screen tells the root of its hierarchy to show banners, which only the menu's root may answer.
    private static GameObject BuildLoading()
    {
        var canvas = Ui.Canvas("LoadingCanvas", null, sortingOrder: 100);
        var p = PanelBuilder.Load(LoadingFile, canvas, new PanelTargets());
        if (p.Get<loading_text>("loading_obj") is { } lt)
        {
            lt.loading_string = p.Get<Text>("loading_obj/Row/loading_string");
            lt.percentage_loaded = p.Get<Text>("loading_obj/Row/percentage_loaded");
            lt.loading_bar = p.Get<Image>("loading_obj/loading_bar/Fill");
        }
        // The race needs a loading object to leave through, file or not.
        return p.Find("loading_obj") ?? Ui.Screen(canvas, "loading_obj", UiStyle.Backdrop, active: false);
    }
}
