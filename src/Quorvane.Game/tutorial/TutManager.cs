using Quorvane.Game.Core;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Tutorial;

/// <summary>Switches the tutorial on for a player who has not finished the first day, and holds its markers.</summary>
public sealed class TutManager : Component
{
    public static TutManager? instance;

    public SceneObject? VanMarker;
    public SceneObject? CustomerMarker;
    public SceneObject? DrugMarker;
    public SceneObject? cusWayPoint;

    protected override void OnCreation() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnFirstActivation()
    {
        if (Store.GetInt("TutPlayed", 0) == 0 && GameManager.instance is { } game) game.IsTut = true;
    }
}
