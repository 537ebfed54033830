using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Presentation;

/// <summary>
/// A sunset sky while the menu shows. The look is shared by every scene, so on leaving it puts back
/// what it changed, unless the next scene has already set its own.
/// </summary>
public sealed class MenuBackdrop : Component
{
    private static readonly Rgba Top = new(70, 58, 140), Horizon = new(255, 150, 96), Ambient = new(170, 120, 130), Fog = new(220, 140, 120);
    private (Rgba Top, Rgba Horizon, Rgba Ambient, Rgba Fog, float FogStart, float FogEnd)? _before;

    protected override void OnFirstActivation()
    {
        var look = RenderSettings.Of(Engine);
        _before = (look.SkyTop, look.SkyHorizon, look.Ambient, look.FogColor, look.FogStart, look.FogEnd);
        look.SkyTop = Top;
        look.SkyHorizon = Horizon;
        look.Ambient = Ambient;
        look.FogColor = Fog;
        look.FogStart = 30f;
        look.FogEnd = 90f;
    }

    protected override void OnDestroyed()
    {
        if (_before is not { } b) return;
        var look = RenderSettings.Of(Engine);
        if (look.SkyTop == Top) look.SkyTop = b.Top;
        if (look.SkyHorizon == Horizon) look.SkyHorizon = b.Horizon;
        if (look.Ambient == Ambient) look.Ambient = b.Ambient;
        if (look.FogColor == Fog) { look.FogColor = b.Fog; look.FogStart = b.FogStart; look.FogEnd = b.FogEnd; }
    }
}
