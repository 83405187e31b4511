/*
 * Tests SavedValueStore on real SQLite files: typed values, commits, damaged files, locked or
 * read-only files, rows it cannot hold, and the log history that records its messages. A typical
 * test writes a healthy store and closes it, spoils the file or its surroundings through a raw
 * connection or ReadOnlyFixture, then opens the store again. It checks what can be read, whether a
 * file was moved aside and how often the trouble was logged. Where log lines are counted, a
 * GameWorld is made before the store opens, since its LogHistory receives them. ReadOnlyFixture
 * records the paths it locks, so that Dispose can unlock them before deleting the folder.
 */
using System.Diagnostics;
using Korvantis.Engine.Store;
using Microsoft.Data.Sqlite;

namespace Korvantis.Engine.Tests.Store;

public sealed class SavedValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets a folder of its own and
    /// no values carry over.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "korvantis-store-" + Guid.NewGuid().ToString("N"));

    public SavedValueStoreTests() => Log.EchoToConsole = false;

    /// <summary>
    /// Locks are undone first, as a read-only folder would refuse the deletion of its contents. A
    /// test may never have created the folder, hence the check.
    /// </summary>
    public void Dispose()
    {
        foreach (var path in _lockedDown) ReadOnlyFixture.Undo(path);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private readonly List<string> _lockedDown = new();
    private string Db => Path.Combine(_dir, "prefs.db");

    /// <summary>A healthy store holding a few values, closed again.</summary>
    private void WriteHealthyStore(int coins = 4242)
    {
        // Disposing closes the file before the caller tampers with it. The three keys below are
        // the rows a later test counts.
        using var s = SavedValueStore.Open(_dir);
        s.SetInt("total_coins", coins);
        s.SetFloat("sen_value", 0.75f);
        s.SetString("which_country", "Norge");
        s.Commit();
    }

    /// <summary>
    /// Both 0.75 and the integers are stored exactly, so plain equality is enough.
    /// </summary>
    private static void AssertHealthyValues(SavedValueStore s, int coins = 4242)
    {
        Assert.Equal(coins, s.GetInt("total_coins"));
        Assert.Equal(0.75f, s.GetFloat("sen_value"));
        Assert.Equal("Norge", s.GetString("which_country"));
    }

    /// <summary>
    /// A damaged database is renamed with this prefix, so an empty result means that the file was
    /// left in place.
    /// </summary>
    private string[] FilesAside() => Directory.GetFiles(_dir, "prefs.db.damaged-*");

    /// <summary>
    /// Pooling is off so that disposing really closes the file. A pooled connection would keep its
    /// handle open and could disturb the store opened next.
    /// </summary>
    private static SqliteConnection Connect(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>
    /// Runs one or more statements. A BEGIN without its COMMIT leaves the transaction, and its
    /// lock, open on the connection for later calls.
    /// </summary>
    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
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
        // Without a default of their own, reads of a missing key give 0 or an empty string.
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
        // The second store sees only what is on disk. It is closed again before the commit.
        using (var other = SavedValueStore.Open(_dir)) Assert.False(other.HasKey("a"));
        s.Commit();
        Assert.Equal(0, s.PendingWrites);
        using (var other = SavedValueStore.Open(_dir)) Assert.Equal(2, other.GetInt("b"));
    }

    /// <summary>
    /// Pending writes count changes against the values held, not calls to the setters.
    /// </summary>
    [Fact]
    public void Setting_a_value_it_already_holds_writes_nothing()
    {
        using var s = SavedValueStore.Open(_dir);
        s.SetInt("a", 1);
        s.SetString("name", "x");
        s.Commit();
        s.SetInt("a", 1);
        s.SetString("name", "x");
        Assert.Equal(0, s.PendingWrites);
        // the same number as another type, or a changed value, is a write
        s.SetFloat("a", 1f);
        s.SetString("name", "y");
        // Two writes: "a" went from an int to a float of the same value, and "name" got new text.
        Assert.Equal(2, s.PendingWrites);
        s.Commit();
        using var other = SavedValueStore.Open(_dir);
        Assert.Equal(1f, other.GetFloat("a"));
        Assert.Equal("y", other.GetString("name"));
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
        // The old contents are kept, so a player's damaged file can still be looked into.
        Assert.Contains("shopping list", File.ReadAllText(s.QuarantinedPath!));
        Assert.Equal(1, world.LogHistory.Count(LogLevel.Error, "damaged"));
        s.SetInt("total_coins", 10);
        s.Commit();
        // Opens the replacement while the first store is still open; a healthy file has no
        // quarantine path.
        using var again = SavedValueStore.Open(_dir);
        Assert.Null(again.QuarantinedPath);
        Assert.Equal(10, again.GetInt("total_coins"));
    }

    /// <summary>
    /// Nothing here calls Commit: the pending count of 0 after one frame shows that the world did.
    /// </summary>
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

    /// <summary>
    /// Writes through the static PlayerPrefs, which reaches the store given to the world, and makes
    /// two writes in a frame so that both must arrive.
    /// </summary>
    private sealed class Writer : Component
    {
        protected internal override void Update()
        {
            PlayerPrefs.SetInt("frame", Time.frameCount);
            PlayerPrefs.SetInt("second", 1);
        }
    }

    [Fact]
    public void Another_program_holding_the_write_lock_leaves_the_file_alone_and_no_commit_waits_long()
    {
        WriteHealthyStore();
        using var world = new GameWorld();
        using var other = Connect(Db);
        // BEGIN IMMEDIATE takes SQLite's write lock at once. The store can still read, but its
        // commits fail until the COMMIT below.
        Exec(other, "BEGIN IMMEDIATE; INSERT INTO prefs(key, type, ival) VALUES ('theirs', 1, 5);");

        using var s = SavedValueStore.Open(_dir);
        Assert.Null(s.QuarantinedPath);
        AssertHealthyValues(s);
        long slowest = 0;
        for (int frame = 0; frame < 20; frame++)
        {
            s.SetInt("total_coins", 4242 + frame);
            s.RetryNow(); // every frame tries, the worst case for frame time
            var sw = Stopwatch.StartNew();
            s.Commit();
            // The slowest single commit is what matters, since one long wait is a visible stall
            // even if the average is low.
            slowest = Math.Max(slowest, sw.ElapsedMilliseconds);
        }
        // the old default waited 30 s per frame; the busy timeout is tens of milliseconds
        Assert.True(slowest < 500, "a commit waited " + slowest + " ms");
        Assert.NotNull(s.SavingProblem);
        // Twenty frames of trouble give one error line; the next line comes only when saving
        // recovers.
        Assert.Equal(1, world.LogHistory.Count(LogLevel.Error, "not being saved"));

        Exec(other, "COMMIT;");
        s.RetryNow();
        s.Commit();
        Assert.Null(s.SavingProblem);
        Assert.Equal(1, world.LogHistory.Count(LogLevel.Info, "works again"));
        Assert.Empty(FilesAside());
        using var again = new GameWorld(SavedValueStore.Open(_dir));
        Assert.Null(again.PlayerNotice);
        // The last frame set 4242 + 19 = 4261. Values kept in memory while the file was locked are
        // written by the first commit that succeeds, beside the other program's own row.
        Assert.Equal(4242 + 19, again.Store.GetInt("total_coins"));
        Assert.Equal(5, again.Store.GetInt("theirs"));
    }

    [Fact]
    public void Failing_saves_back_off_and_log_once_until_they_recover()
    {
        WriteHealthyStore();
        using var world = new GameWorld();
        using var other = Connect(Db);
        Exec(other, "BEGIN IMMEDIATE;");
        using var s = SavedValueStore.Open(_dir);
        var sw = Stopwatch.StartNew();
        // The value changes in each frame, so there is always something to write. If every frame
        // tried and waited only 20 ms, 600 frames would take 12 seconds.
        for (int frame = 0; frame < 600; frame++) { s.SetInt("frame", frame); s.Commit(); }
        // ten seconds of frames: the back-off lets only the first few try
        Assert.True(sw.ElapsedMilliseconds < 5000, "600 failing frames took " + sw.ElapsedMilliseconds + " ms");
        Assert.Equal(1, world.LogHistory.Count(LogLevel.Error, "not being saved"));
        Exec(other, "ROLLBACK;");
        // Clears the back-off; without it this commit might still be holding off and not try the
        // file.
        s.RetryNow();
        s.Commit();
        s.SetInt("frame", 1000);
        // A second good commit must not report the recovery again.
        s.Commit();
        Assert.Equal(1, world.LogHistory.Count(LogLevel.Info, "works again"));
        Assert.Equal(1, world.LogHistory.Count(LogLevel.Error, "not being saved"));
        Assert.Equal(0, s.PendingWrites);
    }

    [Fact]
    public void A_directory_named_like_the_write_ahead_log_keeps_the_file_and_its_values()
    {
        WriteHealthyStore();
        // SQLite keeps its write-ahead log under this name, and a directory there stops it from
        // creating one. The database itself is sound, so it must not be treated as damaged.
        Directory.CreateDirectory(Db + "-wal");
        using var world = new GameWorld();
        using (var s = SavedValueStore.Open(_dir))
        {
            AssertHealthyValues(s);
            Assert.Null(s.QuarantinedPath);
            Assert.NotNull(s.SavingProblem);
            s.SetInt("total_coins", 1); // kept in memory only
            s.Commit();
            Assert.Equal(1, s.GetInt("total_coins"));
        }
        Assert.Empty(FilesAside());
        Assert.Single(world.LogHistory.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("not being saved"));
        // The notice comes from a store that already has a saving problem when the world receives
        // it.
        using (var shown = new GameWorld(SavedValueStore.Open(_dir))) Assert.Equal(GameWorld.ProgressNotSavedNotice, shown.PlayerNotice);
        Assert.Empty(FilesAside());
        Directory.Delete(Db + "-wal");
        using var again = SavedValueStore.Open(_dir);
        // With the obstacle gone the coins are 4242 again, not 1, as that change never reached the
        // file.
        AssertHealthyValues(again);
    }

    [Fact]
    public void A_read_only_data_folder_plays_on_the_values_it_holds()
    {
        WriteHealthyStore();
        // Apply tells whether the lock really took hold; where it did not, there is nothing to
        // test.
        if (!ReadOnlyFixture.Apply(_dir, _lockedDown)) return; // this file system ignores read-only folders
        using var world = new GameWorld();
        using (var s = SavedValueStore.Open(_dir))
        {
            AssertHealthyValues(s);
            Assert.Null(s.QuarantinedPath);
            s.SetInt("total_coins", 9);
            s.Commit();
            Assert.NotNull(s.SavingProblem);
        }
        // The folder must be writable again before the store is reopened, so that the last check
        // sees an ordinary start.
        ReadOnlyFixture.Undo(_dir);
        Assert.Empty(FilesAside());
        using var again = SavedValueStore.Open(_dir);
        AssertHealthyValues(again);
    }

    [Fact]
    public void A_read_only_file_is_read_and_its_failing_saves_are_reported_once()
    {
        WriteHealthyStore();
        if (!ReadOnlyFixture.Apply(Db, _lockedDown)) return;
        using var world = new GameWorld();
        using (var s = SavedValueStore.Open(_dir))
        {
            AssertHealthyValues(s);
            // RetryNow makes all 100 frames try the file, so the single error line asserted below
            // is not owed to the back-off.
            for (int frame = 0; frame < 100; frame++) { s.SetInt("frame", frame); s.RetryNow(); s.Commit(); }
            Assert.NotNull(s.SavingProblem);
        }
        Assert.Equal(1, world.LogHistory.Count(LogLevel.Error, "not being saved"));
        // A hundred sets of one key count as one changed value, because only the latest is
        // pending.
        Assert.Equal(1, world.LogHistory.Count(LogLevel.Error, "1 changed saved value could not be written"));
        ReadOnlyFixture.Undo(Db);
        Assert.Empty(FilesAside());
        using var again = SavedValueStore.Open(_dir);
        AssertHealthyValues(again);
    }

    /// <summary>
    /// Each row breaks one limit: a type code other than the known ones, an integer above
    /// 2147483647, a number above the float maximum of about 3.4e38, and a type code that does not
    /// itself fit 32 bits and so must still be reported in full.
    /// </summary>
    [Theory]
    [InlineData("INSERT INTO prefs(key, type, ival) VALUES ('from_the_future', 7, 1);", "unknown type code 7")]
    [InlineData("INSERT INTO prefs(key, type, ival) VALUES ('huge', 1, 99999999999);", "beyond a 32-bit integer")]
    [InlineData("INSERT INTO prefs(key, type, fval) VALUES ('vast', 2, 1e300);", "beyond a 32-bit float")]
    [InlineData("INSERT INTO prefs(key, type, ival) VALUES ('odd', 99999999999, 1);", "unknown type code 99999999999")]
    public void A_row_this_version_cannot_hold_is_skipped_with_one_line_and_stays_in_the_file(string row, string reason)
    {
        WriteHealthyStore();
        // Written through a raw connection, as the store's own setters cannot produce such a row.
        using (var c = Connect(Db)) Exec(c, row);
        using var world = new GameWorld();
        using (var s = SavedValueStore.Open(_dir))
        {
            AssertHealthyValues(s);
            Assert.Null(s.QuarantinedPath);
            Assert.Null(s.SavingProblem);
            // A commit of another value follows, to show that saving does not drop the skipped
            // row.
            s.SetInt("total_coins", 5);
            s.Commit();
        }
        Assert.Single(world.LogHistory.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(reason));
        using var c2 = Connect(Db);
        using var cmd = c2.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM prefs;";
        // Three healthy rows and the odd one. SQLite returns a count as a long, hence 4L.
        Assert.Equal(4L, cmd.ExecuteScalar());
    }

    [Fact]
    public void A_file_with_a_broken_page_fails_its_check_and_is_moved_aside()
    {
        using (var s = SavedValueStore.Open(_dir))
        {
            // 400 values of 200 characters are about 80,000 bytes, enough for the pages the damage
            // needs.
            for (int i = 0; i < 400; i++) s.SetString("key" + i, new string('x', 200));
            s.Commit();
        }
        var bytes = File.ReadAllBytes(Db);
        Assert.True(bytes.Length > 4096 * 4);
        // Covers bytes 8192 to 12287. The first page with the file header stays whole, so the file
        // still looks like a database and the damage shows only when its contents are checked.
        for (int i = 4096 * 2; i < 4096 * 3; i++) bytes[i] = 0x5A; // the third page becomes nonsense
        File.WriteAllBytes(Db, bytes);
        using var world = new GameWorld();
        using var again = SavedValueStore.Open(_dir);
        Assert.NotNull(again.QuarantinedPath);
        Assert.Null(again.SavingProblem);
        Assert.False(again.HasKey("key1"));
        Assert.Single(FilesAside());
    }

    [Fact]
    public void Log_history_stays_bounded_however_much_is_logged()
    {
        using var world = new GameWorld();
        for (int i = 0; i < LogHistory.MaxLines * 5; i++) Log.Info("line " + i);
        // Trimming may drop many lines at once, but never leaves fewer than half of the limit.
        Assert.InRange(world.LogHistory.Lines.Count, LogHistory.MaxLines / 2, LogHistory.MaxLines);
        Assert.Equal("line " + (LogHistory.MaxLines * 5 - 1), world.LogHistory.Lines[^1].Message);
        Assert.EndsWith("line " + (LogHistory.MaxLines * 5 - 1) + "\n", world.LogHistory.Text);
        Assert.DoesNotContain("line 0\n", world.LogHistory.Text);
        // With its line break each line takes more than a third of MaxChars, so three never fit
        // and the character limit has to act long before the line limit.
        string big = new('y', LogHistory.MaxChars / 3);
        for (int i = 0; i < 10; i++) Log.Info(big);
        Assert.True(world.LogHistory.Text.Length <= LogHistory.MaxChars);
        // Each line ends in one break, so equal counts show that the text and the line list are
        // trimmed together.
        Assert.Equal(world.LogHistory.Text.Split('\n').Length - 1, world.LogHistory.Lines.Count);
    }
}

