using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// Spins its object about one of its own axes: "y" by <see cref="speed"/> degrees per 1/60 s (a frame at the
/// game's frame rate, so the default spins 600 degrees a second at any frame rate), "x", "z", "-x" and
/// "-z" by <see cref="speed"/> degrees per second of game time.
/// </summary>
public sealed class rotate : Component
{
    public string rotate_along = "y";
    public float speed = 10f;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        switch (rotate_along)
        {
            case "y": transform.Rotate(new System.Numerics.Vector3(0f, speed * dt * 60f, 0f)); break;
            case "x": transform.Rotate(new System.Numerics.Vector3(speed * dt, 0f, 0f)); break;
            case "z": transform.Rotate(new System.Numerics.Vector3(0f, 0f, speed * dt)); break;
            case "-z": transform.Rotate(new System.Numerics.Vector3(0f, 0f, -speed * dt)); break;
            case "-x": transform.Rotate(new System.Numerics.Vector3(-speed * dt, 0f, 0f)); break;
            default: Log.Info("please! check your cordinate for rotating for " + name); break;
        }
    }
}
