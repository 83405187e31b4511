/*
 * Hands the world's scene table each scene's Name with its Build method, passed as a delegate, so
 * no scene is built by this code itself.
 */
using Korvantis.Engine;

namespace Korvantis;

/// <summary>Every scene the game can load, by name.</summary>
public static class SceneRegistry
{
    /// <summary>
    /// A new scene needs its own line here, since this list is written by hand and discovers
    /// nothing.
    /// </summary>
    public static void RegisterAll(GameWorld world)
    {
        world.Scenes.Register(PreloadingScene.Name, PreloadingScene.Build);
        world.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        world.Scenes.Register(RaceScene.Name, RaceScene.Build);
        world.Scenes.Register(DemoScene.Name, DemoScene.Build);
        world.Scenes.Register(TestTrackScene.Name, TestTrackScene.Build);
    }
}
