using System.Numerics;
using Quorvane.Platform.Rendering;

namespace Quorvane.Game.Scenes;

/// <summary>The town where the game is played.</summary>
public static class GameplayScene
{
    public static void Build(Platform.Scene.Scene scene)
    {
        PersistentServices.Add(scene);
        LoadingScreen.AddOnOwnCanvas(scene);
        var sun = scene.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<SunLight>();
        var ground = scene.CreateObject("Ground");
        var g = ground.AddComponent<ShapeRenderer>();
        g.Kind = ShapeKind.Plane;
        g.Size = new Vector3(200, 0, 200);
        g.Color = new Rgba(120, 170, 90);
        g.IsStatic = true;
        PlayerBuilder.Build(scene, Vector3.Zero, 0f);
        RewardedBuilder.Build(scene);
        var hub = HubBuilder.Build(scene);
        var hud = HudBuilder.Build(scene, hub);
        ShopBuilder.Build(scene, hub, hud);
    }
}
