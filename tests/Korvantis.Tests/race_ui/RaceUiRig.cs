/*
 * Supplies the small race scene and the probes used by the interface tests. Constructing a
 * RaceUiRig registers the scene, sets level and mode, loads it, runs a frame and only then sets
 * whether the race is running. Build creates the tagged objects and fills InGameGUI's fields by
 * hand. The probes record calls instead of acting on them, and the rig's properties find the live
 * components for the tests.
 */
using Korvantis.Engine;
using Korvantis.Engine.UI;
using Korvantis.Platform;
using Korvantis.Platform.Ads;

namespace Korvantis.Tests.RaceUi;

/// <summary>Stands in for the level starter: counts the revives asked of it.</summary>
internal sealed class StarterProbe : Component
{
    /// <summary>
    /// Also read by name from scripts, as StarterProbe.revives.
    /// </summary>
    public int revives;
    public void revive_OnCheckPoint() => revives++;
    public void setcarControls(int scheme) => schemes.Add(scheme);
    public readonly List<int> schemes = new();
}

/// <summary>Stands in for the banner component on the ads object: records what it was asked.</summary>
internal sealed class BannerProbe : Component
{
    /// <summary>
    /// Calls in the order they came, so a test can check the sequence as well as the content.
    /// </summary>
    public readonly List<string> Calls = new();
    public void Show_Native_Banner() => Calls.Add("show native");
    public void Show_Top_Banner() => Calls.Add("show top");
    public void Show_Bottom_Banner() => Calls.Add("show bottom");
    public void Destroy_Native_Banner() => Calls.Add("hide native");
    public void Destroy_Top_Banner() => Calls.Add("hide top");
    public void Destroy_Bottom_Banner() => Calls.Add("hide bottom");
}

/// <summary>
/// A race scene with only what the interface needs: the "ingamegui" object with its panels, a stand-in
/// level starter, an ads object, the loading object and a player car.
/// </summary>
internal sealed class RaceUiRig
{
    public const string SceneName = "race_ui_rig";
    /// <summary>Times the rig scene was built in the running world.</summary>
    public static int Builds { get => ClassWide<BuildCount>.Current.n; private set => ClassWide<BuildCount>.Current.n = value; }

    /// <summary>
    /// Holds the counter in an object so that ClassWide can keep it per running world instead of in
    /// a plain static.
    /// </summary>
    private sealed class BuildCount { public int n; }

    /// <summary>
    /// Starts the count from 0, so the first load makes Builds 1 and a reload makes it 2. The menu
    /// is only a marker object to arrive at.
    /// </summary>
    public static void Register(GameFixture g)
    {
        Builds = 0;
        g.World.Scenes.Register(SceneName, Build);
        g.World.Scenes.Register(MainMenuScene.Name, _ => new GameObject("menu_marker"));
    }

    /// <summary>
    /// Runs at each load of the scene, so a retry gets fresh objects and references to the earlier
    /// ones go stale.
    /// </summary>
    public static void Build(GameWorld world)
    {
        Builds++;
        var root = new GameObject("ingamegui") { tag = "ingamegui" };
        root.AddComponent<GameManager>();

        // Makes a child of the interface object, hidden unless asked otherwise, as panels open
        // during play.
        GameObject Panel(string name, bool active = false)
        {
            var p = new GameObject(name);
            p.transform.SetParent(root.transform, false);
            p.SetActive(active);
            return p;
        }
        Text Label(GameObject parent, string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent.transform, false);
            return go.AddComponent<Text>();
        }

        // The tagged ads object, starter and cars are created before InGameGUI is added, so they
        // already exist when it first looks for them.
        var ads = new GameObject("ads") { tag = "ads_obj" };
        ads.AddComponent<BannerProbe>();
        var starter = new GameObject("starter") { tag = "gamestarter" };
        starter.AddComponent<StarterProbe>();
        new GameObject("player_car") { tag = "car" };
        new GameObject("ai_car") { tag = "AI_Car" };

