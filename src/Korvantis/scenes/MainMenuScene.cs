/*
 * Builds the main menu scene in code. Build creates the managers, the camera, the music, the
 * canvas and two inactive 3D stages, then loads the JSON panels and hands them to the Wire
 * methods, which look up objects by path and store them in the components' fields. The main_menu_1
 * component on the canvas also carries state between these steps: some Wire methods read panels
 * from it that earlier steps have put there, so the order of calls in Build matters. When a panel
 * file or its key component is absent, the matching Wire method returns early and leaves its
 * fields unset.
 */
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
/// the 3D showroom and carousel stages, and the language manager. The panels are the files of
/// <see cref="PanelFiles"/> under assets/ui; this builder makes what comes from data (a card per car,
/// a tile per level, the price list) as copies of their templates and wires the components' fields.
/// Prices come from <see cref="MenuPrices"/>, car looks from <see cref="CarModels"/>.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "main_menu";

    /// <summary>The menu's music (the largest file its build reads).</summary>
    public const string MusicClip = "menu_music";

    /// <summary>
    /// Names of the render textures the two stage cameras draw into, so the 3D cars can appear
    /// inside flat panels.
    /// </summary>
    public const string ShowroomTexture = "showroom_view";
    public const string CarouselTexture = "carousel_view";

    /// <summary>
    /// Build loads these files with separate calls instead of looping over PanelFiles, so a new
    /// panel file needs a constant, an entry in that array and a Load call at the same place in the
    /// order.
    /// </summary>
    public const string MainFile = "main_menu.json";
    public const string CarsFile = "main_menu_cars.json";
    public const string LevelsFile = "main_menu_levels.json";
    public const string SettingsFile = "main_menu_settings.json";
    public const string ShopsFile = "main_menu_shops.json";
    public const string PopupsFile = "main_menu_popups.json";
    public const string DesktopFile = "main_menu_desktop.json";

    /// <summary>The scene's panel files, in drawing order.</summary>
    public static readonly string[] PanelFiles = { MainFile, CarsFile, LevelsFile, SettingsFile, DesktopFile, ShopsFile, PopupsFile };

    /// <summary>
    /// The index is the language id: WirePopups passes it on as the button's "language" value and
    /// compares it with Language_Changer_Manager.ArabicLanguage. Reordering the names would make
    /// buttons select the wrong language.
    /// </summary>
    private static readonly string[] LanguageNames = { "Français", "English", "Español", "Deutsch", "Português", "العربية" };
    /// <summary>
    /// Indexed by mode number, 1 to 3; the blank slot 0 lets a mode be used as the index without
    /// subtracting one. LevelTints follows the same layout.
    /// </summary>
    private static readonly string[] LevelLists = { "", "simple_level_selection_panel", "ramp_level_selection_panel", "pro_level_selection_panel" };
    private static readonly string[] LevelTints = { "", "primary", "secondary", "danger" };

    /// <summary>
    /// Sets the number of tiles and medal badges made for a mode. With two rows, 30 levels fill 15
    /// columns.
    /// </summary>
    private const int LevelsPerList = 30;
    /// <summary>
    /// TileStep is the distance between the starts of neighbouring tiles: a 150 wide tile plus the
    /// 24 gap. LoadMedalBadges relies on that same 150 to find a tile's right edge.
    /// </summary>
    private const float TileStep = 174f, TileGap = 24f;

    /// <summary>
    /// Works in three stages: scene objects first, then the panel files in drawing order, then the
    /// wiring. Wiring comes last because one panel's buttons often point at objects from another
    /// file, which must already exist.
    /// </summary>
    public static void Build(GameWorld world)
    {
        // The manager first, so labels translate as they are first enabled.
        new GameObject("Language_Changer_Manager").AddComponent<Language_Changer_Manager>();
        new GameObject("links").AddComponent<links>();

        var cameraGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var mainCamera = cameraGo.AddComponent<Camera>();
        mainCamera.clearFlags = CameraClearFlags.SolidColor;
        mainCamera.backgroundColor = UiStyle.Backdrop;
        // An empty culling mask means this camera draws no 3D objects; it just clears the window
        // to the backdrop colour. The cars are drawn by the stage cameras into their own textures.
        mainCamera.cullingMask = 0;
        mainCamera.depth = -10;
        play_btn_Sound.AddTo(cameraGo);

        var music = new GameObject("menu_music");
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.clip = AudioLibrary.Get(MusicClip);
        musicSource.loop = true;
        musicSource.playOnAwake = true;
        music.AddComponent<audiopausecsharp>().isMusic = true;

        var canvas = Ui.Canvas("Canvas", "canvas");
        canvas.GetComponent<Canvas>()!.keepClearOfBanners = true;
        // The central component: the Wire methods fill its panel fields, and the "menu" target
        // below names the canvas it sits on.
        var menu = canvas.AddComponent<main_menu_1>();
        var desktop = canvas.AddComponent<desktop_menu>();
        canvas.AddComponent<Share>();

        // Both stages come back switched off. WireShowroom and WireCarousel later give each one to
        // the component of the screen that displays it.
        var stage = BuildShowroomStage();
        var carousel = BuildCarouselStage(out var carouselEnv, out var carouselPoints);

        // the files in drawing order: the flow's panels, the shops and the header, then popups over them
        var menuTarget = new PanelTargets { { "menu", canvas } };
        var main = PanelBuilder.Load(MainFile, canvas, menuTarget);
        var cars = PanelBuilder.Load(CarsFile, canvas, menuTarget);
        var levels = PanelBuilder.Load(LevelsFile, canvas, menuTarget);
        var settings = PanelBuilder.Load(SettingsFile, canvas, menuTarget);
        if (settings.Find("setting_menu_panel") is { } settingsScreen) LoadGhostSetting(settingsScreen);
        var desktopPanels = PanelBuilder.Load(DesktopFile, canvas, menuTarget);
        var shops = PanelBuilder.Load(ShopsFile, canvas, menuTarget);
        // The offers are copies of a template in the popups file, but they are made here, before
        // that file's own panels are loaded, so they come earlier among the canvas's children and
        // the popups are drawn over them.
        var offers = BuildOffers(canvas, menuTarget, menu);
        // the strip sits on the left, under the offer, clear of the bottom row of buttons
        PromotionPanels.Load(canvas, (Ui.BottomLeft, new System.Numerics.Vector2(40, -112)), main.Find("main_menu_panel"));
        // Has to follow PromotionPanels.Load, or there is no strip to find yet. The argument true
        // includes inactive objects in the search, and the result may still be null, so later uses
        // allow for that.
        var strip = canvas.GetComponentInChildren<custom_banner_timer>(true);
        var popups = PanelBuilder.Load(PopupsFile, canvas, menuTarget);

        // These two fields are set before any wiring because WireShowroom and WireCarousel read
        // them back from the menu as the screens to go back or on to.
        menu.main_menu_panel = main.Find("main_menu_panel");
        menu.mode_selection_panel = levels.Find("mode_selection_panel");
        WireMainPanel(main, menu, canvas);
        var showroom = WireShowroom(cars, menuTarget, stage, menu);
        // The one-time offer belongs to the showroom, not to the menu, so it is attached here;
        // BuildOffers puts just the other four on the menu. Without a showroom it stays
        // unattached.
        if (showroom is not null) showroom.oneTimeOffer = offers.Find("oneTimeOffer");
        // The showroom and the garage are kept in locals because WireShops needs both: each must
        // know the "not enough coins" dialog, which lives in the shops file.
        var garage = WireCarousel(cars, menuTarget, carousel, carouselEnv, carouselPoints, menu, main);
        WireLevels(levels, menuTarget, menu);
        WireSettings(settings, menu);
        // Must come after WireSettings, since it copies the settings and car control panels from
        // the menu's fields.
        WireDesktopSettings(desktopPanels, desktop, menu);
        WireShops(shops, menuTarget, menu, showroom, garage);
        WirePopups(popups, menuTarget, menu, shops.Find("header"));
        WirePromotion(main, popups, strip);
        // the settings screens' cards reach down to where the strip rotates: it stands back while they show
        foreach (var (p, path) in new[] { (settings, "setting_menu_panel"), (settings, "car_Control_Panel"), (desktopPanels, "display_panel"), (desktopPanels, "keys_panel") })
            if (p.Get<show_with_panel>(path) is { } standBack && strip is not null)
            {
                // The inverted link hides the strip while the panel is shown and brings it back
                // when the panel closes. All four screens point at the same strip object.
                standBack.target = strip.gameObject;
                standBack.invert = true;
            }
        menu.sound_objs = new GameObject?[] { cameraGo, music };
    }

    // ------------------------------------------------------------------ 3D stages

    public const string GhostSettingFile = "main_menu_ghost.json";

    // the ghost's switch, a row of its own on the settings screen
    private static void LoadGhostSetting(GameObject settingsScreen)
    {
        // The row is loaded as a child of the settings screen with an empty target set. If the
        // file does not supply "ghost_row", the method returns and the settings screen simply
        // lacks this switch.
        var p = PanelBuilder.Load(GhostSettingFile, settingsScreen, new PanelTargets());
        if (p.Get<ghost_setting>("ghost_row") is not { } row) return;
        row.on_image = p.Find("ghost_row/button/on");
        row.off_image = p.Find("ghost_row/button/off");
    }

    /// <summary>
    /// Assembles the turntable, the car models and the camera under one root, so that switching the
    /// root on or off controls the whole stage, its light and its rendering together.
    /// </summary>
    private static GameObject BuildShowroomStage()
    {
        var stage = new GameObject("showroom_stage");
        stage.SetActive(false);
        Lights(stage, new Vector3(0, 0, 0));
        var floor = Part(stage, "floor", Mesh.CreateCylinder(14f, 0.2f, 48), Color.FromHex("#101A2A"), new Vector3(0, -0.1f, 0));
        floor.GetComponent<MeshRenderer>()!.sharedMaterial!.SetFloat("_Glossiness", 0.4f);
        // The rim is 0.2 wider in radius than the disc and its top is lower, at 0.02 + 0.11 = 0.13
        // against 0.05 + 0.13 = 0.18, so it shows as an orange ring around the disc.
        Part(stage, "turntable rim", Mesh.CreateCylinder(4.4f, 0.22f, 48), Color.FromHex("#FF7A1A"), new Vector3(0, 0.02f, 0));
        var disc = Part(stage, "turntable", Mesh.CreateCylinder(4.2f, 0.26f, 48), Color.FromHex("#233753"), new Vector3(0, 0.05f, 0));
        disc.GetComponent<MeshRenderer>()!.sharedMaterial!.SetFloat("_Glossiness", 0.7f);
        Part(stage, "back wall", Mesh.CreateBox(new Vector3(40, 14, 0.4f)), Color.FromHex("#0E1726"), new Vector3(0, 6, 12));
        ShowroomMotion(stage);

        var cars = new GameObject("selection_cars") { tag = "selection_cars" };
        cars.transform.SetParent(stage.transform, false);
        // 0.18 is the height of the turntable's top, so the cars stand on the disc. Changing the
        // disc's thickness or position means changing this too.
        cars.transform.localPosition = new Vector3(0, 0.18f, 0);
        // The rotation is on the cars' common parent, so whichever car is shown turns, and
        // switching cars does not restart the angle.
        cars.AddComponent<rotate>().speed = 0.3f; // 18 degrees a second
        var env = cars.AddComponent<characer_selection_env>();
        // Cars are numbered from 1, so the array has one extra slot and entry 0 stays null. The
        // card arrays built in WireShowroom and WireCarousel use the same numbering.
        env.characters = new GameObject?[CarModels.Count + 1];
        for (int n = 1; n <= CarModels.Count; n++)
        {
            var model = CarModels.Build(n, cars.transform, "showroom_car_" + n);
            // Models start hidden, or the cars would all stand in one another on the turntable.
            // Which one to show is left to the code that uses env.characters.
            model.SetActive(false);
            env.characters[n] = model;
        }

        var cam = new GameObject("showroom_camera");
        cam.transform.SetParent(stage.transform, false);
        cam.transform.localPosition = new Vector3(0, 3.2f, -9.2f);
        // LookAt is given a world position, while the camera's own position is local. The two
        // agree here because this stage stays at the origin; the carousel stage has to add its
        // offset.
        cam.transform.LookAt(new Vector3(0, 0.9f, 0));
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 40f;
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = Color.FromHex("#0E1726");
        // Drawing into a texture instead of the window is what lets the panel show the stage. The
        // 640 height matches the view height set in WireShowroom.
        c.targetTexture = new RenderTexture(ShowroomTexture, 1280, 640);
        return stage;
    }

    /// <summary>
    /// Builds the garage's stage. Besides the root it hands back the car holder and the three slide
    /// points, which WireCarousel passes to character_selection.
    /// </summary>
    private static GameObject BuildCarouselStage(out characer_selection_env carouselEnv, out GameObject[] points)
    {
        var stage = new GameObject("carousel_stage");
        stage.SetActive(false);
        // Moved 200 units sideways so the two stages do not overlap: the showroom's wall reaches x
        // = 20, while this ground, 80 wide, starts at x = 160.
        stage.transform.position = new Vector3(200, 0, 0);
        Lights(stage, Vector3.Zero);
        Part(stage, "road", Mesh.CreateBox(new Vector3(40, 0.1f, 6)), Color.FromHex("#2A3244"), new Vector3(0, -0.05f, 0));
        // Lays 19 stripes with centres from -19.8 to 19.8. Each is 1.2 long at a step of 2.2,
        // which leaves gaps of 1.0 along the road.
        for (int i = -9; i <= 9; i++)
            Part(stage, "stripe", Mesh.CreateBox(new Vector3(1.2f, 0.02f, 0.18f)), Color.FromHex("#FFC53D"), new Vector3(i * 2.2f, 0.01f, -1.8f));
        // At -0.08 the ground lies just below the road's top, which is at 0, so the two surfaces
        // do not share a plane and flicker.
        Part(stage, "ground", Mesh.CreatePlane(80, 40), Color.FromHex("#14233A"), new Vector3(0, -0.08f, 6));

        // turned round so the cars face the camera in the middle; the points are mirrored to match
        var env = new GameObject("characters") { tag = "characters" };
        env.transform.SetParent(stage.transform, false);
        // The half turn negates x and z for the children, so a point at local x = 12 ends up 12 to
        // the negative side of the stage's middle.
        env.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var e = env.AddComponent<characer_selection_env>();
        // Numbered from 1 like the showroom's array, with slot 0 left null. These are separate
        // models, so hiding a car here does not affect the showroom.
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
            // Gives local x of 12, 0 and -12 for left, middle and right. After the parent's half
            // turn these lie at -12, 0 and 12 from the stage's centre, in world space 188, 200 and
            // 212.
            p.transform.localPosition = new Vector3((1 - i) * 12f, 0, 0);
            points[i] = p;
        }
        carouselEnv = e;

        var cam = new GameObject("carousel_camera");
        cam.transform.SetParent(stage.transform, false);
        cam.transform.localPosition = new Vector3(0, 2.6f, -10f);
        // The stage's position is added because LookAt takes a world point: the target is (200,
        // 0.8, 0), not a spot near the origin.
        cam.transform.LookAt(stage.transform.position + new Vector3(0, 0.8f, 0));
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 42f;
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = Color.FromHex("#0E1726");
        c.targetTexture = new RenderTexture(CarouselTexture, 1280, 560);
        return stage;
    }

    /// <summary>
    /// Adds the stage's own directional key light as a child, so it goes dark with the stage, and
    /// sets the lighting values shared by the scene.
    /// </summary>
    private static void Lights(GameObject stage, Vector3 at)
    {
        var sun = new GameObject("key light");
        sun.transform.SetParent(stage.transform, false);
        sun.transform.rotation = MathUtil.FromEuler(40, -35, 0);
        sun.AddComponent<Light>().intensity = 1.15f;
        // RenderSettings is global, not per stage. Both stages call this method and write the same
        // values; a different ambient colour for one stage would change the other too.
        RenderSettings.ambientLight = new Color(0.4f, 0.45f, 0.56f);
        RenderSettings.fog = false;
    }

    /// <summary>The showroom's moving dressing: a chevron strip running along the back wall and two turning light rigs.</summary>
    private static void ShowroomMotion(GameObject stage)
    {
        var stripMat = new Material(Shaders.Unlit, "chevron strip") { color = Color.white, mainTexture = SceneryTextures.Chevrons(Color.FromHex("#0E1726"), Color.FromHex("#FF7A1A")) };
        // Repeats the chevron texture twelve times along the strip, about once every 3.3 units,
        // instead of stretching one copy across all 40.
        stripMat.mainTextureScale = new Vector2(12, 1);
        // The wall's front face is at 12 - 0.2 = 11.8 and the strip reaches back to 11.75, so it
        // hangs 0.05 in front of the wall and is not hidden inside it.
        var strip = MeshParts.Part(stage.transform, "chevron strip", Mesh.CreateBox(new Vector3(40, 0.8f, 0.1f)), stripMat, new Vector3(0, 2.2f, 11.7f));
        var run = strip.AddComponent<UVScroller_C>();
        run.MainoffsetX = -1f;
        run.scrollSpeed = 0.25f;
        // Runs twice, for side -1 and side 1. The sign places the rigs at x = -9 and x = 9 and
        // also reverses the rotation.
        for (int side = -1; side <= 1; side += 2)
        {
            var rig = MeshParts.Part(stage.transform, "light rig", Mesh.CreateBox(new Vector3(2.4f, 0.25f, 0.25f)), Color.FromHex("#FFD166"), new Vector3(side * 9f, 9f, 10f));
            rig.AddComponent<rotate>().speed = side * 0.5f; // 30 degrees a second, the two turning opposite ways
        }
    }

    private static GameObject Part(GameObject parent, string name, Mesh mesh, Color color, Vector3 localPosition)
        => MeshParts.Part(parent.transform, name, mesh, color, localPosition);

    // ------------------------------------------------------------------ main panel

    private static void WireMainPanel(Panel main, main_menu_1 menu, GameObject canvas)
    {
        // Past this check the code counts on the file holding the paths it asks for: the !
        // operators do not test anything, so renaming one of these nodes in the JSON ends in a
        // null reference while the scene is built.
        if (!main.Loaded) return;
        // decorations: glowing stripes behind the title and chevrons pointing at PLAY
        var anim = new List<GameObject?>();
        for (int i = 0; i < 3; i++)
        {
            // The phase differs from stripe to stripe (0, 1, 2), so the three do not move in step.
            var f = main.Get<ui_float>("main_menu_panel/speed_stripe_" + i)!;
            f.pulse = 0.04f; f.bob = 4f; f.speed = 1.4f; f.phase = i;
            anim.Add(f.gameObject);
        }
        for (int i = 0; i < 3; i++)
        {
            // Phases of 0, -0.8 and -1.6 stagger the chevrons' pulse, so it passes from one to the
            // next. With no bob they stay in place and change size only.
            var f = main.Get<ui_float>("main_menu_panel/chevron_" + i)!;
            f.pulse = 0.12f; f.bob = 0f; f.speed = 4f; f.phase = -i * 0.8f;
            anim.Add(f.gameObject);
        }
        var offer = main.Get<ui_float>("main_menu_panel/offer_btn")!;
        offer.bob = 0f;
        anim.Add(offer.gameObject);

        // The component names its method as text, so nameof is used to let a rename of
        // show_offers_popup carry over. The target is the canvas because main_menu_1 sits there.
        var offers = main.Get<call_on_show>("main_menu_panel")!;
        offers.target = canvas;
        offers.operation = nameof(main_menu_1.show_offers_popup);
        // Holds seven objects: three stripes, three chevrons and the offer button. The same array
        // goes to show_with_panel below, so assigning a new array to menu.anim later would not
        // reach that component.
        menu.anim = anim.ToArray();
        // leaving the panel switches the decorations off; coming back brings them back
        main.Get<show_with_panel>("main_menu_panel")!.targets = menu.anim;
    }

    // ------------------------------------------------------------------ cross-promotion

    private static void WirePromotion(Panel main, Panel popups, custom_banner_timer? strip)
    {
        // Works in two halves: first what needs just the main panel, then the "more games" popup,
        // which also needs the popups file. If that file is absent, the icon and the static
        // banners still work.
        if (!main.Loaded) return;
        // The strip may be null here; the handler's field is then null as well.
        if (main.Get<BannerHandlerScript>("main_menu_panel") is { } handler) handler.banner_script = strip;

        var icon = main.Get<native_icon_ad>("main_menu_panel/native_icon")!;
        icon.icon = main.Get<RawImage>("main_menu_panel/native_icon/icon");
        icon.game_name = main.Get<Text>("main_menu_panel/native_icon/game_name");
        PromotionPanels.FillBuiltInGames(icon.game_images, icon.game_names, icon.games_links);

        var statics = main.Get<custom_banner>("static_banners")!;
        // Games are numbered from 1 up to and including custom_banner_timer.Games, and the same
        // number ends the node's name, so the file needs one banner node per game.
        for (int i = 1; i <= custom_banner_timer.Games; i++)
        {
            PromotionPanels.ShowBuiltInGame(main, "static_banners/banner_" + i, i);
            statics.banners.Add(main.Find("static_banners/banner_" + i));
        }

        if (!popups.Loaded) return;
        var panel = popups.Find("more_games_panel");
        // The opening button is in the main panel's file and the close button in the popups file,
        // so the two links can be joined only once both are loaded.
        main.Get<panel_link>("main_menu_panel/more_games_panel_btn")!.show = new[] { panel };
        popups.Get<panel_link>("more_games_panel/card/close_btn")!.hide = new[] { panel };
        var pages = popups.Get<more_games>("more_games_panel/card/pages")!;
        for (int page = 1; page <= 3; page++)
        {
            string path = "more_games_panel/card/pages/page_" + page;
            pages.games_panels.Add(popups.Find(path));
            // Two games go on a page: 1 and 2, 3 and 4, then 5 and 6. If the second number exceeds
            // the number of games it falls back to game 1, so with five games page 3 shows 5 and
            // 1. The node names use the same numbers.
            int first = page * 2 - 1, second = page * 2 > custom_banner_timer.Games ? 1 : page * 2;
            PromotionPanels.ShowBuiltInGame(popups, path + "/game_" + first, first);
            PromotionPanels.ShowBuiltInGame(popups, path + "/game_" + second, second);
        }
        var featured = popups.Get<custom_ad_panel>("more_games_panel/card/featured")!;
        for (int i = 1; i <= custom_banner_timer.Games; i++)
        {
            PromotionPanels.ShowBuiltInGame(popups, "more_games_panel/card/featured/featured_" + i, i);
            featured.panels.Add(popups.Find("more_games_panel/card/featured/featured_" + i));
        }
    }

    // ------------------------------------------------------------------ car showroom

    private static weapon_selection? WireShowroom(Panel cars, PanelTargets menuTarget, GameObject stage, main_menu_1 menu)
    {
        // Null tells Build and WireShops that there is no showroom to attach things to; both check
        // for it.
        if (cars.Get<weapon_selection>("Weapon_Selection") is not { } ws) return null;
        menu.character_Selection = ws.gameObject;
        // the 3D view spans the window's width, whatever its shape
        var view = cars.Get<RectTransform>("Weapon_Selection/view")!;
        // The anchors are apart in x and equal in y, so sizeDelta.x is added to the parent's
        // width, where 0 means full width, while sizeDelta.y is the height itself.
        view.anchorMin = new Vector2(0, 0);
        view.anchorMax = new Vector2(1, 0);
        view.sizeDelta = new Vector2(0, 640);

        ws.showroom_stage = stage;
        // The stage is switched off at this point, so the search has to include inactive objects;
        // without true it would find nothing.
        ws.cars_obj_script = stage.GetComponentInChildren<characer_selection_env>(true);
        // Copied from the menu, so Build must have set main_menu_panel and mode_selection_panel
        // before this call.
        ws.main_menu = menu.main_menu_panel;
        ws.level_Selection_Panel = menu.mode_selection_panel;

        // One set of template values per car. The copy's name is the path later used to find the
        // card, and prices are formatted with the invariant culture so the digits do not depend on
        // the player's system.
        var copies = new List<PanelCopy>();
        for (int n = 1; n <= CarModels.Count; n++)
            copies.Add(new PanelCopy("car_panel_" + n)
            {
                { "id", "car_panel_" + n }, { "car", n }, { "name", CarModels.Looks[n].Name },
                { "price", MenuPrices.CarPrice[n].ToString(CultureInfo.InvariantCulture) },
            });
        var cards = PanelBuilder.LoadCopies(CarsFile, "car_card", cars.Find("Weapon_Selection/cards")!, With(menuTarget, "showroom", ws.gameObject), copies);
        // Slot 0 holds car_panel_0, which is in the file itself, and slots 1 and up hold the
        // copies. If the copies did not load, those slots stay null.
        var guns = new GameObject?[CarModels.Count + 1];
        guns[0] = cars.Find("Weapon_Selection/car_panel_0");
        if (cards.Loaded)
            for (int n = 1; n <= CarModels.Count; n++) guns[n] = WireCarCard(cards, n);
        ws.guns = guns;
        return ws;
    }

    /// <summary>
    /// Fills one card's components and returns its root. The components speak of weapons, but the
    /// number they get is the car's number n, the same one that indexes CarModels.Looks.
    /// </summary>
    private static GameObject WireCarCard(Panel cards, int n)
    {
        var look = CarModels.Looks[n];
        string id = "car_panel_" + n;
        WireStat(cards, id + "/speed", look.SpeedBar, true);
        WireStat(cards, id + "/acceleration", look.AccelerationBar, false);
        // bar_fill, guns and equip_weapon_buttons sit on the card's root, which is why the bare id
        // is enough to get them. The bar's final value is the number of upgrade levels.
        var upgrades = cards.Get<bar_fill>(id)!;
        upgrades.weapon_number = n;
        upgrades.inventory_name = "clipsize";
        upgrades.final_value = MenuPrices.UpgradeLevels;
        upgrades.bar_image = cards.Get<Image>(id + "/upgrade_level/Fill");

        var lockDisplay = cards.Get<guns>(id)!;
        lockDisplay.this_weapon_no = n;
        lockDisplay.locked_obj = cards.Find(id + "/locked");
        lockDisplay.unlocked_obj = cards.Find(id + "/unlocked");
        var equip = cards.Get<equip_weapon_buttons>(id)!;
        equip.equip_btn_obj = cards.Find(id + "/unlocked/equip_btn");
        equip.equiped_btn_obj = cards.Find(id + "/unlocked/equipped_badge");
        return cards.Find(id)!;
    }

    /// <summary>
    /// Sets the bar to the car's base value and also gives the bar to inventory_handler, along with
    /// the text and a flag for whether the row is speed or acceleration.
    /// </summary>
    private static void WireStat(Panel cards, string row, float fill, bool speed)
    {
        var bar = cards.Get<Image>(row + "/bar/Fill")!;
        bar.fillAmount = fill;
        var h = cards.Get<inventory_handler>(row + "/value")!;
        h.fill_bar = bar;
        h.percentage_txt = cards.Get<Text>(row + "/value");
        h.is_speed = speed;
    }

    /// <summary>
    /// Makes a new target set from the extra name plus the entries of menuTarget. The shared set is
    /// left unchanged, so a name such as "showroom" is known to the copies loaded with it and not
    /// to other panels.
    /// </summary>
    private static PanelTargets With(PanelTargets menuTarget, string name, GameObject target)
    {
        var targets = new PanelTargets { { name, target } };
        foreach (var n in menuTarget.Names)
            if (menuTarget.TryGet(n, out var t)) targets.Add(n, t);
        return targets;
    }

    // ------------------------------------------------------------------ carousel (the main panel's garage)

    private static character_selection? WireCarousel(Panel cars, PanelTargets menuTarget, GameObject stage, characer_selection_env env, GameObject[] points,
                                                     main_menu_1 menu, Panel main)
    {
        // As with the showroom, null means the garage is absent, and WireShops then skips it.
        if (cars.Get<character_selection>("garage_panel") is not { } cs) return null;
        var panel = cs.gameObject;
        // Ties the stage to the panel, so the carousel's models and camera are active just while
        // the garage is open.
        cars.Get<show_with_panel>("garage_panel")!.target = stage;
        cs.total_characters = CarModels.Count;
        cs.speed = 14f;
        cs.min_Pos = 0.3f;
        cs.Left_Point = points[0];
        cs.Mid_Point = points[1];
        cs.Right_Point = points[2];
        cs.env = env;
        // The same array as env.characters, not a copy, so both components see the same models
        // under the same numbers.
        cs.Players = env.characters;
        cs.LevelSelectionPanel = menu.mode_selection_panel;

        var cardCopies = new List<PanelCopy>();
        var buttonCopies = new List<PanelCopy>();
        for (int n = 1; n <= CarModels.Count; n++)
        {
            cardCopies.Add(new PanelCopy("car_panel_" + n)
            {
                { "id", "car_panel_" + n }, { "name", CarModels.Looks[n].Name },
                { "price", MenuPrices.CarPrice[n].ToString(CultureInfo.InvariantCulture) },
            });
            // The offset 2.5 is the middle of the numbers 1 to 4, which puts four buttons at -135,
            // -45, 45 and 135, centred on their parent. Another number of cars needs another
            // offset.
            buttonCopies.Add(new PanelCopy("car_btn_" + n)
            {
                { "car", n }, { "label", n.ToString(CultureInfo.InvariantCulture) }, { "x", (n - 2.5f) * 90 },
            });
        }
        var targets = With(menuTarget, "garage", panel);
        // The garage cards use the same ids as the showroom's, car_panel_1 and up. They do not get
        // mixed up because the lookups below go through the panel returned here.
        var cards = PanelBuilder.LoadCopies(CarsFile, "garage_card", cars.Find("garage_panel/cards")!, targets, cardCopies);
        var buttons = PanelBuilder.LoadCopies(CarsFile, "car_button", cars.Find("garage_panel/car_buttons")!, targets, buttonCopies);
        var guns = new GameObject?[CarModels.Count + 1];
        var faces = new Image?[CarModels.Count + 1];
        guns[0] = cars.Find("garage_panel/car_panel_0");
        for (int n = 1; n <= CarModels.Count && cards.Loaded; n++)
        {
            string id = "car_panel_" + n;
            // In Get<guns> the name means the component type, not the local array of the same
            // name.
            var lockDisplay = cards.Get<guns>(id)!;
            lockDisplay.this_weapon_no = n;
            lockDisplay.locked_obj = cards.Find(id + "/locked");
            lockDisplay.unlocked_obj = cards.Find(id + "/unlocked");
            guns[n] = lockDisplay.gameObject;
            faces[n] = buttons.Get<Image>("car_btn_" + n);
        }
        // Cards and buttons share the car's number as index, and slot 0 of the buttons stays null.
        // If the cards did not load, the loop above is skipped and slots 1 and up are null in both
        // arrays.
        cs.guns = guns;
        cs.btns_Character = faces;

        // back shows the main panel first, while the button is still shown to receive it
        cars.Get<panel_link>("garage_panel/back_btn")!.show = new GameObject?[] { menu.main_menu_panel };
        // the main panel's GARAGE button opens this carousel
        if (main.Get<panel_link>("main_menu_panel/garage_btn") is { } link)
        {
            // Replaces the link's show and hide lists, since the garage is in another file from
            // the button that opens it.
            link.show = new GameObject?[] { panel };
            link.hide = new GameObject?[] { menu.main_menu_panel };
        }
        return cs;
    }

    // ------------------------------------------------------------------ mode and level selection

    private static void WireLevels(Panel levels, PanelTargets menuTarget, main_menu_1 menu)
    {
        if (!levels.Loaded) return;
        var locks = levels.Get<mission_sel_locking>("mode_selection_panel")!;
        // Only modes 2 and 3 have a lock, so index 0 stands for mode 2 and index 1 for mode 3. The
        // locked and unlocked arrays must keep the same order.
        locks.mission_locked = new[] { levels.Find("mode_selection_panel/mode_2/locked"), levels.Find("mode_selection_panel/mode_3/locked") };
        locks.mission_unlocked = new[] { levels.Find("mode_selection_panel/mode_2/play_btn"), levels.Find("mode_selection_panel/mode_3/play_btn") };
        menu.adv_panel = levels.Find("mode_selection_panel/adv_panel");

        // Indexed by mode, 1 to 3, with slot 0 unused; the three lists go to their own menu fields
        // at the end.
        var lists = new GameObject?[4];
        for (int mode = 1; mode <= 3; mode++)
        {
            string id = LevelLists[mode];
            lists[mode] = levels.Find(id);
            var content = levels.Find(id + "/level_scroll/levels")!;
            var copies = new List<PanelCopy>(LevelsPerList);
            for (int i = 1; i <= LevelsPerList; i++)
            {
                // Fills the list column by column with two tiles in each: level 1 lands at (24,
                // 24), level 2 at (24, 198), level 3 at (198, 24) and level 30, in column 14, at
                // (2460, 198).
                int col = (i - 1) / 2, row = (i - 1) % 2;
                copies.Add(new PanelCopy("level_" + i)
                {
                    { "level", i }, { "label", i.ToString(CultureInfo.InvariantCulture) }, { "tint", LevelTints[mode] },
                    { "position", new Vector2(TileGap + col * TileStep, TileGap + row * TileStep) },
                });
            }
            var tiles = PanelBuilder.LoadCopies(LevelsFile, "level_tile", content, menuTarget, copies);
            var list = levels.Get<level_selection_locking>(id)!;
            // One slot more than there are levels, so the level number is the index and slot 0
            // stays null.
            var unlocked = new GameObject?[LevelsPerList + 1];
            var locked = new GameObject?[LevelsPerList + 1];
            for (int i = 1; i <= LevelsPerList && tiles.Loaded; i++)
            {
                unlocked[i] = tiles.Find("level_" + i + "/unlocked");
                locked[i] = tiles.Find("level_" + i + "/locked");
            }
            list.unlocked_levels = unlocked;
            list.locked_levels = locked;
            list.desired_scroll_rect = levels.Find(id + "/level_scroll");
            var auto = levels.Get<LevelSelectionScroll>(id)!;
            // Tiles run sideways over 15 columns in two rows, so the list has to scroll
            // horizontally.
            auto.Scroll_Type = scroll_type.HORIZONTAL;
            auto.Com1 = levels.Find(id + "/Com1");
            auto.panel = content;
            // Called after the tiles are in content, because the badges join the same parent and
            // have to come later to be drawn on top.
            if (lists[mode] is { } listScreen) LoadMedalBadges(listScreen, content, mode);
        }
        if (levels.Find("mode_selection_panel") is { } modes) LoadMedalCount(modes);
        menu.simple_level_selection_panel = lists[1];
        menu.ramp_level_selection_panel = lists[2];
        menu.pro_level_selection_panel = lists[3];
    }

    public const string MedalsFile = "main_menu_medals.json";

    // a badge over the top-right corner of each tile, drawn after the tiles; the list shows the medals won
    private static void LoadMedalBadges(GameObject list, GameObject content, int mode)
    {
        var copies = new List<PanelCopy>(LevelsPerList);
        for (int i = 1; i <= LevelsPerList; i++)
        {
            // The same column and row sums as in WireLevels; the two must change together or the
            // badges drift off their tiles.
            int col = (i - 1) / 2, row = (i - 1) % 2;
            // Puts a 44 wide badge 8 in from the tile's right and top edges: 150 - 44 - 8 = 98
            // from its left side. For level 1, at (24, 24), the badge is at (122, 32).
            copies.Add(new PanelCopy("medal_" + i) { { "position", new Vector2(TileGap + col * TileStep + 150f - 44f - 8f, TileGap + row * TileStep + 8f) } });
        }
        var badges = PanelBuilder.LoadCopies(MedalsFile, "medal_badge", content, new PanelTargets(), copies);
        if (!badges.Loaded) return;
        // Added after the badges are known to have loaded, so a level list without badges does not
        // get the component. The arrays are indexed by level number, with slot 0 null.
        var medals = list.AddComponent<level_medals>();
        medals.mode = mode;
        medals.badges = new Image?[LevelsPerList + 1];
        medals.letters = new Text?[LevelsPerList + 1];
        for (int i = 1; i <= LevelsPerList; i++)
        {
            medals.badges[i] = badges.Get<Image>("medal_" + i);
            medals.letters[i] = badges.Get<Text>("medal_" + i + "/letter");
        }
    }

    private static void LoadMedalCount(GameObject modePanel)
    {
        // The same file serves two purposes: loaded as a panel here for the medal count, and as
        // the source of the "medal_badge" template in LoadMedalBadges.
        var p = PanelBuilder.Load(MedalsFile, modePanel, new PanelTargets());
        if (p.Find("medal_count") is not { } plate) return;
        var count = plate.AddComponent<medal_count>();
        count.gold = p.Get<Text>("medal_count/gold");
        count.silver = p.Get<Text>("medal_count/silver");
        count.bronze = p.Get<Text>("medal_count/bronze");
    }

    // ------------------------------------------------------------------ settings

    private static void WireSettings(Panel settings, main_menu_1 menu)
    {
        // Besides wiring the switches and sliders, this puts the two settings panels on the menu,
        // where WireDesktopSettings picks them up.
        if (!settings.Loaded) return;
        const string card = "setting_menu_panel/card";
        var icons = settings.Get<sprite_switch>(card)!;
        icons.Music_On = settings.Find(card + "/music/button/on");
        icons.Music_Off = settings.Find(card + "/music/button/off");
        icons.Sound_on = settings.Find(card + "/sound/button/on");
        icons.Sound_Off = settings.Find(card + "/sound/button/off");
        foreach (var row in new[] { "music_volume", "sound_volume", "sensitivity" })
            settings.Get<slider_binder>(card + "/" + row + "/holder")!.sen_slider = settings.Get<Slider>(card + "/" + row + "/holder/slider");

        // The index is the number of the control scheme, 0 to 3, matching the scheme_0 to scheme_3
        // nodes; unlike the car and level arrays, slot 0 is in use.
        var ticks = new GameObject?[4];
        for (int i = 0; i < ticks.Length; i++) ticks[i] = settings.Find("car_Control_Panel/scheme_" + i + "/tick");
        menu.control_Ticks = ticks;
        // Tilts the phone picture by 0.25 radians, about 14 degrees, around the axis that points
        // out of the screen.
        settings.Find("car_Control_Panel/scheme_1/icon/phone")!.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f);
        menu.setting_menu_panel = settings.Find("setting_menu_panel");
        menu.car_Control_Panel = settings.Find("car_Control_Panel");
    }

    private static void WireDesktopSettings(Panel p, desktop_menu desktop, main_menu_1 menu)
    {
        // These two come from the menu and are set before the check for the desktop file, so the
        // desktop menu knows them even when that file is not loaded.
        desktop.setting_menu_panel = menu.setting_menu_panel;
        desktop.car_Control_Panel = menu.car_Control_Panel;
        if (!p.Loaded) return;
        desktop.display_panel = p.Find("display_panel");
        desktop.keys_panel = p.Find("keys_panel");
        var display = p.Get<display_settings>("display_panel")!;
        Text? Caption(string row) => p.Get<Text>("display_panel/card/" + row + "/button/Text");
        display.fullscreen_text = Caption("fullscreen");
        display.window_size_text = Caption("window_size");
        display.vsync_text = Caption("vsync");
        display.quality_text = Caption("quality");
        display.shadows_text = Caption("shadows");
        display.draw_distance_text = Caption("draw_distance");

        var keys = p.Get<key_settings>("keys_panel")!;
        // The order of the rows sets the index in key_texts, so inserting or moving a name shifts
        // the entries after it.
        string[] rows = { "steer_left", "steer_right", "accelerate", "brake", "handbrake", "nitro", "slow_motion" };
        // Two texts per row, first key then second key: brake is row 3, so its texts are entries 6
        // and 7. Seven rows give 14 entries.
        keys.key_texts = new Text?[rows.Length * 2];
        for (int i = 0; i < rows.Length; i++)
        {
            keys.key_texts[i * 2] = p.Get<Text>("keys_panel/card/" + rows[i] + "/first/Text");
            keys.key_texts[i * 2 + 1] = p.Get<Text>("keys_panel/card/" + rows[i] + "/second/Text");
        }
        string[] raceRows = { "restart", "last_checkpoint", "reset_car" }; // in the order of InputAction
        // These actions have one key each, so the index is the row itself, without the doubling
        // used above.
        keys.race_key_texts = new Text?[raceRows.Length];
        for (int i = 0; i < raceRows.Length; i++) keys.race_key_texts[i] = p.Get<Text>("keys_panel/card/" + raceRows[i] + "/first/Text");
        keys.gamepad_status = p.Get<Text>("keys_panel/gamepad/status");
        keys.back_button = p.Get<Button>("keys_panel/back_btn");
    }

    // ------------------------------------------------------------------ shops

    private static void WireShops(Panel shops, PanelTargets menuTarget, main_menu_1 menu, weapon_selection? showroom, character_selection? garage)
    {
        if (!shops.Loaded) return;
        // store_selection and the other components fetched with ! are required once the file has
        // loaded; only the showroom and the garage may be missing.
        var store = shops.Get<store_selection>("store_penel_play")!;
        store.gameObject.tag = "store";
        var items = new List<PanelCopy>(MenuPrices.ItemPacks.Length);
        for (int i = 0; i < MenuPrices.ItemPacks.Length; i++)
        {
            var (item, label, count, price) = MenuPrices.ItemPacks[i];
            // Two kinds of item are told apart here: whatever is not "medic" gets the air strike's
            // operation, icon and colour. A third kind would need its own case.
            bool medic = item == "medic";
            // The x offset centres four packs on their parent: indexes 0 to 3 give -435, -145, 145
            // and 435.
            items.Add(new PanelCopy("item_" + i)
            {
                { "x", (i - 1.5f) * 290 }, { "key", label }, { "amount", "x" + count.ToString(CultureInfo.InvariantCulture) },
                { "price", price.ToString(CultureInfo.InvariantCulture) },
                { "operation", medic ? nameof(store_selection.buy_medic_pack) : nameof(store_selection.buy_air_strike_pack) },
                { "icon", medic ? "medic_mark" : "strike_mark" }, { "icon_color", medic ? "success" : "danger" },
            });
        }
        var packs = PanelBuilder.LoadCopies(ShopsFile, "item_pack", shops.Find("store_penel_play/items")!, With(menuTarget, "store", store.gameObject), items);
        // The copies got the count and price as text for display; here the same row's numbers go
        // to purchase_meta. Both come from ItemPacks by the same index, so label and purchase
        // agree.
        for (int i = 0; i < MenuPrices.ItemPacks.Length && packs.Loaded; i++)
        {
            var meta = packs.Get<purchase_meta>("item_" + i + "/buy_btn")!;
            meta.text_label = packs.Get<Text>("item_" + i + "/buy_btn/Text");
            meta.number_of_items = MenuPrices.ItemPacks[i].Items;
            meta.price = MenuPrices.ItemPacks[i].Price;
        }
        shops.Get<show_values>("store_penel_play/counts/medic/value")!.type = value_type.medic;
        shops.Get<show_values>("store_penel_play/counts/airstrike/value")!.type = value_type.airstrike;

        var shop = shops.Get<nec_selection>("nec_panel")!;
        shop.gameObject.tag = "nec";
        // Clone gives the shop its own arrays, so a change made there does not reach the tables in
        // MenuPrices. The cast is needed because Clone returns object.
        shop.coins_count = (int[])MenuPrices.CoinPackAmount.Clone();
        shop.buy_prices = (string[])MenuPrices.CoinPackPrice.Clone();
        shop.character_Selection_panel = showroom?.gameObject;
        var amounts = new Text?[5];
        var prices = new Text?[5];
        // Nodes are numbered pack_1 to pack_5 while the arrays start at 0, hence the i + 1. The
        // amounts and prices share that index.
        for (int i = 0; i < 5; i++)
        {
            amounts[i] = shops.Get<Text>("nec_panel/pack_" + (i + 1) + "/bottom/amount");
            prices[i] = shops.Get<Text>("nec_panel/pack_" + (i + 1) + "/bottom/buy_btn/Text");
        }
        shop.pack_coins_text_fields = amounts;
        shop.pack_price_text_fields = prices;
        shop.unlocked_levels_btn = shops.Find("nec_panel/unlock_levels_btn");
        shop.unlock_cars_btn = shops.Find("nec_panel/unlock_cars_btn");
        store.nec_panel = shop.gameObject;
        shops.Get<show_values>("header/coins/value")!.type = value_type.coins;

        // One dialog serves the showroom, the garage and the upgrade rows, so it is fetched before
        // WireUpgrades, which takes it as an argument.
        var notEnough = shops.Get<not_enough_coins>("not_enough_coins")!;
        notEnough.menu = menu;
        if (showroom is not null) showroom.not_enough_coinobj = notEnough.gameObject;
        if (garage is not null) garage.not_enough_coinobj = notEnough.gameObject;
        var upgrade = WireUpgrades(shops, notEnough.gameObject);
        if (showroom is not null) showroom.upgrade_panel = upgrade;

        menu.store_penel_play = store.gameObject;
        menu.nec_panel = shop.gameObject;
    }

    /// <summary>
    /// Makes copies on two levels, a page per car and in it a row per upgrade, and returns the
    /// panel so the showroom can open it.
    /// </summary>
    private static GameObject WireUpgrades(Panel shops, GameObject notEnough)
    {
        var up = shops.Get<weapons_upgrade>("upgrade_panel")!;
        var panel = up.gameObject;
        var pageCopies = new List<PanelCopy>(CarModels.Count);
        for (int n = 1; n <= CarModels.Count; n++) pageCopies.Add(new PanelCopy("page_" + n) { { "car", CarModels.Looks[n].Name } });
        // The pages get a target set of their own with just "upgrades", the panel itself; "menu"
        // is not among the names they can refer to.
        var pages = PanelBuilder.LoadCopies(ShopsFile, "upgrade_page", panel, new PanelTargets { { "upgrades", panel } }, pageCopies);
        var guns = new GameObject?[CarModels.Count + 1];
        guns[0] = shops.Find("upgrade_panel/page_0");
        for (int n = 1; n <= CarModels.Count && pages.Loaded; n++)
        {
            guns[n] = pages.Find("page_" + n);
            var rowCopies = new List<PanelCopy>(MenuPrices.UpgradeRows.Length);
            for (int r = 0; r < MenuPrices.UpgradeRows.Length; r++)
            {
                var (attribute, label) = MenuPrices.UpgradeRows[r];
                // Rows are placed 112 apart starting at 128, so the first three are at 128, 240
                // and 352. The attribute is the copy's name too, so it must be unique within
                // UpgradeRows.
                rowCopies.Add(new PanelCopy(attribute) { { "id", attribute }, { "key", label }, { "y", 128 + r * 112 } });
            }
            var rows = PanelBuilder.LoadCopies(ShopsFile, "upgrade_row", pages.Find("page_" + n + "/rows")!, new PanelTargets(), rowCopies);
            // A page whose rows did not load stays in guns without them, and the loop goes on to
            // the next car.
            if (!rows.Loaded) continue;
            // Fetched once per car and shared: the rows of one car's page hold the same price
            // array, so a change through one row would show in the others.
            var prices = MenuPrices.UpgradePrices(n);
            foreach (var (attribute, _) in MenuPrices.UpgradeRows)
            {
                var inv = rows.Get<inventory>(attribute)!;
                inv.weapon_number = n;
                inv.inventory_name = attribute;
                inv.final_value = MenuPrices.UpgradeLevels;
                inv.upgrade_prices = prices;
                inv.bar_image = rows.Get<Image>(attribute + "/bar/Fill");
                inv.upgrade_price_text = rows.Get<Text>(attribute + "/price");
                inv.upgrade_btn = rows.Find(attribute + "/upgrade_btn");
                inv.not_enough_coinobj = notEnough;
                inv.weapon_upgrade_panel = panel;
            }
        }
        up.guns = guns;
        return panel;
    }

    // ------------------------------------------------------------------ offers and dialogs

    private static Panel BuildOffers(GameObject canvas, PanelTargets menuTarget, main_menu_1 menu)
    {
        // Collects the values each offer gives the template. The id is also the copy's name, which
        // is how the Find calls below reach it.
        static PanelCopy Offer(string id, string heading, string text, string price, string operation, string accent)
            => new(id) { { "id", id }, { "heading", heading }, { "text", text }, { "price", price }, { "operation", operation }, { "accent", accent } };

        // Built apart from the others because it takes two more values, the number of coins and a
        // text position. "N0" with the invariant culture groups thousands with commas, as in
        // 25,000.
        var special = Offer("special_coins_pack_offer", "SPECIAL OFFER", "SPECIAL COINS PACK", MenuPrices.SpecialPackPrice, nameof(main_menu_1.buy_special_coins_offer_pack), "gold");
        special.Add("amount", MenuPrices.SpecialPackAmount.ToString("N0", CultureInfo.InvariantCulture));
        special.Add("text_y", 20);
        var offers = PanelBuilder.LoadCopies(PopupsFile, "offer", canvas, menuTarget,
        [
            Offer("oneTimeOffer", "ONE TIME OFFER", "UNLOCK ALL CARS", MenuPrices.UnlockCarsPrice, nameof(main_menu_1.unlock_cars), "gold"),
            special,
            Offer("remove_ads_offer", "LIMITED TIME OFFER", "ENJOY THE GAME WITHOUT ADS", MenuPrices.RemoveAdsPrice, nameof(main_menu_1.remove_adds), "secondary"),
            Offer("levels_unlock_offer", "SPECIAL OFFER", "UNLOCK ALL LEVELS", MenuPrices.UnlockLevelsPrice, nameof(main_menu_1.unlock_levels), "success"),
            Offer("cars_unlock_offer", "SPECIAL OFFER", "UNLOCK ALL CARS", MenuPrices.UnlockCarsPrice, nameof(main_menu_1.unlock_cars), "primary"),
        ]);
        // Only four of the five offers go on the menu. oneTimeOffer is reached through the
        // returned panel, and Build gives it to the showroom; it runs the same unlock_cars
        // operation as cars_unlock_offer.
        menu.special_coins_pack_offer = offers.Find("special_coins_pack_offer");
        menu.remove_ads_offer = offers.Find("remove_ads_offer");
        menu.levels_unlock_offer = offers.Find("levels_unlock_offer");
        menu.cars_unlock_offer = offers.Find("cars_unlock_offer");
        return offers;
    }

    /// <summary>
    /// Makes the language buttons and wires the popups. The header comes from the shops file and is
    /// null if that did not load.
    /// </summary>
    private static void WirePopups(Panel popups, PanelTargets menuTarget, main_menu_1 menu, GameObject? header)
    {
        if (!popups.Loaded) return;
        var buttons = new List<PanelCopy>(LanguageNames.Length);
        for (int id = 0; id < LanguageNames.Length; id++)
        {
            // Lays the languages out three to a row: id 0 is at (-340, -30), and id 4, in column 1
            // of row 1, is at (0, 100).
            int col = id % 3, row = id / 3;
            // Arabic letters change shape when joined and read from right to left, so that name
            // goes through ArabicShaper.Fix first; the other names are used as written.
            string caption = id == Language_Changer_Manager.ArabicLanguage ? ArabicShaper.Fix(LanguageNames[id]) : LanguageNames[id];
            buttons.Add(new PanelCopy("language_" + id)
            {
                { "caption", caption }, { "language", id }, { "position", new Vector2((col - 1) * 340, -30 + row * 130) },
            });
        }
        var languageButtons = PanelBuilder.LoadCopies(PopupsFile, "language_button", popups.Find("languages_panel/languages")!, menuTarget, buttons);
        var mark = popups.Get<current_language_mark>("languages_panel")!;
        // Indexed by language id, like LanguageNames. The entries stay null if the button copies
        // did not load.
        mark.buttons = new Image?[LanguageNames.Length];
        for (int id = 0; id < LanguageNames.Length && languageButtons.Loaded; id++) mark.buttons[id] = languageButtons.Get<Image>("language_" + id);
        // the header's labels translate again when the choice is made
        var hideHeader = popups.Get<show_with_panel>("languages_panel")!;
        hideHeader.target = header;
        // Inverted, so the header is hidden while the language panel is open and enabled again
        // when it closes; being enabled is what makes its labels translate.
        hideHeader.invert = true;

        var loading = popups.Get<loading_text>("loading_panel")!;
        loading.loading_bar = popups.Get<Image>("loading_panel/bar/Fill");
        loading.percentage_loaded = popups.Get<Text>("loading_panel/percent");
        loading.loading_string = popups.Get<Text>("loading_panel/dots");

        // Stored last so that main_menu_1 can open these dialogs by field; nothing else in the
        // build reads them back.
        menu.languages_panel = popups.Find("languages_panel");
        menu.loading_panel = popups.Find("loading_panel");
        menu.notification_panel = popups.Find("notification_panel");
        menu.rate_us_panel = popups.Find("rate_us_panel");
        menu.want_to_rate = popups.Find("want_to_rate");
    }
}
