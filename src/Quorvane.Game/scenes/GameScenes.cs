using Quorvane.Platform;

namespace Quorvane.Game.Scenes;

/// <summary>The game's scenes by build index, and what every host installs before the first load.</summary>
public static class GameScenes
{
    public const int Splash = 0;
    public const int Menu = 1;
    public const int Gameplay = 2;

    public static void Install(Engine engine)
    {
        engine.Scenes.Register(Splash, "Splash", SplashScene.Build);
        engine.Scenes.Register(Menu, "Menu", MenuScene.Build);
        engine.Scenes.Register(Gameplay, "Gameplay", GameplayScene.Build);
    }
}