        var gui = root.AddComponent<InGameGUI>();
        var hud = Panel("hud", true);
        gui.timerText = Label(hud, "timer");
        gui.XP_Panel = Panel("xp");
        gui.XP_points = Label(gui.XP_Panel, "xp_points");
        gui.AirTime_Panel = Panel("air");
        gui.AirTime_points = Label(gui.AirTime_Panel, "air_points");
        gui.AirTime_StatusText = Label(gui.AirTime_Panel, "air_status");
        gui.AirTime_Panel.AddComponent<Animator>();
        gui.victory_Position = Label(hud, "victory_pos");
        gui.fail_Position = Label(hud, "fail_pos");
        // Starts active, so a test can see the interface switch it off.
        gui.objs_to_disable.Add(Panel("race_only", true));
        gui.pause_panel = Panel("pause");
        gui.pre_Success_panel = Panel("pre_success");
        gui.level_success_panel = Panel("success");
        gui.timeTaken = Label(gui.level_success_panel, "time_taken");
        gui.game_end_total_coins = Label(gui.level_success_panel, "coins");
        gui.level_fail_panel = Panel("fail");
        gui.Nec_Panel = Panel("nec");
        gui.rate_us_panel = Panel("rate_us");
        gui.rate_us_check = Panel("rate_question");
        gui.notification_panel = Panel("notification");
        gui.get_A_Life = Panel("revive_offer");
        // Active itself but moved under the hidden offer, so it becomes visible together with the
        // offer.
        gui.buy_LifeContent = Panel("buy_life", true);
        gui.buy_LifeContent.transform.SetParent(gui.get_A_Life.transform, false);
        var fill = new GameObject("life_fill");
        fill.transform.SetParent(gui.get_A_Life.transform, false);
        gui.life_Content = fill.AddComponent<Image>();
        // A full ring, the state from which the offer counts down.
        gui.life_Content.fillAmount = 1f;
        // All four ticks start on, so a wrong scheme display would leave extra ones lit.
        for (int i = 0; i < 4; i++) gui.control_ticks.Add(Panel("tick_" + i, true));

        gui.loading_obj = Panel("loading");
        var lt = gui.loading_obj.AddComponent<loading_text>();
        lt.loading_bar = gui.loading_obj.AddComponent<Image>();
    }

    public GameFixture G { get; }
    /// <summary>
    /// Looked up at each read rather than stored, so after a reload these properties give the new
    /// scene's components.
    /// </summary>
    public InGameGUI Gui => G.Find<InGameGUI>();
    public GameManager Arbiter => G.Find<GameManager>();
    public StarterProbe Starter => G.Find<StarterProbe>();
    public BannerProbe Banners => G.Find<BannerProbe>();
    /// <summary>
    /// Works only while the desktop mediation is installed; with another one the cast throws.
    /// </summary>
    public List<(string? network, bool canShowCustomInst)> Interstitials => ((DesktopAdMediation)PlatformServices.AdMediation).InterstitialRequests;

    /// <summary>
    /// Level and mode are set before the load so the scene finds them as it is built. The running
    /// flag is set after the first frame, so that starting up cannot overwrite the value the test
    /// asked for. The fixture stays the caller's to dispose.
    /// </summary>
    public RaceUiRig(GameFixture g, int level = 1, int mode = 1, bool raceRunning = true)
    {
        G = g;
        Register(g);
        GameManager.level_no = level;
        game_data.Instance!.mode_is = mode;
        g.World.Scenes.Load(SceneName);
        g.Host.RunFrames(1); // the interface's first frame
        game_starter.is_Race_Begin = raceRunning;
    }

    /// <summary>
    /// Reads the object's own switch and ignores its parents, so a panel under a hidden parent can
    /// still count as shown. A null object counts as hidden.
    /// </summary>
    public static bool Shown(GameObject? o) => o is not null && o.activeSelf;
}
