using System.Numerics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Scenes.Town;

/// <summary>
/// The car showroom across the street from the plaza: a tall glass-fronted hall set back behind a paved
/// forecourt where six cars stand in a row, noses to the street, under a flag line. The first spot is the
/// one nearest the base; it holds the car in use.
/// </summary>
internal static class Showroom
{
    public static readonly Vector3 Centre = new(0, 0, -60);

    public static (SceneObject hall, List<Transform> spawns) Build(TownKit kit, Transform root)
    {
        var s = kit.Place("Showroom", root, Centre);
        var t = s.Transform;

        // Forecourt between the hall and the pavement, open to the street.
        var court = kit.Place("ShowroomForecourt", t, 0, 15f);
        var courtSize = new Vector3(46f, 0.08f, 16f);
        kit.StandingBox(court, courtSize, new Rgba(196, 198, 204), pattern: SurfacePattern.Tiles, patternColor: new Rgba(150, 152, 160, 120), patternScale: 1f / 3.5f);
        kit.Surface(court, courtSize, new Vector3(0, courtSize.Y * 0.5f, 0));
        kit.Ground("ShowroomForecourt", t, new Vector3(0, 0, 15f), new Vector2(46f, 16f));

        var spawns = new List<Transform>();
        var holder = kit.Place("ShowroomSpawns", t, 0, 0);
        float[] xs = { -17.5f, -10.5f, -3.5f, 3.5f, 10.5f, 17.5f };
        for (int i = 0; i < xs.Length; i++)
        {
            var spot = kit.Place($"CarSpawn{i}", holder.Transform, xs[i], 16f);
            // Each spot is a turntable disc with white bay lines either side.
            kit.Shape(spot, ShapeKind.Cylinder, new Vector3(5.4f, 0.04f, 5.4f), new Rgba(214, 218, 226), new Vector3(0, 0.1f, 0), segments: 16);
            kit.StandingBox(spot, new Vector3(0.15f, 0.01f, 6f), Palette.Marking, x: -3.5f, y: 0.085f);
            spawns.Add(spot.Transform);
        }

        // The hall: glass front and sides, solid back, a white fascia with the maker's stripe.
        var hall = kit.Place("ShowroomHall", t, 0, -3f);
        const float w = 40f, d = 20f, h = 7f;
        kit.StandingBox(hall, new Vector3(w, h, d), new Rgba(236, 238, 242), pattern: SurfacePattern.Tiles, patternColor: new Rgba(200, 204, 212, 140), patternScale: 0.25f);
        kit.StandingBox(hall, new Vector3(w - 2f, h - 1.6f, 0.2f), Palette.Glass, y: 0.3f, z: d * 0.5f + 0.05f, surface: SurfaceKind.Glossy,
            pattern: SurfacePattern.Tiles, patternColor: new Rgba(230, 236, 240, 220), patternScale: 0.25f);
        foreach (var side in new[] { -1f, 1f })
            kit.StandingBox(hall, new Vector3(0.2f, h - 1.6f, d - 4f), Palette.Glass, x: side * (w * 0.5f + 0.05f), y: 0.3f, z: 1f, surface: SurfaceKind.Glossy,
                pattern: SurfacePattern.Tiles, patternColor: new Rgba(230, 236, 240, 220), patternScale: 0.25f);
        kit.StandingBox(hall, new Vector3(w + 0.6f, 1.3f, d + 0.6f), Palette.Marking, y: h - 0.9f);
        kit.StandingBox(hall, new Vector3(w + 0.7f, 0.35f, 0.1f), new Rgba(220, 60, 60), y: h - 0.5f, z: d * 0.5f + 0.31f);
        kit.StandingBox(hall, new Vector3(14f, 1.6f, 0.3f), new Rgba(30, 40, 60), y: h + 0.4f, z: d * 0.5f - 1f);
        kit.StandingBox(hall, new Vector3(13f, 0.5f, 0.32f), new Rgba(250, 250, 250), y: h + 0.9f, z: d * 0.5f - 1f, surface: SurfaceKind.Emissive);
        kit.Solid(hall, new Vector3(w, h, d));
        // Cars on show inside, seen through the glass, each turning slowly on its stand.
        for (int i = 0; i < 3; i++)
        {
            var shown = Props.ParkedCar(kit, hall.Transform, "DisplayCar", -12f + i * 12f, 2f, 25f - i * 25f, Palette.Cars[(i + 2) % Palette.Cars.Length], isStatic: false);
            kit.Shape(kit.Place("Stand", hall.Transform, -12f + i * 12f, 2f), ShapeKind.Cylinder, new Vector3(5.2f, 0.06f, 5.2f), new Rgba(60, 64, 72), new Vector3(0, 0.03f, 0), segments: 16);
            shown.AddComponent<Quorvane.Game.Town.moveObstacle>();
        }

        // Flags along the forecourt's street edge.
        for (int i = 0; i < 7; i++)
        {
            var flag = kit.Place("ShowroomFlag", t, -21f + i * 7f, 22.2f);
            kit.Shape(flag, ShapeKind.Cylinder, new Vector3(0.1f, 6f, 0.1f), Palette.MetalLight, new Vector3(0, 3f, 0));
            kit.StandingBox(flag, new Vector3(0.05f, 2.2f, 0.7f), Palette.Awnings[i % Palette.Awnings.Length], y: 3.6f, z: -0.4f);
            kit.Solid(flag, new Vector3(0.2f, 3f, 0.2f));
        }
        foreach (var x in new[] { -22f, 22f }) Props.Hedge(kit, t, x, 4f, 8f, 90f, 1.0f);
        Props.Tree(kit, t, -21f, -18f, 1.1f, 2);
        Props.Tree(kit, t, 21f, -18f, 1.0f, 1);
        return (s, spawns);
    }
}
