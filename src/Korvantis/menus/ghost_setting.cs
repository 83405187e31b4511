using Korvantis.Engine;

namespace Korvantis;

/// <summary>The settings row that switches the ghost of the best run on or off (saved at once).</summary>
public sealed class ghost_setting : Component
{
    public GameObject? on_image;
    public GameObject? off_image;

    protected override void OnEnable() => Show();

    public void ghost_clicked()
    {
        BestRuns.GhostShown = !BestRuns.GhostShown;
        Show();
        MenuSounds.Click();
    }

    private void Show()
    {
        bool shown = BestRuns.GhostShown;
        on_image?.SetActive(shown);
        off_image?.SetActive(!shown);
    }
}
