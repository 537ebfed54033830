using System.Numerics;
using Quorvane.Platform.Rendering;
using BoxCollider = Quorvane.Platform.Physics.BoxCollider;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Scenes.Town;

/// <summary>What the base builder hands back: the spots and furniture the game's parts take over.</summary>
internal sealed class BaseAnchors
{
    public required SceneObject Root;
    public required List<Transform> PotSpots;
    public required SceneObject StorageTable;
    public required Transform WaterCanSpot, CutterSpot;
    public required SceneObject SeedContainer;
    public required List<Transform> SeedSpots;
    public required List<SceneObject> Shelves, LockedShelves, BuyableShelves;
    public required Transform PackagingStationSpot, MixingStationSpot, PackagingStandSpot, MixingStandSpot;
    public required Transform VanParkingSpot, VanStandSpot, PlayerStartSpot;
    public required SceneObject DeliveryVan;
    public required List<Vector3> TruckArrival, TruckDeparture;
}

/// <summary>
/// The player's base: a fenced backyard behind the player's house, on the block left of the plaza, its
/// gate on the through road. Inside: an open-fronted workshop (shelves on the back wall, the storage
/// table and the two station spots in front of them), a pergola over eight pot spots, the seed crate,
/// and a concrete pad where the delivery van parks nose to the fence, back doors towards the workshop.
/// Everything is laid out in the base's own frame: +X towards the gate, origin in the block's middle.
/// </summary>
public static class PlayerBase
{
    public static readonly Vector3 Origin = new(-60, 0, 0);
    /// <summary>The gate's middle in the base frame, on the fence line next to the pavement.</summary>
    public static readonly Vector3 Gate = new(22, 0, -6);
    public const float GateWidth = 6f;

    // Yard fence, base frame.
    private const float YardX0 = -10f, YardX1 = 22f, YardZ0 = -16f, YardZ1 = 16f;

    internal static BaseAnchors Build(TownKit kit, Transform root)
    {
        var b = kit.Place("PlayerBase", root, Origin);
        var t = b.Transform;

        Yard(kit, t);
        House(kit, t);
        var (shelves, locked, buyable, table, can, cutter, pack, mix, packStand, mixStand) = Workshop(kit, t);
        var pots = Pergola(kit, t);
        var (seeds, seedSpots) = SeedCrate(kit, t);
        var (van, park, vanStand) = VanPad(kit, t);
        Garden(kit, t);

        var start = kit.Place("PlayerStartSpot", t, 11, -3);
        start.Transform.FaceFlat(table.Transform.Position);

        return new BaseAnchors
        {
            Root = b, PotSpots = pots, StorageTable = table, WaterCanSpot = can, CutterSpot = cutter,
            SeedContainer = seeds, SeedSpots = seedSpots, Shelves = shelves, LockedShelves = locked, BuyableShelves = buyable,
            PackagingStationSpot = pack, MixingStationSpot = mix, PackagingStandSpot = packStand, MixingStandSpot = mixStand,
            VanParkingSpot = park, VanStandSpot = vanStand, PlayerStartSpot = start.Transform, DeliveryVan = van,
            TruckArrival = TruckArrival(t), TruckDeparture = TruckDeparture(t),
        };
    }

