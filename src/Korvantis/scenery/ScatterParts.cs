using System.Numerics;
using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// Throws loose parts once at its first frame: each part's force is its world position with every
/// flagged axis multiplied by its own random factor from <see cref="minimumForce"/> to <see cref="maximumForce"/>.
/// </summary>
public sealed class ScatterParts : Component
{
    public GameObject?[] partsToScatter = Array.Empty<GameObject?>();
    public bool x;
    public bool y;
    public bool z;
    public float minimumForce;
    public float maximumForce = 10f;

    protected override void Start()
    {
        foreach (var part in partsToScatter)
        {
            if (!EngineObject.IsAlive(part)) continue;
            var body = part!.GetComponent<Rigidbody>();
            if (body is null)
            {
                Log.Info("Rigid Body is not found on " + part.name);
                continue;
            }
            body.AddForce(Force(part.transform.position));
        }
    }

    /// <summary>The force for a part at <paramref name="p"/>.</summary>
    public Vector3 Force(Vector3 p) => new(
        x ? p.X * Rng.Range(minimumForce, maximumForce) : p.X,
        y ? p.Y * Rng.Range(minimumForce, maximumForce) : p.Y,
        z ? p.Z * Rng.Range(minimumForce, maximumForce) : p.Z);
}
