using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Core;

/// <summary>
/// Stacks the shown context buttons from the bottom of their area upwards, so the one a player reaches
/// for first always sits in the same corner.
/// </summary>
public sealed class ContextButtonStack : Component, ILateFrameTick
{
    public float Spacing = 14f;
    /// <summary>Kept just above the top button (the description label), so it reads as the buttons' caption.</summary>
    public UiRect? Follower;
    public float FollowerRight;
    public float FollowerBottom;

    public void LateFrameTick() => Arrange();

    public void Arrange()
    {
        float y = 0f;
        var t = Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.Children[i].Owner;
            if (!child.ActiveSelf || child.GetComponent<UiRect>() is not { } r) continue;
            r.At(1f, 1f, 0f, -y, r.Size.X, r.Size.Y);
            y += r.Size.Y + Spacing;
        }
        Follower?.At(1f, 1f, -FollowerRight, -(FollowerBottom + y + (y > 0 ? 2f : 0f)), Follower.Size.X, Follower.Size.Y);
    }
}