    /// <summary>Gravel yard, the concrete drive, the board fence and the open sliding gate.</summary>
    private static void Yard(TownKit kit, Transform b)
    {
        var yard = kit.Place("Yard", b, 0, 0);
        float cx = (YardX0 + YardX1) * 0.5f, cz = (YardZ0 + YardZ1) * 0.5f;
        var size = new Vector3(YardX1 - YardX0, 0.05f, YardZ1 - YardZ0);
        kit.StandingBox(yard, size, Palette.Gravel, x: cx, z: cz, pattern: SurfacePattern.Noise, patternColor: new Rgba(150, 130, 100, 70), patternScale: 1.4f);
        kit.Surface(yard, size, new Vector3(cx, size.Y * 0.5f, cz));
        kit.Ground("BaseYard", b, new Vector3(cx, 0, cz), new Vector2(size.X - 0.4f, size.Z - 0.4f));
        // The drive from the gate to the van's pad.
        kit.StandingBox(yard, new Vector3(12.5f, 0.07f, 22f), new Rgba(200, 196, 188), x: 15.5f, z: 1f, pattern: SurfacePattern.Tiles, patternColor: new Rgba(150, 146, 140, 80), patternScale: 0.5f);
        // Across the pavement the kerb drops for the drive.
        var drop = kit.Place("GateDrive", b, new Vector3(Gate.X + 2.5f, 0, Gate.Z));
        kit.StandingBox(drop, new Vector3(3.2f, Streets.PavementHeight + 0.02f, GateWidth), new Rgba(190, 184, 174));
        // The walk out through the gate to the pavement.
        kit.Ground("BaseGate", b, new Vector3(Gate.X + 0.6f, 0, Gate.Z), new Vector2(2.4f, GateWidth));
        var apron = kit.Place("GateApron", b, new Vector3(Gate.X + 0.5f, 0, Gate.Z));
        kit.StandingBox(apron, new Vector3(1.0f, 0.07f, GateWidth), new Rgba(200, 196, 188));

        var fence = kit.Place("Fence", b, 0, 0);
        var ft = fence.Transform;
        float g0 = Gate.Z - GateWidth * 0.5f, g1 = Gate.Z + GateWidth * 0.5f;
        Props.Fence(kit, ft, "FenceBack", new Vector3(YardX0, 0, YardZ0), new Vector3(YardX1, 0, YardZ0));
        Props.Fence(kit, ft, "FenceFront", new Vector3(YardX0, 0, YardZ1), new Vector3(YardX1, 0, YardZ1));
        Props.Fence(kit, ft, "FenceGateSide1", new Vector3(YardX1, 0, YardZ0), new Vector3(YardX1, 0, g0));
        Props.Fence(kit, ft, "FenceGateSide2", new Vector3(YardX1, 0, g1), new Vector3(YardX1, 0, YardZ1));
        // The house closes the far side between its two fence stubs.
        Props.Fence(kit, ft, "FenceHouseSide1", new Vector3(YardX0, 0, YardZ0), new Vector3(YardX0, 0, -9f));
        Props.Fence(kit, ft, "FenceHouseSide2", new Vector3(YardX0, 0, 9f), new Vector3(YardX0, 0, YardZ1));

        var gate = kit.Place("Gate", b, new Vector3(YardX1 - 0.3f, 0, g0 - 3.2f));
        foreach (var z in new[] { g0, g1 })
        {
            var post = kit.Place("GatePost", b, new Vector3(YardX1, 0, z));
            kit.StandingBox(post, new Vector3(0.4f, 2.2f, 0.4f), Palette.Stone);
            kit.StandingBox(post, new Vector3(0.5f, 0.15f, 0.5f), Palette.Stone.Scale(0.85f), y: 2.2f);
            kit.Solid(post, new Vector3(0.4f, 2.2f, 0.4f));
        }
        // A sliding gate, pushed open along the inside of the fence.
        kit.StandingBox(gate, new Vector3(0.1f, 1.7f, GateWidth), Palette.Metal, y: 0.1f, pattern: SurfacePattern.Stripes, patternColor: new Rgba(60, 64, 70, 200), patternScale: 4f);
        kit.StandingBox(gate, new Vector3(0.14f, 0.12f, GateWidth), Palette.MetalLight, y: 1.75f);
        kit.Solid(gate, new Vector3(0.2f, 1.8f, GateWidth));
    }

    /// <summary>The player's two-storey house, its back door onto the yard.</summary>
    private static void House(TownKit kit, Transform b)
    {
        var h = Props.Building(kit, b, "PlayerHouse", -16, 0, 90, 18, 10, 2, Palette.BaseWall, Palette.Roofs[0], RoofStyle.Gabled);
        var step = kit.Place("BackStep", h.Transform, new Vector3(0, 0, 5.4f));
        kit.StandingBox(step, new Vector3(2.4f, 0.2f, 0.8f), Palette.Stone);
        Props.Lamp(kit, b, -9.3f, 3f, 90);
    }

