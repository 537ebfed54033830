/*
 * Builds the plaza scenery by making named objects through the kit and hanging shapes and solids
 * on them. Build makes one parent object, lays the floor under it, then passes that parent's
 * transform to Fountain, Kiosk and the Props helpers, so positions are offsets from the plaza's
 * centre. Nothing is returned or kept; the result is what the kit has placed.
 */
using System.Numerics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Scenes.Town;

/// <summary>
/// The central plaza: a tiled square filling the middle block, a two-tier fountain at its heart, four
/// trees in round planters, benches facing the water, flower beds and an ice-cream kiosk.
/// </summary>
internal static class Plaza
{
    /// <summary>
    /// Half the side of the square, so the floor is 46 by 46. Only the floor, its surface and the
    /// ground area follow this value; the props below have fixed coordinates reaching 20 from the
    /// centre, so a smaller value can leave them off the paving.
    /// </summary>
    public const float Half = 23f;

    public static void Build(TownKit kit, Transform root)
    {
        var plaza = kit.Place("Plaza", root, 0, 0);
        var p = plaza.Transform;
        var size = new Vector3(Half * 2f, Streets.PavementHeight, Half * 2f);
        var floor = kit.Place("PlazaFloor", p, 0, 0);
        kit.StandingBox(floor, size, Palette.PlazaTile, pattern: SurfacePattern.Tiles, patternColor: Palette.PlazaTileLine.WithAlpha((byte)120), patternScale: 0.5f);
        // A ring of darker stone round the fountain.
        kit.Shape(floor, ShapeKind.Cylinder, new Vector3(16f, 0.02f, 16f), new Rgba(206, 176, 140), new Vector3(0, Streets.PavementHeight + 0.01f, 0), segments: 14);
        // Same size as the visible slab and centred at half its height, because the slab stands on
        // its base; both tops then meet at the pavement height.
        kit.Surface(floor, size, new Vector3(0, size.Y * 0.5f, 0));
        kit.Ground("Plaza", null, Vector3.Zero, new Vector2(size.X, size.Z));

        Fountain(kit, p);

        foreach (var (x, z) in new[] { (-13f, -13f), (13f, -13f), (-13f, 13f), (13f, 13f) })
        {
            var planter = kit.Place("Planter", p, x, z);
            kit.Shape(planter, ShapeKind.Cylinder, new Vector3(3.2f, 0.6f, 3.2f), Palette.Stone, new Vector3(0, 0.3f, 0), segments: 14);
            // Centred on the stone's top at 0.6, so half of its 0.1 thickness shows above the rim.
            kit.Shape(planter, ShapeKind.Cylinder, new Vector3(2.8f, 0.1f, 2.8f), Palette.Soil, new Vector3(0, 0.6f, 0), segments: 14);
            kit.Solid(planter, new Vector3(3.0f, 0.6f, 3.0f));
            // The sum picks the leaf colour through Tree's remainder by 3: 0 gives Leaf on two
            // corners, while 26 leaves 2 and -26 leaves -2, which both fall to LeafDark.
            Props.Tree(kit, planter.Transform, 0, 0, 1.15f, (int)(x + z));
        }

        // Benches on the four sides of the fountain, facing it.
        foreach (var (x, z, yaw) in new[] { (0f, -10.5f, 0f), (0f, 10.5f, 180f), (-10.5f, 0f, 90f), (10.5f, 0f, -90f) })
        {
            var dir = new Vector2(MathF.Sin(yaw * Rotations.Deg2Rad), MathF.Cos(yaw * Rotations.Deg2Rad));
            // The facing direction turned a quarter, used to set a pair of benches 2.4 either side
            // of the middle. Yaw 90 gives dir (1, 0) and side (0, -1), so the pair at x -10.5
            // stands at z -2.4 and 2.4.
            var side = new Vector2(dir.Y, -dir.X);
            Props.Bench(kit, p, x + side.X * 2.4f, z + side.Y * 2.4f, yaw);
            Props.Bench(kit, p, x - side.X * 2.4f, z - side.Y * 2.4f, yaw);
        }

        Props.FlowerBed(kit, p, -19f, 0f, 2f, 8f, Palette.FlowerRed);
        Props.FlowerBed(kit, p, 19f, 0f, 2f, 8f, Palette.FlowerYellow);
        // FlowerBed takes no yaw, so width and depth are swapped to run this bed along X.
        Props.FlowerBed(kit, p, 0f, 19f, 8f, 2f, Palette.FlowerPink);
        foreach (var (x, z) in new[] { (-6f, -18f), (6f, 18f), (-18f, 8f), (18f, -8f) }) Props.Bin(kit, p, x, z);
        foreach (var (x, z) in new[] { (-20f, -20f), (20f, -20f), (-20f, 20f), (20f, 20f) })
        {
            var lamp = kit.Place("PlazaLamp", p, x, z);
            kit.Shape(lamp, ShapeKind.Cylinder, new Vector3(0.18f, 3.6f, 0.18f), Palette.Metal, new Vector3(0, 1.8f, 0));
            kit.Shape(lamp, ShapeKind.Sphere, new Vector3(0.6f, 0.6f, 0.6f), Palette.LampGlow, new Vector3(0, 3.8f, 0), surface: SurfaceKind.Emissive);
            kit.Place("LampLight", lamp.Transform, new Vector3(0f, Streets.PavementHeight + 0.03f, 0f)).AddComponent<GroundGlow>().Radius = 6f;
            kit.Solid(lamp, new Vector3(0.3f, 3f, 0.3f));
        }

        Kiosk(kit, p, 15f, -18.5f);
    }

