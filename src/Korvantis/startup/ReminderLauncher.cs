using System.Diagnostics;
using Korvantis.Platform.Notifications;

namespace Korvantis;

/// <summary>
/// <c>Korvantis --deliver-reminders</c>: shows the due reminders on the desktop and, when the player
/// picks one, starts the game opened from it.
/// </summary>
internal static class ReminderLauncher
{
    /// <summary>How long the deliverer waits for the player to pick a reminder it showed.</summary>
    public static readonly TimeSpan ListenFor = TimeSpan.FromMinutes(10);

    public static int Deliver(GameOptions options, string dataDir)
    {
        using var table = new ReminderTable(Path.Combine(dataDir, "prefs.db"));
        string? bus = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        try
        {
            ReminderDelivery.DeliverDueAsync(table, DateTime.UtcNow, bus, id => StartGame(options, id), ListenFor, Console.Error).GetAwaiter().GetResult();
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            Console.Error.WriteLine("reminders: the saved data in " + dataDir + " could not be read: " + e.Message);
            return 2;
        }
        return 0;
    }

    /// <summary>Starts this game again as opened from reminder <paramref name="id"/>: no shell, one argument each.</summary>
    private static void StartGame(GameOptions options, long id)
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        // run through "dotnet Korvantis.dll": the game's own file comes first
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.ArgumentList.Add(typeof(ReminderLauncher).Assembly.Location);
        start.ArgumentList.Add("--from-notification");
        start.ArgumentList.Add(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (options.DataDir is not null)
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(Path.GetFullPath(options.DataDir));
        }
        try
        {
            using var _ = Process.Start(start);
            Console.Error.WriteLine("reminders: reminder " + id + " chosen; starting the game");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.Error.WriteLine("reminders: the game could not be started: " + e.Message);
        }
    }
}
