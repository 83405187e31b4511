/*
 * Checks that a key held through HoldKey reads as down even when SetKey reports it up, and that
 * the down and up edges are gone once a frame has run.
 */
namespace Korvantis.Engine.Tests.Core;

public class InputStateTests
{
    [Fact]
    public void Script_hold_survives_the_hosts_keyboard_poll_and_reports_down_and_up_once()
    {
        using var t = new TestWorld();
        var input = t.World.Input;
        input.HoldKey(KeyCode.W, true);
        input.SetKey(KeyCode.W, false); // the window's poll: the real key is up
        Assert.True(input.GetKey(KeyCode.W));
        Assert.True(input.GetKeyDown(KeyCode.W));
        // Running a frame ends the down edge, while the hold itself has to outlast a second poll.
        t.Host.RunFrames(1);
        input.SetKey(KeyCode.W, false);
        Assert.True(input.GetKey(KeyCode.W));
        Assert.False(input.GetKeyDown(KeyCode.W));
        input.HoldKey(KeyCode.W, false);
        Assert.True(input.GetKeyUp(KeyCode.W));
        t.Host.RunFrames(1);
        Assert.False(input.GetKeyUp(KeyCode.W));
    }
}
