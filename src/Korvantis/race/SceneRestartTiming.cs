using System.Diagnostics;
using System.Globalization;
using Korvantis.Engine;
using Korvantis.Platform.Vehicles;

namespace Korvantis;

/// <summary>
/// Development builds time a restart from the pause panel, which loads the race scene again, on the
/// wall clock until the new car answers the throttle, and log where the time went: the loading screen
/// and the new scene's build, the wait for the start control (the player's), the lead-in and the
/// countdown, and GO to the car moving.
/// </summary>
internal static class SceneRestartTiming
{
    private sealed class Stamps
    {
        public long Pressed = -1, SceneUp, Started, Go;
        public int PressedFrame, SceneFrame, StartFrame, GoFrame, LoadCount;
        public TimeSpan CpuAtPress, LoadingCpu; // the process's CPU time, every thread's (the software rasteriser's too)
    }

    private static TimeSpan Cpu() => Process.GetCurrentProcess().TotalProcessorTime;

    /// <summary>The pause panel's restart was pressed.</summary>
    public static void Pressed(GameWorld world)
    {
        if (!Application.isDevelopmentBuild) return;
        var s = ClassWide<Stamps>.Current;
        s.Pressed = Stopwatch.GetTimestamp();
        s.PressedFrame = Time.frameCount;
        s.LoadCount = world.Scenes.LoadCount;
        s.CpuAtPress = Cpu();
        s.SceneUp = s.Started = s.Go = -1;
    }

    /// <summary>Every frame of a race: notes each step as it is first seen and logs once the car answers.</summary>
    public static void Frame(GameWorld world, game_starter? starter)
    {
        if (!Application.isDevelopmentBuild || starter is null) return;
        var s = ClassWide<Stamps>.Current;
        if (s.Pressed < 0 || world.Scenes.LoadCount == s.LoadCount) return; // the old race's last frames
        long now = Stopwatch.GetTimestamp();
        int frame = Time.frameCount;
        if (s.SceneUp < 0) { s.SceneUp = now; s.SceneFrame = frame; s.LoadingCpu = Cpu() - s.CpuAtPress; }
        if (s.Started < 0 && starter.lead_in_runs > 0) { s.Started = now; s.StartFrame = frame; }
        if (s.Go < 0 && game_starter.is_Race_Begin) { s.Go = now; s.GoFrame = frame; }
        if (s.Go < 0 || starter.Player_Car?.GetComponent<VehicleController>() is not { gasInput: > 0f, forwardSpeed: > 0.1f }) return;
        Log.Dev(string.Create(CultureInfo.InvariantCulture,
            $"restart: the car answered the throttle {Ms(s.Pressed, now)} ms after the pause panel's restart: {Ms(s.Pressed, s.SceneUp)} ms ({s.SceneFrame - s.PressedFrame} frames, {s.LoadingCpu.TotalMilliseconds:0} ms of CPU) to the new race's first frame, {Ms(s.SceneUp, s.Started)} ms waiting for the start control, {Ms(s.Started, s.Go)} ms ({s.GoFrame - s.StartFrame} frames) of lead-in and countdown, {Ms(s.Go, now)} ms ({frame - s.GoFrame} frames) from GO"));
        s.Pressed = -1;
    }

    private static long Ms(long from, long to) => (long)Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
}
