using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// The coin shop panel. It remembers the panel it was opened over and returns there on close; in the
/// race its close lets the revive countdown run on.
/// </summary>
public sealed partial class nec_selection : Component
{
    /// <summary>Where to return on close.</summary>
    public GameObject? prev_panel;

    /// <summary>The car selection panel, when the shop sits in the menu.</summary>
    public GameObject? character_Selection_panel;

    public void set_prev_panel(GameObject obj) => prev_panel = obj;

    /// <summary>Closes the shop; also sent by the purchase component after a purchase.</summary>
    public void ok_pressed()
    {
        GameObject.FindWithTag("custom_banner")?.SendMessage("screen_change", null, false);
        if (Time.timeScale < 1f) Time.timeScale = 1f;
        if (SceneManager.GetActiveSceneName() == RaceUiBuilder.RaceSceneName) InGameGUI.is_Waiting = true;
        if (character_Selection_panel is not null && character_Selection_panel.activeSelf) character_Selection_panel.SendMessage("on_character", null, false);
        gameObject.SetActive(false);
        prev_panel?.SetActive(true);
        Engine.Rendering.Camera.main?.gameObject.SendMessage("Click", null, false);
    }
}
