using Korvantis.Engine;

namespace Korvantis;

/// <summary>Which cars may race: the showroom and the garage store only these as the race car.</summary>
public static class CarUnlocks
{
    /// <summary>Car 1 always; any other car once bought or unlocked by a purchase.</summary>
    public static bool IsUnlocked(int car) => car == 1 || PlayerPrefs.GetInt(SavedKeys.CarUnlocked(car)) != 0;
}
