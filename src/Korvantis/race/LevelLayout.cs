using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>Fog, sky and ambient light of the level's scenery, applied once at the scene's first frame.</summary>
public sealed class env_start_meta : Component
{
    public List<Material?> skyboxes = new();
    public List<Color> ambient_color = new();
    public int env_Number;

    protected override void Start()
    {
        var script = GameObject.FindWithTag("Car_Level")?.GetComponent<Vehicle_LevelScript>();
        env_Number = script?.env_Num ?? 0;
        switch (env_Number)
        {
            case 1: Linear(150, 186, 205); break;
            case 2:
                RenderSettings.fogMode = FogMode.Exponential;
                RenderSettings.fogDensity = 0.01f;
                RenderSettings.fogColor = Rgb(87, 80, 67);
                break;
            case 3: Linear(219, 199, 207); break;
            case 4: Linear(228, 228, 238); break;
            default:
                RenderSettings.fogDensity = 0.006f;
                return;
        }
        if (env_Number < skyboxes.Count && skyboxes[env_Number] is { } sky) RenderSettings.skybox = sky;
        if (env_Number < ambient_color.Count) RenderSettings.ambientLight = ambient_color[env_Number];
    }

    private static void Linear(int r, int g, int b)
    {
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = -7f;
        RenderSettings.fogEndDistance = 129f;
        RenderSettings.fogColor = Rgb(r, g, b);
    }

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}

/// <summary>On each scenery: puts the finish object at the level's win position (only the shown scenery runs).</summary>
public sealed class Vehicle_ENV_Script : Component
{
    public Template? End_Point;
    public Vehicle_LevelScript? Level_Script;

    protected override void Start()
    {
        Level_Script = GameObject.FindWithTag("Car_Level")?.GetComponent<Vehicle_LevelScript>();
        if (End_Point is null || Level_Script?.Level_Win_Position is not { } at) return;
        Instantiate(End_Point, at.position, at.rotation);
    }
}

/// <summary>Hides the direction arrows the level's file names.</summary>
public sealed class EnableArrows : Component
{
    public List<GameObject> Arrows = new();

    protected override void Start()
    {
        if (Vehicle_LevelScript.Current is not { } level) return;
        foreach (int n in level.hidden_arrows)
            if (n >= 0 && n < Arrows.Count) Arrows[n].SetActive(false);
    }
}

/// <summary>The minimap camera: straight down over the player's car, drawn without fog.</summary>
public sealed class Minimap_Cam_Script : Component, ICameraRenderCallbacks
{
    public GameObject? player_obj;
    public bool doWeHaveFogInScene;

    public const float Height = 170f;

    // A scene switched in at the start of a frame is drawn in that frame, before any Start runs: the
    // scene's fog is read when the camera is created too, or that first picture would put back "no fog".
    protected override void Awake() => doWeHaveFogInScene = RenderSettings.fog;

    protected override void Start() => doWeHaveFogInScene = RenderSettings.fog;

    public void OnPreRender() => RenderSettings.fog = false;

    public void OnPostRender() => RenderSettings.fog = doWeHaveFogInScene;

    protected override void LateUpdate()
    {
        if (!IsAlive(player_obj)) return;
        var t = player_obj!.transform;
        transform.position = t.position + new Vector3(0, Height, 0);
        float yaw = MathUtil.ToEuler(t.rotation).Y;
        transform.rotation = MathUtil.FromEuler(90f, yaw, 0f);
    }
}

/// <summary>Puts the objects tagged "Player" and "player_fly" at a level's own start points.</summary>
public sealed class array_start_pos : Component
{
    public Transform? player_start_pos;
    public Transform? player_fly_start_pos;
    public bool isFlyLevel = true;

    protected override void Awake()
    {
        PlayerPrefs.SetInt(SavedKeys.TankExplosives, 0);
        PlacePlayer();
    }

    protected override void Start()
    {
        if (isFlyLevel)
        {
            var fly = GameObject.FindWithTag("player_fly");
            if (fly is null) Log.Info("Flying Robot not fouund!");
            if (player_fly_start_pos is null) Log.Info("pos not fouund!");
            if (fly is not null && player_fly_start_pos is not null)
                fly.transform.SetPositionAndRotation(player_fly_start_pos.position, player_fly_start_pos.rotation);
        }
        PlacePlayer();
    }

    private void PlacePlayer()
    {
        var p = GameObject.FindWithTag("Player");
        if (p is not null && player_start_pos is not null) p.transform.SetPositionAndRotation(player_start_pos.position, player_start_pos.rotation);
    }
}
