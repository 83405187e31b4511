namespace Korvantis.Tests;

/// <summary>
/// Level files are many and driving one takes seconds. xunit runs test classes side by side but the
/// cases of one class one after another, so a test over every level is written once in an abstract
/// class generic over a shard, <c>EveryLevel&lt;TShard&gt; where TShard : ILevelShard</c>, whose data is
/// <c>LevelShards.Of(TShard.Index)</c>, and run by one small class per shard:
/// <c>public sealed class EveryLevel3 : EveryLevel&lt;LevelShard3&gt; { }</c>. Shard k takes levels
/// k+1, k+1+Count, ...
/// </summary>
public static class LevelShards
{
    public const int Count = 15;

    /// <summary>The levels of shard <paramref name="shard"/> (0 to Count-1).</summary>
    public static IEnumerable<object[]> Of(int shard)
    {
        int n = LevelLibrary.Count();
        for (int level = 1 + shard; level <= n; level += Count) yield return new object[] { level };
    }
}

/// <summary>One of the <see cref="LevelShards.Count"/> shards of the levels.</summary>
public interface ILevelShard
{
    static abstract int Index { get; }
}

public sealed class LevelShard0 : ILevelShard { public static int Index => 0; }
public sealed class LevelShard1 : ILevelShard { public static int Index => 1; }
public sealed class LevelShard2 : ILevelShard { public static int Index => 2; }
public sealed class LevelShard3 : ILevelShard { public static int Index => 3; }
public sealed class LevelShard4 : ILevelShard { public static int Index => 4; }
public sealed class LevelShard5 : ILevelShard { public static int Index => 5; }
public sealed class LevelShard6 : ILevelShard { public static int Index => 6; }
public sealed class LevelShard7 : ILevelShard { public static int Index => 7; }
public sealed class LevelShard8 : ILevelShard { public static int Index => 8; }
public sealed class LevelShard9 : ILevelShard { public static int Index => 9; }
public sealed class LevelShard10 : ILevelShard { public static int Index => 10; }
public sealed class LevelShard11 : ILevelShard { public static int Index => 11; }
public sealed class LevelShard12 : ILevelShard { public static int Index => 12; }
public sealed class LevelShard13 : ILevelShard { public static int Index => 13; }
public sealed class LevelShard14 : ILevelShard { public static int Index => 14; }
