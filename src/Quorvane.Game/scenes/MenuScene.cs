using Quorvane.Platform.Rendering;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Scenes;

/// <summary>The main menu.</summary>
public static class MenuScene
{
    public static void Build(Platform.Scene.Scene scene)
    {
        var canvas = scene.CreateObject("MenuCanvas");
        canvas.AddComponent<UiCanvas>();
        var bg = scene.CreateObject("Background", canvas.Transform);
        bg.AddComponent<UiRect>().Stretch();
        bg.AddComponent<UiImage>().Color = new Rgba(40, 32, 52);
    }
}
