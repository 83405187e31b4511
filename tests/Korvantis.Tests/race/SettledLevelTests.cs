using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis.Tests.Race;

/// <summary>The level starter settles the level played; the result, the start panel and the next level follow it.</summary>
public class SettledLevelTests
{
    /// <summary>A level folder with the shipped levels 1 and 2 and a level 3 whose file is cut off.</summary>
    private static DirectoryInfo BrokenLevel3()
    {
        var dir = Directory.CreateTempSubdirectory("levels");
        File.Copy(LevelFile.PathFor(1), Path.Combine(dir.FullName, "1.json"));
        File.Copy(LevelFile.PathFor(2), Path.Combine(dir.FullName, "2.json"));
        File.WriteAllText(Path.Combine(dir.FullName, "3.json"), "{ \"level\": 3, \"env_Num\": ");
        return dir;
    }

    [Theory]
    // level 3 of the first mode, already reached: played as level 1, a replay; nothing unlocks
    [InlineData(3, 1, 3, 1, 25, 25, 3, 1)]
    // a ramp level the scene lacks, on a fresh install: a random first-mode level (1 or 2; 3 falls back
    // to 1) is played, and its first completion pays and unlocks the first mode, not ramp mode
    [InlineData(33, 2, 1, 0, 450, 499, 2, 1)]
    public void A_race_whose_level_was_not_built_pays_unlocks_and_reports_the_level_played(
        int asked, int mode, int unlocked, int expectedLevel, int minCoins, int maxCoins, int unlockedAfter, int rampUnlockedAfter)
    {
        var dir = BrokenLevel3();
        try
        {
            using var g = new GameFixture();
            g.World.Scenes.Register(RaceScene.Name, w => RaceScene.Build(w, dir.FullName));
            g.Store.SetInt("levels_unlocked", unlocked);
            g.Store.SetInt("levels_rampmode_unlocked", 1);
            g.Store.SetInt("total_coins", 0);
            game_data.Instance!.mode_is = mode;
            GameManager.level_no = asked;
            g.World.Scenes.Load(RaceScene.Name);
            g.Host.RunFrames(2);

            var starter = GameObject.FindWithTag("gamestarter")!.GetComponent<game_starter>()!;
            var gui = GameObject.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;
            int played = starter.level_no;
            if (expectedLevel != 0) Assert.Equal(expectedLevel, played);
            Assert.InRange(played, 1, 2);
            Assert.Equal(played, Vehicle_LevelScript.Current!.level_number);
            Assert.Equal(played, gui.level_no);
            Assert.Equal(1, gui.level_mode);
            Assert.Equal(played.ToString(), starter.level_no_text!.text);
            if (asked == 3) Assert.Contains(g.World.LogHistory.Lines, l => l.Message.Contains("level 3 cannot be built") && l.Message.Contains("playing level 1"));

            GameObject.FindWithTag("ingamegui")!.GetComponent<GameManager>()!.player_won();
            g.Host.RunFrames(30);
            Assert.InRange(g.Store.GetInt("total_coins"), minCoins, maxCoins);
            Assert.Equal(unlockedAfter, g.Store.GetInt("levels_unlocked"));
            Assert.Equal(rampUnlockedAfter, g.Store.GetInt("levels_rampmode_unlocked"));

            gui.next_button_pressed();
            Assert.Equal(played + 1, GameManager.level_no);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void The_start_and_fail_reports_of_a_race_whose_level_file_was_rejected_name_the_level_played()
    {
        var dir = BrokenLevel3();
        try
        {
            using var g = new GameFixture();
            g.World.Scenes.Register(RaceScene.Name, w => RaceScene.Build(w, dir.FullName));
            g.Store.SetInt("level_start_count", 1);
            g.Store.SetInt("level_no_1_fail_count", 1);
            g.Store.SetInt("level_no_3_fail_count", 1);
            GameManager.level_no = 3;
            g.World.Scenes.Load(RaceScene.Name);
            g.Host.RunFrames(2);
            // level 1 was played, so its first start is the one reported
            Assert.Equal(2, g.Store.GetInt("level_start_count"));

            GameObject.FindWithTag("ingamegui")!.GetComponent<GameManager>()!.game_lost_called();
            g.Host.RunFrames(30);
            Assert.True(GameObject.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!.level_fail_panel!.activeSelf);
            Assert.Equal(2, g.Store.GetInt("level_no_1_fail_count"));
            Assert.Equal(1, g.Store.GetInt("level_no_3_fail_count"));
        }
        finally { dir.Delete(true); }
    }
}
