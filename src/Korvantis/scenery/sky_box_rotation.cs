using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>
/// Turns the scene's sky slowly: a rate drawn once from −3.5 to 3.5 degrees per second of game time, so
/// each load of the scene turns its sky its own way.
/// </summary>
public sealed class sky_box_rotation : Component
{
    public Material? skybox;
    public float speed;

    private const float MaxDegreesPerSecond = 3.5f;

    protected override void Start()
    {
        skybox = RenderSettings.skybox;
        speed = Rng.Range(-MaxDegreesPerSecond, MaxDegreesPerSecond);
    }

    protected override void Update()
    {
        // the level may change the scene's sky after this scenery first shows: follow it
        if (!ReferenceEquals(skybox, RenderSettings.skybox)) skybox = RenderSettings.skybox;
        skybox?.SetFloat("_Rotation", Time.time * speed);
    }
}
