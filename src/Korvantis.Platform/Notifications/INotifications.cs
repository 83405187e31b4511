namespace Korvantis.Platform.Notifications;

/// <summary>A reminder the game asks for: when, what it says, and how it looks.</summary>
public sealed record ReminderRequest(string Title, string Body, DateTime DeliverAt, string Channel, string SmallIcon, string LargeIcon);

/// <summary>
/// The local-notification service: a channel to post in, reminders scheduled for later, and the
/// reminder the application was opened from, if any.
/// </summary>
public interface INotifications
{
    void RegisterChannel(string id, string name, string description);

    /// <summary>Sets the service up; false when it cannot schedule anything.</summary>
    bool Initialize();

    void Schedule(ReminderRequest reminder);

    /// <summary>Hands what was scheduled since the last call over for delivery (earlier pending reminders of the channel give way).</summary>
    void SavePending();

    /// <summary>
    /// Whether this launch came from a delivered reminder that has not paid out yet; answering true
    /// uses the reminder up, so a launch pays once.
    /// </summary>
    bool TakeLaunchReminder();

    /// <summary>The application came back to the front.</summary>
    void OnForeground();
}
