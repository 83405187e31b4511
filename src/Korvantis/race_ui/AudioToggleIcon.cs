using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// The look of a music or sound toggle button: its caption says ON or OFF after the saved setting,
/// in the selected language.
/// The toggles send "sprite_swap" (music) or "sprite_swap2" (sound) to their button after a change.
/// </summary>
public sealed class AudioToggleIcon : Component
{
    public string caption = "MUSIC";
    public string key = SavedKeys.Music;
    public Text? label;
    public Image? face;

    protected override void OnEnable() => Refresh();

    public void sprite_swap() => Refresh();
    public void sprite_swap2() => Refresh();

    private void Refresh()
    {
        bool on = PlayerPrefs.GetFloat(key) > 0f;
        if (label is not null) label.text = Language_Changer_Manager.Translate(caption) + " " + Language_Changer_Manager.Translate(on ? "ON" : "OFF");
        if (face is not null) face.color = on ? UiStyle.Secondary : UiStyle.PanelEdge;
    }
}
