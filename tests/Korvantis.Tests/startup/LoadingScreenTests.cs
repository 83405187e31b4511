/*
 * Drives the loading panel frame by frame and checks its percentage, bar, dots and the scene it
 * finally loads. MakePanel returns a panel that is still inactive; a test activates it, then calls
 * start_loading or start_loading_loaded and runs frames.
 */
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis.Tests.Startup;

public class LoadingScreenTests
{
    private static loading_text MakePanel(GameObject? hidden = null)
    {
        var panel = new GameObject("loading_panel");
        // Deactivated before the component is added, so its fields can be filled in before
        // activation sets it going.
        panel.SetActive(false);
        var lt = panel.AddComponent<loading_text>();
        lt.loading_bar = new GameObject("bar").AddComponent<Image>();
        lt.percentage_loaded = new GameObject("pct").AddComponent<Text>();
        lt.loading_string = new GameObject("dots").AddComponent<Text>();
        // At least one entry is null in every test, so the panel has to skip empty slots when it
        // hides objects.
        lt.objs = new[] { hidden, null };
        // The panel and its widgets must survive the scene switch, because the test still reads
        // them on the frame that completes it.
        EngineObject.DontDestroyOnLoad(panel);
        EngineObject.DontDestroyOnLoad(lt.loading_bar.gameObject);
        EngineObject.DontDestroyOnLoad(lt.percentage_loaded.gameObject);
        return lt;
    }

    [Fact]
    public void Percentage_follows_progress_then_holds_99_for_15_frames_then_switches()
    {
        using var g = new GameFixture();
        g.World.Scenes.Register("here", _ => { });
        g.World.Scenes.Register("there", _ => new GameObject("arrived"));
        g.World.Scenes.Load("here");
        var hidden = new GameObject("play_btn");
        var lt = MakePanel(hidden);
        lt.gameObject.SetActive(true);
        // Activation alone hides the listed objects, before any loading is requested.
        Assert.False(hidden.activeSelf);
        lt.start_loading("there");

        var seen = new List<(string pct, float fill, string scene)>();
        // Stops after the frame that changes the scene, so that frame is the last one recorded; 40
        // is the limit if it never happens.
        for (int i = 0; i < 40 && g.World.Scenes.ActiveSceneName == "here"; i++)
        {
            g.Host.RunFrames(1);
            seen.Add((lt.percentage_loaded!.text, lt.loading_bar!.fillAmount, g.World.Scenes.ActiveSceneName));
        }
        Assert.Contains(seen, s => s.pct == "50%" && Math.Abs(s.fill - 0.45f) < 1e-6);
        Assert.Equal(15, seen.Count(s => s.pct == "99%" && s.fill == 0.98f));
        var lastHeld = seen.FindLastIndex(s => s.pct == "99%" && s.fill == 0.98f);
        // The bar fills completely only on the frame right after the 15 held ones.
        Assert.Equal(1f, seen[lastHeld + 1].fill);
        Assert.Equal("there", g.World.Scenes.ActiveSceneName);
        Assert.NotNull(GameObject.Find("arrived"));
    }

    [Fact]
    public void Reload_restarts_the_active_scene_at_time_scale_0()
    {
        using var g = new GameFixture();
        int builds = 0;
        g.World.Scenes.Register("race", _ => builds++);
        g.World.Scenes.Load("race");
        var lt = MakePanel();
        lt.gameObject.SetActive(true);
        // Scaled time stands still here, so the reload completes only if its progress does not
        // depend on it.
        Time.timeScale = 0f;
        lt.start_loading_loaded();
        g.Host.RunFrames(40);
        // One build from the first load and one from the reload.
        Assert.Equal(2, builds);
        Assert.Equal("race", g.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Dots_change_every_eighth_frame()
    {
        using var g = new GameFixture();
        var lt = MakePanel();
        lt.gameObject.SetActive(true);
        var texts = new List<string>();
        for (int i = 0; i < 25; i++) { g.Host.RunFrames(1); texts.Add(lt.loading_string!.text); }
        // Index i holds the text after frame i + 1, so index 6 is the 7th frame and index 15 the
        // 16th.
        Assert.Equal("", texts[6]);
        Assert.Equal("..", texts[7]);   // the 8th frame takes the counter past 7: phase 1
        Assert.Equal("..", texts[14]);
        Assert.Equal("...", texts[15]);
    }
}
