using Quorvane.Platform.Rendering;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Scenes;

/// <summary>The first thing a player sees.</summary>
public static class SplashScene
{
    public static void Build(Platform.Scene.Scene scene)
    {
        var canvas = scene.CreateObject("SplashCanvas");
        canvas.AddComponent<UiCanvas>();
        var bg = scene.CreateObject("Background", canvas.Transform);
        bg.AddComponent<UiRect>().Stretch();
        bg.AddComponent<UiImage>().Color = new Rgba(34, 28, 46);
        var title = scene.CreateObject("Title", bg.Transform);
        title.AddComponent<UiRect>().At(0.5f, 0.5f, 0, 0, 1200, 200, 0.5f, 0.5f);
        var t = title.AddComponent<UiText>();
        t.Text = "Quorvane";
        t.FontSize = 140;
        t.Bold = true;
        t.Color = new Rgba(255, 196, 72);
    }
}
