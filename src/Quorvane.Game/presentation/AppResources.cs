using Quorvane.Platform.Rendering;

namespace Quorvane.Game.Presentation;

/// <summary>Resources the game loads by path, as authored with the app.</summary>
public static class AppResources
{
    public const string PathMaterial = "material/path_mat";

    // The guidance line: warm amber arrows on a glowing band with a thin dark rim, so it stands out on pale
    // paving by day and glows on dark ground at night. Kept narrower than a footpath: wider, by day it read
    // as a plank laid on the ground.
    private static readonly LineMaterial Path = new(
        PathMaterial,
        Color: new Rgba(255, 238, 160, 255),
        GlowColor: new Rgba(255, 176, 56, 150),
        EdgeColor: new Rgba(96, 48, 8, 120),
        Width: 0.4f,
        GlowWidth: 0.6f,
        DashLength: 0.55f,
        GapLength: 0.45f,
        FlowSpeed: 1.4f,
        Arrows: true,
        Lift: 0.19f);

    /// <summary>The line material at <paramref name="path"/>, or null when the app has none there.</summary>
    public static LineMaterial? LoadLineMaterial(string path) => path == PathMaterial ? Path : null;
}
