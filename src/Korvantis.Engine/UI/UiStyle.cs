namespace Korvantis.Engine.UI;

/// <summary>
/// The game's one palette and type scale. Scene code, the panel files (by the names in
/// <see cref="Palette"/> and <see cref="TypeScale"/>) and the window host's painter all read it, so a
/// colour changed here changes everywhere it shows.
/// </summary>
public static class UiStyle
{
    /// <summary>Behind everything: the clear colour of the menus and the loading screens.</summary>
    public static readonly Color Backdrop = Color.FromHex("#0E1726");
    /// <summary>Face of dialog cards.</summary>
    public static readonly Color Panel = Color.FromHex("#17243AF2");
    /// <summary>A switched-off toggle button's face.</summary>
    public static readonly Color PanelEdge = Color.FromHex("#2E4A70");
    /// <summary>The thin rim the painter draws round opaque panels.</summary>
    public static readonly Color PanelRim = Color.FromHex("#3A508A");
    /// <summary>The dimming screen behind a dialog.</summary>
    public static readonly Color Scrim = Color.FromHex("#05080FB8");
    /// <summary>The light veil over the course while the level's start card shows.</summary>
    public static readonly Color StartScrim = new(0.02f, 0.03f, 0.06f, 0.25f);
    /// <summary>The accent: main buttons, bars, sliders (and buttons left white).</summary>
    public static readonly Color Primary = Color.FromHex("#FF7A1A");
    /// <summary>Captions on coloured buttons.</summary>
    public static readonly Color PrimaryText = Color.FromHex("#FFFFFF");
    /// <summary>Second-rank buttons (back, home, options).</summary>
    public static readonly Color Secondary = Color.FromHex("#2B6CB0");
    /// <summary>Failure and warnings (level failed, wrong way).</summary>
    public static readonly Color Danger = Color.FromHex("#D64545");
    /// <summary>Go-ahead buttons, XP, ticks and switched-on toggles.</summary>
    public static readonly Color Success = Color.FromHex("#2FB36B");
    /// <summary>Body text and read-outs.</summary>
    public static readonly Color Text = Color.FromHex("#EAF1FB");
    /// <summary>Captions and secondary text.</summary>
    public static readonly Color TextDim = Color.FromHex("#9FB3CC");
    /// <summary>Coins, titles and the focus ring of the selected button.</summary>
    public static readonly Color Gold = Color.FromHex("#FFC53D");
    /// <summary>The dark track behind loading bars and rings.</summary>
    public static readonly Color BarTrack = Color.FromHex("#0A1220");

    /// <summary>Translucent plate behind HUD read-outs, so they stay readable over any scenery.</summary>
    public static readonly Color HudPlate = Color.FromHex("#0B1322B3");

    /// <summary>Soft drop shadow under panels, buttons and knobs.</summary>
    public static readonly Color Shadow = Color.FromHex("#0000005A");
    /// <summary>Track of sliders, rings and unticked toggles.</summary>
    public static readonly Color Track = Color.FromHex("#090E1CC8");
    /// <summary>Face of a control that cannot be used now.</summary>
    public static readonly Color DisabledFace = Color.FromHex("#3A4564");
    /// <summary>The lip under a disabled button's face.</summary>
    public static readonly Color DisabledLip = Color.FromHex("#262E46");
    /// <summary>A disabled control's knob and text.</summary>
    public static readonly Color DisabledText = Color.FromHex("#7D88A6");
    /// <summary>All but invisible, yet it catches a touch (clicks skip fully clear images): a scroll list's gaps.</summary>
    public static readonly Color TouchArea = new(0f, 0f, 0f, 0.01f);

    /// <summary>The race timer and other read-outs the player glances at while driving.</summary>
    public const int HudSize = 52;
    /// <summary>Titles and big values.</summary>
    public const int TitleSize = 56;
    /// <summary>Headings and values.</summary>
    public const int HeadingSize = 36;
    /// <summary>Body text.</summary>
    public const int BodySize = 26;
    /// <summary>Button captions (the largest size they shrink from).</summary>
    public const int ButtonSize = 28;
    /// <summary>Small captions.</summary>
    public const int SmallSize = 20;
    /// <summary>Corner radius of cards, plates and the painter's default panel, in reference pixels.</summary>
    public const float Radius = 16f;
    /// <summary>How far a button's face stands above its darker lip, in reference pixels.</summary>
    public const float ButtonDepth = 5f;

    /// <summary>The palette by the names panel files use.</summary>
    public static readonly IReadOnlyDictionary<string, Color> Palette = new Dictionary<string, Color>(StringComparer.Ordinal)
    {
        ["backdrop"] = Backdrop, ["panel"] = Panel, ["panel_edge"] = PanelEdge, ["scrim"] = Scrim, ["start_scrim"] = StartScrim,
        ["primary"] = Primary, ["primary_text"] = PrimaryText, ["secondary"] = Secondary, ["danger"] = Danger,
        ["success"] = Success, ["text"] = Text, ["text_dim"] = TextDim, ["gold"] = Gold, ["bar_track"] = BarTrack,
        ["hud_plate"] = HudPlate, ["white"] = Color.white, ["clear"] = Color.clear,
        ["touch_area"] = TouchArea,
    };

    /// <summary>The type scale by the names panel files use.</summary>
    public static readonly IReadOnlyDictionary<string, int> TypeScale = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["hud"] = HudSize, ["title"] = TitleSize, ["heading"] = HeadingSize, ["body"] = BodySize,
        ["button"] = ButtonSize, ["small"] = SmallSize,
    };
}
