/*
 * Tests how GameManager ends a race and how levels are numbered across modes. Race builds the
 * tagged objects and attaches listeners that record the calls reaching them; the tests then
 * request an end, run frames and compare what was heard and when.
 */
using Korvantis.Engine;

namespace Korvantis.Tests.Core;

public class GameManagerTests
{
    /// <summary>
    /// Private to the tests, so game code cannot name this type and must reach its methods by their
    /// names. Renaming a method would silence it.
    /// </summary>
    private sealed class Listener : Component
    {
        public readonly List<string> Heard = new();
        public int EndedAtFrame = -1;
        public void play_mission_accomplished() => Heard.Add("win voice");
        public void play_generic_mission_fail() => Heard.Add("fail voice");
        public void game_is_ended(bool won) { Heard.Add("ended " + won); EndedAtFrame = Time.frameCount; }
    }

    private static (GameManager gm, Listener gui, Listener? sound) Race(bool withSound)
    {
        var gui = new GameObject("ingamegui") { tag = "ingamegui" };
        var gm = gui.AddComponent<GameManager>();
        var l = gui.AddComponent<Listener>();
        Listener? s = null;
        if (withSound)
        {
            var snd = new GameObject("sound") { tag = "interactive_sound" };
            s = snd.AddComponent<Listener>();
        }
        return (gm, l, s);
    }

    [Fact]
    public void Race_ends_once_with_the_voice_at_once_and_the_result_0_1_s_later_at_time_scale_0_4()
    {
        using var g = new GameFixture();
        var (gm, gui, sound) = Race(true);
        Time.timeScale = 0.4f;
        gm.player_won();
        gm.player_dead(); // a second request: changes the status, not the voice
        gm.call_game_end();
        Assert.Equal(new[] { "win voice" }, sound!.Heard);
        Assert.True(gm.is_game_ended());
        // Twice the expected wait, so a second result would also be caught.
        g.Host.RunFrames(30);
        Assert.Equal(new[] { "ended False" }, gui.Heard);
        // 0.1 s of game time at scale 0.4 takes 0.1 / 0.4 = 0.25 s, which is 15 frames at 60 a
        // second.
        Assert.Equal(15, gui.EndedAtFrame); // 0.25 s of real time
    }

    [Fact]
    public void Without_a_sound_player_the_result_still_arrives()
    {
        using var g = new GameFixture();
        var (gm, gui, _) = Race(false);
        gm.game_lost_called();
        // At normal time scale 0.1 s is 6 frames, so 7 leaves one to spare.
        g.Host.RunFrames(7);
        Assert.Equal(new[] { "ended False" }, gui.Heard);
        Assert.Equal(0, g.World.LogHistory.Count(LogLevel.Error, ""));
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(1, 30, 30)]
    [InlineData(2, 1, 31)]
    [InlineData(2, 30, 60)]
    [InlineData(3, 1, 61)]
    [InlineData(3, 30, 90)]
    public void Level_numbers_run_on_from_mode_to_mode_and_back(int mode, int button, int global)
    {
        // Global numbers follow (mode - 1) * 30 + button: mode 3, button 1 gives 61. The rows sit
        // on both edges of each mode, where an off-by-one would show.
        Assert.Equal(global, LevelNumbering.Global(mode, button));
        Assert.Equal(mode, LevelNumbering.ModeOf(global));
        Assert.Equal(button, LevelNumbering.InMode(mode, global));
    }
}
