using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Presentation;

/// <summary>The aiming dot at the screen centre: what it covers is what the targeting ray hits.</summary>
public static class Crosshair
{
    public const string ObjectName = "Crosshair";

    public static UiImage Add(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var dot = canvas.Owner.CreateChild(ObjectName);
        dot.AddComponent<UiRect>().At(0.5f, 0.5f, 0f, 0f, 12f, 12f, 0.5f, 0.5f);
        var image = dot.AddComponent<UiImage>();
        image.Color = new Rgba(255, 255, 255, 230);
        image.CornerRadius = 6f;
        // A dark rim keeps it visible against a white wall or the sky.
        image.OutlineColor = new Rgba(20, 20, 30, 180);
        image.OutlineWidth = 2f;
        image.BlocksTaps = false;
        return image;
    }
}
