using System.Numerics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Scenes.Town;

/// <summary>
/// The park on the block beyond the base: a lawn crossed by two gravel paths that meet at a bandstand,
/// a pond with a stone rim, clumps of trees, benches along the paths and a low hedge round the edge with
/// gaps where the paths come out.
/// </summary>
internal static class Park
{
    public static readonly Vector3 Centre = new(-60, 0, 60);
    public const float Half = 23f;

    public static void Build(TownKit kit, Transform root)
    {
        var park = kit.Place("Park", root, Centre);
        var p = park.Transform;
        var lawn = kit.Place("Lawn", p, 0, 0);
        kit.StandingBox(lawn, new Vector3(Half * 2f, 0.04f, Half * 2f), Palette.GrassDark, pattern: SurfacePattern.Noise, patternColor: new Rgba(140, 200, 100, 90), patternScale: 0.4f);
        // People may stroll across the grass as well as the paths.
        kit.Ground("Park", p, Vector3.Zero, new Vector2(Half * 2f, Half * 2f));

        foreach (var (name, size) in new[] { ("ParkPathX", new Vector3(Half * 2f, 0.06f, 3f)), ("ParkPathZ", new Vector3(3f, 0.06f, Half * 2f)) })
        {
            var path = kit.Place(name, p, 0, 0);
            kit.StandingBox(path, size, Palette.Path, pattern: SurfacePattern.Noise, patternColor: new Rgba(180, 150, 110, 80), patternScale: 2f);
        }
        var circle = kit.Place("ParkCircle", p, 0, 0);
        kit.Shape(circle, ShapeKind.Cylinder, new Vector3(12f, 0.07f, 12f), Palette.Path, new Vector3(0, 0.035f, 0), segments: 14);

        Bandstand(kit, p);
        Pond(kit, p, -9.5f, 12f);

        // Hedge round the park with gaps for the paths; the side towards the base has railings instead, so
        // the lawn and the pond show from the street.
        foreach (var s in new[] { -1f, 1f })
        {
            float e = (Half - 0.7f) * s;
            if (s < 0)
            {
                Props.Railing(kit, p, "ParkRailing", new Vector3(-22f, 0, e), new Vector3(-3f, 0, e));
                Props.Railing(kit, p, "ParkRailing", new Vector3(3f, 0, e), new Vector3(22f, 0, e));
            }
            else
            {
                Props.Hedge(kit, p, -12.5f, e, 19f, 0f, 0.9f);
                Props.Hedge(kit, p, 12.5f, e, 19f, 0f, 0.9f);
            }
            Props.Hedge(kit, p, e, -12.5f, 19f, 90f, 0.9f);
            Props.Hedge(kit, p, e, 12.5f, 19f, 90f, 0.9f);
        }

        // Trees in loose clumps, away from paths and pond.
        var trees = new (float x, float z, float s)[]
        {
            (-17, -17, 1.1f), (-13, -19, 0.9f), (-18.5f, -11, 1f), (-7, -16, 1.2f),
            (8, -17, 1f), (14, -14, 1.2f), (18, -18.5f, 0.9f), (18.5f, -8, 1.1f),
            (9, 9, 1.1f), (15, 7, 0.9f), (18, 15, 1.2f), (10, 18, 1f), (5, 14, 0.8f),
            (-18.5f, 4.5f, 1f), (-17, 19, 1.1f), (-2.5f, 19, 0.9f),
        };
        int n = 0;
        foreach (var (x, z, s) in trees)
        {
            if (n % 3 == 2) Props.Pine(kit, p, x, z, s);
            else Props.Tree(kit, p, x, z, s, n);
            n++;
        }

        foreach (var (x, z, yaw) in new[] { (-10f, -2.6f, 0f), (10f, -2.6f, 0f), (10f, 2.6f, 180f), (-2.6f, -10f, 90f), (2.6f, 10f, -90f), (2.6f, -12f, -90f) })
            Props.Bench(kit, p, x, z, yaw);
        foreach (var (x, z) in new[] { (-6f, -2.4f), (6f, 2.4f), (2.4f, -17f) }) Props.Bin(kit, p, x, z);
        foreach (var (x, z) in new[] { (-16f, 2.2f), (16f, -2.2f), (-2.2f, 16f), (2.2f, -16f) })
            Props.Lamp(kit, p, x, z, x != 0 && MathF.Abs(x) > MathF.Abs(z) ? (z > 0 ? 180f : 0f) : (x > 0 ? -90f : 90f));
        Props.FlowerBed(kit, p, 12f, -8.5f, 4f, 2f, Palette.FlowerYellow);
    }

    private static void Bandstand(TownKit kit, Transform p)
    {
        var b = kit.Place("Bandstand", p, 0, 0);
        kit.Shape(b, ShapeKind.Cylinder, new Vector3(6f, 0.4f, 6f), Palette.Stone, new Vector3(0, 0.2f, 0), segments: 14);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            kit.Shape(b, ShapeKind.Cylinder, new Vector3(0.2f, 2.8f, 0.2f), new Rgba(245, 245, 240), new Vector3(MathF.Cos(a) * 2.7f, 1.8f, MathF.Sin(a) * 2.7f));
        }
        kit.Shape(b, ShapeKind.Cone, new Vector3(7f, 1.8f, 7f), new Rgba(200, 90, 80), new Vector3(0, 4.1f, 0), segments: 14);
        // Its floor is a raised step; walkers go round it.
        kit.Solid(b, new Vector3(5.4f, 0.6f, 5.4f));
    }

    private static void Pond(TownKit kit, Transform p, float x, float z)
    {
        var pond = kit.Place("Pond", p, x, z);
        kit.Shape(pond, ShapeKind.Cylinder, new Vector3(11f, 0.3f, 8f), Palette.Stone, new Vector3(0, 0.15f, 0), segments: 14);
        kit.Shape(pond, ShapeKind.Cylinder, new Vector3(10f, 0.05f, 7f), Palette.Water, new Vector3(0, 0.28f, 0), surface: SurfaceKind.Glossy, segments: 14);
        kit.Shape(pond, ShapeKind.Cylinder, new Vector3(1.6f, 0.06f, 1.1f), Palette.LeafLight, new Vector3(2f, 0.32f, 1f));
        kit.Shape(pond, ShapeKind.Cylinder, new Vector3(1.1f, 0.06f, 0.9f), Palette.LeafLight, new Vector3(-2.5f, 0.32f, -1.5f));
        kit.Solid(pond, new Vector3(10f, 0.6f, 7f));
    }
}
