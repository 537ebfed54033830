using System.Numerics;
using Quorvane.Game.Scenes.Town;
using Quorvane.Platform.Rendering;

namespace Quorvane.Game.Scenes;

/// <summary>The town where the game is played.</summary>
public static class GameplayScene
{
    public static void Build(Platform.Scene.Scene scene)
    {
        TownBuilder.Build(scene);
        // An overview of the base and the plaza until the player's own camera takes over.
        var cam = scene.CreateObject("MainCamera");
        cam.Transform.Position = new Vector3(-10, 45, -70);
        cam.Transform.LookAt(new Vector3(-35, 0, 0));
        cam.AddComponent<CameraView>();
    }
}