    private static (List<SceneObject> shelves, List<SceneObject> locked, List<SceneObject> buyable, SceneObject table,
        Transform can, Transform cutter, Transform pack, Transform mix, Transform packStand, Transform mixStand) Workshop(TownKit kit, Transform b)
    {
        // Open-fronted shed: x -9..7, z -15.5..-6.5, the open side towards the pergola.
        const float x0 = -9f, x1 = 7f, z0 = -15.5f, z1 = -6.5f, h = 3.6f, wall = 0.3f;
        var shed = kit.Place("Workshop", b, 0, 0);
        var st = shed.Transform;
        float cx = (x0 + x1) * 0.5f, cz = (z0 + z1) * 0.5f;
        kit.StandingBox(shed, new Vector3(x1 - x0, 0.08f, z1 - z0), new Rgba(196, 190, 180), x: cx, z: cz, pattern: SurfacePattern.Tiles, patternColor: new Rgba(150, 146, 140, 90), patternScale: 1f);

        var back = kit.Place("WorkshopBackWall", st, new Vector3(cx, 0, z0 + wall * 0.5f));
        WallBoards(kit, back, new Vector3(x1 - x0, h, wall));
        foreach (var (name, x) in new[] { ("WorkshopWall1", x0 + wall * 0.5f), ("WorkshopWall2", x1 - wall * 0.5f) })
        {
            var side = kit.Place(name, st, new Vector3(x, 0, cz));
            WallBoards(kit, side, new Vector3(wall, h, z1 - z0));
        }
        // Roof sloping down to the back, with a deep overhang over the front.
        var roof = kit.Place("WorkshopRoof", st, new Vector3(cx, h + 0.25f, cz + 0.4f));
        roof.Transform.LocalEulerAngles = new Vector3(-6, 0, 0);
        var roofSize = new Vector3(x1 - x0 + 0.8f, 0.22f, z1 - z0 + 1.6f);
        kit.Shape(roof, ShapeKind.Box, roofSize, Palette.Roofs[1], pattern: SurfacePattern.Stripes, patternColor: new Rgba(60, 64, 76, 120), patternScale: 2f);
        // Out of everyone's reach, but the camera must not rise through it.
        kit.Surface(roof, roofSize, Vector3.Zero);
        var beam = kit.Place("WorkshopBeam", st, new Vector3(cx, h - 0.1f, z1 - 0.15f));
        kit.StandingBox(beam, new Vector3(x1 - x0, 0.3f, 0.3f), Palette.WoodDark);
        kit.Surface(beam, new Vector3(x1 - x0, 1.1f, 0.3f), new Vector3(0, 0.4f, 0.1f));
        // A strip light under the roof and a sign over the opening.
        kit.StandingBox(beam, new Vector3(4f, 0.08f, 0.3f), Palette.LampGlow, y: -0.1f, z: -3f, surface: SurfaceKind.Emissive);
        // Its pool on the floor, so the stations can be found after dusk.
        kit.Place("WorkLight", st, new Vector3(cx, 0.11f, z1 - 3.15f)).AddComponent<GroundGlow>().Radius = 6.5f;
        kit.StandingBox(beam, new Vector3(5f, 0.7f, 0.12f), new Rgba(60, 150, 90), y: 0.35f, z: 0.2f);
        kit.StandingBox(beam, new Vector3(4.4f, 0.12f, 0.14f), Palette.Marking, y: 0.65f, z: 0.2f);
        Props.Lettering(beam, "Tavi's Yard · Plants & Supplies", new Rgba(60, 150, 90), new Vector3(0, 0.5f, 0.27f), 4.6f, 0.24f);

        // Back wall: three shelves, then two places for shelves still to be bought.
        var shelves = new List<SceneObject>();
        var locked = new List<SceneObject>();
        var buyable = new List<SceneObject>();
        float shelfZ = z0 + wall + 0.4f;
        float[] xs = { -7.4f, -5.1f, -2.8f, -0.5f, 1.8f };
        for (int i = 0; i < 3; i++)
        {
            var s = kit.Place($"Shelf {i + 1}", st, xs[i], shelfZ);
            s.Tag = "Shelf";
            ShelfLook(kit, s, isStatic: true);
            kit.Solid(s, new Vector3(2f, 2.1f, 0.7f));
            shelves.Add(s);
        }
        for (int i = 0; i < 2; i++)
        {
            var l = kit.Place($"LockedShelf{i + 1}", st, xs[3 + i], shelfZ);
            l.Tag = "LockedShelf";
            // Sheeted-over frame with a padlock plate: it moves out of the way once bought.
            kit.StandingBox(l, new Vector3(2f, 2.1f, 0.7f), new Rgba(120, 130, 150), pattern: SurfacePattern.Noise, patternColor: new Rgba(80, 90, 110, 110), patternScale: 1.5f, isStatic: false);
            kit.StandingBox(l, new Vector3(0.6f, 0.6f, 0.08f), new Rgba(250, 200, 60), y: 1.0f, z: 0.38f, isStatic: false);
            kit.StandingBox(l, new Vector3(0.26f, 0.22f, 0.1f), Palette.Metal, y: 1.12f, z: 0.43f, isStatic: false);
            kit.Solid(l, new Vector3(2f, 2.1f, 0.7f));
            locked.Add(l);

            var real = kit.Place($"BuyableShelf{i + 1}", st, xs[3 + i], shelfZ);
            real.Tag = "Shelf";
            ShelfLook(kit, real, isStatic: false);
            var box = real.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, 1.05f, 0);
            box.Size = new Vector3(2f, 2.1f, 0.7f);
            real.SetActive(false);
            buyable.Add(real);
        }

