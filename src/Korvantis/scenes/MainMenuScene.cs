using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// "main_menu". For now the scene holds its canvas and backdrop only; the menu's panels are built on
/// this canvas as the menus are written.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "main_menu";

    public static void Build(GameWorld world)
    {
        var canvas = Ui.Canvas("Canvas", "canvas");
        Ui.Screen(canvas, "Backdrop", UiStyle.Backdrop);
    }
}
