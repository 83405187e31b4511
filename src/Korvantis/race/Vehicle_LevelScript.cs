using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// The level descriptor on the root of every level (tagged "Car_Level"): where the cars start, which
/// scenery and AI car the level uses, where the finish goes, and the AI cars laid out for handovers.
/// </summary>
public sealed class Vehicle_LevelScript : Component
{
    public Transform? player_start_pos;
    public int env_Num;
    public int ai_CarNum;
    public Transform? Level_Win_Position;
    public Transform? ai_Car_spawnPos;

    /// <summary>Extra AI cars, laid out switched off; handovers switch them on one at a time.</summary>
    public List<GameObject> Level_Ai_Cars = new();

    /// <summary>Seconds the autopilot may need from the start control to the finish.</summary>
    public float autopilot_time_limit;

    /// <summary>The level number this layout was read for.</summary>
    public int level_number;

    /// <summary>Seconds the AI car takes to materialise at the start.</summary>
    public float appearance_seconds = LevelFile.DefaultAppearanceSeconds;

    /// <summary>The race scene's direction arrows (by number) this level drives without.</summary>
    public List<int> hidden_arrows = new();

    /// <summary>The descriptor of the level built in this scene, if any.</summary>
    public static Vehicle_LevelScript? Current => GameObject.FindWithTag("Car_Level")?.GetComponent<Vehicle_LevelScript>();
}
