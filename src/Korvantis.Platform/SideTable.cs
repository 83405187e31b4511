using Microsoft.Data.Sqlite;

namespace Korvantis.Platform;

/// <summary>
/// Opening a table of our own beside the saved values: in the saved-value database file, or in a
/// private shared-cache memory database when the store has no file. Each table keeps one connection.
/// </summary>
internal static class SideTable
{
    /// <summary>The connection string for <paramref name="databasePath"/>, or for a fresh memory database named after the table.</summary>
    public static string ConnectionString(string? databasePath, string table) => databasePath is null
        ? new SqliteConnectionStringBuilder { DataSource = table + "-" + Guid.NewGuid().ToString("N"), Mode = SqliteOpenMode.Memory, Cache = SqliteCacheMode.Shared }.ToString()
        : new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = 2 }.ToString();

    /// <summary>Opens a connection that waits up to 2 s for a lock, and creates the table if it is missing.</summary>
    public static SqliteConnection Open(string connectionString, string createTable)
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        using (var busy = c.CreateCommand())
        {
            busy.CommandText = "PRAGMA busy_timeout = 2000";
            busy.ExecuteNonQuery();
        }
        using var create = c.CreateCommand();
        create.CommandText = createTable;
        create.ExecuteNonQuery();
        return c;
    }
}
