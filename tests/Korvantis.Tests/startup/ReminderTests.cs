/*
 * Follows reminders from scheduling on focus loss to the reward paid when the game is opened from
 * one. Game builds the fixture, the reminder table and the notification service, and the tests
 * call Start only after these are in place. A reminder moves from pending to delivered to opened,
 * and only the step to opened pays. Each test disposes both the fixture and the table.
 */
using Korvantis.Engine;
using Korvantis.Platform;
using Korvantis.Platform.Notifications;

namespace Korvantis.Tests.Startup;

public class ReminderTests
{
    /// <summary>
    /// The before callback fills the table ahead of the service, but launchedFrom is evaluated
    /// earlier still. Tests that need the id of a reminder made in the callback therefore install
    /// the service again afterwards.
    /// </summary>
    private static (GameFixture g, ReminderTable table) Game(long? launchedFrom = null, Action<ReminderTable>? before = null)
    {
        var g = new GameFixture();
        var table = new ReminderTable(null);
        before?.Invoke(table);
        PlatformServices.Notifications = new DesktopNotifications(table, launchedFrom);
        PlatformServices.AdMediation.RecordConsent(true);
        return (g, table);
    }

    // a reminder that went out earlier: delivered and waiting to be opened
    private static long Delivered(ReminderTable table)
    {
        // Due five minutes ago, so the Due call below returns it at once.
        table.ReplacePending(GameNotificationsManager.ChannelId, [new ReminderRequest("t", "b", DateTime.Now.AddMinutes(-5), GameNotificationsManager.ChannelId, "small_icon", "large_icon")]);
        long id = table.Due(DateTime.UtcNow)[0].Id;
        table.MarkDelivered(id);
        return id;
    }

    [Fact]
    public void Losing_the_focus_schedules_three_reminders_a_day_apart_and_a_later_loss_replaces_them()
    {
        var (g, table) = Game();
        using var _ = g;
        using var __ = table;
        g.Start();
        // Two frames let the manager set itself up; a focus loss before that schedules nothing.
        g.RunScript("frames 2", "focus lost");
        var before = DateTime.UtcNow;
        var pending = table.InState(ReminderTable.Pending);
        Assert.Equal(3, pending.Count);
        for (int i = 0; i < 3; i++)
        {
            // The slack is 0.1 hours, or 6 minutes, so the first reminder must fall between 23.9
            // and 24.1 hours and the third between 71.9 and 72.1.
            Assert.InRange((pending[i].DueUtc - before).TotalHours, 24 * (i + 1) - 0.1, 24 * (i + 1) + 0.1);
            Assert.Equal("small_icon", pending[i].SmallIcon);
            Assert.Equal("large_icon", pending[i].LargeIcon);
            Assert.Equal(GameNotificationsManager.ChannelId, pending[i].Channel);
        }
        var manager = g.Find<GameNotificationsManager>();
        Assert.False(manager.inForeground);
        Assert.Equal(manager.main_string, pending[0].Title);

        g.RunScript("focus gained", "expect GameNotificationsManager.inForeground = true", "wait 1", "focus lost");
        // Still three and not six, and the different first id shows that the old ones were
        // replaced, not kept.
        Assert.Equal(3, table.InState(ReminderTable.Pending).Count);
        Assert.NotEqual(pending[0].Id, table.InState(ReminderTable.Pending)[0].Id);
    }

    [Fact]
    public void The_manager_outlives_scene_loads_and_schedules_nothing_before_it_is_set_up()
    {
        var (g, table) = Game();
        using var _ = g;
        using var __ = table;
        g.Start(); // the scene is built; the manager's first frame is the next one
        var manager = g.Find<GameNotificationsManager>();
        g.World.SetFocus(false); // not set up yet
        Assert.False(manager.Initialized);
        Assert.Empty(table.InState(ReminderTable.Pending));
        g.World.SetFocus(true);
        g.Host.RunFrames(1);
        Assert.True(manager.Initialized);
        g.World.Scenes.Load("main_menu");
        g.Host.RunFrames(3);
        // The same instance must come through the load, and the focus loss below proves that it
        // still schedules from the new scene.
        Assert.Same(manager, g.Find<GameNotificationsManager>());
        g.World.SetFocus(false);
        Assert.Equal(3, table.InState(ReminderTable.Pending).Count);
    }

