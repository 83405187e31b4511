using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Korvantis.Platform.Notifications;

/// <summary>A reminder as kept in the table.</summary>
public sealed record StoredReminder(long Id, string Channel, string Title, string Body, DateTime DueUtc, string SmallIcon, string LargeIcon, string State);

/// <summary>
/// The reminders, kept in a table "reminders" of the saved-value database (or in memory when the
/// store has no file). States: pending (waiting for its time), delivered (shown on the desktop),
/// opened (the player started the game from it; its reward is paid).
/// </summary>
public sealed class ReminderTable : IDisposable
{
    public const string Pending = "pending", Delivered = "delivered", Opened = "opened";

    private readonly string _connectionString;
    private SqliteConnection? _connection;

    /// <param name="databasePath">The saved-value database file, or null for a table in memory.</param>
    public ReminderTable(string? databasePath)
    {
        _connectionString = SideTable.ConnectionString(databasePath, "reminders");
    }

    private SqliteConnection Db
    {
        get
        {
            if (_connection is not null) return _connection;
            return _connection = SideTable.Open(_connectionString, """
                CREATE TABLE IF NOT EXISTS reminders (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    channel TEXT NOT NULL, title TEXT NOT NULL, body TEXT NOT NULL,
                    due_utc TEXT NOT NULL, small_icon TEXT NOT NULL, large_icon TEXT NOT NULL,
                    state TEXT NOT NULL)
                """);
        }
    }

    /// <summary>Puts <paramref name="reminders"/> in place of the channel's pending ones, in one transaction.</summary>
    public void ReplacePending(string channel, IReadOnlyList<ReminderRequest> reminders)
    {
        using var tx = Db.BeginTransaction();
        using (var drop = Db.CreateCommand())
        {
            drop.Transaction = tx;
            drop.CommandText = "DELETE FROM reminders WHERE channel = $c AND state = 'pending'";
            drop.Parameters.AddWithValue("$c", channel);
            drop.ExecuteNonQuery();
        }
        foreach (var r in reminders)
        {
            using var add = Db.CreateCommand();
            add.Transaction = tx;
            add.CommandText = "INSERT INTO reminders (channel, title, body, due_utc, small_icon, large_icon, state) VALUES ($c, $t, $b, $d, $s, $l, 'pending')";
            add.Parameters.AddWithValue("$c", r.Channel);
            add.Parameters.AddWithValue("$t", r.Title);
            add.Parameters.AddWithValue("$b", r.Body);
            add.Parameters.AddWithValue("$d", Stamp(r.DeliverAt.ToUniversalTime()));
            add.Parameters.AddWithValue("$s", r.SmallIcon);
            add.Parameters.AddWithValue("$l", r.LargeIcon);
            add.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>Every reminder in one state, oldest due first.</summary>
    public List<StoredReminder> InState(string state) => Query("WHERE state = $s ORDER BY due_utc, id", ("$s", state));

    /// <summary>Pending reminders whose time has come.</summary>
    public List<StoredReminder> Due(DateTime nowUtc) => Query("WHERE state = 'pending' AND due_utc <= $n ORDER BY due_utc, id", ("$n", Stamp(nowUtc)));

    public void MarkDelivered(long id) => SetState(id, Pending, Delivered);

    /// <summary>Marks a delivered reminder opened; false when it is unknown, not delivered or already used.</summary>
    public bool TryOpen(long id) => SetState(id, Delivered, Opened);

    private bool SetState(long id, string from, string to)
    {
        using var cmd = Db.CreateCommand();
        cmd.CommandText = "UPDATE reminders SET state = $to WHERE id = $id AND state = $from";
        cmd.Parameters.AddWithValue("$to", to);
        cmd.Parameters.AddWithValue("$id", id);
        cmd.Parameters.AddWithValue("$from", from);
        return cmd.ExecuteNonQuery() == 1;
    }

    private List<StoredReminder> Query(string where, (string name, string value) p)
    {
        using var cmd = Db.CreateCommand();
        cmd.CommandText = "SELECT id, channel, title, body, due_utc, small_icon, large_icon, state FROM reminders " + where;
        cmd.Parameters.AddWithValue(p.name, p.value);
        using var r = cmd.ExecuteReader();
        var list = new List<StoredReminder>();
        while (r.Read())
            list.Add(new StoredReminder(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3),
                DateTime.ParseExact(r.GetString(4), "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal),
                r.GetString(5), r.GetString(6), r.GetString(7)));
        return list;
    }

    private static string Stamp(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        _connection?.Dispose();
        _connection = null;
    }
}