/// <summary>Makes a file or folder read-only, for real even when the tests run as root.</summary>
internal static class ReadOnlyFixture
{
    /// <summary>
    /// Root is not held back by mode bits, so for root the immutable flag has to be set as well.
    /// </summary>
    private static bool IsRoot => Environment.UserName == "root";

    /// <summary>
    /// Returns true only if a write is really refused afterwards. The path is noted before anything
    /// changes, so the caller's clean-up covers a lock that took hold only in part. On Windows
    /// nothing is touched or noted.
    /// </summary>
    public static bool Apply(string path, List<string> undo)
    {
        if (OperatingSystem.IsWindows()) return false;
        undo.Add(path);
        bool dir = Directory.Exists(path);
        // A folder keeps its execute bit, without which the files inside could not be opened even
        // for reading.
        File.SetUnixFileMode(path, dir ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead);
        if (IsRoot) Run("chattr", "+i", path);
        return !Writable(path, dir);
    }

    /// <summary>
    /// May run twice on one path, as tests call it themselves and Dispose does so again; a path
    /// that is gone is passed over.
    /// </summary>
    public static void Undo(string path)
    {
        if (OperatingSystem.IsWindows() || (!File.Exists(path) && !Directory.Exists(path))) return;
        // Comes before the mode change, which an immutable file would refuse.
        if (IsRoot) Run("chattr", "-i", path);
        bool dir = Directory.Exists(path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | (dir ? UnixFileMode.UserExecute : 0));
    }

    /// <summary>
    /// Tries the write instead of reading the mode bits, because those do not bind root and some
    /// file systems ignore them. An existing file is opened without changing its contents; a folder
    /// gets a probe file that is deleted at once.
    /// </summary>
    private static bool Writable(string path, bool dir)
    {
        try
        {
            if (dir) { var probe = Path.Combine(path, ".probe"); File.WriteAllText(probe, ""); File.Delete(probe); }
            else using (new FileStream(path, FileMode.Open, FileAccess.Write)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// The exit code is not looked at, since Apply judges by its own write attempt. Arguments are
    /// passed one by one, so a path with spaces needs no quoting.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Drains the error output before waiting; a child blocked on a full pipe would never
            // exit.
            p.StandardError.ReadToEnd();
            p.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception) { /* no chattr here: the mode bits are all there is */ }
    }
}
