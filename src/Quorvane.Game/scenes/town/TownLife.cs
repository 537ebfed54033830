using System.Numerics;
using Quorvane.Game.Town;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Scenes.Town;

/// <summary>
/// Where the town's people and cars go: the customers' meeting places, the officers' beats, the
/// pedestrians' strolling zones and the traffic's loops.
/// </summary>
internal static class TownLife
{
    /// <summary>
    /// Customer meeting places, all on pavements or squares between half a minute and two minutes' walk
    /// from the yard. The order matters: the first tutorial day sends its customer to number 6 (by
    /// the fountain, in sight of the gate) and the second day to number 11.
    /// </summary>
    internal static readonly (string where, float x, float z, float yaw)[] CustomerPlaces =
    {
        ("Plaza by the planter", -10f, 10f, 225f),
        ("Showroom pavement", 8f, -35.5f, 0f),
        ("Park bench", -52f, 57f, 180f),
        ("Bakery door", -12f, 35.5f, 180f),
        ("Houses pavement", -50f, -35.5f, 0f),
        ("Behind the base", -85.5f, -10f, 90f),
        ("Fountain", -7f, -3f, 250f),
        ("Cafe terrace", 35.5f, 8f, 270f),
        ("Showroom side street", 24.5f, -45f, 90f),
        ("Park path", -62f, 46f, 0f),
        ("Plaza east pavement", 35.5f, -20f, 270f),
        ("Florist door", 12f, 35.5f, 180f),
        ("Bus stop", -24.5f, -60f, 270f),
        ("Plaza corner", -18f, -21f, 45f),
    };

    public static List<Transform> CustomerSpawns(TownKit kit, Transform root)
    {
        var holder = kit.Place("CustomerSpawnPoints", root, 0, 0);
        var spots = new List<Transform>();
        for (int i = 0; i < CustomerPlaces.Length; i++)
        {
            var (where, x, z, yaw) = CustomerPlaces[i];
            // Park lawns lie lower than pavements and squares.
            bool inPark = MathF.Abs(x - Park.Centre.X) < Park.Half && MathF.Abs(z - Park.Centre.Z) < Park.Half;
            float y = inPark ? 0.06f : Streets.PavementHeight;
            var spot = kit.Place($"CustomerSpawn{i} {where}", holder.Transform, new Vector3(x, y, z), yaw);
            spots.Add(spot.Transform);
        }
        return spots;
    }

    /// <summary>Officers walk round the plaza, the market street, their own block and the south streets.</summary>
    public static List<PatrolArea> Patrols()
    {
        const float p = Streets.HalfRoad + Streets.PavementWidth * 0.5f; // pavement middle from a street's centre line
        return new List<PatrolArea>
        {
            Beat("Plaza", new Vector3(0, 0, 0), -30f + p, -30f + p, 30f - p, 30f - p),
            Beat("MarketStreet", new Vector3(0, 0, 60), -30f + p, 30f + p, 30f - p, 90f - p),
            Beat("PoliceBlock", new Vector3(60, 0, 60), 30f + p, 30f + p, 90f - p, 90f - p),
            Beat("SouthStreets", new Vector3(30, 0, -60), -30f + p, -90f + p, 90f - p, -30f - p),
        };
    }

    private static PatrolArea Beat(string name, Vector3 centre, float x0, float z0, float x1, float z1)
    {
        var pts = new List<Vector3>
        {
            new(x0, 0, z0), new((x0 + x1) * 0.5f, 0, z0), new(x1, 0, z0), new(x1, 0, (z0 + z1) * 0.5f),
            new(x1, 0, z1), new((x0 + x1) * 0.5f, 0, z1), new(x0, 0, z1), new(x0, 0, (z0 + z1) * 0.5f),
            new(x0, 0, z0),
        };
        float reach = MathF.Max(x1 - x0, z1 - z0) * 0.5f + 4f;
        return new PatrolArea(name, centre, reach, new WaypointLoop(name, pts));
    }

    public static List<PedestrianZone> PedestrianZones() => new()
    {
        new("Plaza", Vector3.Zero, new Vector2(46, 46), new Vector3[]
        {
            new(-16, 0, -16), new(0, 0, -8), new(16, 0, -8), new(8, 0, 0), new(16, 0, 16), new(0, 0, 8), new(-16, 0, 16), new(-8, 0, 0),
        }),
        new("Park", Park.Centre, new Vector2(46, 46), new Vector3[]
        {
            new(-80, 0, 60), new(-66, 0, 60), new(-60, 0, 66), new(-60, 0, 80), new(-40, 0, 60), new(-60, 0, 40), new(-52, 0, 52), new(-70, 0, 52),
        }),
        new("MarketPavement", new Vector3(0, 0, 35.5f), new Vector2(52, 3), new Vector3[]
        {
            new(-24, 0, 35.5f), new(-12, 0, 35.5f), new(0, 0, 35.5f), new(12, 0, 35.5f), new(24, 0, 35.5f),
        }),
        new("CafeTerrace", new Vector3(38, 0, 0), new Vector2(6, 46), new Vector3[]
        {
            new(36, 0, -22), new(38, 0, -10), new(36, 0, 0), new(38, 0, 10), new(36, 0, 22),
        }),
        new("ShowroomFront", new Vector3(0, 0, -40), new Vector2(46, 10), new Vector3[]
        {
            new(-20, 0, -35.5f), new(-10.5f, 0, -39f), new(10.5f, 0, -39f), new(20, 0, -35.5f),
        }),
    };

    /// <summary>
    /// Traffic comes into town on the through road from the fields at either end, drives a round of
    /// the streets and leaves the same way, so cars appear and go away out of sight rather than in
    /// the middle of a street. Between them the routes cover every street; the through road carries
    /// them all.
    /// </summary>
    public static List<TrafficRoute> TrafficRoutes()
    {
        const float x = Streets.ThroughRoadX, e = Streets.TownEdge;
        Vector2 south = new(x, -e), north = new(x, e);
        return new List<TrafficRoute>
        {
            Route("SouthToNorth", south, north),
            Route("NorthToSouth", north, south),
            Route("SouthRingEast", south, new(x, -90), new(90, -90), new(90, 90), new(x, 90), north),
            Route("NorthRingWest", north, new(x, 90), new(-90, 90), new(-90, -90), new(x, -90), south),
            Route("SouthRoundThePlaza", south, new(x, -30), new(30, -30), new(30, 30), new(x, 30), north),
            Route("NorthMarketStreet", north, new(x, 30), new(90, 30), new(90, -30), new(x, -30), south),
            Route("SouthShowroomStreet", south, new(x, -90), new(30, -90), new(30, 90), new(90, 90), new(90, -30), new(x, -30), south),
            Route("NorthEastSide", north, new(x, 90), new(90, 90), new(90, -90), new(x, -90), south),
            Route("SouthWholeRing", south, new(x, -90), new(-90, -90), new(-90, 90), new(90, 90), new(90, -90), new(x, -90), south),
            Route("SouthWestBlock", south, new(x, -90), new(-90, -90), new(-90, -30), new(x, -30), south),
            Route("NorthParkAndPlaza", north, new(x, 90), new(30, 90), new(30, -90), new(-90, -90), new(-90, 30), new(x, 30), north),
        };
    }

    private static TrafficRoute Route(string name, params Vector2[] corners) => new(name, Streets.LaneRoute(corners));
}