    [Fact]
    public void Opening_from_a_reminder_pays_500_once_and_holds_the_bar_until_the_panel_is_closed()
    {
        long id = 0;
        var (g, table) = Game(launchedFrom: null, before: t => id = Delivered(t));
        using var _ = g;
        using var __ = table;
        // The id was only known once Game had run the callback, so the service is replaced here,
        // before Start looks at it.
        PlatformServices.Notifications = new DesktopNotifications(table, id);
        g.Store.SetInt("total_coins", 40);
        g.Start();
        g.Host.RunFor(10);
        var c = g.Find<preloadingscene>();
        Assert.True(c.notification_panel!.activeSelf);
        // 40 saved coins plus the 500 reward.
        Assert.Equal(540, g.Store.GetInt("total_coins"));
        Assert.Equal("Preloading", g.World.Scenes.ActiveSceneName); // the bar waits for the panel
        Assert.Equal(ReminderTable.Opened, table.InState(ReminderTable.Opened).Single().State);
        c.close_notification_reward();
        g.Host.RunFor(8);
        Assert.Equal("main_menu", g.World.Scenes.ActiveSceneName);
        // The change of scene must not pay a second time.
        Assert.Equal(540, g.Store.GetInt("total_coins"));
    }

    [Theory]
    [InlineData(false)] // the same reminder a second time
    [InlineData(true)]  // a number that never went out
    public void A_used_or_unknown_reminder_pays_nothing(bool unknown)
    {
        long id = 0;
        // TryOpen uses the reminder up in advance, so the launch below is its second opening.
        var (g, table) = Game(before: t => { id = Delivered(t); if (!unknown) t.TryOpen(id); });
        using var _ = g;
        using var __ = table;
        // Only one reminder was created, so an id 100 higher matches nothing in the table.
        PlatformServices.Notifications = new DesktopNotifications(table, unknown ? id + 100 : id);
        g.Store.SetInt("total_coins", 40);
        g.Start();
        g.Host.RunFor(2);
        Assert.Equal(40, g.Store.GetInt("total_coins"));
        Assert.False(g.Find<preloadingscene>().notification_panel!.activeSelf);
        // Both cases end in the same log message, written exactly once.
        Assert.Equal(1, g.World.LogHistory.Count(LogLevel.Info, "never shown or has already paid"));
    }

    [Fact]
    public void A_race_opened_from_a_reminder_pays_500_once_over_its_start_card_and_starts_once_collected()
    {
        long id = 0;
        var (g, table) = Game(before: t => id = Delivered(t));
        using var _ = g;
        using var __ = table;
        PlatformServices.Notifications = new DesktopNotifications(table, id);
        g.Store.SetInt("total_coins", 40);
        g.Options.Level = 1;
        g.Start();
        g.Host.RunFrames(30);
        Assert.Equal(540, g.Store.GetInt("total_coins"));
        // The race must not end up with a second manager, which could handle the same reminder
        // again.
        Assert.Single(EngineObject.FindObjectsOfType<GameNotificationsManager>());
        var gui = g.Find<InGameGUI>();
        Assert.True(gui.notification_panel!.activeInHierarchy);
        // Time stands still while the reward panel is open, and closing it sets the scale back to
        // 1.
        Assert.Equal(0f, Time.timeScale);
        Assert.True(g.Find<game_starter>().start_panel!.activeInHierarchy);
        // COLLECT is what a click on it reaches, not the start card drawn at the same place
        var collect = gui.notification_panel.GetComponentInChildren<Engine.UI.Button>()!;
        // Casts at the centre of the button, as a click there would.
        var hit = Engine.UI.UiTree.Raycast(g.World, collect.GetComponent<Engine.UI.RectTransform>()!.canvasRect.center);
        // The hit may be a child of the button, such as its label, so the parents are climbed
        // until the button is found; reaching null means something else took the click.
        var under = hit?.transform;
        while (under is not null && under != collect.transform) under = under.parent;
        Assert.True(under is not null, "the click lands on " + hit?.gameObject.name);
        g.RunScript("press close_notification_reward", "expect Time.timeScale = 1.0",
            "press start_the_game", "until game_starter.is_Race_Begin = true 8");
        // Collecting and starting the race leave the total at 540, so the reward was paid only
        // once.
        Assert.Equal(540, g.Store.GetInt("total_coins"));
    }
}
