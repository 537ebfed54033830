using System.Numerics;
using Quorvane.Game.Town;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Scenes.Town;

/// <summary>
/// Builds the whole town into a scene: a 3-by-3 grid of blocks inside a ring road, about 200 m across
/// with countryside round it. The plaza is in the middle; the player's base is the block to its -X
/// side, the park beyond that, the showroom across the street from the plaza, the police station on the
/// far corner. Returns the layout the game's parts place their things on.
/// </summary>
public static class TownBuilder
{
    public static TownLayout Build(Scene scene)
    {
        var kit = new TownKit(scene);
        var root = kit.Place("Town", null, 0, 0).Transform;

        Daylight(scene, root);
        Streets.Build(kit, root);
        var home = PlayerBase.Build(kit, root);
        Plaza.Build(kit, root);
        Park.Build(kit, root);
        var (showroom, showroomSpawns) = Showroom.Build(kit, root);
        var (police, release) = PoliceStation.Build(kit, root);
        Neighbourhoods.Build(kit, root);
        Outskirts.Build(kit, root);
        var customers = TownLife.CustomerSpawns(kit, root);
        Paths(kit, root, home);
        var walkways = Walkways(kit);
        NavigationSystem.Of(scene.Engine).Mesh = walkways;

        return new TownLayout
        {
            Root = root.Owner,
            Base = home.Root,
            PotSpots = home.PotSpots,
            StorageTable = home.StorageTable,
            WaterCanSpot = home.WaterCanSpot,
            CutterSpot = home.CutterSpot,
            SeedContainer = home.SeedContainer,
            SeedSpots = home.SeedSpots,
            Shelves = home.Shelves,
            LockedShelves = home.LockedShelves,
            BuyableShelves = home.BuyableShelves,
            PackagingStationSpot = home.PackagingStationSpot,
            MixingStationSpot = home.MixingStationSpot,
            PackagingStandSpot = home.PackagingStandSpot,
            MixingStandSpot = home.MixingStandSpot,
            VanParkingSpot = home.VanParkingSpot,
            DeliveryVan = home.DeliveryVan,
            VanStandSpot = home.VanStandSpot,
            TruckArrivalRoute = home.TruckArrival,
            TruckDepartureRoute = home.TruckDeparture,
            PlayerStartSpot = home.PlayerStartSpot,
            PlayerReleaseSpot = release,
            PoliceStation = police,
            Showroom = showroom,
            ShowroomSpawns = showroomSpawns,
            CustomerSpawnPoints = customers,
            PatrolAreas = TownLife.Patrols(),
            PedestrianZones = TownLife.PedestrianZones(),
            TrafficRoutes = TownLife.TrafficRoutes(),
            WalkableAreas = kit.Walkable,
            Obstacles = kit.Obstacles,
            WalkableMesh = walkways,
        };
    }

    /// <summary>A sunny afternoon: the sun fairly high behind the base, a clear sky and light haze far off.</summary>
    private static void Daylight(Scene scene, Transform root)
    {
        var sun = scene.CreateObject("Sun", root);
        sun.Transform.LocalEulerAngles = new Vector3(48, 145, 0);
        var light = sun.AddComponent<SunLight>();
        light.Color = new Rgba(255, 242, 218);
        light.Intensity = 1.05f;

        var look = RenderSettings.Of(scene.Engine);
        look.SkyTop = new Rgba(96, 160, 232);
        look.SkyHorizon = new Rgba(236, 226, 206);
        look.SkyTint = Rgba.White;
        look.Ambient = new Rgba(158, 150, 140);
        look.FogColor = new Rgba(222, 218, 206);
        look.FogStart = 140f;
        look.FogEnd = 420f;
        look.Ground = Palette.Grass;
    }

    /// <summary>The ground people walk on: every recorded area, less the footprints of what stands on it.</summary>
    private static WalkableMesh Walkways(TownKit kit)
    {
        var b = new WalkableMeshBuilder { Height = 0f };
        foreach (var a in kit.Walkable) b.AddRectangle(a.Center, a.Size, a.Yaw);
        foreach (var o in kit.Obstacles) b.AddObstacle(o.Center, o.Size, o.Yaw);
        return b.Build();
    }

    /// <summary>The truck's routes as waypoint objects, ready for a path follower.</summary>
    private static void Paths(TownKit kit, Transform root, BaseAnchors home)
    {
        foreach (var (name, pts) in new[] { ("VanInPath", home.TruckArrival), ("VanOutPath", home.TruckDeparture) })
        {
            var path = kit.Place(name, root, 0, 0);
            for (int i = 0; i < pts.Count; i++) kit.Place($"Waypoint{i}", path.Transform, pts[i]);
        }
    }
}
