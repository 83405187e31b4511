using Korvantis.Engine;

namespace Korvantis;

/// <summary>A more-games panel: each showing brings the next of its sub-panels, counted across every such panel of the process.</summary>
public sealed class more_games : Component
{
    public List<GameObject?> games_panels = new();

    private sealed class ClassValues
    {
        public int counter;
    }

    public static int counter { get => ClassWide<ClassValues>.CurrentOrInitial.counter; set => ClassWide<ClassValues>.Current.counter = value; }

    // creation and enabling both take a step (so a new panel shows its second sub-panel)
    protected override void Awake() => ShowNext();
    protected override void OnEnable() => ShowNext();

    private void ShowNext()
    {
        if (games_panels.Count == 0) return;
        if (counter >= games_panels.Count) counter = 0;
        disbable_all_games_panels();
        games_panels[counter]?.SetActive(true);
        counter++;
    }

    public void disbable_all_games_panels()
    {
        foreach (var p in games_panels) p?.SetActive(false);
    }
}
