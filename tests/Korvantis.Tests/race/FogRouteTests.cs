using Korvantis.Engine;
using Korvantis.Engine.Rendering;
using static Korvantis.Tests.Menus.MainMenuTests;

namespace Korvantis.Tests.Race;

/// <summary>
/// A race looks the same however it was reached: straight from the command line (`--level N`, built
/// before the first frame) or from the menu's level button (switched in by the loading screen at the
/// start of a frame, and drawn in that frame). Cameras draw as the headless game draws them, hooks and all.
/// </summary>
public class FogRouteTests
{
    private readonly record struct Look(bool Fog, FogMode Mode, Color Colour, float Start, float End, float Density, string? Sky, Color Ambient)
    {
        public static Look Now() => new(RenderSettings.fog, RenderSettings.fogMode, RenderSettings.fogColor, RenderSettings.fogStartDistance,
            RenderSettings.fogEndDistance, RenderSettings.fogDensity, RenderSettings.skybox?.name, RenderSettings.ambientLight);
    }

    private static readonly string[] Race = { "press start_the_game", "until game_starter.is_Race_Begin = true 8", "frames 30" };

    private static Look Direct(int level)
    {
        using var g = new GameFixture();
        g.World.Renderer = new HooksOnlyRenderer();
        g.Options.Level = level;
        g.Start();
        g.RunScript(Race);
        return Look.Now();
    }

    private static Look FromMenu(int button)
    {
        using var g = Menu(f =>
        {
            f.Store.SetInt("levels_unlocked", 30);
            f.World.Renderer = new HooksOnlyRenderer();
        });
        Assert.False(RenderSettings.fog); // the menu is drawn without fog
        g.RunScript("press play_btn_presssed", "frames 1", "press next_pressed", "press mission_selection 1", "frames 2",
            "press level_btn_pressed " + button, "until scene = \"2\" 8");
        g.RunScript(Race);
        return Look.Now();
    }

    [Theory]
    [InlineData(1)] // linear fog of the first scenery
    [InlineData(4)] // exponential fog of the second
    public void A_level_started_from_the_command_line_and_from_the_menu_has_the_same_fog_sky_and_light(int level)
    {
        var direct = Direct(level);
        var menu = FromMenu(level);
        Assert.True(direct.Fog, "the race is drawn with fog");
        Assert.Equal(direct, menu);
    }
}
