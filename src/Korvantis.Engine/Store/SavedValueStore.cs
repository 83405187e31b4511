using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Korvantis.Engine.Store;

/// <summary>The three kinds of saved value.</summary>
public enum SavedType
{
    /// <summary>A whole number.</summary>
    Int = 1,
    /// <summary>A floating-point number.</summary>
    Float = 2,
    /// <summary>A text.</summary>
    String = 3,
}

/// <summary>
/// The persistent key/value store: keys map to a 32-bit int, a 32-bit float or a string. Reads come
/// from memory; the writes of a frame are committed in one SQLite transaction at the end of that frame
/// (and on quit), in WAL mode with full sync, so a committed value survives the process being killed.
/// Only a file that SQLite calls damaged (or that fails its integrity check) is moved aside. Any other
/// trouble — another program holding the lock, a full disk, a read-only folder — leaves the file alone:
/// the game plays on with the values that could be read, says once that progress is not being saved,
/// and tries again now and then until a save goes through.
/// </summary>
public sealed class SavedValueStore : IDisposable
{
    /// <summary>How long one frame's save may wait for another program's lock before giving up on that frame.</summary>
    public const int BusyTimeoutMs = 40;

    private const int FirstRetryMs = 500;
    private const int LongestRetryMs = 10_000;

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Value> _dirty = new(StringComparer.Ordinal);
    private SqliteConnection? _db;
    private SqliteCommand? _upsert;
    private bool _disposed;

    // saving trouble: what went wrong, and when to try again
    private string? _problem;
    private bool _neverWrite;
    private int _retryMs = FirstRetryMs;
    private long _retryAt;

    private readonly record struct Value(SavedType Type, int I, float F, string? S);

    private SavedValueStore() { }

    /// <summary>Path of the database file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Where a damaged database was moved, if that happened when opening.</summary>
    public string? QuarantinedPath { get; private set; }

    /// <summary>
    /// Why progress is not being saved right now (for the player's notice), or null while saving works.
    /// </summary>
    public string? SavingProblem => _problem;

    /// <summary>A store that keeps its values in memory only (tests, tools).</summary>
    public static SavedValueStore InMemory() => new();

    /// <summary>
    /// Opens (or creates) <c>prefs.db</c> in <paramref name="folder"/>. Never fails on the database
    /// itself; only a folder that cannot be created throws (IOException or UnauthorizedAccessException).
    /// </summary>
    public static SavedValueStore Open(string folder)
    {
        Directory.CreateDirectory(folder);
        var store = new SavedValueStore { FilePath = Path.Combine(folder, "prefs.db") };
        store.OpenFile();
        return store;
    }

    private void OpenFile()
    {
        string path = FilePath!;
        try
        {
            OpenReadWrite();
            return;
        }
        catch (Exception e) when (IsDamage(e))
        {
            CloseDatabase();
            _values.Clear();
            try
            {
                QuarantinedPath = Quarantine(path);
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                Log.Error("saved values in " + path + " are damaged (" + e.Message + ") and cannot be moved aside ("
                          + move.Message + "); playing on fresh values that are not saved");
                StopSaving("the saved values are damaged and cannot be replaced", neverWrite: true);
                return;
            }
            Log.Error("saved values in " + path + " are damaged (" + e.Message + "); moved to "
                      + QuarantinedPath + " and starting with fresh saved values");
        }
        catch (SqliteException e)
        {
            FallBackToMemory(path, e);
            return;
        }

        // the damaged file is out of the way: start a fresh one
        try
        {
            OpenReadWrite();
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            CloseDatabase();
            _values.Clear();
            StopSaving(Describe(e), neverWrite: false);
        }
    }

    /// <summary>
    /// Could not open the file for writing, though it is not damaged: keep it untouched and play on a
    /// copy of what can be read from it.
    /// </summary>
    private void FallBackToMemory(string path, SqliteException cause)
    {
        CloseDatabase();
        _values.Clear();
        bool complete = !File.Exists(path) || ReadOnlyCopy(path);
        // When nothing could be read, writing later would put first-run values over the real ones.
        StopSaving(Describe(cause) + (complete ? "" : "; the saved values could not be read either"), neverWrite: !complete);
    }

