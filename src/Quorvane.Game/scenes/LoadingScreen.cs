using Quorvane.Game.Core;
using Quorvane.Game.Presentation;
using Quorvane.Game.Shell;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Scenes;

/// <summary>The full-screen loading panel every scene changes scenes behind: icon, bar, percentage, tips.</summary>
public static class LoadingScreen
{
    /// <summary>
    /// Adds the hidden panel "LoadingPanel" under <paramref name="canvasParent"/> (add it last, or on its own
    /// canvas, so it covers everything) and returns its loader.
    /// </summary>
    public static Loading Add(Platform.Scene.Scene scene, Transform canvasParent)
    {
        var panel = UiKit.Panel(canvasParent, "LoadingPanel", UiPlace.Fill(), new Rgba(30, 22, 48), 0f);
        var root = panel.Owner.Transform;

        UiKit.Label(root, "LoadingTitle", "Loading", UiPlace.Centered(0, -330, 900, 100), UiKit.FontSize.Heading, UiKit.Palette.Accent, bold: true);
        var icon = UiKit.Picture(root, "LoadingIcon", UiPlace.Centered(0, -110, 300, 300), null);
        var fill = UiKit.ProgressBar(root, "LoadingBar", UiPlace.Centered(0, 110, 1100, 48));
        var percent = UiKit.Label(root, "LoadingPercent", "0%", UiPlace.Centered(0, 185, 400, 70), UiKit.FontSize.Heading * 0.75f, UiKit.Palette.Text, bold: true);
        var tip = UiKit.Label(root, "LoadingTip", "", UiPlace.At(0.5f, 1f, 0, -110, 1400, 140), UiKit.FontSize.Body, UiKit.Palette.TextDim);

        var loading = panel.Owner.AddComponent<Loading>();
        loading.loadingPanel = panel.Owner;
        loading.sliderBar = fill;
        loading.loadingText = percent;
        loading._tipsText = tip;
        loading._tips = Content.Load<LoadingTips>(LoadingTips.FileName).tips;

        var randomIcon = panel.Owner.AddComponent<RandomLoading>();
        randomIcon.iconSprites = ShellArt.LoadingIcons();
        randomIcon.iconImage = icon;

        panel.Owner.SetActive(false);
        return loading;
    }

    /// <summary>A canvas of its own above every other, holding the loading panel.</summary>
    public static Loading AddOnOwnCanvas(Platform.Scene.Scene scene) =>
        Add(scene, UiKit.Canvas(scene, "LoadingCanvas", sortOrder: 1000).Transform);
}
