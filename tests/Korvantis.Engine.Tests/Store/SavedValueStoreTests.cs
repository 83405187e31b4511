using Korvantis.Engine.Store;

namespace Korvantis.Engine.Tests.Store;

public sealed class SavedValueStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "korvantis-store-" + Guid.NewGuid().ToString("N"));

    public SavedValueStoreTests() => Log.EchoToConsole = false;

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_keep_their_type_and_survive_reopening()
    {
        using (var s = SavedValueStore.Open(_dir))
        {
            s.SetInt("total_coins", 10);
            s.SetFloat("sen_value", 0.5f);
            s.SetString("which_country", "Österreich");
            s.SetInt("big", int.MinValue);
            s.Commit();
        }
        using var again = SavedValueStore.Open(_dir);
        Assert.Equal(10, again.GetInt("total_coins"));
        Assert.Equal(0.5f, again.GetFloat("sen_value"));
        Assert.Equal("Österreich", again.GetString("which_country"));
        Assert.Equal(int.MinValue, again.GetInt("big"));
        // a read of another type, or of a missing key, yields the default
        Assert.Equal(7, again.GetInt("sen_value", 7));
        Assert.Equal(0f, again.GetFloat("missing"));
        Assert.Equal("", again.GetString("missing"));
        Assert.False(again.HasKey("missing"));
    }

    [Fact]
    public void Uncommitted_writes_are_not_on_disk_and_a_commit_writes_them_together()
    {
        using var s = SavedValueStore.Open(_dir);
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        Assert.Equal(2, s.PendingWrites);
        using (var other = SavedValueStore.Open(_dir)) Assert.False(other.HasKey("a"));
        s.Commit();
        Assert.Equal(0, s.PendingWrites);
        using (var other = SavedValueStore.Open(_dir)) Assert.Equal(2, other.GetInt("b"));
    }

    [Fact]
    public void Damaged_file_is_moved_aside_reported_and_replaced_by_a_fresh_store()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "prefs.db");
        File.WriteAllText(path, "this is not a database, it is a shopping list: eggs, milk");
        using var world = new GameWorld();
        using var s = SavedValueStore.Open(_dir);
        Assert.NotNull(s.QuarantinedPath);
        Assert.True(File.Exists(s.QuarantinedPath));
        Assert.Contains("shopping list", File.ReadAllText(s.QuarantinedPath!));
        Assert.Equal(1, world.LogHistory.Count(LogLevel.Error, "damaged"));
        s.SetInt("total_coins", 10);
        s.Commit();
        using var again = SavedValueStore.Open(_dir);
        Assert.Null(again.QuarantinedPath);
        Assert.Equal(10, again.GetInt("total_coins"));
    }

    [Fact]
    public void World_commits_the_writes_of_a_frame_at_its_end()
    {
        var store = SavedValueStore.Open(_dir);
        using var world = new GameWorld(store);
        var host = new Hosts.Headless.HeadlessHost(world);
        new GameObject("w").AddComponent<Writer>();
        host.RunFrames(1);
        Assert.Equal(0, store.PendingWrites);
        using var other = SavedValueStore.Open(_dir);
        Assert.Equal(1, other.GetInt("frame"));
        Assert.Equal(1, other.GetInt("second"));
    }

    private sealed class Writer : Component
    {
        protected internal override void Update()
        {
            PlayerPrefs.SetInt("frame", Time.frameCount);
            PlayerPrefs.SetInt("second", 1);
        }
    }
}
