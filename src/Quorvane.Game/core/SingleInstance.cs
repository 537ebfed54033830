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

    /// <summary>
    /// For a component of one scene: the first of its engine takes the accessor; a second one there removes
    /// itself. False for that second one.
    /// </summary>
    public static bool Claim<T>(ref T? accessor, T self) where T : Component
    {
        if (In(accessor, self.Engine) is { } other && !ReferenceEquals(other, self))
        {
            self.Owner.Destroy();
            return false;
        }
        accessor = self;
        return true;
    }

    /// <summary>
    /// For a component that lives through scene loads: the first of its engine takes the accessor and is
    /// kept; the copy each later scene brings removes itself. False for a copy.
    /// </summary>
    public static bool ClaimKept<T>(ref T? accessor, T self) where T : Component
    {
        if (In(accessor, self.Engine) is not null)
        {
            self.Owner.Destroy();
            return false;
        }
        accessor = self;
        self.Owner.KeepAcrossScenes();
        return true;
    }

    /// <summary>Clear the accessor if it still names <paramref name="self"/> (a destroyed copy leaves it alone).</summary>
    public static void Release<T>(ref T? accessor, T self) where T : Component
    {
        if (ReferenceEquals(accessor, self)) accessor = null;
    }
}
