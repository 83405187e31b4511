using Microsoft.Data.Sqlite;

namespace Korvantis.Platform.Purchases;

/// <summary>One confirmed purchase as the ledger keeps it.</summary>
public sealed record LedgerEntry(long Id, string Product, ProductType Type, bool Delivered);

/// <summary>
/// The sandbox store's record of confirmed purchases, a table "purchases" of the saved-value database (or
/// in memory when the store has no file). A purchase is written here, durably, before the game is told of
/// it; which ones the game has applied is known from the saved values themselves (see
/// <see cref="SandboxStore"/>), so a crash between the two never pays twice or not at all.
/// </summary>
public sealed class PurchaseLedger : IDisposable
{
    private readonly string _connectionString;
    private SqliteConnection? _connection;

    /// <param name="databasePath">The saved-value database file, or null for a table in memory.</param>
    public PurchaseLedger(string? databasePath)
    {
        _connectionString = SideTable.ConnectionString(databasePath, "purchases");
    }

    private SqliteConnection Db
    {
        get
        {
            if (_connection is not null) return _connection;
            return _connection = SideTable.Open(_connectionString, """
                CREATE TABLE IF NOT EXISTS purchases (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    product TEXT NOT NULL, kind TEXT NOT NULL, delivered INTEGER NOT NULL DEFAULT 0,
                    confirmed_utc TEXT NOT NULL)
                """);
        }
    }

    /// <summary>Records a confirmed purchase (committed before this returns); its id.</summary>
    public long Confirm(string product, ProductType type)
    {
        using var cmd = Db.CreateCommand();
        cmd.CommandText = "INSERT INTO purchases (product, kind, delivered, confirmed_utc) VALUES ($p, $k, 0, $t); SELECT last_insert_rowid();";
        cmd.Parameters.AddWithValue("$p", product);
        cmd.Parameters.AddWithValue("$k", type.ToString());
        cmd.Parameters.AddWithValue("$t", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture));
        return (long)cmd.ExecuteScalar()!;
    }

    public void MarkDelivered(long id)
    {
        using var cmd = Db.CreateCommand();
        cmd.CommandText = "UPDATE purchases SET delivered = 1 WHERE id = $id";
        cmd.Parameters.AddWithValue("$id", id);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Confirmed purchases not yet marked delivered, oldest first.</summary>
    public List<LedgerEntry> Undelivered() => Query("WHERE delivered = 0 ORDER BY id");

    /// <summary>Every non-consumable ever confirmed, oldest first.</summary>
    public List<LedgerEntry> NonConsumables() => Query("WHERE kind = 'NonConsumable' ORDER BY id");

    public bool Owns(string product)
    {
        using var cmd = Db.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM purchases WHERE product = $p AND kind = 'NonConsumable'";
        cmd.Parameters.AddWithValue("$p", product);
        return (long)cmd.ExecuteScalar()! > 0;
    }

    public List<LedgerEntry> All() => Query("ORDER BY id");

    private List<LedgerEntry> Query(string tail)
    {
        using var cmd = Db.CreateCommand();
        cmd.CommandText = "SELECT id, product, kind, delivered FROM purchases " + tail;
        using var r = cmd.ExecuteReader();
        var list = new List<LedgerEntry>();
        while (r.Read())
            list.Add(new LedgerEntry(r.GetInt64(0), r.GetString(1), r.GetString(2) == nameof(ProductType.NonConsumable) ? ProductType.NonConsumable : ProductType.Consumable, r.GetInt64(3) != 0));
        return list;
    }

    public void Dispose()
    {
        _connection?.Dispose();
        _connection = null;
    }
}
