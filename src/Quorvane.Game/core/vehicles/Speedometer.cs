using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Core.Vehicles;

/// <summary>The speed of the car being driven, in whole km/h; the text is rebuilt only when the number changes.</summary>
public sealed class Speedometer : Component, IFrameTick
{
    public UiText? Label;
    private int _shown = -1;
    private static readonly string[] Texts = Enumerable.Range(0, 201).Select(k => $"{k} km/h").ToArray();

    public void FrameTick()
    {
        var car = GameManager.instance?.DrivenCar?.Physics;
        int kmh = car is null ? 0 : Math.Clamp((int)MathF.Round(MathF.Abs(car.ForwardSpeed) * 3.6f), 0, Texts.Length - 1);
        if (kmh == _shown || Label is null) return;
        _shown = kmh;
        Label.Text = Texts[kmh];
    }
}