    private bool ReadOnlyCopy(string path)
    {
        // Read-only first (sees the latest commits); if even that fails (say, the write-ahead log
        // cannot be opened), read the main file as it stands.
        foreach (var source in new[] { path, new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1" })
        {
            try
            {
                var cs = new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 1 };
                _db = new SqliteConnection(cs.ToString());
                _db.Open();
                raw.sqlite3_busy_timeout(_db.Handle, BusyTimeoutMs);
                if (TableExists()) LoadRows();
                CloseDatabase();
                return true;
            }
            catch (SqliteException)
            {
                CloseDatabase();
                _values.Clear();
            }
        }
        return false;
    }

    private void OpenReadWrite(bool load = true)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = 1 };
        _db = new SqliteConnection(cs.ToString());
        _db.Open();
        raw.sqlite3_busy_timeout(_db.Handle, BusyTimeoutMs);
        RawExec("PRAGMA journal_mode=WAL;");
        RawExec("PRAGMA synchronous=FULL;");
        using (var check = _db.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException("integrity check failed: " + result);
        }
        if (!TableExists())
            RawExec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);");
        if (load) LoadRows();
    }

    private bool TableExists()
    {
        using var cmd = _db!.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs';";
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    private void LoadRows()
    {
        using var cmd = _db!.CreateCommand();
        cmd.CommandText = "SELECT key, type, ival, fval, sval FROM prefs;";
        using var r = cmd.ExecuteReader();
        int skipped = 0;
        string firstSkipped = "";
        while (r.Read())
        {
            string key = r.IsDBNull(0) ? "" : r.GetString(0);
            string? refusal;
            try { refusal = ReadRow(r, key); }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
            {
                refusal = "'" + key + "' cannot be read (" + e.Message + ")";
            }
            if (refusal is null) continue;
            if (skipped++ == 0) firstSkipped = refusal;
        }
        if (skipped > 0)
            Log.Warning("saved values: skipped " + skipped + (skipped == 1 ? " row" : " rows") + " that this version cannot hold ("
                        + firstSkipped + (skipped > 1 ? ", and others" : "") + "); they stay in the file");
    }

    /// <summary>Takes one row into memory; null when taken, else why it was left out.</summary>
    private string? ReadRow(SqliteDataReader r, string key)
    {
        long type = r.IsDBNull(1) ? 0 : r.GetInt64(1);
        switch (type)
        {
            case (long)SavedType.Int:
            {
                long i = r.IsDBNull(2) ? 0 : r.GetInt64(2);
                if (i < int.MinValue || i > int.MaxValue) return "'" + key + "' holds " + i + ", beyond a 32-bit integer";
                _values[key] = new Value(SavedType.Int, (int)i, 0, null);
                return null;
            }
            case (long)SavedType.Float:
            {
                double f = r.IsDBNull(3) ? 0 : r.GetDouble(3);
                if (!double.IsFinite(f) || Math.Abs(f) > float.MaxValue) return "'" + key + "' holds " + f + ", beyond a 32-bit float";
                _values[key] = new Value(SavedType.Float, 0, (float)f, null);
                return null;
            }
            case (long)SavedType.String:
                _values[key] = new Value(SavedType.String, 0, 0, r.IsDBNull(4) ? "" : r.GetString(4));
                return null;
            default:
                return "'" + key + "' has the unknown type code " + type;
        }
    }

    /// <summary>Runs a statement straight through SQLite, so a lock waits the short busy timeout and no longer.</summary>
    private void RawExec(string sql)
    {
        int rc = raw.sqlite3_exec(_db!.Handle, sql);
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, _db.Handle);
    }

    /// <summary>SQLite says the file itself is broken (not merely busy, full, locked or read-only).</summary>
    private static bool IsDamage(Exception e) => e switch
    {
        InvalidDataException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB,
        _ => false,
    };

    private static bool IsBusy(Exception e)
        => e is SqliteException s && (s.SqliteErrorCode & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    private static string Describe(Exception e) => e is SqliteException s ? s.Message + " (SQLite code " + s.SqliteErrorCode + ")" : e.Message;

    private void CloseDatabase()
    {
        _upsert?.Dispose();
        _upsert = null;
        _db?.Dispose();
        _db = null;
    }

    private static string Quarantine(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = path + ".damaged-" + stamp;
        int n = 1;
        while (File.Exists(aside)) aside = path + ".damaged-" + stamp + "-" + n++;
        File.Move(path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        return aside;
    }

    // ------------------------------------------------------------------ saving trouble

    /// <summary>Saving has stopped working: say so once, then try again later.</summary>
    private void StopSaving(string reason, bool neverWrite)
    {
        _neverWrite |= neverWrite;
        if (_problem is null)
        {
            string then = _neverWrite ? "the file is left untouched and changes are kept only until the game closes"
                                      : "the game plays on and keeps trying";
            Log.Error("progress is not being saved to " + FilePath + ": " + reason + "; " + then);
        }
        _problem = reason;
        _retryAt = Environment.TickCount64 + _retryMs;
        _retryMs = Math.Min(_retryMs * 2, LongestRetryMs);
    }

    /// <summary>Lets the next commit try at once instead of waiting out the back-off (tests).</summary>
    internal void RetryNow() => _retryAt = 0;

    private void SavingWorksAgain()
    {
        if (_problem is null) return;
        _problem = null;
        _retryMs = FirstRetryMs;
        Log.Info("saving values to " + FilePath + " works again");
    }

    // ------------------------------------------------------------------ reads and writes

    /// <summary>Whether a value is saved under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The int under <paramref name="key"/>, or the default when it is missing or holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var v) && v.Type == SavedType.Int ? v.I : defaultValue;

    /// <summary>The number saved under <paramref name="key"/>, or the default.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
        => _values.TryGetValue(key, out var v) && v.Type == SavedType.Float ? v.F : defaultValue;

    /// <summary>The text saved under <paramref name="key"/>, or the default.</summary>
    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var v) && v.Type == SavedType.String ? v.S ?? "" : defaultValue;

    /// <summary>The type the value under <paramref name="key"/> was saved as, or null.</summary>
    public SavedType? TypeOf(string key) => _values.TryGetValue(key, out var v) ? v.Type : null;

    /// <summary>Saves a whole number; written at the next commit.</summary>
    public void SetInt(string key, int value) => Set(key, new Value(SavedType.Int, value, 0, null));

    /// <summary>Saves a number; written at the next commit.</summary>
    public void SetFloat(string key, float value)
    {
        if (float.IsNaN(value) || float.IsInfinity(value))
        {
            Log.Warning("saved value '" + key + "' cannot hold " + value + "; kept its old value");
            return;
        }
        Set(key, new Value(SavedType.Float, 0, value, null));
    }

    /// <summary>Saves a text; written at the next commit.</summary>
    public void SetString(string key, string value) => Set(key, new Value(SavedType.String, 0, 0, value ?? ""));

    private void Set(string key, Value v)
    {
        ArgumentNullException.ThrowIfNull(key);
        // the same value again is already saved (or waiting to be): no write, so a component that
        // sets a value every frame does not make every frame a transaction
        if (_values.TryGetValue(key, out var held) && held == v) return;
        _values[key] = v;
        _dirty[key] = v;
    }

    /// <summary>Every saved key.</summary>
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>Values changed since the last commit.</summary>
    public int PendingWrites => _dirty.Count;

    /// <summary>
    /// Writes every value changed since the last commit in one transaction. While saving is failing it
    /// only tries again once the back-off has passed, so a frame never waits longer than the busy timeout.
    /// </summary>
    public void Commit() => Commit(force: false);

    private void Commit(bool force)
    {
        if (FilePath is null) { _dirty.Clear(); return; }
        if (_dirty.Count == 0 || _neverWrite) return;
        if (_problem is not null && !force && Environment.TickCount64 < _retryAt) return;
        bool began = false;
        try
        {
            if (_db is null) OpenForRetry();
            // BEGIN IMMEDIATE takes the write lock now (waiting at most the busy timeout), so the
            // statements after it never wait on another program.
            RawExec("BEGIN IMMEDIATE;");
            began = true;
            var cmd = Upsert();
            foreach (var (key, v) in _dirty)
            {
                cmd.Parameters[0].Value = key;
                cmd.Parameters[1].Value = (int)v.Type;
                cmd.Parameters[2].Value = v.Type == SavedType.Int ? v.I : DBNull.Value;
                cmd.Parameters[3].Value = v.Type == SavedType.Float ? (double)v.F : DBNull.Value;
                cmd.Parameters[4].Value = v.Type == SavedType.String ? v.S ?? "" : DBNull.Value;
                cmd.ExecuteNonQuery();
            }
            RawExec("COMMIT;");
            began = false;
            _dirty.Clear();
            SavingWorksAgain();
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            // Keep the values pending: a later frame tries again, nothing is lost in memory.
            if (began && _db is not null) raw.sqlite3_exec(_db.Handle, "ROLLBACK;");
            // Another program's lock passes by itself; after a full disk or an I/O error the next try
            // starts on a fresh connection.
            if (!IsBusy(e)) CloseDatabase();
            StopSaving(Describe(e), neverWrite: false);
        }
    }

    /// <summary>Reopens a file that could not be opened for writing before; the values in memory stay the truth.</summary>
    private void OpenForRetry()
    {
        try
        {
            OpenReadWrite(load: false);
        }
        catch
        {
            CloseDatabase();
            throw;
        }
    }

    private SqliteCommand Upsert()
    {
        if (_upsert is not null) return _upsert;
        var cmd = _db!.CreateCommand();
        cmd.CommandText = "INSERT INTO prefs(key, type, ival, fval, sval) VALUES ($k, $t, $i, $f, $s) "
                          + "ON CONFLICT(key) DO UPDATE SET type = excluded.type, ival = excluded.ival, fval = excluded.fval, sval = excluded.sval;";
        cmd.Parameters.Add("$k", SqliteType.Text);
        cmd.Parameters.Add("$t", SqliteType.Integer);
        cmd.Parameters.Add("$i", SqliteType.Integer);
        cmd.Parameters.Add("$f", SqliteType.Real);
        cmd.Parameters.Add("$s", SqliteType.Text);
        return _upsert = cmd;
    }

    /// <summary>Commits what is pending and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // one last try whatever the back-off says; what still cannot be written is named, not dropped silently
        Commit(force: true);
        if (_dirty.Count > 0 && FilePath is not null)
        {
            bool one = _dirty.Count == 1;
            Log.Error(_dirty.Count + (one ? " changed saved value" : " changed saved values") + " could not be written to " + FilePath
                      + (one ? " and is lost (" : " and are lost (") + (_problem ?? "saving was off") + ")");
        }
        CloseDatabase();
    }
}
