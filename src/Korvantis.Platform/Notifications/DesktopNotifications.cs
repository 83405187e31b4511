/*
 * Collects reminder requests in memory and writes them to the reminder table as one batch; showing
 * them is left to ReminderDelivery. The calls have an order: RegisterChannel, Initialize,
 * Schedule, then SavePending, because the last two do nothing until Initialize has found a
 * channel. TakeLaunchReminder stands outside that order and needs only the id given to the
 * constructor.
 */
using Korvantis.Engine;

namespace Korvantis.Platform.Notifications;

/// <summary>
/// The desktop's local notifications: scheduled reminders wait in the reminder table until
/// <c>Korvantis --deliver-reminders</c> (run by a user timer) shows them on the desktop; the game
/// started from one gets <c>--from-notification ID</c>.
/// </summary>
public sealed class DesktopNotifications : INotifications
{
    private readonly ReminderTable _table;
    private readonly long? _launchedFrom;
    private readonly List<ReminderRequest> _scheduled = new();
    private string? _channel;

    public DesktopNotifications(ReminderTable table, long? launchedFrom = null)
    {
        _table = table;
        _launchedFrom = launchedFrom;
    }

    public ReminderTable Table => _table;
    public bool IsInitialized { get; private set; }

    public void RegisterChannel(string id, string name, string description) => _channel = id;

    public bool Initialize()
    {
        IsInitialized = _channel is not null;
        if (!IsInitialized) Log.Warning("notifications: no channel registered; reminders cannot be scheduled");
        return IsInitialized;
    }

    public void Schedule(ReminderRequest reminder)
    {
        if (IsInitialized) _scheduled.Add(reminder);
    }

    public void SavePending()
    {
        // An empty batch returns before the table is touched, so the channel's earlier pending
        // rows stay.
        if (!IsInitialized || _scheduled.Count == 0) return;
        try
        {
            _table.ReplacePending(_channel!, _scheduled);
            Log.Dev("notifications: " + _scheduled.Count + " reminders pending");
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            Log.Warning("notifications: reminders not saved: " + e.Message);
        }
        // Also reached after a caught SqliteException, so a batch is handed to the table at most
        // once.
        _scheduled.Clear();
    }

    public bool TakeLaunchReminder()
    {
        if (_launchedFrom is not long id) return false;
        try
        {
            // TryOpen updates the row only while its state is delivered and moves it to opened, so
            // a second call with the same id gets false.
            if (_table.TryOpen(id)) return true;
            Log.Info("notifications: reminder " + id + " was never shown or has already paid its reward");
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            Log.Warning("notifications: reminder " + id + " could not be read: " + e.Message);
        }
        return false;
    }

    public void OnForeground() { }
}
