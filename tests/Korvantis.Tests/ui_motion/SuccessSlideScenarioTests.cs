using Korvantis.Engine;

namespace Korvantis.Tests.UiMotion;

/// <summary>The real race scene: the success panel slides in and only then runs the rate decision.</summary>
public class SuccessSlideScenarioTests
{
    [Fact]
    public void After_the_success_panel_slides_in_the_rate_decision_opens_the_rate_panel()
    {
        var store = Engine.Store.SavedValueStore.InMemory();
        store.SetInt(SavedKeys.RateAllowed, 0); // the result's own rate question stays shut
        using var g = new GameFixture(store: store);
        g.Options.Level = 2;             // even level, not rated yet: the decision shows the rate panel
        g.Start();
        g.RunScript("press start_the_game", "until game_starter.is_Race_Begin = true 8");
        var gui = g.Find<InGameGUI>();
        GameObject.FindWithTag("ingamegui")!.SendMessage("player_won");
        Assert.True(g.Host.RunUntil(() => gui.level_success_panel!.activeSelf, 5f));
        var card = gui.level_success_panel!.transform.Find("Card")!.gameObject;
        var slide = card.GetComponent<curveMove>()!;
        Assert.False(gui.rate_us_panel!.activeSelf);
        Assert.True(slide.incrementStep < 0.4f);
        Assert.True(g.Host.RunUntil(() => gui.rate_us_panel.activeSelf, 3f), "the slide-in never reported its end");
        Assert.InRange(slide.incrementStep, 0.4f, 0.5f);
    }
}
