using System.Collections;
using System.Globalization;
using Korvantis.Engine;
using Korvantis.Engine.UI;
using Korvantis.Platform;
using Korvantis.Platform.AI;
using Korvantis.Platform.Cameras;
using Korvantis.Platform.Vehicles;

namespace Korvantis;

/// <summary>
/// The level starter on the object tagged "gamestarter": builds the level the shared number asks for,
/// places and holds the player's car and one AI car, marks the checkpoints, applies the saved control
/// scheme, runs the lead-in, releases the race, and revives or resets the player's car on request.
/// Also owns the race-running flags.
/// </summary>
public sealed partial class game_starter : Component
{
    /// <summary>The race is running (the player's car has been released).</summary>
    public static bool is_Race_Begin { get => Shared.is_Race_Begin; set => Shared.is_Race_Begin = value; }

    /// <summary>A race has been restarted since the application started; never cleared.</summary>
    public static bool is_level_restart { get => Shared.is_level_restart; set => Shared.is_level_restart = value; }

    // class-wide values: each world has its own, starting from these
    private sealed class ClassValues
    {
        public bool is_Race_Begin;
        public bool is_level_restart;
    }

    private static ClassValues Shared => ClassWide<ClassValues>.Current;

    /// <summary>Real seconds between the start control and the countdown.</summary>
    public const float LeadInSeconds = 1.8f;

    // ---- scene data ----
    /// <summary>Level templates by level number; index 0 is never used.</summary>
    public List<Template?> levels = new();
    /// <summary>Player car templates by car number; index 0 is never used.</summary>
    public List<Template?> players = new();
    public List<Template?> AI_Cars = new();
    /// <summary>Sceneries by environment number; entry 0 is always shown.</summary>
    public List<GameObject> environments = new();
    public Template? checkpoint_marker;
    public GameObject? racing_Flag;
    public GameObject? start_panel;
    public GameObject? level_start_countdown_text;
    public Text? level_no_text;

    // ---- run-time ----
    public int level_no;
    public int playerCarNum;
    public int env_Number;
    public int AI_Cars_Number;
    public GameObject? level;
    public Vehicle_LevelScript? Level_Script;
    public GameObject? Player_Car;
    public GameObject? AI_car;
    public bool player_Spawned;
    /// <summary>The revive point: the last checkpoint passed, at first the level's start.</summary>
    public Transform? recentCheckPoint;
    public List<GameObject> checkpoints = new();
    public bool once_called;
    public GameObject? ads_obj;
    public InGameGUI? gui_script;

    /// <summary>How many times the lead-in has run in this scene (the start control counts once).</summary>
    public int lead_in_runs { get; private set; }

    protected override void Awake()
    {
        foreach (var env in environments) if (IsAlive(env)) env.SetActive(true);
        is_Race_Begin = false;

        level_no = level_played;
        int last = levels.Count - 1;
        if (level_no_text is not null) level_no_text.text = level_no.ToString(CultureInfo.InvariantCulture);

        var loadout = game_data.Instance;
        playerCarNum = loadout?.ist_weapon_no ?? PlayerPrefs.GetInt(SavedKeys.SelectedCar, 1);
        if (playerCarNum <= 0)
        {
            if (loadout is not null) loadout.ist_weapon_no = 1;
            else PlayerPrefs.SetInt(SavedKeys.SelectedCar, 1);
            playerCarNum = 1;
        }
        if (playerCarNum >= players.Count || players[playerCarNum] is null)
        {
            Log.Warning("no car number " + playerCarNum + " in this scene; racing car 1");
            playerCarNum = 1;
        }

        if (level_no >= 1 && level_no <= last && levels[level_no] is { } template)
        {
            level = Instantiate(template);
            var descriptor = level.GetComponent<Vehicle_LevelScript>();
            if (descriptor is not null)
            {
                env_Number = descriptor.env_Num;
                AI_Cars_Number = descriptor.ai_CarNum;
            }
            for (int i = 1; i < environments.Count; i++)
                if (IsAlive(environments[i])) environments[i].SetActive(i == env_Number);
            Level_Script = GameObject.FindWithTag("Car_Level")?.GetComponent<Vehicle_LevelScript>();
            Instantiate_Cars();
        }

        checkpoints.Clear();
        foreach (var cp in GameObject.FindGameObjectsWithTag("checkPoint"))
        {
            checkpoints.Add(cp);
            if (checkpoint_marker is not null) Instantiate(checkpoint_marker, cp.transform.position, cp.transform.rotation, cp.transform);
        }

        setcarControls(PlayerPrefs.GetInt(SavedKeys.ControlType));
        gui_script = GameObject.FindWithTag("ingamegui")?.GetComponent<InGameGUI>();
    }

