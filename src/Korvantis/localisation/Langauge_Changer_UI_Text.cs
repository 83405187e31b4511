using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// Translates the UI text on its object each time it is enabled. The key is the label's text as the
/// scene authored it, captured the first time; without a language manager the label keeps that text.
/// </summary>
public sealed class Langauge_Changer_UI_Text : Component
{
    /// <summary>The key: the label's authored text.</summary>
    public string temp = string.Empty;

    /// <summary>Set once <see cref="temp"/> has been captured.</summary>
    public bool save_orignal_word;

    private Text? _label;
    private bool _reported;

    protected override void OnEnable()
    {
        _label ??= GetComponent<Text>();
        if (_label is null)
        {
            if (!_reported) Log.Warning(name + ": a translated label needs a Text on its object");
            _reported = true;
            return;
        }
        if (!save_orignal_word)
        {
            temp = _label.text;
            save_orignal_word = true;
        }
        var manager = Language_Changer_Manager.Instance;
        if (manager is not null) _label.text = manager.GetText(temp);
    }
}
