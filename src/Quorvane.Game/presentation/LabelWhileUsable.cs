using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Presentation;

/// <summary>
/// Shows a label only while the thing it offers can be used: a locked pot's price while the pot can be
/// aimed at and bought. The guided days hold the pots out of reach by switching their colliders off, and a
/// "For sale" over a pot nobody can buy that day reads as an offer that does nothing.
/// </summary>
public sealed class LabelWhileUsable : Component, ILateFrameTick
{
    public WorldLabel? Label;
    /// <summary>The collider the player aims at to use the thing.</summary>
    public Collider? Use;

    public void LateFrameTick()
    {
        if (Label is null || Use is null) return;
        bool usable = Use.IsAlive && Use.Enabled;
        if (Label.Enabled != usable) Label.Enabled = usable;
    }
}
