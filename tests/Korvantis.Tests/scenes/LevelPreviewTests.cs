/*
 * Starts level 31 in preview mode and checks that no canvas shows, that the camera begins high
 * above the start, and that key 2 sends it flying low along the course without starting the race.
 */
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;
using Korvantis.Engine.UI;

namespace Korvantis.Tests.Scenes;

public class LevelPreviewTests
{
    [Fact]
    public void The_preview_hides_the_race_interface_shows_the_course_from_above_and_flies_along_it_on_key_2()
    {
        using var g = new GameFixture();
        // Both options are set before Start, which builds the scene from them.
        g.Options.Level = 31;
        g.Options.Preview = true;
        g.Start();
        g.Host.RunFrames(3);
        foreach (var canvas in EngineObject.FindObjectsOfType<Canvas>()) Assert.False(canvas.gameObject.activeInHierarchy, canvas.name + " still shows");
        var cam = Camera.main!.transform;
        var start = g.Find<game_starter>().Level_Script!.player_start_pos!.position;
        Assert.True(cam.position.Y > start.Y + 100, "the overview camera is at " + cam.position);
        Assert.False(RenderSettings.fog);

        // Held for one frame and released for the next, so the key counts as a single press.
        g.World.Input.HoldKey(KeyCode.Alpha2, true);
        g.Host.RunFrames(1);
        g.World.Input.HoldKey(KeyCode.Alpha2, false);
        g.Host.RunFrames(1);
        var first = cam.position;
        // Two seconds at 45 m/s is 90 m of path; the range is wide because the distance is
        // measured straight, not along the bends.
        g.Host.RunFor(2f);
        // flying low along the course, 45 m/s
        Assert.InRange(Vector3.Distance(first, cam.position), 60f, 120f);
        Assert.True(cam.position.Y < start.Y + 60, "the fly-through camera is at " + cam.position);
        // the race never started
        Assert.False(game_starter.is_Race_Begin);
    }
}
