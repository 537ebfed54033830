using System.Numerics;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Town;

/// <summary>A rectangle of ground people may walk on, turned by <see cref="Yaw"/> degrees about Y.</summary>
public sealed record WalkArea(string Name, Vector3 Center, Vector2 Size, float Yaw = 0f);

/// <summary>A box standing in the way of walkers: world centre, full size, turn about Y in degrees.</summary>
public sealed record Obstacle(string Name, Vector3 Center, Vector3 Size, float Yaw = 0f);

/// <summary>
/// A closed loop of waypoints on the ground. The last point equals the first, so a path built from the
/// points returns to where it began.
/// </summary>
public sealed record WaypointLoop(string Name, IReadOnlyList<Vector3> Points)
{
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < Points.Count; i++) sum += Vector3.Distance(Points[i - 1], Points[i]);
            return sum;
        }
    }
}

/// <summary>A drive through the town along the right-hand lanes, from one end to the other.</summary>
public sealed record TrafficRoute(string Name, IReadOnlyList<Vector3> Points);

/// <summary>Where officers walk: a loop to follow and the reach of their random patrol targets.</summary>
public sealed record PatrolArea(string Name, Vector3 Center, float Radius, WaypointLoop Route);

/// <summary>Where pedestrians stroll: a rectangle of the town and some points inside it to walk between.</summary>
public sealed record PedestrianZone(string Name, Vector3 Center, Vector2 Size, IReadOnlyList<Vector3> Waypoints);

/// <summary>
/// Everything of the built town the rest of the game places things on or reads: the player's base with
/// its spots, the showroom, customers' and officers' places, pedestrians' zones and traffic routes, and
/// the walkable ground with what stands on it.
/// </summary>
public sealed record TownLayout
{
    public required SceneObject Root { get; init; }

    // The player's base.
    public required SceneObject Base { get; init; }
    public required IReadOnlyList<Transform> PotSpots { get; init; }
    public required SceneObject StorageTable { get; init; }
    public required Transform WaterCanSpot { get; init; }
    public required Transform CutterSpot { get; init; }
    public required SceneObject SeedContainer { get; init; }
    public required IReadOnlyList<Transform> SeedSpots { get; init; }
    public required IReadOnlyList<SceneObject> Shelves { get; init; }
    /// <summary>Placeholders standing where shelves can be bought.</summary>
    public required IReadOnlyList<SceneObject> LockedShelves { get; init; }
    /// <summary>The shelf shown once the placeholder at the same index is bought; hidden at first.</summary>
    public required IReadOnlyList<SceneObject> BuyableShelves { get; init; }
    public required Transform PackagingStationSpot { get; init; }
    public required Transform MixingStationSpot { get; init; }
    /// <summary>Where the player stands while working each station, facing it.</summary>
    public required Transform PackagingStandSpot { get; init; }
    public required Transform MixingStandSpot { get; init; }
    public required Transform VanParkingSpot { get; init; }
    public required SceneObject DeliveryVan { get; init; }
    /// <summary>Where the player stands to unload the van, facing its back doors.</summary>
    public required Transform VanStandSpot { get; init; }
    /// <summary>The truck's way in from the edge of town to the parking spot; ends on it.</summary>
    public required IReadOnlyList<Vector3> TruckArrivalRoute { get; init; }
    /// <summary>The truck's way from the parking spot out of town; starts on it.</summary>
    public required IReadOnlyList<Vector3> TruckDepartureRoute { get; init; }
    public required Transform PlayerStartSpot { get; init; }
    /// <summary>Where the player is put after an arrest: in front of the police station.</summary>
    public required Transform PlayerReleaseSpot { get; init; }

    // The rest of the town.
    public required SceneObject PoliceStation { get; init; }
    public required SceneObject Showroom { get; init; }
    /// <summary>Car spots of the showroom; the first is kept for the car in use.</summary>
    public required IReadOnlyList<Transform> ShowroomSpawns { get; init; }
    public required IReadOnlyList<Transform> CustomerSpawnPoints { get; init; }
    public required IReadOnlyList<PatrolArea> PatrolAreas { get; init; }
    public required IReadOnlyList<PedestrianZone> PedestrianZones { get; init; }
    /// <summary>Drives along the right-hand lanes that begin and end out in the fields.</summary>
    public required IReadOnlyList<TrafficRoute> TrafficRoutes { get; init; }

    public required IReadOnlyList<WalkArea> WalkableAreas { get; init; }
    public required IReadOnlyList<Obstacle> Obstacles { get; init; }
    /// <summary>Baked from the walkable areas less the obstacles; also the scene's navigation mesh.</summary>
    public required WalkableMesh WalkableMesh { get; init; }
}
