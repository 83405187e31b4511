using Korvantis.Engine;

namespace Korvantis;

/// <summary>The game's one palette and type scale, shared by every scene's panels and buttons.</summary>
public static class UiStyle
{
    public static readonly Color Backdrop = Color.FromHex("#0E1726");
    public static readonly Color Panel = Color.FromHex("#17243AF2");
    public static readonly Color PanelEdge = Color.FromHex("#2E4A70");
    public static readonly Color Scrim = Color.FromHex("#05080FB8");
    public static readonly Color Primary = Color.FromHex("#FF7A1A");
    public static readonly Color PrimaryText = Color.FromHex("#FFFFFF");
    public static readonly Color Secondary = Color.FromHex("#2B6CB0");
    public static readonly Color Danger = Color.FromHex("#D64545");
    public static readonly Color Success = Color.FromHex("#2FB36B");
    public static readonly Color Text = Color.FromHex("#EAF1FB");
    public static readonly Color TextDim = Color.FromHex("#9FB3CC");
    public static readonly Color Gold = Color.FromHex("#FFC53D");
    public static readonly Color BarTrack = Color.FromHex("#0A1220");

    /// <summary>Translucent plate behind HUD read-outs, so they stay readable over any scenery.</summary>
    public static readonly Color HudPlate = Color.FromHex("#0B1322B3");

    /// <summary>The race timer and other read-outs the player glances at while driving.</summary>
    public const int HudSize = 52;
    public const int TitleSize = 56;
    public const int HeadingSize = 36;
    public const int BodySize = 26;
    public const int ButtonSize = 28;
    public const int SmallSize = 20;
    public const float Radius = 16f;
}