        // The working row: storage table with the tools' places, then the two station spots.
        const float rowZ = -10.2f;
        var table = kit.Place("Storage Table", st, -6f, rowZ);
        table.Tag = "StorageTable";
        kit.StandingBox(table, new Vector3(2.6f, 0.08f, 0.95f), Palette.WoodLight, y: 0.86f);
        foreach (var lx in new[] { -1.2f, 1.2f })
            foreach (var lz in new[] { -0.4f, 0.4f })
                kit.StandingBox(table, new Vector3(0.08f, 0.86f, 0.08f), Palette.WoodDark, x: lx, z: lz);
        kit.StandingBox(table, new Vector3(2.4f, 0.05f, 0.8f), Palette.WoodDark, y: 0.25f);
        kit.Solid(table, new Vector3(2.6f, 0.94f, 0.95f));
        var can = kit.Place("WaterCanSpot", table.Transform, new Vector3(-0.65f, 0.94f, 0)).Transform;
        var cutter = kit.Place("CutterSpot", table.Transform, new Vector3(0.65f, 0.94f, 0)).Transform;

        var mix = kit.Place("MixingStationSpot", st, -1.6f, rowZ).Transform;
        var pack = kit.Place("PackagingStationSpot", st, 3.4f, rowZ).Transform;
        // Each spot gets a mat so the empty places read as places; the stations stand on them.
        foreach (var spot in new[] { mix, pack })
        {
            var mat = kit.Place("StationMat", spot, Vector3.Zero);
            kit.StandingBox(mat, new Vector3(2.4f, 0.02f, 1.6f), new Rgba(90, 96, 104), y: 0.08f, pattern: SurfacePattern.Stripes, patternColor: new Rgba(240, 200, 60, 200), patternScale: 2.5f);
        }
        var mixStand = kit.Place("MixingStandSpot", st, -1.6f, rowZ + 1.4f, 180f).Transform;
        var packStand = kit.Place("PackagingStandSpot", st, 3.4f, rowZ + 1.4f, 180f).Transform;

        // Sacks and a bin along the side wall.
        var clutter = kit.Place("WorkshopClutter", st, 5.9f, -13.6f);
        kit.StandingBox(clutter, new Vector3(0.8f, 0.5f, 0.6f), new Rgba(200, 180, 140));
        kit.StandingBox(clutter, new Vector3(0.75f, 0.45f, 0.55f), new Rgba(190, 170, 130), y: 0.5f, z: 0.05f);
        kit.StandingBox(clutter, new Vector3(0.8f, 0.6f, 0.6f), new Rgba(180, 160, 120), z: 1.0f);
        kit.Solid(clutter, new Vector3(0.9f, 1f, 1.8f), new Vector3(0, 0.5f, 0.5f));

