using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// The cars of a race as the handovers and waypoints see them: AI cars are tagged "AI_Car" (what the
/// weapon and its bullets look for, and what a paid revive leaves alone), the player's car "car".
/// </summary>
public static class RaceCarsInPlay
{
    public const string PlayerTag = "car";
    public const string AiTag = "AI_Car";

    /// <summary>Whether an object is a car of the race, the player's or an AI car.</summary>
    public static bool IsCar(GameObject go) => go.CompareTag(PlayerTag) || go.CompareTag(AiTag);

    /// <summary>Fills <paramref name="cars"/> (cleared first) with the AI cars in the engine's order, then the objects tagged "car".</summary>
    public static void All(List<GameObject> cars)
    {
        cars.Clear();
        GameObject.FindGameObjectsWithTag(AiTag, cars);
        GameObject.FindGameObjectsWithTag(PlayerTag, cars);
    }
}
