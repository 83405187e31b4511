/*
 * Rotates promotional sub-panels through a coroutine that runs from OnEnable to OnDisable, and
 * opens store pages for their links.
 */
using System.Collections;
using Korvantis.Engine;

namespace Korvantis;

/// <summary>Switches to a random one of its sub-panels every 5 seconds while shown.</summary>
public sealed class custom_ad_panel : Component
{
    public List<GameObject?> panels = new();

    private Coroutine? _rotation;
    private WaitForSeconds? _wait;

    protected override void OnEnable() => _rotation = StartCoroutine(make_panel_on_off());

    protected override void OnDisable()
    {
        // Without this stop, hiding and showing the panel again could leave two rotations running
        // at once.
        if (_rotation is not null) StopCoroutine(_rotation);
        _rotation = null;
    }

    public IEnumerator make_panel_on_off()
    {
        _wait ??= new WaitForSeconds(5f);
        while (true)
        {
            if (panels.Count > 0)
            {
                // The same panel may be picked twice running; an empty list just waits for the
                // next round.
                int pick = Rng.Range(0, panels.Count);
                off_all_panels();
                panels[pick]?.SetActive(true);
            }
            yield return _wait;
        }
    }

    public void off_all_panels()
    {
        foreach (var p in panels) p?.SetActive(false);
    }

    public void open_link(string pkg_id) => PromoLinks.Open(PromoLinks.AndroidDetails(pkg_id));
}
