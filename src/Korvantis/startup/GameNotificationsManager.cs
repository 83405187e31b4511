using System.Globalization;
using Korvantis.Engine;
using Korvantis.Platform;
using Korvantis.Platform.Notifications;

namespace Korvantis;

/// <summary>
/// Reminds the player one, two and three days after the game went to the background, and when the
/// game was opened from a reminder, has the screen it opened on pay the reward. One per process,
/// made with the start-up scene and kept across scene loads.
/// </summary>
public sealed class GameNotificationsManager : Component
{
    public const string ChannelId = "korvantis_reminders";
    public const string ChannelName = "Korvantis reminders";
    public const string ChannelDescription = "Generic notifications";
    public static readonly string[] DelayMinutes = ["1440", "2880", "4320"];

    public string main_string = "Your stunt car is waiting!";
    public string body = "New ramps, new jumps: come back and beat your best time.";
    public bool Initialized;
    public bool inForeground = true;
    public bool autoBadging = true;

    protected override void OnEnable()
    {
        if (!PlatformServices.Notifications.TakeLaunchReminder()) return;
        string scene = SceneManager.GetActiveSceneName();
        string? tag = scene is PreloadingScene.Name or MainMenuScene.Name ? "canvas" : scene == "2" ? "ingamegui" : null;
        if (tag is not null) GameObject.FindWithTag(tag)?.SendMessage("notification_reward", null, false);
    }

    protected override void Start()
    {
        DontDestroyOnLoad(gameObject);
        var service = PlatformServices.Notifications;
        service.RegisterChannel(ChannelId, ChannelName, ChannelDescription);
        Initialized = service.Initialize();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        var service = PlatformServices.Notifications;
        if (hasFocus)
        {
            inForeground = true;
            service.OnForeground();
            return;
        }
        inForeground = false;
        if (!Initialized) return;
        var now = DateTime.Now;
        foreach (var text in DelayMinutes)
        {
            int minutes = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int m) ? m : 1;
            service.Schedule(new ReminderRequest(main_string, body, now.AddMinutes(minutes), ChannelId, "small_icon", "large_icon"));
        }
        service.SavePending();
    }
}
