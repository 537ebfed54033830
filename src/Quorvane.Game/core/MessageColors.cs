using Quorvane.Platform.Rendering;

namespace Quorvane.Game.Core;

/// <summary>The four colours of player messages: refusals, success, soft refusals, names and hints.</summary>
public static class MessageColors
{
    public static readonly Rgba Red = new(255, 0, 0);
    public static readonly Rgba Green = new(0, 255, 0);
    public static readonly Rgba Yellow = new(255, 235, 4);
    public static readonly Rgba White = new(255, 255, 255);
}
