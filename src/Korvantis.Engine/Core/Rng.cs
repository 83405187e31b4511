namespace Korvantis.Engine;

/// <summary>The game's random numbers: one generator per world, which tests can seed for repeatable runs.</summary>
public static class Rng
{
    private sealed class Values { public System.Random random = new(); }

    private static System.Random _random => ClassWide<Values>.Current.random;

    /// <summary>Restarts the running world's generator from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => ClassWide<Values>.Current.random = new System.Random(seed);

    /// <summary>A whole number from <paramref name="min"/> inclusive to <paramref name="max"/> exclusive; <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never returns 1: stretch slightly so the top end can come up too.
        double t = Math.Min(1.0, _random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    /// <summary>0 to 1 inclusive.</summary>
    public static float value => Range(0f, 1f);
}
