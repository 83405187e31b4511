/*
 * Prints saved coins, item counts or the star total into a text. Each display reads PlayerPrefs
 * itself when it wakes, starts or is enabled. Code that changes a saved value while displays are
 * visible must call RefreshAll, as the item store does, or they keep the old number.
 */
using System.Globalization;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

public enum value_type { coins = 0, stars = 1, medic = 2, airstrike = 3, grenade = 4 }

/// <summary>A text that prints a saved value (coins or an item count); re-reads it every time it is shown.</summary>
public sealed class show_values : Component
{
    public value_type type;
    public int coins_count, medic, airstrike, grenade, total_str;
    public Text? text;

    private sealed class Scratch { public readonly List<show_values> Found = new(); }

    /// <summary>Refreshes every value display of the current scene.</summary>
    public static void RefreshAll()
    {
        var world = GameWorld.Current;
        if (world is null) return;
        // One list per world is reused, so a refresh does not allocate a new one. This works
        // because show never calls RefreshAll, which would clear the list during the loop.
        var found = ClassWide<Scratch>.Of(world).Found;
        found.Clear();
        world.FindObjectsOfType(found);
        foreach (var v in found) v.show();
        // Emptied again so that the list does not keep destroyed displays referenced between
        // refreshes.
        found.Clear();
    }

    protected override void Awake() => show();
    protected override void Start() => show();
    protected override void OnEnable() => show();

    public void show()
    {
        text ??= GetComponent<Text>();
        // These copies are refreshed for any type, while total_str changes only in the stars case.
        coins_count = PlayerPrefs.GetInt(SavedKeys.TotalCoins);
        airstrike = PlayerPrefs.GetInt(SavedKeys.AirStrikes);
        medic = PlayerPrefs.GetInt(SavedKeys.MedicPacks);
        grenade = PlayerPrefs.GetInt(SavedKeys.Grenades);
        switch (type)
        {
            case value_type.coins: Print(PlayerPrefs.GetInt(SavedKeys.TotalCoins)); break;
            case value_type.medic: Print(PlayerPrefs.GetInt(SavedKeys.MedicPacks)); break;
            case value_type.airstrike: Print(PlayerPrefs.GetInt(SavedKeys.AirStrikes)); break;
            case value_type.grenade: Print(PlayerPrefs.GetInt(SavedKeys.Grenades)); break;
            case value_type.stars:
                total_str = StarTotal();
                Print(total_str);
                break;
            default:
                Log.Info("select your type");
                break;
        }
    }

    /// <summary>Sum of the digits at positions 1..30 of the three star strings (non-digits count −1; missing characters count nothing).</summary>
    public static int StarTotal()
    {
        int total = 0;
        for (int n = 1; n <= 3; n++)
        {
            var s = PlayerPrefs.GetString(SavedKeys.StarsValue(n));
            // Character 0 is skipped: "0321" gives 3 + 2 + 1 = 6, and a string of one character
            // adds nothing.
            for (int i = 1; i <= 30 && i < s.Length; i++)
            {
                double v = char.GetNumericValue(s[i]);
                // GetNumericValue returns -1 for a character without a numeric value, so "03x1"
                // gives 3 - 1 + 1 = 3.
                total += v < 0 ? -1 : (int)v;
            }
        }
        return total;
    }

    private void Print(int value)
    {
        if (text is not null) text.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