    private static void Fountain(TownKit kit, Transform p)
    {
        var f = kit.Place("Fountain", p, 0, 0);
        // Added to each height below, so the fountain is measured from the top of the paving.
        float y = Streets.PavementHeight;
        kit.Shape(f, ShapeKind.Cylinder, new Vector3(8.4f, 0.7f, 8.4f), Palette.Stone, new Vector3(0, y + 0.35f, 0), segments: 14);
        kit.Shape(f, ShapeKind.Cylinder, new Vector3(7.6f, 0.05f, 7.6f), Palette.Water, new Vector3(0, y + 0.62f, 0), surface: SurfaceKind.Glossy, segments: 14);
        // Spans 0.3 to 2.5 above the paving, so its foot is sunk in the lower basin and its top
        // ends inside the upper one.
        kit.Shape(f, ShapeKind.Cylinder, new Vector3(1.0f, 2.2f, 1.0f), Palette.Stone.Scale(0.95f), new Vector3(0, y + 1.4f, 0));
        kit.Shape(f, ShapeKind.Cylinder, new Vector3(3.4f, 0.35f, 3.4f), Palette.Stone, new Vector3(0, y + 2.5f, 0), segments: 14);
        // Its top is at 2.685 against the bowl's 2.675; that small rise keeps the water visible
        // over the solid stone.
        kit.Shape(f, ShapeKind.Cylinder, new Vector3(3.0f, 0.05f, 3.0f), Palette.Water, new Vector3(0, y + 2.66f, 0), surface: SurfaceKind.Glossy, segments: 14);
        kit.Shape(f, ShapeKind.Sphere, new Vector3(0.7f, 0.9f, 0.7f), Palette.Water.Scale(1.1f), new Vector3(0, y + 3.0f, 0), surface: SurfaceKind.Glossy);
        kit.Solid(f, new Vector3(7.6f, 1f, 7.6f));
    }

    private static void Kiosk(TownKit kit, Transform p, float x, float z)
    {
        var k = kit.Place("IceCreamKiosk", p, x, z);
        kit.StandingBox(k, new Vector3(4f, 2.6f, 2.6f), new Rgba(250, 236, 210), y: Streets.PavementHeight, pattern: SurfacePattern.Stripes, patternColor: new Rgba(240, 150, 170, 200), patternScale: 2f);
        // Centred just past the body's front face at 1.3, so the pane stands 0.06 proud of it.
        kit.StandingBox(k, new Vector3(3f, 1.0f, 0.1f), Palette.Glass, y: 1.3f, z: 1.31f, surface: SurfaceKind.Glossy);
        // A separate object, so the tilt set next turns the awning alone and not the kiosk.
        var roof = kit.Place("KioskAwning", k.Transform, new Vector3(0, 2.9f, 1.2f));
        roof.Transform.LocalEulerAngles = new Vector3(15, 0, 0);
        kit.Shape(roof, ShapeKind.Box, new Vector3(4.6f, 0.1f, 2.0f), new Rgba(240, 120, 150), pattern: SurfacePattern.Stripes, patternColor: new Rgba(255, 250, 245, 230), patternScale: 1.5f);
        // Spans 3.0 to 4.0 and so covers the tip of the cone, which ends at 3.45.
        kit.Shape(k, ShapeKind.Sphere, new Vector3(1.0f, 1.0f, 1.0f), new Rgba(250, 200, 210), new Vector3(0, 3.5f, 0));
        kit.Shape(k, ShapeKind.Cone, new Vector3(0.7f, 1.0f, 0.7f), new Rgba(220, 170, 100), new Vector3(0, 2.95f, 0));
        kit.Solid(k, new Vector3(4f, 2.8f, 2.6f));
    }
}
