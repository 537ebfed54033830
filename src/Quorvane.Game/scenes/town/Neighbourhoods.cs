using System.Numerics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Scenes.Town;

/// <summary>
/// The ordinary blocks: the market street's shops facing the plaza with flats behind them, the café row
/// across the plaza with a corner supermarket, a street of gabled family houses with gardens, and two
/// blocks of flats round a car park. Each block is laid out in its own frame centred on the block.
/// </summary>
internal static class Neighbourhoods
{
    public static void Build(TownKit kit, Transform root)
    {
        MarketStreet(kit, kit.Place("MarketStreet", root, 0, 60).Transform);
        CafeRow(kit, kit.Place("CafeRow", root, 60, 0).Transform);
        Houses(kit, kit.Place("Houses", root, -60, -60).Transform);
        Flats(kit, kit.Place("Flats", root, 60, -60).Transform);
        BackStreets(kit, kit.Place("BackStreets", root, 0, 0).Transform);
    }

    private static Rgba Wall(int i) => Palette.Walls[i % Palette.Walls.Length];
    private static Rgba Roof(int i) => Palette.Roofs[i % Palette.Roofs.Length];
    private static Rgba Awning(int i) => Palette.Awnings[i % Palette.Awnings.Length];

    /// <summary>Four shops in a row facing the plaza, two blocks of flats behind facing the ring road.</summary>
    private static void MarketStreet(TownKit kit, Transform b)
    {
        float[] xs = { -16.5f, -5.5f, 5.5f, 16.5f };
        string[] names = { "Bakery", "Grocer", "Florist", "PhoneShop" };
        // Shop names of the town's own.
        string[] signs = { "Morrow's Bakery", "Greenleaf Grocer", "Petal & Stem", "Halvik Phones" };
        for (int i = 0; i < xs.Length; i++)
            Props.Building(kit, b, names[i], xs[i], -15f, 180f, 10.6f, 12f, 2 + i % 2, Wall(i), Roof(i),
                shopSign: Wall(i + 4).Scale(0.85f), awning: Awning(i), shopName: signs[i]);
        Props.Building(kit, b, "MarketFlats1", -11f, 12f, 0f, 20f, 12f, 4, Wall(5), Roof(1), facade: SurfacePattern.Bricks);
        Props.Building(kit, b, "MarketFlats2", 11f, 12f, 0f, 20f, 12f, 3, Wall(7), Roof(2));
        for (int i = 0; i < 5; i++) Props.Tree(kit, b, -18f + i * 9f, -3.5f, 0.9f, i);
        // Flower tubs and bins by the shop doors.
        foreach (var x in xs)
        {
            Props.FlowerBed(kit, b, x - 3.8f, -21.8f, 1.2f, 0.8f, Palette.FlowerRed);
        }
        Props.Bin(kit, b, -11f, -22f);
        Props.Bin(kit, b, 11f, -22f);
    }

    /// <summary>Cafés and shops facing the plaza behind a terrace, the supermarket behind them.</summary>
    private static void CafeRow(TownKit kit, Transform b)
    {
        var terrace = kit.Place("CafeTerrace", b, -21f, 0f);
        var size = new Vector3(4f, 0.1f, 46f);
        kit.StandingBox(terrace, size, new Rgba(214, 190, 160), pattern: SurfacePattern.Tiles, patternColor: new Rgba(170, 140, 110, 120), patternScale: 1f);
        kit.Surface(terrace, size, new Vector3(0, size.Y * 0.5f, 0));
        kit.Ground("CafeTerrace", b, new Vector3(-21f, 0, 0), new Vector2(4f, 46f));

        float[] zs = { -15f, 0f, 15f };
        string[] names = { "Bookshop", "Cafe", "Barber" };
        string[] signs = { "Inkwell Books", "Café Lumo", "Sharp Tomas" };
        for (int i = 0; i < zs.Length; i++)
            Props.Building(kit, b, names[i], -13f, zs[i], -90f, 14.4f, 12f, 2 + (i + 1) % 2, Wall(i + 2), Roof(i + 1),
                shopSign: Wall(i + 6).Scale(0.8f), awning: Awning(i + 1), shopName: signs[i]);
        // Café tables with parasols on the terrace.
        for (int i = 0; i < 3; i++)
        {
            var t = kit.Place("CafeTable", b, -21f, -4f + i * 4f);
            kit.Shape(t, ShapeKind.Cylinder, new Vector3(0.8f, 0.08f, 0.8f), Palette.Marking, new Vector3(0, 0.78f, 0));
            kit.Shape(t, ShapeKind.Cylinder, new Vector3(0.08f, 2.3f, 0.08f), Palette.Metal, new Vector3(0, 1.15f, 0));
            kit.Shape(t, ShapeKind.Cone, new Vector3(2.4f, 0.6f, 2.4f), Awning(i), new Vector3(0, 2.4f, 0));
            kit.Solid(t, new Vector3(0.9f, 0.8f, 0.9f));
        }
        Props.Building(kit, b, "Supermarket", 12f, 0f, 90f, 34f, 14f, 2, new Rgba(244, 240, 228), new Rgba(60, 150, 90),
            shopSign: new Rgba(60, 150, 90), awning: new Rgba(60, 150, 90), shopName: "Brimby Market");
        for (int i = 0; i < 4; i++) Props.Tree(kit, b, 1.5f, -18f + i * 12f, 0.9f, i + 1);
    }

