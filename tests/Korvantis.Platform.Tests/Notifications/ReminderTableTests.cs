/*
 * Follows reminders through ReminderTable: ReplacePending stores them, Due picks those whose time
 * has come, MarkDelivered takes them out of that list, and TryOpen accepts a delivered one a
 * single time. One test closes and reopens a database file, while the others pass null for the
 * path. The last test calls ReminderDelivery without a usable bus and checks that nothing changes
 * state.
 */
using Korvantis.Platform.Notifications;

namespace Korvantis.Platform.Tests.Notifications;

public sealed class ReminderTableTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("korvantis-reminders-").FullName;

    public void Dispose()
    {
        // Pooled SQLite connections can keep the file open after the tables are disposed, which
        // would stop the folder from being deleted on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, true);
    }

    private static ReminderRequest At(DateTime when, string channel = "c") => new("title", "body", when, channel, "small_icon", "large_icon");

    [Fact]
    public void Reminders_survive_in_the_database_file_and_go_pending_delivered_opened_once()
    {
        string db = Path.Combine(_folder, "prefs.db");
        var now = DateTime.UtcNow;
        // Disposed before the next table opens the same file, so what is read below must come from
        // the database and not from memory.
        using (var t = new ReminderTable(db))
            t.ReplacePending("c", [At(now.AddMinutes(-1)), At(now.AddDays(1)), At(now.AddDays(2))]);

        using var table = new ReminderTable(db);
        var due = table.Due(now);
        Assert.Single(due);
        Assert.Equal("title", due[0].Title);
        table.MarkDelivered(due[0].Id);
        Assert.Empty(table.Due(now));
        Assert.True(table.TryOpen(due[0].Id));
        Assert.False(table.TryOpen(due[0].Id));
        Assert.False(table.TryOpen(table.InState(ReminderTable.Pending)[0].Id)); // not shown yet
        // Three days on, the reminders for day one and day two are both due; the opened one does
        // not come back.
        Assert.Equal(2, table.Due(now.AddDays(3)).Count);
    }

    [Fact]
    public void New_reminders_replace_the_pending_ones_of_their_channel_only()
    {
        using var table = new ReminderTable(null);
        var now = DateTime.UtcNow;
        table.ReplacePending("c", [At(now, "c"), At(now, "c")]);
        table.ReplacePending("other", [At(now, "other")]);
        // The test needs this to be a reminder of channel "c": it has to outlive the replacement
        // because it is delivered, not because it belongs to another channel.
        long delivered = table.InState(ReminderTable.Pending)[0].Id;
        table.MarkDelivered(delivered);
        table.ReplacePending("c", [At(now.AddDays(1), "c")]);
        // Three were pending and one was delivered, leaving two. Replacing "c" drops its remaining
        // one and adds the new one, so the count is two again.
        Assert.Equal(2, table.InState(ReminderTable.Pending).Count); // the new one and the other channel's
        Assert.Equal(delivered, table.InState(ReminderTable.Delivered).Single().Id);
    }

    [Fact]
    public async Task Without_a_session_bus_one_line_says_so_and_the_reminders_stay_pending()
    {
        using var table = new ReminderTable(null);
        table.ReplacePending("c", [At(DateTime.UtcNow.AddMinutes(-1)), At(DateTime.UtcNow.AddMinutes(-2))]);
        var log = new StringWriter();
        // Nothing is shown, so no click can come: the callback fails the test if it is ever
        // called, and no listening time is needed.
        int shown = await ReminderDelivery.DeliverDueAsync(table, DateTime.UtcNow, null, _ => Assert.Fail("nothing to launch"), TimeSpan.Zero, log);
        Assert.Equal(0, shown);
        Assert.Equal(2, table.InState(ReminderTable.Pending).Count);
        Assert.Equal("reminders: no session bus (DBUS_SESSION_BUS_ADDRESS is not set); 2 stay pending", log.ToString().Trim());

        log = new StringWriter();
        // Here there is an address but nothing listens on it, so the connection itself fails. The
        // reminders must stay pending just as before, to be tried again later.
        shown = await ReminderDelivery.DeliverDueAsync(table, DateTime.UtcNow, "unix:path=/nonexistent/bus", _ => { }, TimeSpan.Zero, log);
        Assert.Equal(0, shown);
        Assert.Equal(2, table.InState(ReminderTable.Pending).Count);
        Assert.Single(log.ToString().Trim().Split('\n'));
        Assert.StartsWith("reminders: the desktop's notification service did not take them", log.ToString());
    }
}
