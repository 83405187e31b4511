using System.Globalization;
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Audio;
using Korvantis.Engine.Rendering;
using Korvantis.Engine.UI;
using Korvantis.Localisation;

namespace Korvantis;

/// <summary>
/// "main_menu": every panel of the menu on one canvas whose root carries <see cref="main_menu_1"/>,
/// the 3D showroom and carousel stages, and the language manager. Prices come from
/// <see cref="MenuPrices"/>, car looks from <see cref="CarModels"/>.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "main_menu";

    public const string ShowroomTexture = "showroom_view";
    public const string CarouselTexture = "carousel_view";

    private static readonly string[] LanguageNames = { "Français", "English", "Español", "Deutsch", "Português", "العربية" };
    private static readonly string[] ControlKeys = { "BUTTONS", "TILT", "STEERING WHEEL", "JOYSTICK" };
    private static readonly string[] ModeKeys = { "", "CLASSIC MODE", "RAMP MODE", "PRO MODE" };
    private static readonly string[] PackOps = { "buy_coins_pack_one", "buy_coins_pack_two", "buy_coins_pack_three", "buy_coins_pack_fourth", "buy_coins_pack_fifth" };

    public static void Build(GameWorld world)
    {
        // The manager first, so labels translate as they are first enabled.
        new GameObject("Language_Changer_Manager").AddComponent<Language_Changer_Manager>();
        new GameObject("links").AddComponent<links>();

        var cameraGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var mainCamera = cameraGo.AddComponent<Camera>();
        mainCamera.clearFlags = CameraClearFlags.SolidColor;
        mainCamera.backgroundColor = UiStyle.Backdrop;
        mainCamera.cullingMask = 0;
        mainCamera.depth = -10;
        play_btn_Sound.AddTo(cameraGo);

        var music = new GameObject("menu_music");
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.clip = AudioLibrary.Get("menu_music");
        musicSource.loop = true;
        musicSource.playOnAwake = true;
        music.AddComponent<audiopausecsharp>().isMusic = true;

        var canvas = Ui.Canvas("Canvas", "canvas");
        var menu = canvas.AddComponent<main_menu_1>();
        canvas.AddComponent<Share>();

        var backdrop = Ui.Screen(canvas, "Backdrop", UiStyle.Backdrop);
        backdrop.GetComponent<Image>()!.sprite = "backdrop_gradient";
        backdrop.GetComponent<Image>()!.raycastTarget = false;

        var stage = BuildShowroomStage();
        var carousel = BuildCarouselStage(out var carouselEnv, out var carouselPoints);

        // ---- panels in draw order: the flow's panels, the header, then popups over them
        var mainPanel = BuildMainPanel(canvas, menu);
        var modePanel = Ui.Fill(canvas, "mode_selection_panel", 0f, active: false);
        var levelPanels = new GameObject[4];
        var showroom = BuildShowroom(canvas, menu, stage, mainPanel, modePanel);
        var garage = BuildCarousel(canvas, menu, carousel, carouselEnv, carouselPoints, mainPanel, modePanel);
        var adv = BuildModePanel(modePanel, menu);
        for (int mode = 1; mode <= 3; mode++) levelPanels[mode] = BuildLevelPanel(canvas, menu, mode);
        var settings = BuildSettings(canvas, menu, out var controls);
        var store = BuildItemStore(canvas, menu);
        var nec = BuildCoinShop(canvas, menu, showroom.gameObject);
        var header = BuildHeader(canvas, menu);
        store.GetComponent<store_selection>()!.nec_panel = nec;
        var notEnough = BuildNotEnoughCoins(canvas, menu);
        showroom.not_enough_coinobj = notEnough;
        garage.not_enough_coinobj = notEnough;
        var upgrade = BuildUpgradePanel(canvas, menu, notEnough);
        showroom.upgrade_panel = upgrade;
        showroom.oneTimeOffer = Offer(canvas, menu, "oneTimeOffer", "ONE TIME OFFER", "UNLOCK ALL CARS", MenuPrices.UnlockCarsPrice, nameof(main_menu_1.unlock_cars), UiStyle.Gold);

        menu.special_coins_pack_offer = Offer(canvas, menu, "special_coins_pack_offer", "SPECIAL OFFER", "SPECIAL COINS PACK",
            MenuPrices.SpecialPackPrice, nameof(main_menu_1.buy_special_coins_offer_pack), UiStyle.Gold,
            MenuPrices.SpecialPackAmount.ToString("N0", CultureInfo.InvariantCulture));
        menu.remove_ads_offer = Offer(canvas, menu, "remove_ads_offer", "LIMITED TIME OFFER", "ENJOY THE GAME WITHOUT ADS", MenuPrices.RemoveAdsPrice, nameof(main_menu_1.remove_adds), UiStyle.Secondary);
        menu.levels_unlock_offer = Offer(canvas, menu, "levels_unlock_offer", "SPECIAL OFFER", "UNLOCK ALL LEVELS", MenuPrices.UnlockLevelsPrice, nameof(main_menu_1.unlock_levels), UiStyle.Success);
        menu.cars_unlock_offer = Offer(canvas, menu, "cars_unlock_offer", "SPECIAL OFFER", "UNLOCK ALL CARS", MenuPrices.UnlockCarsPrice, nameof(main_menu_1.unlock_cars), UiStyle.Primary);

        var rate = BuildRateUs(canvas, menu);
        var wantToRate = BuildWantToRate(canvas, menu);
        var notification = BuildNotification(canvas, menu);
        var languages = BuildLanguages(canvas, menu);
        // the header's labels translate again when the choice is made
        var hideHeader = languages.AddComponent<show_with_panel>();
        hideHeader.target = header;
        hideHeader.invert = true;
        var loading = BuildLoading(canvas);

        menu.main_menu_panel = mainPanel;
        menu.character_Selection = showroom.gameObject;
        menu.mode_selection_panel = modePanel;
        menu.simple_level_selection_panel = levelPanels[1];
        menu.ramp_level_selection_panel = levelPanels[2];
        menu.pro_level_selection_panel = levelPanels[3];
        menu.setting_menu_panel = settings;
        menu.car_Control_Panel = controls;
        menu.languages_panel = languages;
        menu.store_penel_play = store;
        menu.nec_panel = nec;
        menu.loading_panel = loading;
        menu.notification_panel = notification;
        menu.rate_us_panel = rate;
        menu.want_to_rate = wantToRate;
        menu.adv_panel = adv;
        menu.sound_objs = new GameObject?[] { cameraGo, music };
    }

    // ------------------------------------------------------------------ 3D stages

    private static GameObject BuildShowroomStage()
    {
        var stage = new GameObject("showroom_stage");
        stage.SetActive(false);
        Lights(stage, new Vector3(0, 0, 0));
        var floor = Part(stage, "floor", Mesh.CreateCylinder(14f, 0.2f, 48), Color.FromHex("#101A2A"), new Vector3(0, -0.1f, 0));
        floor.GetComponent<MeshRenderer>()!.sharedMaterial!.SetFloat("_Glossiness", 0.4f);
        Part(stage, "turntable rim", Mesh.CreateCylinder(4.4f, 0.22f, 48), Color.FromHex("#FF7A1A"), new Vector3(0, 0.02f, 0));
        var disc = Part(stage, "turntable", Mesh.CreateCylinder(4.2f, 0.26f, 48), Color.FromHex("#233753"), new Vector3(0, 0.05f, 0));
        disc.GetComponent<MeshRenderer>()!.sharedMaterial!.SetFloat("_Glossiness", 0.7f);
        Part(stage, "back wall", Mesh.CreateBox(new Vector3(40, 14, 0.4f)), Color.FromHex("#0E1726"), new Vector3(0, 6, 12));

        var cars = new GameObject("selection_cars") { tag = "selection_cars" };
        cars.transform.SetParent(stage.transform, false);
        cars.transform.localPosition = new Vector3(0, 0.18f, 0);
        cars.AddComponent<turntable>();
        var env = cars.AddComponent<characer_selection_env>();
        env.characters = new GameObject?[CarModels.Count + 1];
        for (int n = 1; n <= CarModels.Count; n++)
        {
            var model = CarModels.Build(n, cars.transform, "showroom_car_" + n);
            model.SetActive(false);
            env.characters[n] = model;
        }

        var cam = new GameObject("showroom_camera");
        cam.transform.SetParent(stage.transform, false);
        cam.transform.localPosition = new Vector3(0, 3.2f, -9.2f);
        cam.transform.LookAt(new Vector3(0, 0.9f, 0));
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 40f;
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = Color.FromHex("#0E1726");
        c.targetTexture = new RenderTexture(ShowroomTexture, 1280, 640);
        return stage;
    }

    private static GameObject BuildCarouselStage(out characer_selection_env carouselEnv, out GameObject[] points)
    {
        var stage = new GameObject("carousel_stage");
        stage.SetActive(false);
        stage.transform.position = new Vector3(200, 0, 0);
        Lights(stage, Vector3.Zero);
        Part(stage, "road", Mesh.CreateBox(new Vector3(40, 0.1f, 6)), Color.FromHex("#2A3244"), new Vector3(0, -0.05f, 0));
        for (int i = -9; i <= 9; i++)
            Part(stage, "stripe", Mesh.CreateBox(new Vector3(1.2f, 0.02f, 0.18f)), Color.FromHex("#FFC53D"), new Vector3(i * 2.2f, 0.01f, -1.8f));
        Part(stage, "ground", Mesh.CreatePlane(80, 40), Color.FromHex("#14233A"), new Vector3(0, -0.08f, 6));

        // turned round so the cars face the camera in the middle; the points are mirrored to match
        var env = new GameObject("characters") { tag = "characters" };
        env.transform.SetParent(stage.transform, false);
        env.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var e = env.AddComponent<characer_selection_env>();
        e.characters = new GameObject?[CarModels.Count + 1];
        for (int n = 1; n <= CarModels.Count; n++)
        {
            var model = CarModels.Build(n, env.transform, "carousel_car_" + n);
            model.SetActive(false);
            e.characters[n] = model;
        }
        string[] names = { "Left_Point", "Mid_Point", "Right_Point" };
        points = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var p = new GameObject(names[i]);
            p.transform.SetParent(env.transform, false);
            p.transform.localPosition = new Vector3((1 - i) * 12f, 0, 0);
            points[i] = p;
        }
        carouselEnv = e;

        var cam = new GameObject("carousel_camera");
        cam.transform.SetParent(stage.transform, false);
        cam.transform.localPosition = new Vector3(0, 2.6f, -10f);
        cam.transform.LookAt(stage.transform.position + new Vector3(0, 0.8f, 0));
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 42f;
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = Color.FromHex("#0E1726");
        c.targetTexture = new RenderTexture(CarouselTexture, 1280, 560);
        return stage;
    }

    private static void Lights(GameObject stage, Vector3 at)
    {
        var sun = new GameObject("key light");
        sun.transform.SetParent(stage.transform, false);
        sun.transform.rotation = MathUtil.FromEuler(40, -35, 0);
        sun.AddComponent<Light>().intensity = 1.15f;
        RenderSettings.ambientLight = new Color(0.4f, 0.45f, 0.56f);
        RenderSettings.fog = false;
    }

    private static GameObject Part(GameObject parent, string name, Mesh mesh, Color color, Vector3 localPosition)
        => MeshParts.Part(parent.transform, name, mesh, color, localPosition);

    // ------------------------------------------------------------------ header

    private static GameObject BuildHeader(GameObject canvas, main_menu_1 menu)
    {
        var header = Ui.Node(canvas, "header", Ui.TopRight, new Vector2(-24, 18), new Vector2(520, 64));
        var pill = Ui.Card(header, "coins", Ui.Right, new Vector2(-176, 0), new Vector2(250, 56));
        Ui.Image(pill, "coin", Ui.Left, new Vector2(10, 0), new Vector2(38, 38), UiStyle.Gold, 19f);
        var value = Ui.Label(pill, "value", "0", Ui.Left, new Vector2(58, 0), new Vector2(140, 48), UiStyle.BodySize, UiStyle.Text, TextAnchor.MiddleLeft);
        value.fontStyle = FontStyle.Bold;
        value.gameObject.AddComponent<show_values>().type = value_type.coins;
        Ui.Button(pill, "add_coins_btn", "+", Ui.Right, new Vector2(-6, 0), new Vector2(44, 44), canvas, nameof(main_menu_1.nec_open), null, UiStyle.Success);
        Ui.LocalisedButton(header, "store_btn", "STORE", Ui.Right, new Vector2(0, 0), new Vector2(160, 56), canvas, nameof(main_menu_1.store_open_header), null, UiStyle.Secondary);
        return header;
    }

    // ------------------------------------------------------------------ main panel

    private static GameObject BuildMainPanel(GameObject canvas, main_menu_1 menu)
    {
        var panel = Ui.Fill(canvas, "main_menu_panel");
        var anim = new List<GameObject?>();

        // decorations: glowing stripes behind the title and chevrons pointing at PLAY
        for (int i = 0; i < 3; i++)
        {
            var stripe = Ui.Image(panel, "speed_stripe_" + i, Ui.Left, new Vector2(-40, -150 + i * 26), new Vector2(720 - i * 140, 10),
                i == 1 ? UiStyle.Gold : UiStyle.Primary, 5f);
            var f = stripe.gameObject.AddComponent<ui_float>();
            f.pulse = 0.04f; f.bob = 4f; f.speed = 1.4f; f.phase = i;
            anim.Add(stripe.gameObject);
        }
        var title = Ui.Label(panel, "title", "KORVANTIS", Ui.Left, new Vector2(80, -60), new Vector2(700, 110), UiStyle.TitleSize + 30, UiStyle.Text, TextAnchor.MiddleLeft);
        title.fontStyle = FontStyle.Bold;
        title.outline = true;
        Ui.Label(panel, "subtitle", "STUNT RACING", Ui.Left, new Vector2(86, 10), new Vector2(600, 44), UiStyle.HeadingSize, UiStyle.Gold, TextAnchor.MiddleLeft).fontStyle = FontStyle.Bold;

        var play = Ui.LocalisedButton(panel, "play_btn", "PLAY", Ui.Right, new Vector2(-110, -60), new Vector2(340, 120), canvas, nameof(main_menu_1.play_btn_presssed));
        play.gameObject.GetComponentInChildren<Text>()!.maxFontSize = 48;
        play.gameObject.GetComponentInChildren<Text>()!.fontSize = 48;
        for (int i = 0; i < 3; i++)
        {
            var chevron = Ui.Label(panel, "chevron_" + i, ">", Ui.Right, new Vector2(-470 - i * 34, -60), new Vector2(40, 80), 54, UiStyle.Primary);
            chevron.fontStyle = FontStyle.Bold;
            var f = chevron.gameObject.AddComponent<ui_float>();
            f.pulse = 0.12f; f.bob = 0f; f.speed = 4f; f.phase = -i * 0.8f;
            anim.Add(chevron.gameObject);
        }
        Ui.LocalisedButton(panel, "garage_btn", "GARAGE", Ui.Right, new Vector2(-110, 70), new Vector2(340, 76), canvas, "", null, UiStyle.Secondary);
        Ui.LocalisedButton(panel, "settings_btn", "SETTINGS", Ui.Right, new Vector2(-285, 166), new Vector2(165, 70), canvas, nameof(main_menu_1.setting_btn_pressed), null, UiStyle.Secondary);
        Ui.LocalisedButton(panel, "shop_btn", "SHOP", Ui.Right, new Vector2(-110, 166), new Vector2(165, 70), canvas, nameof(main_menu_1.nec_open), null, UiStyle.Success);
        var offer = Ui.LocalisedButton(panel, "offer_btn", "SPECIAL OFFER", Ui.Left, new Vector2(80, 100), new Vector2(280, 64), canvas, nameof(main_menu_1.show_offers_popup), null, UiStyle.Gold);
        offer.gameObject.AddComponent<ui_float>().bob = 0f;
        anim.Add(offer.gameObject);

        // bottom row
        var row = Ui.Node(panel, "bottom_row", Ui.Bottom, new Vector2(0, -28), new Vector2(1200, 62));
        // no binding: the check installs the button's only click handler
        var rateBtn = Ui.Button(row, "rate_us_btn", "RATE US", Ui.Left, new Vector2(0, 0), new Vector2(160, 58), canvas, "", null, UiStyle.Secondary);
        rateBtn.gameObject.AddComponent<rate_us_check>();
        SmallButton(row, "share_btn", "SHARE", 170, canvas, nameof(main_menu_1.share_game));
        SmallButton(row, "more_games_btn", "MORE GAMES", 340, canvas, nameof(main_menu_1.more_game_pressed));
        SmallButton(row, "language_btn", "LANGUAGE", 510, canvas, nameof(main_menu_1.language_change));
        SmallButton(row, "privacy_btn", "PRIVACY POLICY", 680, canvas, nameof(main_menu_1.privacy), 190);
        SmallButton(row, "remove_ads_btn", "REMOVE ADS", 880, canvas, nameof(main_menu_1.remove_adds));
        SmallButton(row, "exit_btn", "EXIT", 1050, canvas, nameof(main_menu_1.exit_rate), 150, UiStyle.Danger);

        var offers = panel.AddComponent<call_on_show>();
        offers.target = canvas;
        offers.operation = nameof(main_menu_1.show_offers_popup);
        menu.anim = anim.ToArray();
        // leaving the panel switches the decorations off; coming back brings them back
        panel.AddComponent<show_with_panel>().targets = menu.anim;
        return panel;
    }

    private static Button SmallButton(GameObject row, string name, string key, float x, GameObject target, string op, float width = 160, Color? color = null)
        => Ui.LocalisedButton(row, name, key, Ui.Left, new Vector2(x, 0), new Vector2(width, 58), target, op, null, color ?? UiStyle.Secondary);

    // ------------------------------------------------------------------ car showroom

    private static weapon_selection BuildShowroom(GameObject canvas, main_menu_1 menu, GameObject stage, GameObject mainPanel, GameObject modePanel)
    {
        var panel = Ui.Fill(canvas, "Weapon_Selection", 0f, active: false);
        var view = Ui.Node(panel, "view", Ui.Top, new Vector2(0, 0), new Vector2(1280, 640));
        view.GetComponent<RectTransform>()!.anchorMin = new Vector2(0, 0);
        view.GetComponent<RectTransform>()!.anchorMax = new Vector2(1, 0);
        view.GetComponent<RectTransform>()!.sizeDelta = new Vector2(0, 640);
        var raw = view.AddComponent<RawImage>();
        raw.textureName = ShowroomTexture;
        raw.raycastTarget = false;
        Ui.Localise(Ui.Label(panel, "heading", "SELECT CAR", Ui.TopLeft, new Vector2(40, 24), new Vector2(500, 60), UiStyle.HeadingSize, UiStyle.Text, TextAnchor.MiddleLeft)).fontStyle = FontStyle.Bold;

        var ws = panel.AddComponent<weapon_selection>();
        ws.showroom_stage = stage;
        ws.cars_obj_script = stage.GetComponentInChildren<characer_selection_env>(true);
        ws.main_menu = mainPanel;
        ws.level_Selection_Panel = modePanel;

        Ui.Button(panel, "prev_btn", "<", Ui.Left, new Vector2(40, -40), new Vector2(84, 84), panel, nameof(weapon_selection.prev_weapon_btn_click), null, UiStyle.Secondary);
        Ui.Button(panel, "next_btn", ">", Ui.Right, new Vector2(-40, -40), new Vector2(84, 84), panel, nameof(weapon_selection.next_weapon_btn_click), null, UiStyle.Secondary);

        var guns = new GameObject?[CarModels.Count + 1];
        guns[0] = Ui.Node(panel, "car_panel_0", Ui.Bottom, Vector2.Zero, Vector2.One, active: false);
        for (int n = 1; n <= CarModels.Count; n++) guns[n] = CarCard(panel, canvas, n);
        ws.guns = guns;

        Ui.LocalisedButton(panel, "back_btn", "BACK", Ui.BottomLeft, new Vector2(40, -30), new Vector2(200, 70), panel, nameof(weapon_selection.back_pressed), null, UiStyle.Secondary);
        return ws;
    }

    private static GameObject CarCard(GameObject showroom, GameObject canvas, int n)
    {
        var look = CarModels.Looks[n];
        var card = Ui.Card(showroom, "car_panel_" + n, Ui.Bottom, new Vector2(0, -20), new Vector2(720, 170), active: false);
        Ui.Label(card, "name", look.Name, Ui.TopLeft, new Vector2(28, 14), new Vector2(300, 48), UiStyle.HeadingSize, UiStyle.Gold, TextAnchor.MiddleLeft).fontStyle = FontStyle.Bold;
        Stat(card, "SPEED", look.SpeedBar, true, 0);
        Stat(card, "ACCELERATION", look.AccelerationBar, false, 1);
        var upgrades = card.AddComponent<bar_fill>();
        var levelBar = Ui.Bar(card, "upgrade_level", Ui.TopLeft, new Vector2(270, 32), new Vector2(120, 14), UiStyle.Gold);
        upgrades.weapon_number = n;
        upgrades.inventory_name = "clipsize";
        upgrades.final_value = MenuPrices.UpgradeLevels;
        upgrades.bar_image = levelBar;

        var lockDisplay = card.AddComponent<guns>();
        lockDisplay.this_weapon_no = n;
        var equip = card.AddComponent<equip_weapon_buttons>();

        var locked = Ui.Node(card, "locked", Ui.Right, new Vector2(-24, 0), new Vector2(220, 140));
        Ui.Localise(Ui.Label(locked, "locked_label", "LOCKED", Ui.Top, new Vector2(0, 0), new Vector2(220, 30), UiStyle.SmallSize, UiStyle.TextDim));
        var priceText = Ui.Label(locked, "price", MenuPrices.CarPrice[n].ToString(CultureInfo.InvariantCulture), Ui.Top, new Vector2(0, 30), new Vector2(220, 40), UiStyle.HeadingSize, UiStyle.Gold);
        priceText.fontStyle = FontStyle.Bold;
        Ui.LocalisedButton(locked, "buy_btn", "BUY", Ui.Bottom, new Vector2(0, 0), new Vector2(200, 60), showroom, nameof(weapon_selection.buy_weapon), priceText, UiStyle.Success);

        var unlocked = Ui.Node(card, "unlocked", Ui.Right, new Vector2(-24, 0), new Vector2(220, 140));
        var equipBtn = Ui.LocalisedButton(unlocked, "equip_btn", "EQUIP", Ui.Top, new Vector2(0, 4), new Vector2(200, 60), card, nameof(equip_weapon_buttons.btn_equip), null, UiStyle.Primary);
        var badge = Ui.Image(unlocked, "equipped_badge", Ui.Top, new Vector2(0, 4), new Vector2(200, 60), UiStyle.Success, 22f);
        Ui.Localise(Ui.Label(badge.gameObject, "Text", "EQUIPPED", Ui.Center, Vector2.Zero, new Vector2(190, 52), UiStyle.ButtonSize, UiStyle.PrimaryText)).fontStyle = FontStyle.Bold;
        Ui.LocalisedButton(unlocked, "upgrade_btn", "UPGRADE", Ui.Bottom, new Vector2(0, 0), new Vector2(200, 60), showroom, nameof(weapon_selection.upgrade_weapon), n, UiStyle.Gold);
        // NEXT belongs to the unlocked part, so only a car that may race goes on; it sits at the
        // showroom's bottom right corner (the unlocked part spans x 756..976, y 545..685 of the screen)
        Ui.LocalisedButton(unlocked, "next_step_btn", "NEXT", Ui.TopLeft, new Vector2(244, 75), new Vector2(240, 70), showroom, nameof(weapon_selection.next_pressed), null, UiStyle.Success);

        lockDisplay.locked_obj = locked;
        lockDisplay.unlocked_obj = unlocked;
        equip.equip_btn_obj = equipBtn.gameObject;
        equip.equiped_btn_obj = badge.gameObject;
        return card;
    }

    private static void Stat(GameObject card, string key, float fill, bool speed, int row)
    {
        float y = 72 + row * 44;
        Ui.Localise(Ui.Label(card, key.ToLowerInvariant() + "_label", key, Ui.TopLeft, new Vector2(28, y), new Vector2(180, 34), UiStyle.SmallSize, UiStyle.TextDim, TextAnchor.MiddleLeft));
        var bar = Ui.Bar(card, key.ToLowerInvariant() + "_bar", Ui.TopLeft, new Vector2(210, y + 9), new Vector2(140, 16), speed ? UiStyle.Primary : UiStyle.Secondary);
        bar.fillAmount = fill;
        var value = Ui.Label(card, key.ToLowerInvariant() + "_value", "", Ui.TopLeft, new Vector2(360, y), new Vector2(120, 34), UiStyle.SmallSize, UiStyle.Text, TextAnchor.MiddleLeft);
        var h = value.gameObject.AddComponent<inventory_handler>();
        h.fill_bar = bar;
        h.percentage_txt = value;
        h.is_speed = speed;
    }

    // ------------------------------------------------------------------ carousel (the main panel's garage)

    private static character_selection BuildCarousel(GameObject canvas, main_menu_1 menu, GameObject stage, characer_selection_env env, GameObject[] points,
                                                     GameObject mainPanel, GameObject modePanel)
    {
        var panel = Ui.Fill(canvas, "garage_panel", 0f, active: false);
        var view = Ui.Node(panel, "view", Ui.Top, new Vector2(0, 70), new Vector2(1280, 560));
        var raw = view.AddComponent<RawImage>();
        raw.textureName = CarouselTexture;
        raw.raycastTarget = false;
        Ui.Localise(Ui.Label(panel, "heading", "GARAGE", Ui.TopLeft, new Vector2(40, 24), new Vector2(500, 60), UiStyle.HeadingSize, UiStyle.Text, TextAnchor.MiddleLeft)).fontStyle = FontStyle.Bold;
        panel.AddComponent<show_with_panel>().target = stage;

        var cs = panel.AddComponent<character_selection>();
        cs.total_characters = CarModels.Count;
        cs.speed = 14f;
        cs.min_Pos = 0.3f;
        cs.Left_Point = points[0];
        cs.Mid_Point = points[1];
        cs.Right_Point = points[2];
        cs.env = env;
        cs.Players = env.characters;
        cs.LevelSelectionPanel = modePanel;

        var guns = new GameObject?[CarModels.Count + 1];
        guns[0] = Ui.Node(panel, "car_panel_0", Ui.Bottom, Vector2.Zero, Vector2.One, active: false);
        var buttons = new Image?[CarModels.Count + 1];
        for (int n = 1; n <= CarModels.Count; n++)
        {
            var look = CarModels.Looks[n];
            var card = Ui.Card(panel, "car_panel_" + n, Ui.Bottom, new Vector2(0, -120), new Vector2(520, 84), active: false);
            Ui.Label(card, "name", look.Name, Ui.Left, new Vector2(24, 0), new Vector2(240, 60), UiStyle.HeadingSize, UiStyle.Gold, TextAnchor.MiddleLeft).fontStyle = FontStyle.Bold;
            var lockDisplay = card.AddComponent<guns>();
            lockDisplay.this_weapon_no = n;
            var locked = Ui.Node(card, "locked", Ui.Right, new Vector2(-16, 0), new Vector2(250, 64));
            var price = Ui.Label(locked, "price", MenuPrices.CarPrice[n].ToString(CultureInfo.InvariantCulture), Ui.Left, Vector2.Zero, new Vector2(110, 60), UiStyle.BodySize, UiStyle.Gold);
            Ui.LocalisedButton(locked, "buy_btn", "BUY", Ui.Right, Vector2.Zero, new Vector2(130, 58), panel, nameof(character_selection.buy_character), price, UiStyle.Success);
            var unlocked = Ui.Node(card, "unlocked", Ui.Right, new Vector2(-16, 0), new Vector2(250, 64));
            var badge = Ui.Image(unlocked, "owned", Ui.Right, Vector2.Zero, new Vector2(170, 58), UiStyle.Success, 22f);
            Ui.Localise(Ui.Label(badge.gameObject, "Text", "EQUIPPED", Ui.Center, Vector2.Zero, new Vector2(160, 50), UiStyle.ButtonSize, UiStyle.PrimaryText)).fontStyle = FontStyle.Bold;
            // NEXT belongs to the unlocked part, so only a car that may race goes on; it sits at the
            // garage's bottom right corner (the unlocked part spans x 634..884, y 526..590 of the screen)
            Ui.LocalisedButton(unlocked, "next_step_btn", "NEXT", Ui.TopLeft, new Vector2(366, 94), new Vector2(240, 70), panel, nameof(character_selection.next_pressed_G3), null, UiStyle.Success);
            lockDisplay.locked_obj = locked;
            lockDisplay.unlocked_obj = unlocked;
            guns[n] = card;
            var pick = Ui.Button(panel, "car_btn_" + n, n.ToString(CultureInfo.InvariantCulture), Ui.Bottom, new Vector2((n - 2.5f) * 90, -30), new Vector2(76, 64), panel, nameof(character_selection.Character_Btn_Clicked), n, UiStyle.Secondary);
            buttons[n] = pick.gameObject.GetComponent<Image>();
        }
        cs.guns = guns;
        cs.btns_Character = buttons;

        Ui.Button(panel, "left_btn", "<", Ui.Left, new Vector2(40, -20), new Vector2(84, 84), panel, nameof(character_selection.left_btn_click), null, UiStyle.Secondary);
        Ui.Button(panel, "right_btn", ">", Ui.Right, new Vector2(-40, -20), new Vector2(84, 84), panel, nameof(character_selection.right_btn_click), null, UiStyle.Secondary);
        // back shows the main panel first, while the button is still shown to receive it
        var back = Ui.LocalisedButton(panel, "back_btn", "BACK", Ui.BottomLeft, new Vector2(40, -30), new Vector2(200, 70), panel, "", null, UiStyle.Secondary);
        var toMain = back.gameObject.AddComponent<panel_link>();
        toMain.show = new GameObject?[] { mainPanel };
        back.onClick.Bind(back.gameObject, nameof(panel_link.go));
        back.onClick.Bind(panel, nameof(character_selection.back_pressed));

        // the main panel's GARAGE button opens this carousel
        var garageBtn = mainPanel.transform.Find("garage_btn")!.gameObject;
        var link = garageBtn.AddComponent<panel_link>();
        link.show = new GameObject?[] { panel };
        link.hide = new GameObject?[] { mainPanel };
        garageBtn.GetComponent<Button>()!.onClick.Bind(garageBtn, nameof(panel_link.go));
        return cs;
    }

    // ------------------------------------------------------------------ mode and level selection

    private static GameObject BuildModePanel(GameObject panel, main_menu_1 menu)
    {
        var canvas = menu.gameObject;
        panel.AddComponent<Image>().color = UiStyle.Backdrop;
        Ui.Localise(Ui.Label(panel, "heading", "SELECT MODE", Ui.TopLeft, new Vector2(40, 24), new Vector2(700, 60), UiStyle.HeadingSize, UiStyle.Text, TextAnchor.MiddleLeft)).fontStyle = FontStyle.Bold;
        var locks = panel.AddComponent<mission_sel_locking>();
        var lockedEntries = new GameObject?[2];
        var unlockedEntries = new GameObject?[2];
        Color[] tints = { UiStyle.Primary, UiStyle.Secondary, UiStyle.Danger };
        string[] blurbs = { "30", "30", "30" };
        for (int mode = 1; mode <= 3; mode++)
        {
            float x = (mode - 2) * 380;
            var card = Ui.Card(panel, "mode_" + mode, Ui.Center, new Vector2(x, 10), new Vector2(340, 380));
            Ui.Image(card, "stripe", Ui.Top, new Vector2(0, 0), new Vector2(340, 16), tints[mode - 1], 8f);
            Ui.Localise(Ui.Label(card, "name", ModeKeys[mode], Ui.Top, new Vector2(0, 40), new Vector2(320, 60), UiStyle.HeadingSize, UiStyle.Text)).fontStyle = FontStyle.Bold;
            Ui.Label(card, "levels", blurbs[mode - 1], Ui.Center, new Vector2(0, -30), new Vector2(300, 110), 96, tints[mode - 1]).fontStyle = FontStyle.Bold;
            Ui.Localise(Ui.Label(card, "levels_label", "LEVEL", Ui.Center, new Vector2(0, 40), new Vector2(300, 40), UiStyle.BodySize, UiStyle.TextDim));
            var open = Ui.LocalisedButton(card, "play_btn", "PLAY", Ui.Bottom, new Vector2(0, -30), new Vector2(260, 76), canvas, nameof(main_menu_1.mission_selection), mode, tints[mode - 1]);
            if (mode >= 2)
            {
                var locked = Ui.Node(card, "locked", Ui.Bottom, new Vector2(0, -20), new Vector2(320, 100));
                Ui.Image(locked, "lock_shackle", Ui.Top, new Vector2(0, 0), new Vector2(26, 24), UiStyle.TextDim, 10f);
                Ui.Image(locked, "lock_body", Ui.Top, new Vector2(0, 14), new Vector2(40, 30), UiStyle.TextDim, 6f);
                Ui.Localise(Ui.Label(locked, "lock_text", "COMPLETE 30 LEVELS TO UNLOCK", Ui.Bottom, new Vector2(0, 0), new Vector2(310, 56), UiStyle.SmallSize, UiStyle.TextDim)).wrap = true;
                lockedEntries[mode - 2] = locked;
                unlockedEntries[mode - 2] = open.gameObject;
            }
        }
        locks.mission_locked = lockedEntries;
        locks.mission_unlocked = unlockedEntries;
        Ui.LocalisedButton(panel, "back_btn", "BACK", Ui.BottomLeft, new Vector2(40, -30), new Vector2(200, 70), canvas, nameof(main_menu_1.back_of_mission_pressed), null, UiStyle.Secondary);

        // shown when the player backs out of a level list
        var adv = Ui.Card(panel, "adv_panel", Ui.BottomRight, new Vector2(-40, -30), new Vector2(460, 110), active: false);
        Ui.Localise(Ui.Label(adv, "text", "ENJOY THE GAME WITHOUT ADS", Ui.Left, new Vector2(20, -18), new Vector2(300, 60), UiStyle.SmallSize, UiStyle.Text, TextAnchor.MiddleLeft)).wrap = true;
        Ui.LocalisedButton(adv, "remove_ads_btn", "REMOVE ADS", Ui.Left, new Vector2(20, 28), new Vector2(220, 48), canvas, nameof(main_menu_1.remove_adds), null, UiStyle.Gold);
        Ui.Button(adv, "close_btn", "X", Ui.TopRight, new Vector2(-10, 10), new Vector2(44, 44), canvas, nameof(main_menu_1.close_offers), adv, UiStyle.Secondary);
        return adv;
    }

    private static GameObject BuildLevelPanel(GameObject canvas, main_menu_1 menu, int mode)
    {
        string[] names = { "", "simple_level_selection_panel", "ramp_level_selection_panel", "pro_level_selection_panel" };
        var panel = Ui.Screen(canvas, names[mode], UiStyle.Backdrop, active: false);
        Ui.Localise(Ui.Label(panel, "heading", ModeKeys[mode], Ui.TopLeft, new Vector2(40, 24), new Vector2(560, 60), UiStyle.HeadingSize, UiStyle.Text, TextAnchor.MiddleLeft)).fontStyle = FontStyle.Bold;
        Ui.Localise(Ui.Label(panel, "sub", "SELECT LEVEL", Ui.TopLeft, new Vector2(42, 84), new Vector2(560, 40), UiStyle.BodySize, UiStyle.TextDim, TextAnchor.MiddleLeft));
        var locks = panel.AddComponent<level_selection_locking>();

        const int columns = 15;
        const float tileW = 150, tileH = 150, gap = 24;
        var viewport = Ui.Node(panel, "level_scroll", Ui.Center, new Vector2(0, 30), new Vector2(1200, 2 * tileH + 3 * gap));
        viewport.AddComponent<Image>().color = new Color(0, 0, 0, 0.01f);
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.horizontal = true;
        scroll.vertical = false;
        var content = Ui.Node(viewport, "levels", Ui.TopLeft, Vector2.Zero, new Vector2(columns * (tileW + gap) + gap, 2 * tileH + 3 * gap));
        scroll.content = content.GetComponent<RectTransform>();

        var unlocked = new GameObject?[31];
        var locked = new GameObject?[31];
        Color tint = mode switch { 2 => UiStyle.Secondary, 3 => UiStyle.Danger, _ => UiStyle.Primary };
        for (int i = 1; i <= 30; i++)
        {
            int col = (i - 1) / 2, row = (i - 1) % 2;
            var slot = Ui.Node(content, "level_" + i, Ui.TopLeft, new Vector2(gap + col * (tileW + gap), gap + row * (tileH + gap)), new Vector2(tileW, tileH));
            var b = Ui.Button(slot, "unlocked", "", Ui.Center, Vector2.Zero, new Vector2(tileW, tileH), canvas, nameof(main_menu_1.level_btn_pressed), i, tint);
            b.gameObject.GetComponent<Image>()!.cornerRadius = 22f;
            var number = Ui.Label(b.gameObject, "number", i.ToString(CultureInfo.InvariantCulture), Ui.Center, new Vector2(0, -8), new Vector2(tileW - 12, 70), 52, UiStyle.PrimaryText);
            number.fontStyle = FontStyle.Bold;
            var caption = Ui.Label(b.gameObject, "caption", i.ToString(CultureInfo.InvariantCulture), Ui.Bottom, new Vector2(0, -10), new Vector2(tileW - 12, 32), UiStyle.SmallSize, UiStyle.PrimaryText);
            caption.bestFit = true;
            caption.maxFontSize = UiStyle.SmallSize;
            caption.gameObject.AddComponent<levelText>();
            var l = Ui.Image(slot, "locked", Ui.Center, Vector2.Zero, new Vector2(tileW, tileH), UiStyle.Panel, 22f);
            Ui.Label(l.gameObject, "number", i.ToString(CultureInfo.InvariantCulture), Ui.Center, new Vector2(0, -34), new Vector2(tileW - 12, 56), 38, UiStyle.TextDim);
            Ui.Image(l.gameObject, "shackle", Ui.Bottom, new Vector2(0, -50), new Vector2(26, 22), UiStyle.TextDim, 10f);
            Ui.Image(l.gameObject, "lock", Ui.Bottom, new Vector2(0, -24), new Vector2(38, 30), UiStyle.TextDim, 6f);
            unlocked[i] = b.gameObject;
            locked[i] = l.gameObject;
        }
        locks.unlocked_levels = unlocked;
        locks.locked_levels = locked;
        locks.desired_scroll_rect = viewport;

        // The highest unlocked level is brought to this marker, the list's first column: the scroll always
        // moves the list towards the start, so an entry left of the marker would be pushed out of view.
        var marker = Ui.Node(panel, "Com1", Ui.Center, new Vector2(-600 + gap + 0.5f * tileW, 30), new Vector2(2, 2));
        var auto = panel.AddComponent<LevelSelectionScroll>();
        auto.Scroll_Type = scroll_type.HORIZONTAL;
        auto.Com1 = marker;
        auto.panel = content;
        scroll.onBeginDrag.Bind(panel, nameof(LevelSelectionScroll.StartDrag));

        Ui.LocalisedButton(panel, "back_btn", "BACK", Ui.BottomLeft, new Vector2(40, -30), new Vector2(200, 70), canvas, nameof(main_menu_1.back_of_level_selection_pressed), null, UiStyle.Secondary);
        return panel;
    }

    // ------------------------------------------------------------------ settings

    private static GameObject BuildSettings(GameObject canvas, main_menu_1 menu, out GameObject controls)
    {
        var panel = Ui.Screen(canvas, "setting_menu_panel", UiStyle.Backdrop, active: false);
        Ui.Localise(Ui.Label(panel, "heading", "SETTINGS", Ui.Top, new Vector2(0, 30), new Vector2(700, 70), UiStyle.TitleSize, UiStyle.Text)).fontStyle = FontStyle.Bold;
        var card = Ui.Card(panel, "card", Ui.Center, new Vector2(0, 20), new Vector2(900, 470));
        var icons = card.AddComponent<sprite_switch>();

        icons.Music_On = Toggle(card, canvas, "music", "MUSIC", 0, true, nameof(main_menu_1.music_clicked), out var musicOff);
        icons.Music_Off = musicOff;
        icons.Sound_on = Toggle(card, canvas, "sound", "SOUND", 1, true, nameof(main_menu_1.sound_clicked), out var soundOff);
        icons.Sound_Off = soundOff;

        SliderRow<music_senstivity_value>(card, "MUSIC VOLUME", 2);
        SliderRow<sound_senstivity_value>(card, "SOUND VOLUME", 3);
        SliderRow<sensitivity_value>(card, "SENSITIVITY", 4);

        Ui.LocalisedButton(panel, "controls_btn", "CAR CONTROLS", Ui.Bottom, new Vector2(150, -30), new Vector2(280, 70), canvas, nameof(main_menu_1.Open_Car_controls_Panel), null, UiStyle.Primary);
        Ui.LocalisedButton(panel, "back_btn", "BACK", Ui.BottomLeft, new Vector2(40, -30), new Vector2(200, 70), canvas, nameof(main_menu_1.back_of_setting_pressed), null, UiStyle.Secondary);

        controls = Ui.Screen(canvas, "car_Control_Panel", UiStyle.Backdrop, active: false);
        Ui.Localise(Ui.Label(controls, "heading", "CAR CONTROLS", Ui.Top, new Vector2(0, 30), new Vector2(700, 70), UiStyle.TitleSize, UiStyle.Text)).fontStyle = FontStyle.Bold;
        var ticks = new GameObject?[4];
        for (int i = 0; i < 4; i++)
        {
            float x = (i - 1.5f) * 290;
            var option = Ui.Card(controls, "scheme_" + i, Ui.Center, new Vector2(x, 0), new Vector2(260, 300));
            SchemeIcon(option, i);
            Ui.LocalisedButton(option, "choose_btn", ControlKeys[i], Ui.Bottom, new Vector2(0, -20), new Vector2(230, 70), canvas, nameof(main_menu_1.controlsInSettings), i, UiStyle.Secondary);
            var tick = Ui.Image(option, "tick", Ui.TopRight, new Vector2(-12, 12), new Vector2(48, 48), UiStyle.Success, 24f, active: false);
            Ui.Image(tick.gameObject, "dot", Ui.Center, Vector2.Zero, new Vector2(20, 20), UiStyle.PrimaryText, 10f);
            ticks[i] = tick.gameObject;
        }
        menu.control_Ticks = ticks;
        Ui.LocalisedButton(controls, "back_btn", "BACK", Ui.BottomLeft, new Vector2(40, -30), new Vector2(200, 70), canvas, nameof(main_menu_1.Back_Of_Car_controls_Panel), null, UiStyle.Secondary);
        return panel;
    }

    private static void SchemeIcon(GameObject option, int scheme)
    {
        var c = UiStyle.TextDim;
        switch (scheme)
        {
            case 0: // arrow buttons
                Ui.Image(option, "left", Ui.Top, new Vector2(-60, 60), new Vector2(56, 56), c, 12f);
                Ui.Image(option, "right", Ui.Top, new Vector2(0, 60), new Vector2(56, 56), c, 12f);
                Ui.Image(option, "gas", Ui.Top, new Vector2(70, 40), new Vector2(50, 80), UiStyle.Primary, 12f);
                break;
            case 1: // a tilted phone
                var phone = Ui.Image(option, "phone", Ui.Top, new Vector2(0, 50), new Vector2(140, 76), c, 14f);
                phone.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f);
                break;
            case 2: // a wheel
                Ui.Image(option, "wheel", Ui.Top, new Vector2(0, 36), new Vector2(116, 116), c, 58f);
                Ui.Image(option, "hub", Ui.Top, new Vector2(0, 76), new Vector2(36, 36), UiStyle.Panel, 18f);
                break;
            default: // a stick
                Ui.Image(option, "base", Ui.Top, new Vector2(0, 50), new Vector2(110, 110), c, 55f);
                Ui.Image(option, "stick", Ui.Top, new Vector2(14, 64), new Vector2(52, 52), UiStyle.Primary, 26f);
                break;
        }
    }

    // An on/off pair: the button toggles; the two images show the state.
    private static GameObject Toggle(GameObject card, GameObject canvas, string name, string key, int row, bool _, string operation, out GameObject off)
    {
        float y = 30 + row * 84;
        Ui.Localise(Ui.Label(card, name + "_label", key, Ui.TopLeft, new Vector2(50, y), new Vector2(300, 64), UiStyle.BodySize, UiStyle.Text, TextAnchor.MiddleLeft));
        var button = Ui.Button(card, name + "_btn", "", Ui.TopRight, new Vector2(-50, y), new Vector2(180, 64), canvas, operation, null, UiStyle.BarTrack);
        var on = Ui.Image(button.gameObject, name + "_on", Ui.Center, Vector2.Zero, new Vector2(172, 56), UiStyle.Success, 26f);
        on.raycastTarget = false;
        Ui.Localise(Ui.Label(on.gameObject, "Text", "ON", Ui.Center, Vector2.Zero, new Vector2(160, 50), UiStyle.ButtonSize, UiStyle.PrimaryText)).fontStyle = FontStyle.Bold;
        var offImg = Ui.Image(button.gameObject, name + "_off", Ui.Center, Vector2.Zero, new Vector2(172, 56), UiStyle.Danger, 26f, active: false);
        offImg.raycastTarget = false;
        Ui.Localise(Ui.Label(offImg.gameObject, "Text", "OFF", Ui.Center, Vector2.Zero, new Vector2(160, 50), UiStyle.ButtonSize, UiStyle.PrimaryText)).fontStyle = FontStyle.Bold;
        off = offImg.gameObject;
        return on.gameObject;
    }

    private static void SliderRow<T>(GameObject card, string key, int row) where T : slider_binder, new()
    {
        float y = 30 + row * 84;
        Ui.Localise(Ui.Label(card, key.ToLowerInvariant() + "_label", key, Ui.TopLeft, new Vector2(50, y), new Vector2(300, 64), UiStyle.BodySize, UiStyle.Text, TextAnchor.MiddleLeft));
        var holder = Ui.Node(card, key.ToLowerInvariant() + "_slider", Ui.TopRight, new Vector2(-50, y), new Vector2(420, 64));
        var binder = new T();
        var slider = Ui.Slider(holder, "slider", Ui.Center, Vector2.Zero, new Vector2(420, 40), holder, nameof(slider_binder.on_slider_change));
        binder.sen_slider = slider;
        holder.AddComponent(binder);
    }

    // ------------------------------------------------------------------ shops

    private static GameObject BuildItemStore(GameObject canvas, main_menu_1 menu)
    {
        var panel = Ui.Screen(canvas, "store_penel_play", UiStyle.Backdrop, active: false);
        panel.tag = "store";
        var store = panel.AddComponent<store_selection>();
        Ui.Localise(Ui.Label(panel, "heading", "ITEM STORE", Ui.Top, new Vector2(0, 30), new Vector2(700, 70), UiStyle.TitleSize, UiStyle.Text)).fontStyle = FontStyle.Bold;
        for (int i = 0; i < MenuPrices.ItemPacks.Length; i++)
        {
            var (item, label, items, price) = MenuPrices.ItemPacks[i];
            float x = (i - 1.5f) * 290;
            var card = Ui.Card(panel, "item_" + i, Ui.Center, new Vector2(x, 10), new Vector2(260, 380));
            bool medic = item == "medic";
            var icon = Ui.Image(card, "icon", Ui.Top, new Vector2(0, 30), new Vector2(110, 110), medic ? UiStyle.Success : UiStyle.Danger, 55f);
            if (medic)
            {
                Ui.Image(icon.gameObject, "cross_h", Ui.Center, Vector2.Zero, new Vector2(64, 20), UiStyle.PrimaryText, 4f);
                Ui.Image(icon.gameObject, "cross_v", Ui.Center, Vector2.Zero, new Vector2(20, 64), UiStyle.PrimaryText, 4f);
            }
            else
            {
                Ui.Image(icon.gameObject, "target", Ui.Center, Vector2.Zero, new Vector2(64, 64), UiStyle.PrimaryText, 32f);
                Ui.Image(icon.gameObject, "target_in", Ui.Center, Vector2.Zero, new Vector2(40, 40), UiStyle.Danger, 20f);
                Ui.Image(icon.gameObject, "target_dot", Ui.Center, Vector2.Zero, new Vector2(14, 14), UiStyle.PrimaryText, 7f);
            }
            Ui.Localise(Ui.Label(card, "name", label, Ui.Top, new Vector2(0, 150), new Vector2(240, 40), UiStyle.BodySize, UiStyle.Text)).fontStyle = FontStyle.Bold;
            Ui.Label(card, "amount", "x" + items.ToString(CultureInfo.InvariantCulture), Ui.Top, new Vector2(0, 192), new Vector2(240, 50), UiStyle.HeadingSize, UiStyle.Gold).fontStyle = FontStyle.Bold;
            var op = medic ? nameof(store_selection.buy_medic_pack) : nameof(store_selection.buy_air_strike_pack);
            var buy = Ui.Button(card, "buy_btn", "", Ui.Bottom, new Vector2(0, -24), new Vector2(220, 70), panel, "", null, UiStyle.Success);
            var priceLabel = Ui.Label(buy.gameObject, "Text", price.ToString(CultureInfo.InvariantCulture), Ui.Center, new Vector2(16, 0), new Vector2(160, 60), UiStyle.ButtonSize, UiStyle.PrimaryText);
            priceLabel.fontStyle = FontStyle.Bold;
            Ui.Image(buy.gameObject, "coin", Ui.Left, new Vector2(24, 0), new Vector2(28, 28), UiStyle.Gold, 14f);
            buy.onClick.Bind(panel, op, buy.gameObject);
            var meta = buy.gameObject.AddComponent<purchase_meta>();
            meta.text_label = priceLabel;
            meta.number_of_items = items;
            meta.price = price;
        }
        var counts = Ui.Card(panel, "counts", Ui.Bottom, new Vector2(0, -30), new Vector2(520, 70));
        Count(counts, "MEDIC KIT", value_type.medic, -130);
        Count(counts, "AIR STRIKE", value_type.airstrike, 130);
        Ui.LocalisedButton(panel, "back_btn", "BACK", Ui.BottomLeft, new Vector2(40, -30), new Vector2(200, 70), panel, nameof(store_selection.back_pressed), null, UiStyle.Secondary);
        return panel;
    }

    private static void Count(GameObject parent, string key, value_type type, float x)
    {
        Ui.Localise(Ui.Label(parent, key.ToLowerInvariant(), key, Ui.Center, new Vector2(x - 30, 0), new Vector2(180, 50), UiStyle.SmallSize, UiStyle.TextDim, TextAnchor.MiddleRight));
        var v = Ui.Label(parent, key.ToLowerInvariant() + "_count", "0", Ui.Center, new Vector2(x + 105, 0), new Vector2(60, 50), UiStyle.BodySize, UiStyle.Text, TextAnchor.MiddleLeft);
        v.fontStyle = FontStyle.Bold;
        v.gameObject.AddComponent<show_values>().type = type;
    }

    private static GameObject BuildCoinShop(GameObject canvas, main_menu_1 menu, GameObject showroom)
    {
        var panel = Ui.Screen(canvas, "nec_panel", UiStyle.Backdrop, active: false);
        panel.tag = "nec";
        var shop = panel.AddComponent<nec_selection>();
        shop.coins_count = (int[])MenuPrices.CoinPackAmount.Clone();
        shop.buy_prices = (string[])MenuPrices.CoinPackPrice.Clone();
        shop.character_Selection_panel = showroom;
        Ui.Localise(Ui.Label(panel, "heading", "COIN SHOP", Ui.Top, new Vector2(0, 30), new Vector2(700, 70), UiStyle.TitleSize, UiStyle.Text)).fontStyle = FontStyle.Bold;
        var amounts = new Text?[5];
        var prices = new Text?[5];
        for (int i = 0; i < 5; i++)
        {
            float x = (i - 2) * 236;
            var card = Ui.Card(panel, "pack_" + (i + 1), Ui.Center, new Vector2(x, -20), new Vector2(216, 320));
            if (i == 2) Ui.Localise(Ui.Label(card, "badge", "MOST POPULAR", Ui.Top, new Vector2(0, 8), new Vector2(200, 30), UiStyle.SmallSize, UiStyle.Gold)).bestFit = true;
            if (i == 4) Ui.Localise(Ui.Label(card, "badge", "BEST VALUE", Ui.Top, new Vector2(0, 8), new Vector2(200, 30), UiStyle.SmallSize, UiStyle.Gold)).bestFit = true;
            for (int s = 0; s <= i; s++)
                Ui.Image(card, "coin_" + s, Ui.Top, new Vector2((s - i * 0.5f) * 26, 60 - s * 4), new Vector2(56, 56), UiStyle.Gold, 28f);
            var amount = Ui.Label(card, "amount", "", Ui.Top, new Vector2(0, 136), new Vector2(200, 50), UiStyle.HeadingSize, UiStyle.Text);
            amount.fontStyle = FontStyle.Bold;
            amount.bestFit = true;
            amount.maxFontSize = UiStyle.HeadingSize;
            Ui.Localise(Ui.Label(card, "coins", "COINS", Ui.Top, new Vector2(0, 184), new Vector2(200, 30), UiStyle.SmallSize, UiStyle.TextDim));
            var buy = Ui.Button(card, "buy_btn", "", Ui.Bottom, new Vector2(0, -20), new Vector2(180, 64), panel, PackOps[i], null, UiStyle.Success);
            var price = Ui.Label(buy.gameObject, "Text", "", Ui.Center, Vector2.Zero, new Vector2(170, 56), UiStyle.ButtonSize, UiStyle.PrimaryText);
            price.fontStyle = FontStyle.Bold;
            amounts[i] = amount;
            prices[i] = price;
        }
        shop.pack_coins_text_fields = amounts;
        shop.pack_price_text_fields = prices;
        Ui.LocalisedButton(panel, "remove_ads_btn", "REMOVE ADS", Ui.Bottom, new Vector2(-330, -120), new Vector2(300, 66), panel, nameof(nec_selection.remove_ads), null, UiStyle.Secondary);
        shop.unlocked_levels_btn = Ui.LocalisedButton(panel, "unlock_levels_btn", "UNLOCK ALL LEVELS", Ui.Bottom, new Vector2(0, -120), new Vector2(300, 66), panel, nameof(nec_selection.unlock_levels), null, UiStyle.Secondary).gameObject;
        shop.unlock_cars_btn = Ui.LocalisedButton(panel, "unlock_cars_btn", "UNLOCK ALL CARS", Ui.Bottom, new Vector2(330, -120), new Vector2(300, 66), panel, nameof(nec_selection.unlock_cars), null, UiStyle.Secondary).gameObject;
        Ui.LocalisedButton(panel, "close_btn", "CLOSE", Ui.BottomLeft, new Vector2(40, -30), new Vector2(200, 70), panel, nameof(nec_selection.ok_pressed), null, UiStyle.Secondary);
        return panel;
    }

    private static GameObject BuildNotEnoughCoins(GameObject canvas, main_menu_1 menu)
    {
        var panel = Ui.Screen(canvas, "not_enough_coins", UiStyle.Scrim, active: false);
        var popup = panel.AddComponent<not_enough_coins>();
        popup.menu = menu;
        var card = Ui.Card(panel, "card", Ui.Center, Vector2.Zero, new Vector2(620, 320));
        Ui.Localise(Ui.Label(card, "heading", "NOT ENOUGH COINS", Ui.Top, new Vector2(0, 40), new Vector2(580, 60), UiStyle.HeadingSize, UiStyle.Gold)).fontStyle = FontStyle.Bold;
        Ui.Image(card, "coin", Ui.Center, new Vector2(0, -10), new Vector2(70, 70), UiStyle.Gold, 35f);
        Ui.LocalisedButton(card, "get_coins_btn", "GET MORE COINS", Ui.Bottom, new Vector2(140, -36), new Vector2(280, 70), panel, nameof(not_enough_coins.get_coins), null, UiStyle.Success);
        Ui.LocalisedButton(card, "close_btn", "CLOSE", Ui.Bottom, new Vector2(-160, -36), new Vector2(220, 70), panel, nameof(not_enough_coins.close), null, UiStyle.Secondary);
        return panel;
    }

    private static GameObject BuildUpgradePanel(GameObject canvas, main_menu_1 menu, GameObject notEnough)
    {
        var panel = Ui.Screen(canvas, "upgrade_panel", UiStyle.Scrim, active: false);
        var up = panel.AddComponent<weapons_upgrade>();
        var pages = new GameObject?[CarModels.Count + 1];
        pages[0] = Ui.Node(panel, "page_0", Ui.Center, Vector2.Zero, Vector2.One, active: false);
        for (int n = 1; n <= CarModels.Count; n++)
        {
            var page = Ui.Card(panel, "page_" + n, Ui.Right, new Vector2(-40, 10), new Vector2(640, 600), active: false);
            Ui.Localise(Ui.Label(page, "heading", "UPGRADES", Ui.Top, new Vector2(0, 26), new Vector2(600, 50), UiStyle.HeadingSize, UiStyle.Text)).fontStyle = FontStyle.Bold;
            Ui.Label(page, "car", CarModels.Looks[n].Name, Ui.Top, new Vector2(0, 76), new Vector2(600, 40), UiStyle.BodySize, UiStyle.Gold).fontStyle = FontStyle.Bold;
            var prices = MenuPrices.UpgradePrices(n);
            for (int r = 0; r < MenuPrices.UpgradeRows.Length; r++)
            {
                var (attribute, label) = MenuPrices.UpgradeRows[r];
                var row = Ui.Node(page, attribute, Ui.Top, new Vector2(0, 128 + r * 112), new Vector2(580, 96));
                Ui.Localise(Ui.Label(row, "label", label, Ui.TopLeft, new Vector2(0, 0), new Vector2(300, 40), UiStyle.BodySize, UiStyle.Text, TextAnchor.MiddleLeft));
                var bar = Ui.Bar(row, "bar", Ui.BottomLeft, new Vector2(0, -16), new Vector2(320, 24), UiStyle.Primary);
                var btn = Ui.Button(row, "upgrade_btn", "", Ui.Right, new Vector2(0, 0), new Vector2(220, 72), row, nameof(inventory.upgrade_pressed), null, UiStyle.Success);
                Ui.Image(btn.gameObject, "coin", Ui.Left, new Vector2(20, 0), new Vector2(28, 28), UiStyle.Gold, 14f);
                var price = Ui.Label(row, "price", "", Ui.Right, new Vector2(-10, 0), new Vector2(160, 60), UiStyle.ButtonSize, UiStyle.PrimaryText);
                price.fontStyle = FontStyle.Bold;
                var inv = new inventory
                {
                    weapon_number = n,
                    inventory_name = attribute,
                    final_value = MenuPrices.UpgradeLevels,
                    upgrade_prices = prices,
                    bar_image = bar,
                    upgrade_price_text = price,
                    upgrade_btn = btn.gameObject,
                    not_enough_coinobj = notEnough,
                    weapon_upgrade_panel = panel,
                };
                row.AddComponent(inv);
            }
            Ui.LocalisedButton(page, "close_btn", "CLOSE", Ui.Bottom, new Vector2(0, -24), new Vector2(220, 66), panel, nameof(weapons_upgrade.back_pressed), null, UiStyle.Secondary);
            pages[n] = page;
        }
        up.guns = pages;
        return panel;
    }

    private static GameObject Offer(GameObject canvas, main_menu_1 menu, string name, string headingKey, string textKey, string price, string operation, Color accent, string? big = null)
    {
        var panel = Ui.Screen(canvas, name, UiStyle.Scrim, active: false);
        var card = Ui.Card(panel, "card", Ui.Center, Vector2.Zero, new Vector2(640, 420));
        Ui.Image(card, "ribbon", Ui.Top, new Vector2(0, 0), new Vector2(640, 18), accent, 9f);
        Ui.Localise(Ui.Label(card, "heading", headingKey, Ui.Top, new Vector2(0, 40), new Vector2(600, 60), UiStyle.HeadingSize, accent)).fontStyle = FontStyle.Bold;
        var text = Ui.Localise(Ui.Label(card, "text", textKey, Ui.Center, new Vector2(0, big is null ? -30 : 20), new Vector2(560, 70), UiStyle.BodySize, UiStyle.Text));
        text.wrap = true;
        if (big is not null)
            Ui.Label(card, "amount", big, Ui.Center, new Vector2(0, -50), new Vector2(560, 80), UiStyle.TitleSize, UiStyle.Gold).fontStyle = FontStyle.Bold;
        Ui.Button(card, "buy_btn", price, Ui.Bottom, new Vector2(110, -36), new Vector2(240, 76), canvas, operation, null, UiStyle.Success);
        Ui.LocalisedButton(card, "close_btn", "LATER", Ui.Bottom, new Vector2(-150, -36), new Vector2(200, 76), canvas, nameof(main_menu_1.close_offers), panel, UiStyle.Secondary);
        return panel;
    }

    // ------------------------------------------------------------------ dialogs

    private static GameObject BuildRateUs(GameObject canvas, main_menu_1 menu)
    {
        var panel = Ui.Screen(canvas, "rate_us_panel", UiStyle.Scrim, active: false);
        var rate = panel.AddComponent<rate_us_panel>();
        var card = Ui.Card(panel, "card", Ui.Center, Vector2.Zero, new Vector2(700, 420));
        Ui.Localise(Ui.Label(card, "heading", "RATE US", Ui.Top, new Vector2(0, 34), new Vector2(640, 60), UiStyle.HeadingSize, UiStyle.Gold)).fontStyle = FontStyle.Bold;
        for (int s = 0; s < 5; s++)
            Ui.Image(card, "star_" + s, Ui.Top, new Vector2((s - 2) * 70, 110), new Vector2(44, 44), UiStyle.Gold, 22f);
        Ui.Localise(Ui.Label(card, "text", "IF YOU ENJOY THIS GAME, PLEASE TAKE A MOMENT TO RATE IT. THANKS FOR YOUR SUPPORT!", Ui.Center, new Vector2(0, 30), new Vector2(620, 90), UiStyle.SmallSize, UiStyle.Text)).wrap = true;
        // the menu opens the link (and remembers the rating); the panel only closes
        var rateBtn = Ui.LocalisedButton(card, "rate_btn", "RATE NOW", Ui.Bottom, new Vector2(200, -34), new Vector2(220, 72), canvas, nameof(main_menu_1.rate_us_btn_pressed), null, UiStyle.Success);
        rateBtn.onClick.Bind(panel, nameof(rate_us_panel.close_ingame_pressed));
        Ui.LocalisedButton(card, "later_btn", "LATER", Ui.Bottom, new Vector2(-20, -34), new Vector2(190, 72), panel, nameof(rate_us_panel.close_ingame_pressed), null, UiStyle.Secondary);
        Ui.LocalisedButton(card, "quit_btn", "QUIT", Ui.Bottom, new Vector2(-230, -34), new Vector2(190, 72), panel, nameof(rate_us_panel.close_main_menu_pressed), null, UiStyle.Danger);
        _ = rate;
        return panel;
    }

    private static GameObject BuildWantToRate(GameObject canvas, main_menu_1 menu)
    {
        var panel = Ui.Screen(canvas, "want_to_rate", UiStyle.Scrim, active: false);
        var card = Ui.Card(panel, "card", Ui.Center, Vector2.Zero, new Vector2(620, 320));
        Ui.Localise(Ui.Label(card, "heading", "DO YOU LIKE THIS GAME?", Ui.Top, new Vector2(0, 60), new Vector2(580, 70), UiStyle.HeadingSize, UiStyle.Text)).fontStyle = FontStyle.Bold;
        Ui.LocalisedButton(card, "yes_btn", "YES", Ui.Bottom, new Vector2(140, -40), new Vector2(220, 76), canvas, nameof(main_menu_1.yes_or_no), 1, UiStyle.Success);
        Ui.LocalisedButton(card, "no_btn", "NO", Ui.Bottom, new Vector2(-140, -40), new Vector2(220, 76), canvas, nameof(main_menu_1.yes_or_no), 0, UiStyle.Secondary);
        return panel;
    }

    private static GameObject BuildNotification(GameObject canvas, main_menu_1 menu)
    {
        var panel = Ui.Screen(canvas, "notification_panel", UiStyle.Scrim, active: false);
        var card = Ui.Card(panel, "card", Ui.Center, Vector2.Zero, new Vector2(620, 360));
        Ui.Localise(Ui.Label(card, "heading", "WELCOME BACK!", Ui.Top, new Vector2(0, 44), new Vector2(560, 60), UiStyle.HeadingSize, UiStyle.Gold)).fontStyle = FontStyle.Bold;
        Ui.Localise(Ui.Label(card, "reward", "YOU GOT 500 COINS", Ui.Center, new Vector2(0, -10), new Vector2(560, 70), UiStyle.HeadingSize, UiStyle.Text)).fontStyle = FontStyle.Bold;
        Ui.LocalisedButton(card, "collect_btn", "COLLECT", Ui.Bottom, new Vector2(0, -40), new Vector2(260, 76), canvas, nameof(main_menu_1.close_notification_reward), null, UiStyle.Success);
        return panel;
    }

    private static GameObject BuildLanguages(GameObject canvas, main_menu_1 menu)
    {
        var panel = Ui.Screen(canvas, "languages_panel", UiStyle.Backdrop, active: false);
        Ui.Localise(Ui.Label(panel, "heading", "SELECT LANGUAGE", Ui.Top, new Vector2(0, 60), new Vector2(900, 70), UiStyle.TitleSize, UiStyle.Text)).fontStyle = FontStyle.Bold;
        for (int id = 0; id < LanguageNames.Length; id++)
        {
            int col = id % 3, row = id / 3;
            string caption = id == Language_Changer_Manager.ArabicLanguage ? ArabicShaper.Fix(LanguageNames[id]) : LanguageNames[id];
            Ui.Button(panel, "language_" + id, caption, Ui.Center, new Vector2((col - 1) * 340, -30 + row * 130), new Vector2(300, 96), canvas,
                nameof(main_menu_1.language_selection_panel), id, id == 1 ? UiStyle.Primary : UiStyle.Secondary);
        }
        return panel;
    }

    private static GameObject BuildLoading(GameObject canvas)
    {
        var panel = Ui.Screen(canvas, "loading_panel", UiStyle.Backdrop, active: false);
        Ui.Label(panel, "title", "KORVANTIS", Ui.Center, new Vector2(0, -120), new Vector2(900, 110), UiStyle.TitleSize + 20, UiStyle.Text).fontStyle = FontStyle.Bold;
        var label = Ui.Localise(Ui.Label(panel, "loading", "LOADING", Ui.Bottom, new Vector2(-40, -170), new Vector2(300, 40), UiStyle.BodySize, UiStyle.TextDim, TextAnchor.MiddleRight));
        var dots = Ui.Label(panel, "dots", "", Ui.Bottom, new Vector2(150, -170), new Vector2(80, 40), UiStyle.BodySize, UiStyle.TextDim, TextAnchor.MiddleLeft);
        var bar = Ui.Bar(panel, "bar", Ui.Bottom, new Vector2(0, -120), new Vector2(720, 34), UiStyle.Primary);
        var percent = Ui.Label(panel, "percent", "0%", Ui.Bottom, new Vector2(0, -70), new Vector2(200, 40), UiStyle.BodySize, UiStyle.Text);
        var lt = panel.AddComponent<loading_text>();
        lt.loading_bar = bar;
        lt.percentage_loaded = percent;
        lt.loading_string = dots;
        _ = label;
        return panel;
    }
}
