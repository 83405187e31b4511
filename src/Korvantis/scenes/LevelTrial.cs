using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Automation;
using Korvantis.Engine.Hosts.Headless;
using Korvantis.Platform.AI;
using Korvantis.Platform.Vehicles;

namespace Korvantis;

/// <summary>What one drive through a level showed.</summary>
/// <param name="Seconds">Real seconds from the start control to the end (the finish for the AI car).</param>
/// <param name="Jumps">Flights of the player's car that opened the air-time display for 0.3 s or more.</param>
/// <param name="LongestAir">The longest of those flights, in game seconds.</param>
/// <param name="XpShown">How often the XP pop-up appeared.</param>
/// <param name="AiPutBacks">Times an AI car was put back during the run: on the path by its driver, or onto its wheels by itself.</param>
/// <param name="RaceSeconds">Race seconds from the start signal (GO) to the finish, as the race clock counts them; 0 unfinished.</param>
public sealed record TrialResult(bool Finished, bool Won, float Seconds, int Resets, int Jumps, float LongestAir, int XpShown, string Note, int AiPutBacks = 0, float RaceSeconds = 0f);

/// <summary>
/// Drives the race scene's current level headless: the autopilot in the player's car to the race's end,
/// or the AI car to the finish, watching the air-time and XP pop-ups on the way. Used by the level
/// tests and the difficulty table.
/// </summary>
public static class LevelTrial
{
    /// <summary>Shortest flight counted as a jump (joints between pieces give tiny hops).</summary>
    public const float JumpSeconds = 0.3f;

    /// <summary>The autopilot drives the player's car until the race ends or <paramref name="maxSeconds"/> have passed.</summary>
    public static TrialResult Autopilot(HeadlessHost host, float maxSeconds)
    {
        var starter = Starter();
        if (starter?.Player_Car is null) return Failed("no player car (the level was not built)");
        float pressed = Time.unscaledTime;
        int putBacksBefore = PutBacks(host);
        starter.start_the_game();
        if (!host.RunUntil(() => game_starter.is_Race_Begin, 8f)) return Failed("the race never started");
        var run = Launcher.CreateScriptRunner(host, TextWriter.Null).Run(new[] { "drive autopilot" });
        if (!run.Success) return Failed(run.Message);
        var driver = starter.Player_Car!.GetComponent<AIWaypointDriver>()!;
        var gui = GameObject.FindWithTag("ingamegui")?.GetComponent<InGameGUI>();
        var end = GameObject.FindWithTag("ingamegui")?.GetComponent<GameManager>();
        if (gui is null || end is null) return Failed("the race scene has no in-game interface");
        var watch = new PopupWatch(gui);
        while (!end.game_end_called && Time.unscaledTime - pressed < maxSeconds)
        {
            host.Step();
            watch.Sample();
        }
        // the result reaches the interface a moment after the end is asked for
        host.RunUntil(() => gui.is_game_ended, 2f);
        watch.Close();
        bool finished = end.game_end_called;
        // the player's car is put back by the same driver and vehicle: what is left is the AI cars'
        int playerPutBacks = driver.resets + (driver.vehicle?.autoResets ?? 0);
        float race = starter.GetComponent<RaceRun>() is { finished: true } raceRun ? raceRun.finish_seconds : 0f;
        return new TrialResult(finished, finished && end.is_game_status, Time.unscaledTime - pressed, driver.resets,
            watch.Jumps, watch.Longest, watch.XpShown, finished ? "" : "still racing at " + starter.Player_Car?.transform.position,
            PutBacks(host) - putBacksBefore - playerPutBacks, race);
    }

    /// <summary>Put-backs of every car so far, as the log tells them.</summary>
    private static int PutBacks(HeadlessHost host)
        => host.World.LogHistory.Count(LogLevel.Info, AIWaypointDriver.PutBackLine) + host.World.LogHistory.Count(LogLevel.Info, VehicleController.AutoResetLine);

    /// <summary>Releases the AI car and runs until it is within 15 m of the finish or <paramref name="maxSeconds"/> have passed.</summary>
    public static TrialResult AiCar(HeadlessHost host, float maxSeconds)
    {
        var starter = Starter();
        if (starter?.AI_car is null || starter.Level_Script?.Level_Win_Position is null) return Failed("no AI car or finish (the level was not built)");
        var ai = starter.AI_car;
        var driver = ai.GetComponent<AIWaypointDriver>()!;
        // the player's car waits at the start: its weapon would end the AI car's run
        if (starter.Player_Car is { } player)
            foreach (var aim in player.GetComponentsInChildren<checkAI>()) aim.enabled = false;
        var finish = starter.Level_Script.Level_Win_Position.position;
        float pressed = Time.unscaledTime;
        starter.start_the_game();
        bool arrived = host.RunUntil(() => Vector3.Distance(ai.transform.position, finish) < 15f, maxSeconds);
        int putBacks = driver.resets + (driver.vehicle?.autoResets ?? 0);
        return new TrialResult(arrived, arrived, Time.unscaledTime - pressed, driver.resets, 0, 0, 0,
            arrived ? "" : "AI car at " + ai.transform.position + " heading for waypoint " + driver.currentWaypoint, putBacks);
    }

    private static game_starter? Starter() => GameObject.FindWithTag("gamestarter")?.GetComponent<game_starter>();

    private static TrialResult Failed(string why) => new(false, false, 0, 0, 0, 0, 0, why);

    /// <summary>Counts flights and XP pop-ups frame by frame from what the interface shows.</summary>
    private sealed class PopupWatch
    {
        private readonly InGameGUI _gui;
        private bool _flying, _xp;
        private float _flight;
        public int Jumps, XpShown;
        public float Longest;

        public PopupWatch(InGameGUI gui) => _gui = gui;

        public void Sample()
        {
            bool flying = _gui.AirTime_Panel is { } air && air.activeSelf;
            if (flying) _flight += Time.deltaTime;
            else if (_flying) Close();
            _flying = flying;
            bool xp = _gui.XP_Panel is { } panel && panel.activeSelf;
            if (xp && !_xp) XpShown++;
            _xp = xp;
        }

        public void Close()
        {
            if (_flight >= JumpSeconds)
            {
                Jumps++;
                Longest = MathF.Max(Longest, _flight);
            }
            _flight = 0;
        }
    }
}
