using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Presentation;

/// <summary>
/// An image whose opacity follows its object's local X (0 clear, 1 opaque), so the movement tweens can
/// play a fade by id. Interface objects are placed by their rect, so that X moves nothing on screen.
/// </summary>
public sealed class UiFade : Component, ILateFrameTick
{
    public UiImage? Image;

    public void LateFrameTick()
    {
        if (Image is null) return;
        float a = Math.Clamp(Transform.LocalPosition.X, 0f, 1f);
        var c = Image.Color;
        Image.Color = new Rgba(c.R, c.G, c.B, (byte)MathF.Round(a * 255f));
    }
}

/// <summary>Two colours taking turns on a lamp and a frame, like a patrol car's lights.</summary>
public sealed class SirenBlink : Component, ILateFrameTick
{
    public UiImage? Lamp;
    public UiImage? Frame;
    public Rgba A, B;
    public float Interval = 0.3f;

    public void LateFrameTick()
    {
        bool first = (int)(Time.UnscaledTime / Interval) % 2 == 0;
        var c = first ? A : B;
        if (Lamp is not null) Lamp.Color = c;
        if (Frame is not null) Frame.OutlineColor = c;
    }
}
