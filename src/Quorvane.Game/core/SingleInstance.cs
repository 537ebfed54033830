using Quorvane.Platform;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Core;

/// <summary>
/// Rules for the static accessors of single components. Several engines can run in one process (tests,
/// a restart), so an accessor only counts while its component is alive and, where the caller knows its
/// engine, belongs to that engine.
/// </summary>
public static class SingleInstance
{
    /// <summary>The component, or null when it is destroyed.</summary>
    public static T? Alive<T>(T? component) where T : Component => component is { IsAlive: true } ? component : null;

    /// <summary>The component, or null when it is destroyed or belongs to another engine.</summary>
    public static T? In<T>(T? component, Engine engine) where T : Component =>
        component is { IsAlive: true } && ReferenceEquals(component.Engine, engine) ? component : null;
}
