using Tmds.DBus.Protocol;

namespace Korvantis.Platform.Notifications;

/// <summary>
/// Shows the reminders whose time has come through the desktop's notification service (the
/// freedesktop notifications interface on the session bus), marks them delivered, and for a while
/// listens for the player choosing one: that starts the game as opened from it.
/// </summary>
public static class ReminderDelivery
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    public const string OpenAction = "default";

    /// <summary>
    /// Delivers what is due; returns how many were shown. Without a session bus, or when the desktop
    /// has no notification service, one line goes to <paramref name="log"/> and the reminders stay pending.
    /// </summary>
    /// <param name="launch">Starts the game for a reminder the player chose (its table id).</param>
    /// <param name="listenFor">How long to wait for the player's choice after showing reminders.</param>
    public static async Task<int> DeliverDueAsync(ReminderTable table, DateTime nowUtc, string? busAddress, Action<long> launch, TimeSpan listenFor, TextWriter log)
    {
        var due = table.Due(nowUtc);
        if (due.Count == 0) return 0;
        if (string.IsNullOrEmpty(busAddress))
        {
            log.WriteLine("reminders: no session bus (DBUS_SESSION_BUS_ADDRESS is not set); " + due.Count + " stay pending");
            return 0;
        }
        using var bus = new DBusConnection(busAddress);
        var shown = new Dictionary<uint, long>();
        var chosen = new TaskCompletionSource();
        try
        {
            await bus.ConnectAsync();
            await bus.WatchSignalAsync(null, ObjectPath, Service, "ActionInvoked",
                static (Message m, object? _) => { var r = m.GetBodyReader(); return (r.ReadUInt32(), r.ReadString()); },
                (Notification<(uint id, string action)> n) =>
                {
                    if (!n.HasValue) return;
                    var signal = n.Value;
                    lock (shown)
                    {
                        if (signal.action == OpenAction && shown.Remove(signal.id, out long reminder)) launch(reminder);
                        if (shown.Count == 0) chosen.TrySetResult();
                    }
                }, ObserverFlags.None, false, null);
            await bus.WatchSignalAsync(null, ObjectPath, Service, "NotificationClosed",
                static (Message m, object? _) => m.GetBodyReader().ReadUInt32(),
                (Notification<uint> n) =>
                {
                    if (!n.HasValue) return;
                    lock (shown)
                    {
                        shown.Remove(n.Value);
                        if (shown.Count == 0) chosen.TrySetResult();
                    }
                }, ObserverFlags.None, false, null);
            foreach (var r in due)
            {
                uint id = await Notify(bus, r);
                lock (shown) shown[id] = r.Id;
                table.MarkDelivered(r.Id);
            }
        }
        catch (Exception e) when (e is DBusConnectFailedException or DBusConnectionException or DBusErrorReplyException or DBusMessageException or IOException or InvalidOperationException)
        {
            log.WriteLine("reminders: the desktop's notification service did not take them (" + e.Message + "); " + (due.Count - shown.Count) + " stay pending");
            return shown.Count;
        }
        log.WriteLine("reminders: " + shown.Count + " shown");
        await Task.WhenAny(chosen.Task, Task.Delay(listenFor));
        return due.Count;
    }

    private static Task<uint> Notify(DBusConnection bus, StoredReminder r)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString("Korvantis");   // app name
        writer.WriteUInt32(0);             // replaces nothing
        writer.WriteString(r.SmallIcon);   // icon
        writer.WriteString(r.Title);
        writer.WriteString(r.Body);
        writer.WriteArray(new[] { OpenAction, "Play" });
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("image-path");
        writer.WriteVariantString(r.LargeIcon);
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);             // the server's own timeout
        return bus.CallMethodAsync(writer.CreateMessage(), static (Message m, object? _) => m.GetBodyReader().ReadUInt32());
    }
}
