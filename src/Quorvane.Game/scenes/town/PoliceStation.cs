using System.Numerics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Scenes.Town;

/// <summary>
/// The police station on the far corner block, facing the market street: a two-storey blue-and-white
/// building with a canopy over its doors, a blue lamp, a flagpole, and a side yard with two patrol cars.
/// Released prisoners are let out onto the forecourt.
/// </summary>
public static class PoliceStation
{
    public static readonly Vector3 Centre = new(60, 0, 60);

    internal static (SceneObject station, Transform release) Build(TownKit kit, Transform root)
    {
        var p = kit.Place("PoliceStation", root, Centre);
        var t = p.Transform;

        // The block's own frame has the station's front towards the plaza side (-Z).
        var court = kit.Place("PoliceForecourt", t, -4f, -15f);
        var courtSize = new Vector3(30f, 0.06f, 16f);
        kit.StandingBox(court, courtSize, new Rgba(206, 200, 192), pattern: SurfacePattern.Tiles, patternColor: new Rgba(160, 154, 146, 110), patternScale: 0.5f);
        kit.Surface(court, courtSize, new Vector3(0, courtSize.Y * 0.5f, 0));
        kit.Ground("PoliceForecourt", t, new Vector3(-4f, 0, -15f), new Vector2(30f, 16f));

        var b = Props.Building(kit, t, "PoliceStationBuilding", -4f, 0f, 180f, 26f, 14f, 2, new Rgba(236, 238, 244), Palette.PoliceBlue);
        // Blue band between the floors, canopy and the blue lamp over the door.
        kit.StandingBox(b, new Vector3(26.2f, 0.7f, 14.2f), Palette.PoliceBlue, y: 2.8f);
        kit.StandingBox(b, new Vector3(6f, 0.25f, 2.6f), Palette.PoliceBlue, y: 3.4f, z: 8.2f);
        foreach (var x in new[] { -2.8f, 2.8f }) kit.StandingBox(b, new Vector3(0.2f, 3.4f, 0.2f), Palette.MetalLight, x: x, z: 9.3f);
        kit.StandingBox(b, new Vector3(2.6f, 2.4f, 0.16f), Palette.Glass, z: 7.14f, surface: SurfaceKind.Glossy);
        kit.Shape(b, ShapeKind.Box, new Vector3(0.5f, 0.6f, 0.5f), new Rgba(80, 140, 255), new Vector3(0, 4.1f, 8.6f), surface: SurfaceKind.Emissive);
        kit.StandingBox(b, new Vector3(8f, 0.9f, 0.2f), Palette.PoliceBlue, y: 6.6f, z: 7.1f);
        kit.StandingBox(b, new Vector3(7f, 0.4f, 0.22f), Palette.Marking, y: 6.85f, z: 7.12f, surface: SurfaceKind.Emissive);

        var pole = kit.Place("Flagpole", t, 12f, -20f);
        kit.Shape(pole, ShapeKind.Cylinder, new Vector3(0.14f, 9f, 0.14f), Palette.MetalLight, new Vector3(0, 4.5f, 0));
        kit.StandingBox(pole, new Vector3(0.05f, 1.2f, 2f), Palette.PoliceBlue, y: 7.6f, z: 1.05f);
        kit.Solid(pole, new Vector3(0.3f, 3f, 0.3f));

        // Side yard with patrol cars behind a low wall.
        var yard = kit.Place("PoliceCarPark", t, 17f, 0f);
        kit.StandingBox(yard, new Vector3(11f, 0.05f, 30f), new Rgba(120, 124, 130), pattern: SurfacePattern.Noise, patternColor: new Rgba(80, 84, 90, 60), patternScale: 1f);
        kit.Ground("PoliceCarPark", yard.Transform, Vector3.Zero, new Vector2(11f, 30f));
        for (int i = 0; i < 2; i++)
        {
            var car = Props.ParkedCar(kit, yard.Transform, "PatrolCar", 0f, -6f + i * 8f, 90f, new Rgba(245, 245, 250));
            kit.StandingBox(car, new Vector3(1.95f, 0.3f, 4.32f), Palette.PoliceBlue, y: 0.55f);
            LightBar(kit, car);
        }
        var wall = kit.Place("PoliceYardWall", t, 22.5f, 0f, 90f);
        kit.StandingBox(wall, new Vector3(30f, 1.2f, 0.3f), Palette.Stone);
        kit.Solid(wall, new Vector3(30f, 1.2f, 0.3f));

        // Behind: a row of trees.
        for (int i = 0; i < 5; i++) Props.Tree(kit, t, -18f + i * 7f, 19.5f, 1f, i);
        Props.Bench(kit, t, -15f, -20.5f, 180f);
        Props.Bench(kit, t, 7f, -20.5f, 180f);

        var release = kit.Place("PlayerReleaseSpot", t, -4f, -12f, 180f);
        return (p, release.Transform);
    }

    public static readonly string[] LightNames = { "RedLight1", "RedLight2", "BlueLight1", "BlueLight2" };

    /// <summary>
    /// A dark bar on the roof with two red and two blue lamps of their own, switched on and off by the
    /// car's light handler; the bar stays when they are dark.
    /// </summary>
    private static void LightBar(TownKit kit, SceneObject car)
    {
        kit.StandingBox(car, new Vector3(1.3f, 0.1f, 0.34f), new Rgba(40, 42, 48), y: 1.66f, z: -0.25f);
        var lamps = new (float X, Rgba Colour)[]
        {
            (-0.5f, new Rgba(240, 40, 40)), (-0.2f, new Rgba(240, 40, 40)),
            (0.2f, new Rgba(50, 100, 255)), (0.5f, new Rgba(50, 100, 255)),
        };
        for (int i = 0; i < lamps.Length; i++)
        {
            var lamp = kit.Place(LightNames[i], car.Transform, new Vector3(lamps[i].X, 1.76f, -0.25f));
            kit.Shape(lamp, ShapeKind.Box, new Vector3(0.28f, 0.14f, 0.3f), lamps[i].Colour, new Vector3(0, 0.07f, 0),
                surface: SurfaceKind.Emissive, isStatic: false);
            lamp.SetActive(false);
        }
    }
}
