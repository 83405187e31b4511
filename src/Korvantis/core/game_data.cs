using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// The selected loadout: the car (through the saved "weapon_sel_1"), its upgrade levels and the game
/// mode. Exactly one live instance, reached through <see cref="Instance"/>; the one made on demand is
/// kept across scene loads, which is how the chosen mode reaches the race.
/// </summary>
public sealed class game_data : Component
{
    public int ist_clip_size = 1;
    public int ist_damage = 1;
    public int zoom = 1;
    public int ist_stability = 1;

    /// <summary>1 the first mode, 2 ramp mode, 3 pro mode.</summary>
    public int mode_is = 1;

    /// <summary>Set when a level ends; cleared by the main menu and the leave/restart buttons.</summary>
    public static bool is_game_end { get => Shared.is_game_end; set => Shared.is_game_end = value; }

    private static game_data? _instance { get => Shared._instance; set => Shared._instance = value; }

    // class-wide values: each world has its own, starting from these
    private sealed class ClassValues
    {
        public bool is_game_end;
        public game_data? _instance;
    }

    private static ClassValues Shared => ClassWide<ClassValues>.Current;

    public static game_data? Instance
    {
        get
        {
            var world = GameWorld.Current;
            if (world is null) return null;
            if (IsAlive(_instance) && _instance!.world == world) return _instance;

            var found = FindObjectsOfType<game_data>();
            if (found.Count == 1)
            {
                _instance = found[0];
                _instance.gameObject.name = "game_data";
                return _instance;
            }
            if (found.Count > 1)
            {
                Log.Error("You have more than one " + "game_data" + " in the scene. You only need 1, it's a singleton!");
                foreach (var g in found) Destroy(g.gameObject);
            }
            var go = new GameObject("game_data", world);
            _instance = go.AddComponent<game_data>();
            DontDestroyOnLoad(go);
            return _instance;
        }
        set => _instance = value;
    }

    /// <summary>The selected car's number (1 for the first car); reading writes 1 when nothing is saved yet.</summary>
    public int ist_weapon_no
    {
        get
        {
            if (!PlayerPrefs.HasKey(SavedKeys.SelectedCar)) PlayerPrefs.SetInt(SavedKeys.SelectedCar, 1);
            return PlayerPrefs.GetInt(SavedKeys.SelectedCar);
        }
        set => PlayerPrefs.SetInt(SavedKeys.SelectedCar, value);
    }

    public int ist_clipsize => Upgrade(SavedKeys.ClipSize);
    public int ist_Nos => Upgrade(SavedKeys.Nitro);
    public int ist_damage_level => Upgrade(SavedKeys.Damage);

    // Reads the selected car's upgrade level without ever creating the key.
    private int Upgrade(string attribute)
    {
        string key = SavedKeys.CarUpgrade(ist_weapon_no, attribute);
        return PlayerPrefs.HasKey(key) ? PlayerPrefs.GetInt(key) : 1;
    }
}
