using Korvantis.Tests.Race;

namespace Korvantis.Tests.RaceUi;

/// <summary>The XP pop-up on landing, seen on the interface of the real race scene.</summary>
public class XpLandingTests
{
    [Theory]
    [InlineData(549, false)]
    [InlineData(550, true)]
    public void A_landing_shows_the_XP_pop_up_from_550_air_time_points(int points, bool shown)
    {
        using var g = new GameFixture();
        var rig = new RaceRig(g, 1);
        rig.Release();
        g.Host.RunFor(1f);
        rig.HoldInTheAir();
        Assert.True(rig.Status._once, "the flight never opened the air-time display");
        var gui = rig.Gui;
        Assert.False(RaceUiRig.Shown(gui.XP_Panel));

        rig.Status._timer = 0f; // no further points come in before the landing
        gui.airTimePoints = points;
        rig.PutOnTheGround();
        Assert.True(g.Host.RunUntil(() => rig.Status.check, 3f), "the car never landed");

        Assert.Equal(shown, RaceUiRig.Shown(gui.XP_Panel));
        Assert.Equal(0, gui.airTimePoints);
        Assert.False(RaceUiRig.Shown(gui.AirTime_Panel));
    }
}
