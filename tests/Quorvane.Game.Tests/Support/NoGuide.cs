using Quorvane.Game.Core;
using Quorvane.Game.Scenes;
using Quorvane.Platform;

namespace Quorvane.Game.Tests.Support;

/// <summary>
/// The gameplay scene without its guide: tests of one part's own rules (or of the calls it makes to the
/// guide, caught by a recorder) start a tutorial day without the guide locking the rest of the game.
/// </summary>
public static class NoGuide
{
    public static void Install(Engine engine) => engine.Scenes.Register(GameScenes.Gameplay, "Gameplay", scene =>
    {
        GameplayScene.Build(scene);
        foreach (var name in new[] { TutorialBuilder.ObjectName, TutorialBuilder.CanvasName, TutorialBuilder.PropsName })
            scene.Find(name)?.Destroy();
        if (scene.FindFirst<GameManager>() is { } hub) hub.tutorialManager = null;
    });
}
