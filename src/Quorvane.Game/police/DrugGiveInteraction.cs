using Quorvane.Game.Core;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Police;

/// <summary>
/// The police scan every hand-over attempt runs first: an officer anywhere within
/// <see cref="policeDetectionRadius"/> of the player, seen or not, starts suspicion.
/// </summary>
public sealed class DrugGiveInteraction : Component
{
    public static DrugGiveInteraction? Instance;

    public float policeDetectionRadius = 10f;

    private readonly List<Collider> _near = new(32);

    protected override void OnCreation() => Instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void ScanNearby()
    {
        Log.Info("Player is giving drugs...");
        CheckNearbyPolice();
    }

    /// <summary>The officer the scan finds: the first one in the order the overlap returns, or null.</summary>
    public PoliceAI? CheckNearbyPolice()
    {
        PhysicsWorld.Of(Engine).OverlapSphere(ScanCentre, policeDetectionRadius, Layers.All, _near);
        PoliceAI? found = null;
        for (int i = 0; i < _near.Count && found is null; i++) found = _near[i].Owner.GetComponent<PoliceAI>();
        _near.Clear();
        if (found is null) return null;
        if (GameManager.instance is { IsTut: true }) return found;
        PoliceStationManager.instance?.StartSuspicion();
        return found;
    }

    // Sitting in a car the player's own object is hidden where it got in; the deal happens at the car.
    private System.Numerics.Vector3 ScanCentre =>
        !Owner.ActiveInHierarchy && GameManager.instance?._currentCar is { ActiveInHierarchy: true } car
            ? car.Transform.Position
            : Transform.Position;
}
