using Korvantis.Engine;

namespace Korvantis.Tests.Race;

/// <summary>A race as a player sees it: the autopilot meets the AI cars and the weapon does the rest.</summary>
public class CombatScenarioTests
{
    [Fact]
    public void On_the_autopilot_the_weapon_fires_by_itself_AI_cars_lose_health_explode_and_leave_wrecks()
    {
        using var g = new GameFixture();
        g.Options.Level = 5; // two AI cars laid out behind handovers
        g.Start();
        var output = g.RunScript(
            "press start_the_game",
            "expect count AI_Car = 3",
            "expect count wreck = 0",
            "until game_starter.is_Race_Begin = true 8",
            "drive autopilot",
            "until count bullet > 0 40",
            "expect enemy_weapon_controller.can_fire = true",
            "until min CarStatus.Ai_CarHealth < 100 5",
            "until count wreck >= 1 10",
            "expect count AI_Car = 2",
            "key T 0.05",
            "expect Time.timeScale = 0.3",
            "expect SlowMotion.is_slowmo_in_process = true",
            "until Time.timeScale = 1.0 2",
            // the HUD's button does what the key does, and a second press ends it at once
            "press toggle_slow_motion",
            "until Time.timeScale = 0.3 0.1",
            "press toggle_slow_motion",
            "until Time.timeScale = 1.0 0.1",
            "until count wreck >= 2 60",
            "print count AI_Car",
            "until GameManager.game_end_called = true 80",
            "expect GameManager.is_game_status = true");
        Assert.Equal("1", output.Trim());
        Assert.Contains(GameObject.FindGameObjectsWithTag(RaceEffects.WreckTag), w => w.GetComponentInChildren<Engine.Rendering.ParticleSystem>()!.particleCount > 0);
    }
}
