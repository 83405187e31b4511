using Korvantis.Engine;

namespace Korvantis;

/// <summary>A list of transforms that scene code reads (spawn points, camera marks); no behaviour of its own.</summary>
public sealed class class_of_trans : Component
{
    public Transform?[] trasn = Array.Empty<Transform?>();
}
