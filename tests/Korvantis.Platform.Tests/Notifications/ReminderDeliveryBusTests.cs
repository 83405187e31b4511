using System.Diagnostics;
using Korvantis.Platform.Notifications;
using Tmds.DBus.Protocol;

namespace Korvantis.Platform.Tests.Notifications;

/// <summary>
/// Delivery over a real session bus (a private dbus-daemon) to a stand-in for the desktop's
/// notification service that records what it shows and clicks the first reminder.
/// </summary>
public sealed class ReminderDeliveryBusTests : IDisposable
{
    private readonly string _socketDir = Directory.CreateTempSubdirectory("korvantis-bus-").FullName;
    private Process? _daemon;

    public void Dispose()
    {
        // The daemon is stopped before its folder goes, since its socket lives there. The pattern
        // also skips a daemon that was never started or has already ended.
        if (_daemon is { HasExited: false }) _daemon.Kill();
        _daemon?.Dispose();
        Directory.Delete(_socketDir, true);
    }

    private sealed class StandInNotificationService(DBusConnection connection) : IPathMethodHandler
    {
        public readonly List<(string Summary, string Body, string[] Actions)> Shown = new();
        /// <summary>
        /// Raised before use, so the first id handed out is 42, the one the click below looks for.
        /// </summary>
        private uint _next = 41;

        public string Path => "/org/freedesktop/Notifications";
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != "org.freedesktop.Notifications" || request.MemberAsString != "Notify")
            {
                context.ReplyUnknownMethodError();
                return default;
            }
            var r = request.GetBodyReader();
            // The arguments must be read in the order they were sent. The application name, the
            // replaced id and the icon are read only to get to the summary, body and actions.
            r.ReadString(); r.ReadUInt32(); r.ReadString();
            string summary = r.ReadString(), body = r.ReadString();
            string[] actions = r.ReadArrayOfString();
            uint id;
            // Guards the list and the id counter together, so the order of the list matches the
            // order of the ids.
            lock (Shown)
            {
                Shown.Add((summary, body, actions));
                id = ++_next;
            }
            using (var reply = context.CreateReplyWriter("u"))
            {
                reply.WriteUInt32(id);
                context.Reply(reply.CreateMessage());
            }
            // Started without being awaited, so that the Notify reply is not held up by the wait
            // before the click.
            if (id == 42) _ = ClickLater(id);
            return default;
        }

        // the player clicks the first reminder a moment after it appears
        private async Task ClickLater(uint id)
        {
            // Must stay well below the 1.5 seconds for which the test lets delivery listen, or the
            // click would arrive after it has stopped.
            await Task.Delay(300);
            using var signal = connection.GetMessageWriter();
            // No destination is given, so the signal is broadcast. Its body, "us", is the id from
            // the Notify reply followed by the key of the chosen action.
            signal.WriteSignalHeader(null, Path, "org.freedesktop.Notifications", "ActionInvoked", "us");
            signal.WriteUInt32(id);
            signal.WriteString(ReminderDelivery.OpenAction);
            connection.TrySendMessage(signal.CreateMessage());
        }
    }

    [Fact]
    public async Task Due_reminders_are_shown_on_the_bus_marked_delivered_and_a_click_starts_the_game_for_that_one()
    {
        if (!File.Exists("/usr/bin/dbus-daemon")) return; // the machine's image ships it; without it there is no bus to speak to
        string address = "unix:path=" + Path.Combine(_socketDir, "bus");
        // With --nofork the daemon stays the process started here, so Dispose can kill it through
        // _daemon.
        _daemon = Process.Start(new ProcessStartInfo("/usr/bin/dbus-daemon") { ArgumentList = { "--session", "--nofork", "--print-address", "--address=" + address }, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        // Waiting for the printed address also makes sure that the daemon is ready before anything
        // connects.
        Assert.StartsWith("unix:", await _daemon.StandardOutput.ReadLineAsync());

        using var serviceBus = new DBusConnection(address);
        await serviceBus.ConnectAsync();
        var service = new StandInNotificationService(serviceBus);
        serviceBus.AddMethodHandler(service);
        await serviceBus.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default);

        using var table = new ReminderTable(null);
        var now = DateTime.UtcNow;
        table.ReplacePending("c", [
            new ReminderRequest("Come back!", "Ramps are waiting", now.AddMinutes(-2), "c", "small_icon", "large_icon"),
            new ReminderRequest("Second", "b", now.AddMinutes(-1), "c", "small_icon", "large_icon"),
            new ReminderRequest("Later", "b", now.AddDays(1), "c", "small_icon", "large_icon")]);
        // Read before delivery, because reminders that have been delivered are no longer due. It
        // is the one two minutes old, which is shown first and so gets the click.
        long first = table.Due(now)[0].Id;
        var launched = new List<long>();
        var log = new StringWriter();

        // The launch callback may run on another thread, hence the lock around the list.
        int shown = await ReminderDelivery.DeliverDueAsync(table, now, address, id => { lock (launched) launched.Add(id); }, TimeSpan.FromSeconds(1.5), log);

        Assert.Equal(2, shown);
        Assert.Equal(new[] { "Come back!", "Second" }, service.Shown.Select(s => s.Summary));
        Assert.Equal("Ramps are waiting", service.Shown[0].Body);
        Assert.Contains(ReminderDelivery.OpenAction, service.Shown[0].Actions);
        // Still two after the click: delivery reports the clicked id to the callback but leaves
        // the reminder in the delivered state.
        Assert.Equal(2, table.InState(ReminderTable.Delivered).Count);
        Assert.Single(table.InState(ReminderTable.Pending));
        Assert.Equal(new[] { first }, launched);
        Assert.Contains("reminders: 2 shown", log.ToString());
    }
}