    private bool _levelSettled;

    /// <summary>
    /// The level this race plays, settled once by <see cref="SettleLevel"/> at the first asking: by the
    /// starter's own creation, or by a reader created before it in the scene (the level-start reporter).
    /// </summary>
    public int level_played
    {
        get
        {
            if (!_levelSettled)
            {
                _levelSettled = true;
                level_no = SettleLevel(GameManager.level_no);
            }
            return level_no;
        }
    }

    /// <summary>The mode of the level played (1 first, 2 ramp, 3 pro), which its number decides.</summary>
    public int level_mode => LevelNumbering.ModeOf(level_played);

    /// <summary>The level starter of this scene, if it has one.</summary>
    public static game_starter? InScene => GameObject.FindWithTag("gamestarter")?.GetComponent<game_starter>();

    /// <summary>The level the race of this scene plays; a scene without a level starter plays the shared number.</summary>
    public static int LevelOfThisRace() => InScene?.level_played ?? GameManager.level_no;

    /// <summary>
    /// Decides the level this race plays, once: the asked number, or the level played instead of one that
    /// does not exist or cannot be built. The race reads <see cref="level_no"/> and <see cref="level_mode"/>
    /// from here, so it pays, unlocks and reports the level played. The shared number changes only with a
    /// random pick, so that a restart repeats it.
    /// </summary>
    private int SettleLevel(int asked)
    {
        int level = asked == 0 ? 1 : asked;
        if (level < 0)
        {
            Log.Warning("level number " + level + " is not a level; playing level 1");
            level = 1;
        }
        int last = levels.Count - 1;
        if (FirstUsableLevel() == 0) Log.Error("the race scene has no usable level; nothing is built");
        if (level > last && !is_level_restart && last >= 1)
        {
            level = Rng.Range(1, last + 1);
            GameManager.level_no = level;
        }
        if (level > last && is_level_restart && last >= 1)
        {
            // past the last level after a restart there is no random pick; play the last level
            Log.Warning("level " + level + " is past the last level " + last + "; playing level " + last);
            level = last;
        }
        if (level >= 1 && level <= last && levels[level] is null)
        {
            int fallback = FirstUsableLevel();
            Log.Error("level " + level + " cannot be built (its file was rejected); playing level " + fallback);
            level = fallback;
        }
        return level;
    }

    private int FirstUsableLevel()
    {
        for (int i = 1; i < levels.Count; i++) if (levels[i] is not null) return i;
        return 0;
    }

    protected override void Start()
    {
        ads_obj = GameObject.FindWithTag("ads_obj");
        GameManager.level_start_count++;
        if (GameManager.level_start_count % 2 == 0 && ads_obj is not null)
            ads_obj.SendMessage("check_more_inst_images", null, false);
        if (level_no >= 2) show_adwithout_custom_inst();
    }

    protected override void Update()
    {
        if (IsAlive(Player_Car) && player_Spawned && !is_Race_Begin && Player_Car!.GetComponent<VehicleController>() is { } vc)
            vc.handbrakeInput = 1f;
    }

    public void Instantiate_Cars()
    {
        if (Level_Script?.player_start_pos is not { } start) return;
        recentCheckPoint = start;
        if (playerCarNum < players.Count && players[playerCarNum] is { } car)
        {
            Player_Car = Instantiate(car, start.position, start.rotation);
            player_Spawned = true;
            if (Player_Car.GetComponent<VehicleController>() is { } vc)
            {
                vc.SetEngine(true);
                vc.handbrakeInput = 1f;
            }
            Follow(Player_Car);
        }
        if (AI_Cars_Number >= 0 && AI_Cars_Number < AI_Cars.Count && AI_Cars[AI_Cars_Number] is { } ai && Level_Script.ai_Car_spawnPos is { } spawn)
        {
            AI_car = Instantiate(ai, spawn.position, spawn.rotation);
            if (AI_car.GetComponent<VehicleController>() is { } avc) avc.handbrakeInput = 1f;
            if (AI_car.GetComponent<AIWaypointDriver>() is { } driver && Level_Script.GetComponentInChildren<WaypointPath>() is { } path)
                path.Assign(driver, driver.NearestWaypoint(spawn.position));
        }
        // the scene's list of AI cars: the one that starts and the ones the handovers switch on
        if (FindObjectOfType<AI_Cars_Container>() is { } list)
        {
            if (IsAlive(AI_car)) list.AI_Cars.Add(AI_car!);
            list.AI_Cars.AddRange(Level_Script.Level_Ai_Cars);
        }
    }