    /// <summary>Six family houses, three facing each street, gardens in between and cars on the drives.</summary>
    private static void Houses(TownKit kit, Transform b)
    {
        int n = 0;
        foreach (var (z, yaw) in new[] { (12f, 0f), (-12f, 180f) })
        {
            foreach (var x in new[] { -15f, 0f, 15f })
            {
                Props.Building(kit, b, $"House{n}", x, z, yaw, 10f, 9f, 2, Wall(n * 2 + 1), Roof(n), RoofStyle.Gabled);
                // A front garden behind a hedge, the middle house's behind a picket fence, with a gap for the
                // path; low fences part the gardens from the drives either side.
                float sign = MathF.Sign(z), front = z + sign * 8.2f;
                if (x == 0f)
                {
                    Props.PicketFence(kit, b, "GardenFence", new Vector3(x - 5f, 0, front), new Vector3(x - 1.4f, 0, front), Palette.PicketWhite);
                    Props.PicketFence(kit, b, "GardenFence", new Vector3(x + 1.4f, 0, front), new Vector3(x + 5f, 0, front), Palette.PicketWhite);
                }
                else
                {
                    Props.Hedge(kit, b, x - 3.2f, front, 3.6f, 0f, 0.8f);
                    Props.Hedge(kit, b, x + 3.2f, front, 3.6f, 0f, 0.8f);
                }
                foreach (var side in new[] { -5.6f, 5.6f })
                    Props.PicketFence(kit, b, "GardenFence", new Vector3(x + side, 0, z + sign * 4.7f), new Vector3(x + side, 0, front - sign * 0.5f), Palette.PicketWhite);
                var path = kit.Place("GardenPath", b, x, z + MathF.Sign(z) * 6.8f);
                kit.StandingBox(path, new Vector3(1.4f, 0.04f, 4f), Palette.Stone);
                n++;
            }
            foreach (var x in new[] { -7.5f, 7.5f })
                Props.ParkedCar(kit, b, "DriveCar", x, z + MathF.Sign(z) * 4f, yaw, Palette.Cars[(n + (int)x) & 3]);
        }
        for (int i = 0; i < 6; i++) Props.Tree(kit, b, -18f + i * 7.2f, i % 2 == 0 ? 2.5f : -2.5f, 0.95f + (i % 3) * 0.1f, i);
        Props.Hedge(kit, b, 0, 0, 40f, 0f, 1.2f);
    }

    /// <summary>Two blocks of flats and a car park between them.</summary>
    private static void Flats(TownKit kit, Transform b)
    {
        Props.Building(kit, b, "FlatsTower1", -13f, -6f, -90f, 24f, 14f, 5, Wall(3), Roof(1));
        Props.Building(kit, b, "FlatsTower2", 9f, 13f, 0f, 24f, 12f, 4, Wall(0), Roof(3), facade: SurfacePattern.Bricks);

        var park = kit.Place("FlatsCarPark", b, 9f, -9f);
        var size = new Vector3(24f, 0.05f, 24f);
        kit.StandingBox(park, size, Palette.Asphalt.Scale(1.15f), pattern: SurfacePattern.Noise, patternColor: new Rgba(60, 60, 66, 60), patternScale: 0.8f);
        kit.Surface(park, size, new Vector3(0, size.Y * 0.5f, 0));
        kit.Ground("FlatsCarPark", park.Transform, Vector3.Zero, new Vector2(24f, 24f));
        for (int i = 0; i < 5; i++)
        {
            var bay = kit.Place("Bay", park.Transform, -9f + i * 4.5f, -7f);
            kit.StandingBox(bay, new Vector3(0.12f, 0.01f, 5f), Palette.Marking, x: -2.25f, y: 0.05f);
            if (i != 2) Props.ParkedCar(kit, park.Transform, "FlatsCar", -9f + i * 4.5f, -7f, 180f, Palette.Cars[(i * 2 + 1) % Palette.Cars.Length]);
        }
        Props.Tree(kit, park.Transform, -10f, 8f, 1.1f, 0);
        Props.Tree(kit, park.Transform, 10f, 8f, 1.0f, 2);
        Props.Bench(kit, park.Transform, 0f, 9f, 180f);
    }

    /// <summary>A bus shelter on the pavement east of the plaza (the through road's stop has its own).</summary>
    private static void BackStreets(TownKit kit, Transform b)
    {
        BusShelter(kit, b, 60f, 35.5f, 180f);
    }

    private static void BusShelter(TownKit kit, Transform b, float x, float z, float yaw)
    {
        var s = kit.Place("BusShelter", b, x, z, yaw);
        float y = Streets.PavementHeight;
        kit.StandingBox(s, new Vector3(3.2f, 2.3f, 0.08f), Palette.Glass, y: y, z: -0.7f, surface: SurfaceKind.Glossy);
        kit.StandingBox(s, new Vector3(3.5f, 0.12f, 1.6f), new Rgba(220, 80, 60), y: y + 2.3f);
        kit.StandingBox(s, new Vector3(2.4f, 0.08f, 0.4f), Palette.Wood, y: y + 0.45f, z: -0.45f);
        kit.StandingBox(s, new Vector3(0.08f, 2.3f, 1.4f), Palette.Glass, x: -1.6f, y: y, surface: SurfaceKind.Glossy);
        kit.Solid(s, new Vector3(3.3f, 2.4f, 0.3f), new Vector3(0, 1.2f, -0.7f));
    }
}
