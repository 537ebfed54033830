using Quorvane.Game.Core;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Tutorial;

/// <summary>Turns the player to face a point when the player walks into this trigger volume.</summary>
public sealed class CheckTriggerTut : Component, ITriggerNotice
{
    public Transform? LookAtTarget;

    public void TriggerEntered(Collider other)
    {
        if (other.Owner.Tag != "Player" || LookAtTarget is null) return;
        GameManager.instance?.TPC?.FaceFlat(LookAtTarget.Position);
    }

    public void TriggerExited(Collider other) { }
}