    /// <summary>Points the chase camera and the minimap at a new player car.</summary>
    private static void Follow(GameObject car)
    {
        if (Engine.Rendering.Camera.main?.GetComponent<ChaseCamera>() is { } chase)
        {
            chase.target = car.transform;
            chase.Snap();
        }
        var mini = FindObjectOfType<Minimap_Cam_Script>();
        if (mini is not null) mini.player_obj = car;
        // the controls take the new car at once rather than when they next look for one
        if (GameObject.FindWithTag(Platform.Controls.MobileControls.Tag)?.GetComponent<Platform.Controls.MobileControls>() is { } controls
            && car.GetComponent<VehicleController>() is { } vc)
            controls.target = vc;
    }

    public void show_adwithout_custom_inst()
    {
        bool was = InGameGUI.switch_ad;
        InGameGUI.switch_ad = !was;
        PlatformServices.AdMediation.ShowInterstitial(InGameGUI.NetworkFor(was ? "admob" : "velmora"), false);
    }

    public void start_the_game()
    {
        racing_Flag?.GetComponent<Animator>()?.SetTrigger("wave");
        if (once_called) return;
        gui_script?.Hide_All_Banners();
        once_called = true;
        Time.timeScale = 1f;
        start_panel?.SetActive(false);
        StartCoroutine(LeadIn());
    }

    private IEnumerator LeadIn()
    {
        lead_in_runs++;
        yield return new WaitForSecondsRealtime(LeadInSeconds);
        racing_Flag?.SetActive(false);
        level_start_countdown_text?.SetActive(true);
        if (IsAlive(AI_car))
        {
            if (AI_car!.GetComponent<VehicleController>() is { } vc) vc.handbrakeInput = 0f;
            if (AI_car.GetComponent<AIWaypointDriver>() is { } driver) driver.enabled = true;
            AI_car.GetComponent<BeamController>()?.BeamIn();
        }
        enabled = false;
    }

    public void start_Engine()
    {
        if (gui_script is not null) gui_script.enable_para_objs();
        else GameObject.FindWithTag("ingamegui")?.SendMessage("enable_para_objs");
        is_Race_Begin = true;
        if (IsAlive(Player_Car) && Player_Car!.GetComponent<VehicleController>() is { } vc) vc.handbrakeInput = 0f;
    }

    public void revive_OnCheckPoint()
    {
        if (ads_obj is not null)
        {
            int revives = PlayerPrefs.GetInt(SavedKeys.LevelRevive, 0) + 1;
            PlayerPrefs.SetInt(SavedKeys.LevelRevive, revives);
            AnalyticsEvents.Send(ads_obj.GetComponent<Get_Data_From_Server>(), "_Level_Revive", "revive_", revives);
        }
        if (racing_Flag is not null)
        {
            racing_Flag.SetActive(true);
            racing_Flag.GetComponent<Animator>()?.SetTrigger("wave");
        }
        once_called = false;
        Invoke(nameof(HideFlag), 2f);
        var at = recentCheckPoint;
        if (playerCarNum < players.Count && players[playerCarNum] is { } car && at is not null)
        {
            Player_Car = Instantiate(car, at.position, at.rotation);
            player_Spawned = true;
            Follow(Player_Car);
        }
        start_Engine();
        if (IsAlive(Player_Car)) Player_Car!.GetComponent<VehicleController>()?.SetEngine(true);
    }

    public void HideFlag() => racing_Flag?.SetActive(false);

    public void Reset_Player_Car()
    {
        if (!IsAlive(Player_Car) || Level_Script?.player_start_pos is not { } heading) return;
        Player_Car!.GetComponent<VehicleController>()?.Reset_Car_Btn(heading);
    }

    public void setcarControls(int index)
    {
        var canvas = GameObject.FindWithTag("Vexo_Canvas");
        canvas?.GetComponent<Platform.Controls.MobileControls>()?.SetMobileController(index);
    }
}
