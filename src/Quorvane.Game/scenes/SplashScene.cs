/*
 * Lays out the splash screen: one canvas holds a filling background with the logo, title and
 * tagline on it, while a separate object carries the Splash component that is handed the loading
 * screen.
 */
using Quorvane.Game.Presentation;
using Quorvane.Game.Shell;
using Quorvane.Platform.Rendering;

namespace Quorvane.Game.Scenes;

/// <summary>The first thing a player sees: the mark and the name, for a second, then the menu.</summary>
public static class SplashScene
{
    public static void Build(Platform.Scene.Scene scene)
    {
        PersistentServices.Add(scene);

        var canvas = UiKit.Canvas(scene, "SplashCanvas").Transform;
        var bg = UiKit.Panel(canvas, "Background", UiPlace.Fill(), new Rgba(30, 22, 48), 0f).Owner.Transform;
        UiKit.Picture(bg, "Logo", UiPlace.Centered(0, -150, 380, 380), ShellArt.Logo());
        var title = UiKit.Label(bg, "Title", "Quorvane", UiPlace.Centered(0, 140, 1400, 200), UiKit.FontSize.Title, UiKit.Palette.Accent, bold: true);
        title.Outline = true;
        UiKit.Label(bg, "Tagline", "A street business of your own", UiPlace.Centered(0, 275, 1200, 60), UiKit.FontSize.Body, UiKit.Palette.TextDim);

        var splash = scene.CreateObject("Splash").AddComponent<Splash>();
        // Set after AddComponent has returned, so nothing that runs while Splash is being attached
        // can count on this field.
        splash._loading = LoadingScreen.AddOnOwnCanvas(scene);
    }
}
