using Microsoft.Data.Sqlite;

namespace Korvantis.Engine.Store;

/// <summary>The three kinds of saved value.</summary>
public enum SavedType { Int = 1, Float = 2, String = 3 }

/// <summary>
/// The persistent key/value store: keys map to a 32-bit int, a 32-bit float or a string. Reads come
/// from memory; the writes of a frame are committed in one SQLite transaction at the end of that frame
/// (and on quit), in WAL mode with full sync, so a committed value survives the process being killed.
/// A database that cannot be read is moved aside, reported, and replaced by a fresh store.
/// </summary>
public sealed class SavedValueStore : IDisposable
{
    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Value> _dirty = new(StringComparer.Ordinal);
    private SqliteConnection? _db;

    private readonly record struct Value(SavedType Type, int I, float F, string? S);

    private SavedValueStore() { }

    /// <summary>Path of the database file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Where a damaged database was moved, if that happened when opening.</summary>
    public string? QuarantinedPath { get; private set; }

    public static SavedValueStore InMemory() => new();

    /// <summary>Opens (or creates) <c>prefs.db</c> in <paramref name="folder"/>.</summary>
    public static SavedValueStore Open(string folder)
    {
        Directory.CreateDirectory(folder);
        var store = new SavedValueStore { FilePath = Path.Combine(folder, "prefs.db") };
        try
        {
            store.OpenDatabase();
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            store.CloseDatabase();
            store.QuarantinedPath = Quarantine(store.FilePath);
            Log.Error("saved values in " + store.FilePath + " are damaged (" + e.Message + "); moved to "
                      + store.QuarantinedPath + " and starting with fresh saved values");
            store._values.Clear();
            store.OpenDatabase();
        }
        return store;
    }

    private void OpenDatabase()
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        _db = new SqliteConnection(cs);
        _db.Open();
        Exec("PRAGMA journal_mode=WAL;");
        Exec("PRAGMA synchronous=FULL;");
        using (var check = _db.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException("integrity check failed: " + result);
        }
        Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);");
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT key, type, ival, fval, sval FROM prefs;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            var type = (SavedType)r.GetInt32(1);
            switch (type)
            {
                case SavedType.Int: _values[key] = new Value(type, r.IsDBNull(2) ? 0 : (int)r.GetInt64(2), 0, null); break;
                case SavedType.Float: _values[key] = new Value(type, 0, r.IsDBNull(3) ? 0f : (float)r.GetDouble(3), null); break;
                case SavedType.String: _values[key] = new Value(type, 0, 0, r.IsDBNull(4) ? "" : r.GetString(4)); break;
                default: throw new InvalidDataException("unknown value type " + (int)type + " for key '" + key + "'");
            }
        }
    }

    private void Exec(string sql)
    {
        using var cmd = _db!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void CloseDatabase()
    {
        _db?.Dispose();
        _db = null;
        SqliteConnection.ClearAllPools();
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

    // ------------------------------------------------------------------ reads and writes

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The int under <paramref name="key"/>, or the default when it is missing or holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var v) && v.Type == SavedType.Int ? v.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => _values.TryGetValue(key, out var v) && v.Type == SavedType.Float ? v.F : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var v) && v.Type == SavedType.String ? v.S ?? "" : defaultValue;

    public SavedType? TypeOf(string key) => _values.TryGetValue(key, out var v) ? v.Type : null;

    public void SetInt(string key, int value) => Set(key, new Value(SavedType.Int, value, 0, null));

    public void SetFloat(string key, float value)
    {
        if (float.IsNaN(value) || float.IsInfinity(value))
        {
            Log.Warning("saved value '" + key + "' cannot hold " + value + "; kept its old value");
            return;
        }
        Set(key, new Value(SavedType.Float, 0, value, null));
    }

    public void SetString(string key, string value) => Set(key, new Value(SavedType.String, 0, 0, value ?? ""));

    private void Set(string key, Value v)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = v;
        _dirty[key] = v;
    }

    public IEnumerable<string> Keys => _values.Keys;

    public int PendingWrites => _dirty.Count;

    /// <summary>Writes every value changed since the last commit in one transaction.</summary>
    public void Commit()
    {
        if (_dirty.Count == 0 || _db is null) { _dirty.Clear(); return; }
        try
        {
            using var tx = _db.BeginTransaction();
            using var cmd = _db.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO prefs(key, type, ival, fval, sval) VALUES ($k, $t, $i, $f, $s) "
                              + "ON CONFLICT(key) DO UPDATE SET type = excluded.type, ival = excluded.ival, fval = excluded.fval, sval = excluded.sval;";
            var pk = cmd.Parameters.Add("$k", SqliteType.Text);
            var pt = cmd.Parameters.Add("$t", SqliteType.Integer);
            var pi = cmd.Parameters.Add("$i", SqliteType.Integer);
            var pf = cmd.Parameters.Add("$f", SqliteType.Real);
            var ps = cmd.Parameters.Add("$s", SqliteType.Text);
            foreach (var (key, v) in _dirty)
            {
                pk.Value = key;
                pt.Value = (int)v.Type;
                pi.Value = v.Type == SavedType.Int ? v.I : DBNull.Value;
                pf.Value = v.Type == SavedType.Float ? (double)v.F : DBNull.Value;
                ps.Value = v.Type == SavedType.String ? v.S ?? "" : DBNull.Value;
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
            _dirty.Clear();
        }
        catch (SqliteException e)
        {
            // Keep the values pending: the next frame tries again, nothing is lost in memory.
            Log.Error("saving values to " + FilePath + " failed: " + e.Message);
        }
    }

    public void Dispose()
    {
        Commit();
        CloseDatabase();
    }
}