        return (shelves, locked, buyable, table, can, cutter, pack, mix, packStand, mixStand);
    }

    private static void WallBoards(TownKit kit, SceneObject wall, Vector3 size)
    {
        kit.StandingBox(wall, size, Palette.Shed, pattern: SurfacePattern.Stripes, patternColor: new Rgba(110, 80, 58, 110), patternScale: 3f);
        kit.Solid(wall, size);
    }

    private static void ShelfLook(TownKit kit, SceneObject s, bool isStatic)
    {
        foreach (var x in new[] { -0.96f, 0.96f })
            kit.StandingBox(s, new Vector3(0.08f, 2.1f, 0.7f), Palette.Metal, x: x, isStatic: isStatic);
        foreach (var y in new[] { 0.15f, 0.75f, 1.35f, 1.95f })
            kit.StandingBox(s, new Vector3(1.9f, 0.05f, 0.66f), Palette.WoodLight, y: y, isStatic: isStatic);
        kit.StandingBox(s, new Vector3(1.9f, 2.1f, 0.04f), Palette.MetalLight, z: -0.33f, isStatic: isStatic);
    }

    /// <summary>Eight pot spots in two rows under a slatted pergola, each on a patch of soil.</summary>
    private static List<Transform> Pergola(TownKit kit, Transform b)
    {
        var per = kit.Place("Pergola", b, 0, 0);
        var pt = per.Transform;
        const float x0 = -9f, x1 = 5f, z0 = 3.5f, z1 = 14.5f, h = 3.2f;
        foreach (var x in new[] { x0, (x0 + x1) * 0.5f, x1 })
            foreach (var z in new[] { z0, z1 })
            {
                var post = kit.Place("PergolaPost", pt, x, z);
                kit.StandingBox(post, new Vector3(0.22f, h, 0.22f), Palette.Wood);
                kit.Solid(post, new Vector3(0.22f, h, 0.22f));
            }
        foreach (var z in new[] { z0, z1 })
        {
            var beam = kit.Place("PergolaBeam", pt, (x0 + x1) * 0.5f, z);
            kit.StandingBox(beam, new Vector3(x1 - x0 + 0.6f, 0.24f, 0.22f), Palette.WoodDark, y: h);
        }
        for (float x = x0; x <= x1 + 0.01f; x += 1.75f)
        {
            var slat = kit.Place("PergolaSlat", pt, x, (z0 + z1) * 0.5f);
            kit.StandingBox(slat, new Vector3(0.12f, 0.16f, z1 - z0 + 0.8f), Palette.WoodLight, y: h + 0.24f);
        }
        // The camera stays under the slats, as it would under a roof.
        kit.Surface(per, new Vector3(x1 - x0 + 0.6f, 0.5f, z1 - z0 + 0.8f), new Vector3((x0 + x1) * 0.5f, h + 0.2f, (z0 + z1) * 0.5f));
        // Climbing plants on the end posts.
        var vine = kit.Place("Vines", pt, x0, z1);
        kit.Shape(vine, ShapeKind.Sphere, new Vector3(1.4f, 2.6f, 1.4f), Palette.LeafLight, new Vector3(0, 1.6f, 0));

        var spots = new List<Transform>();
        var holder = kit.Place("PotSpots", pt, 0, 0);
        float[] xs = { -7f, -4f, -1f, 2f };
        float[] zs = { 6.5f, 11.5f };
        int n = 0;
        foreach (var z in zs)
            foreach (var x in xs)
            {
                var spot = kit.Place($"PotSpot{n++}", holder.Transform, x, z);
                kit.Shape(spot, ShapeKind.Cylinder, new Vector3(1.5f, 0.06f, 1.5f), Palette.Soil, new Vector3(0, 0.06f, 0), segments: 14);
                spots.Add(spot.Transform);
            }
        // A water butt and a tap for the watering can.
        var butt = kit.Place("Water Butt", pt, 4.2f, 1.6f);
        kit.Shape(butt, ShapeKind.Cylinder, new Vector3(0.9f, 1.1f, 0.9f), new Rgba(60, 120, 170), new Vector3(0, 0.55f, 0));
        kit.Shape(butt, ShapeKind.Cylinder, new Vector3(0.95f, 0.08f, 0.95f), new Rgba(50, 100, 140), new Vector3(0, 1.12f, 0));
        kit.Solid(butt, new Vector3(0.9f, 1.2f, 0.9f));
        return spots;
    }

    /// <summary>The seed crate by the pergola; seed packets stand on its lid in two rows of three.</summary>
    private static (SceneObject crate, List<Transform> spots) SeedCrate(TownKit kit, Transform b)
    {
        var crate = kit.Place("Seed Box", b, -7.5f, 1.2f, 0f);
        crate.Tag = "Seeds";
        kit.StandingBox(crate, new Vector3(1.6f, 0.8f, 0.9f), Palette.Wood, pattern: SurfacePattern.Stripes, patternColor: new Rgba(110, 74, 48, 120), patternScale: 4f);
        kit.StandingBox(crate, new Vector3(1.7f, 0.06f, 1.0f), Palette.WoodDark, y: 0.8f);
        kit.Solid(crate, new Vector3(1.6f, 0.86f, 0.9f));
        var spots = new List<Transform>();
        int n = 0;
        foreach (var z in new[] { -0.2f, 0.2f })
            foreach (var x in new[] { -0.5f, 0f, 0.5f })
                spots.Add(kit.Place($"SeedSpot{n++}", crate.Transform, new Vector3(x, 0.86f, z)).Transform);
        return (crate, spots);
    }

    /// <summary>The van's pad, nose towards the front fence, and the van standing on it.</summary>
    private static (SceneObject van, Transform park, Transform stand) VanPad(TownKit kit, Transform b)
    {
        var park = kit.Place("VanParkingSpot", b, 13, 4);
        var lines = kit.Place("ParkingLines", b, 13, 4);
        foreach (var x in new[] { -1.6f, 1.6f })
            kit.StandingBox(lines, new Vector3(0.12f, 0.01f, 6f), Palette.MarkingYellow, x: x, y: 0.07f);
        kit.StandingBox(lines, new Vector3(3.3f, 0.01f, 0.12f), Palette.MarkingYellow, y: 0.07f, z: -3f);
        var stand = kit.Place("VanStandSpot", b, 13, 0.2f);

        var van = kit.Place("Delivery Van", b, 13, 4);
        van.Tag = "DeliveryVan";
        VanLook(kit, van);
        // The van drives off, so it is no obstacle of the walkable mesh; its box still stops people.
        var box = van.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 1.5f, 0.1f);
        box.Size = new Vector3(2.2f, 2.3f, 5.6f);
        return (van, park.Transform, stand.Transform);
    }

    /// <summary>A box van facing +Z; it drives, so nothing on it is static. Wheels are own objects for spinning.</summary>
    private static void VanLook(TownKit kit, SceneObject van)
    {
        kit.StandingBox(van, new Vector3(2.2f, 2.2f, 3.9f), Palette.Van, y: 0.45f, z: -0.8f, isStatic: false);
        kit.StandingBox(van, new Vector3(2.2f, 1.35f, 1.6f), Palette.Van, y: 0.45f, z: 1.95f, isStatic: false);
        kit.StandingBox(van, new Vector3(2.0f, 0.6f, 0.1f), Palette.Glass, y: 1.15f, z: 2.76f, surface: SurfaceKind.Glossy, isStatic: false);
        kit.StandingBox(van, new Vector3(2.24f, 0.35f, 3.8f), new Rgba(70, 170, 100), y: 1.2f, z: -0.8f, isStatic: false);
        kit.StandingBox(van, new Vector3(2.24f, 0.3f, 5.6f), new Rgba(80, 84, 92), y: 0.35f, z: 0.1f, isStatic: false);
        // Back doors' seam and handles.
        kit.StandingBox(van, new Vector3(0.04f, 1.9f, 0.04f), new Rgba(150, 150, 150), y: 0.6f, z: -2.77f, isStatic: false);
        int n = 0;
        foreach (var (x, z) in new[] { (1.0f, 1.7f), (-1.0f, 1.7f), (1.0f, -1.7f), (-1.0f, -1.7f) })
        {
            var w = kit.Place($"Wheel{n++}", van.Transform, new Vector3(x, 0.4f, z));
            var turned = kit.Place("Tyre", w.Transform, Vector3.Zero);
            turned.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            kit.Shape(turned, ShapeKind.Cylinder, new Vector3(0.8f, 0.3f, 0.8f), new Rgba(36, 36, 40), isStatic: false);
        }
    }

    /// <summary>Flower pots, a bench and a tree in the yard; hedges in the strips either side of it.</summary>
    private static void Garden(TownKit kit, Transform b)
    {
        var g = kit.Place("Garden", b, 0, 0);
        var gt = g.Transform;
        Props.Bench(kit, gt, 8.5f, 14.8f, 180f);
        Props.Tree(kit, gt, 20.2f, 14.6f, 0.8f, 1);
        Props.Bin(kit, gt, 20.8f, -10.5f);
        Props.FlowerBed(kit, gt, -2f, 15.2f, 6f, 1f, Palette.FlowerPink);
        foreach (var z in new[] { 19.5f, -19.5f })
        {
            Props.Hedge(kit, gt, -2f, z, 36f);
            for (float x = -18f; x <= 16f; x += 8.5f) Props.Tree(kit, gt, x, z + MathF.Sign(z) * 1.8f, 0.8f, (int)(x + z));
        }
        Props.Hedge(kit, gt, -21.8f, 0f, 26f, 90f);
        // The yard's fence line carries on, lower, across the front of each strip; it stops short of the
        // pavement so walkers rounding the block's corner do not catch on its end.
        foreach (var s in new[] { -1f, 1f })
            Props.PicketFence(kit, gt, "YardEdgeFence", new Vector3(YardX1, 0, s * (YardZ1 + 0.2f)), new Vector3(YardX1, 0, s * 21.4f), Palette.WoodLight, 1.1f);
    }

    /// <summary>In from the south on the through road's right lane, right through the gate, left onto the pad.</summary>
    private static List<Vector3> TruckArrival(Transform b)
    {
        float lane = Streets.ThroughRoadX - Streets.LaneOffset;
        var pts = new List<Vector3>
        {
            new(lane, 0, -Streets.TownEdge), new(lane, 0, -120), new(lane, 0, -90), new(lane, 0, -60), new(lane, 0, -30),
            new(lane, 0, -12),
        };
        // The rest in the base frame: round into the gate, swing left, stop on the pad.
        foreach (var p in new Vector3[] { new(26.5f, 0, -7.5f), new(23f, 0, -6f), new(17f, 0, -6f), new(14.2f, 0, -4.8f), new(13f, 0, -2f), new(13f, 0, 4f) })
            pts.Add(b.TransformPoint(p));
        return pts;
    }

    /// <summary>From the pad forward, round the yard, out of the gate turning right, and north out of town.</summary>
    private static List<Vector3> TruckDeparture(Transform b)
    {
        var pts = new List<Vector3>();
        foreach (var p in new Vector3[]
        {
            new(13f, 0, 4f), new(13f, 0, 8f), new(14.2f, 0, 10.8f), new(17f, 0, 12f), new(19.1f, 0, 11.1f), new(20f, 0, 9f),
            new(20f, 0, -3f), new(20.9f, 0, -5.1f), new(23f, 0, -6f), new(26.8f, 0, -4.8f),
        })
            pts.Add(b.TransformPoint(p));
        float lane = Streets.ThroughRoadX - Streets.LaneOffset;
        foreach (var z in new[] { 4f, 30f, 60f, 90f, 120f, Streets.TownEdge })
            pts.Add(new Vector3(lane, 0, z));
        return pts;
    }
}
