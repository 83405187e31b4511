/*
 * Starts a headless game in a given scene, runs one `drive` step through the script runner and
 * checks that it fails with the expected message.
 */
namespace Korvantis.Tests;

/// <summary>The runner's `drive` step: its failures say what is missing, in any scene.</summary>
public class DriveStepTests
{
    [Theory]
    [InlineData("main_menu", "drive autopilot", "drive: there is no player car in scene \"main_menu\"")]
    [InlineData("test_track", "drive sideways", "drive: unknown mode \"sideways\"")]
    [InlineData("test_track", "drive", "drive needs \"autopilot\" or \"off\"")]
    public void A_drive_step_that_cannot_run_fails_with_its_reason(string scene, string step, string reason)
    {
        using var g = new GameFixture(startScene: scene);
        g.Start();
        g.Host.RunFrames(2);
        // Calls the runner directly because GameFixture.RunScript asserts success, while here the
        // failed result itself is under test.
        var result = Launcher.CreateScriptRunner(g.Host, TextWriter.Null).Run(new[] { step });
        Assert.False(result.Success);
        Assert.Contains(reason, result.Message);
    }
}
