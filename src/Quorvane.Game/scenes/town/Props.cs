using System.Numerics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Scenes.Town;

/// <summary>How a building is topped.</summary>
internal enum RoofStyle { Flat, Gabled }

/// <summary>
/// The town's furniture: buildings, trees, lamps, benches and the rest, each a few low-poly shapes.
/// Everything stands on its object's origin and faces the object's forward (+Z).
/// </summary>
internal static class Props
{
    public const float Storey = 3f;

    /// <summary>
    /// A building of <paramref name="storeys"/> floors, its front (door, shop window, awning) facing +Z.
    /// A sign colour makes the ground floor a shop.
    /// </summary>
    public static SceneObject Building(TownKit kit, Transform parent, string name, float x, float z, float yaw,
        float width, float depth, int storeys, Rgba wall, Rgba roof, RoofStyle style = RoofStyle.Flat,
        Rgba? shopSign = null, Rgba? awning = null, SurfacePattern facade = SurfacePattern.Windows, string? shopName = null)
    {
        var b = kit.Place(name, parent, x, z, yaw);
        float h = storeys * Storey;
        kit.StandingBox(b, new Vector3(width, h, depth), wall, pattern: facade,
            patternColor: facade == SurfacePattern.Bricks ? new Rgba(0, 0, 0, 40) : Palette.WindowTint,
            patternScale: facade == SurfacePattern.Bricks ? 1.2f : 1f / Storey);
        // A plinth line so walls do not float on the grass.
        kit.StandingBox(b, new Vector3(width + 0.1f, 0.4f, depth + 0.1f), wall.Scale(0.72f));
        kit.Solid(b, new Vector3(width, h, depth));

        if (style == RoofStyle.Flat)
        {
            kit.StandingBox(b, new Vector3(width + 0.3f, 0.35f, depth + 0.3f), roof, y: h);
            // A low parapet round the edge; on a wide roof a plant box and a vent stack.
            var lip = roof.Scale(0.85f);
            kit.StandingBox(b, new Vector3(width + 0.3f, 0.3f, 0.16f), lip, y: h + 0.35f, z: (depth + 0.3f) * 0.5f - 0.08f);
            kit.StandingBox(b, new Vector3(width + 0.3f, 0.3f, 0.16f), lip, y: h + 0.35f, z: -(depth + 0.3f) * 0.5f + 0.08f);
            kit.StandingBox(b, new Vector3(0.16f, 0.3f, depth), lip, x: (width + 0.3f) * 0.5f - 0.08f, y: h + 0.35f);
            kit.StandingBox(b, new Vector3(0.16f, 0.3f, depth), lip, x: -(width + 0.3f) * 0.5f + 0.08f, y: h + 0.35f);
            if (width > 8f)
            {
                kit.StandingBox(b, new Vector3(1.6f, 1.2f, 1.6f), Palette.MetalLight, x: width * 0.2f, y: h + 0.35f, z: -depth * 0.15f);
                kit.Shape(b, ShapeKind.Cylinder, new Vector3(0.35f, 1.4f, 0.35f), Palette.Metal, new Vector3(-width * 0.25f, h + 1.05f, depth * 0.2f));
            }
        }
        else
        {
            // A box turned 45 degrees along the ridge, squashed to half height, shows as a pitched roof.
            var squash = kit.Place("Roof", b.Transform, new Vector3(0, h, 0));
            squash.Transform.LocalScale = new Vector3(1f, 0.5f, 1f);
            var r = kit.Place("RoofRidge", squash.Transform, Vector3.Zero);
            r.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
            float side = (width + 0.6f) / MathF.Sqrt(2f);
            // The turned box's lower half hangs inside the house; kept a hair shorter than the walls so
            // it cannot poke out of the gable ends as a big dark triangle under the eaves.
            kit.Shape(r, ShapeKind.Box, new Vector3(side, side, depth - 0.04f), roof);
            // A chimney through one slope, standing a good metre clear of it.
            float cx = width * 0.25f;
            float slope = h + ((width + 0.6f) * 0.5f - cx) * 0.5f;
            kit.StandingBox(b, new Vector3(0.6f, 1.7f, 0.6f), wall.Scale(0.8f), x: cx, y: slope - 0.4f, z: -depth * 0.2f);
            kit.StandingBox(b, new Vector3(0.72f, 0.12f, 0.72f), Palette.Stone, x: cx, y: slope + 1.3f, z: -depth * 0.2f);
        }

        float front = depth * 0.5f;
        float doorX = shopSign is null ? 0f : width * 0.3f;
        // The door in a pale frame, a step in front.
        kit.StandingBox(b, new Vector3(1.55f, 2.45f, 0.1f), wall.Scale(1.12f), x: doorX, z: front + 0.02f);
        kit.StandingBox(b, new Vector3(1.3f, 2.3f, 0.16f), Palette.WoodDark, x: doorX, z: front + 0.04f);
        kit.StandingBox(b, new Vector3(1.7f, 0.12f, 0.45f), Palette.Stone, x: doorX, z: front + 0.22f);
        if (shopSign is { } sign)
        {
            float glass = MathF.Max(1.5f, width * 0.5f);
            kit.StandingBox(b, new Vector3(glass, 1.9f, 0.14f), Palette.Glass, x: -width * 0.12f, y: 0.55f, z: front + 0.03f, surface: SurfaceKind.Glossy);
            // Lit from inside, so its name still reads after dark.
            kit.StandingBox(b, new Vector3(width * 0.8f, 0.6f, 0.22f), sign, y: 3.05f, z: front + 0.08f, surface: SurfaceKind.Emissive);
            if (shopName is not null) Lettering(b, shopName, sign, new Vector3(0, 3.35f, front + 0.19f), width * 0.74f);
            if (awning is { } a)
            {
                var aw = kit.Place("Awning", b.Transform, new Vector3(-width * 0.05f, 2.55f, front + 0.75f));
                aw.Transform.LocalEulerAngles = new Vector3(18, 0, 0);
                kit.Shape(aw, ShapeKind.Box, new Vector3(width * 0.85f, 0.08f, 1.6f), a,
                    pattern: SurfacePattern.Stripes, patternColor: new Rgba(255, 250, 240, 235), patternScale: 1.25f);
            }
        }
        return b;
    }

    /// <summary>A name painted on a sign's front: cream on a dark board, dark on a pale one.</summary>
    public static SignText Lettering(SceneObject on, string text, Rgba board, Vector3 at, float maxWidth, float height = 0.46f)
    {
        float luma = 0.3f * board.R + 0.59f * board.G + 0.11f * board.B;
        var sign = on.AddComponent<SignText>();
        sign.Text = text;
        sign.Color = luma > 150f ? new Rgba(40, 34, 44) : new Rgba(255, 246, 228);
        sign.Offset = at;
        sign.MaxWidth = maxWidth;
        sign.Height = height;
        return sign;
    }

    /// <summary>A round-crowned tree; <paramref name="scale"/> about 1.</summary>
    public static SceneObject Tree(TownKit kit, Transform parent, float x, float z, float scale = 1f, int look = 0)
    {
        var t = kit.Place("Tree", parent, x, z);
        kit.Shape(t, ShapeKind.Cylinder, new Vector3(0.36f, 2.6f, 0.36f) * scale, Palette.Trunk, new Vector3(0, 1.3f * scale, 0));
        var leaf = (look % 3) switch { 0 => Palette.Leaf, 1 => Palette.LeafLight, _ => Palette.LeafDark };
        kit.Shape(t, ShapeKind.Sphere, new Vector3(3.2f, 2.9f, 3.2f) * scale, leaf, new Vector3(0, 3.6f * scale, 0));
        kit.Shape(t, ShapeKind.Sphere, new Vector3(2.0f, 1.8f, 2.0f) * scale, leaf.Scale(1.08f), new Vector3(0.5f, 4.6f * scale, 0.3f) * new Vector3(scale, 1, scale));
        kit.Solid(t, new Vector3(0.5f, 2.4f, 0.5f) * scale);
        return t;
    }

    /// <summary>A pointed tree of two stacked cones.</summary>
    public static SceneObject Pine(TownKit kit, Transform parent, float x, float z, float scale = 1f)
    {
        var t = kit.Place("Pine", parent, x, z);
        kit.Shape(t, ShapeKind.Cylinder, new Vector3(0.34f, 1.6f, 0.34f) * scale, Palette.Trunk, new Vector3(0, 0.8f * scale, 0));
        kit.Shape(t, ShapeKind.Cone, new Vector3(3.0f, 3.2f, 3.0f) * scale, Palette.LeafDark, new Vector3(0, 2.9f * scale, 0));
        kit.Shape(t, ShapeKind.Cone, new Vector3(2.2f, 2.6f, 2.2f) * scale, Palette.LeafDark.Scale(1.1f), new Vector3(0, 4.5f * scale, 0));
        kit.Solid(t, new Vector3(0.5f, 2f, 0.5f) * scale);
        return t;
    }

    /// <summary>A street lamp whose arm reaches over +Z.</summary>
    public static SceneObject Lamp(TownKit kit, Transform parent, float x, float z, float yaw = 0f)
    {
        var l = kit.Place("StreetLamp", parent, x, z, yaw);
        kit.Shape(l, ShapeKind.Cylinder, new Vector3(0.16f, 4.8f, 0.16f), Palette.Metal, new Vector3(0, 2.4f, 0));
        kit.Shape(l, ShapeKind.Cylinder, new Vector3(0.32f, 0.5f, 0.32f), Palette.Metal, new Vector3(0, 0.25f, 0));
        kit.StandingBox(l, new Vector3(0.1f, 0.1f, 1.1f), Palette.Metal, y: 4.7f, z: 0.5f);
        kit.StandingBox(l, new Vector3(0.4f, 0.18f, 0.55f), Palette.Metal, y: 4.6f, z: 1.0f);
        kit.StandingBox(l, new Vector3(0.32f, 0.06f, 0.44f), Palette.LampGlow, y: 4.55f, z: 1.0f, surface: SurfaceKind.Emissive);
        // Just above the pavement, so the pool shows on the kerb as well as on the road.
        kit.Place("LampLight", l.Transform, new Vector3(0f, Streets.PavementHeight + 0.03f, 1.0f)).AddComponent<GroundGlow>().Radius = 5.5f;
        kit.Solid(l, new Vector3(0.3f, 3f, 0.3f));
        return l;
    }

    /// <summary>
    /// A bus shelter at the back of a pavement, open towards the road at +Z: a glass back on two posts and
    /// a roof reaching out over the pavement, so only the back wall and the pole stand in anyone's way.
    /// </summary>
    public static SceneObject BusStop(TownKit kit, Transform parent, float x, float z, float yaw, string line)
    {
        var s = kit.Place("BusStop", parent, new Vector3(x, Streets.PavementHeight, z), yaw);
        const float length = 3.4f;
        kit.StandingBox(s, new Vector3(length, 2.1f, 0.06f), Palette.Glass, y: 0.25f, surface: SurfaceKind.Glossy);
        kit.StandingBox(s, new Vector3(length + 0.1f, 0.25f, 0.08f), Palette.Metal);
        foreach (var px in new[] { -length * 0.5f, length * 0.5f })
            kit.StandingBox(s, new Vector3(0.1f, 2.55f, 0.1f), Palette.Metal, x: px);
        kit.StandingBox(s, new Vector3(length + 0.3f, 0.1f, 1.5f), Palette.MetalLight, y: 2.5f, z: 0.62f);
        // A narrow perch along the glass for a short wait.
        kit.StandingBox(s, new Vector3(length - 0.8f, 0.06f, 0.2f), Palette.Wood, y: 0.62f, z: 0.13f);
        var pole = kit.Place("BusStopSign", s.Transform, new Vector3(length * 0.5f + 0.45f, 0, 0.15f));
        kit.Shape(pole, ShapeKind.Cylinder, new Vector3(0.08f, 2.6f, 0.08f), Palette.Metal, new Vector3(0, 1.3f, 0));
        var plate = new Rgba(40, 120, 190);
        kit.StandingBox(pole, new Vector3(0.9f, 0.5f, 0.05f), plate, y: 2.2f, z: 0.07f);
        Lettering(pole, line, plate, new Vector3(0, 2.45f, 0.1f), 0.8f, 0.22f);
        kit.Solid(pole, new Vector3(0.2f, 2f, 0.2f));
        // The glass, its posts and the perch are one thin wall at the very back of the pavement; the roof
        // stays open above the walkers.
        kit.Solid(s, new Vector3(length + 0.1f, 2.2f, 0.34f), new Vector3(0, 1.1f, 0.1f));
        return s;
    }

    /// <summary>A park bench; people sit facing +Z.</summary>
    public static SceneObject Bench(TownKit kit, Transform parent, float x, float z, float yaw = 0f)
    {
        var b = kit.Place("Bench", parent, x, z, yaw);
        kit.StandingBox(b, new Vector3(1.8f, 0.08f, 0.5f), Palette.Wood, y: 0.42f);
        kit.StandingBox(b, new Vector3(1.8f, 0.4f, 0.07f), Palette.Wood, y: 0.6f, z: -0.24f);
        kit.StandingBox(b, new Vector3(0.08f, 0.42f, 0.46f), Palette.Metal, x: -0.75f);
        kit.StandingBox(b, new Vector3(0.08f, 0.42f, 0.46f), Palette.Metal, x: 0.75f);
        kit.Solid(b, new Vector3(1.8f, 1f, 0.55f));
        return b;
    }

    /// <summary>A low stone trough of shrubs and flowers, long along +X; kerb-side, so walkers pass it.</summary>
    public static SceneObject KerbPlanter(TownKit kit, Transform parent, float x, float z, float yaw, int seed)
    {
        var p = kit.Place("KerbPlanter", parent, new Vector3(x, Streets.PavementHeight, z), yaw);
        const float length = 1.6f, width = 0.6f;
        kit.StandingBox(p, new Vector3(length, 0.5f, width), Palette.Stone, pattern: SurfacePattern.Noise, patternColor: new Rgba(150, 144, 136, 110), patternScale: 2f);
        kit.StandingBox(p, new Vector3(length - 0.12f, 0.04f, width - 0.12f), Palette.Soil, y: 0.5f);
        Rgba[] flowers = { Palette.FlowerRed, Palette.FlowerYellow, Palette.FlowerPink };
        var flower = flowers[(seed & 0x7fffffff) % flowers.Length];
        for (int i = 0; i < 3; i++)
        {
            float bx = (i - 1) * 0.5f;
            kit.Shape(p, ShapeKind.Sphere, new Vector3(0.46f, 0.4f, 0.42f), i == 1 ? Palette.LeafDark : Palette.Hedge, new Vector3(bx, 0.66f, 0));
            kit.Shape(p, ShapeKind.Sphere, new Vector3(0.12f, 0.1f, 0.12f), flower, new Vector3(bx + 0.1f, 0.86f, 0.08f));
        }
        kit.Solid(p, new Vector3(length, 0.9f, width));
        return p;
    }

    public static SceneObject Bin(TownKit kit, Transform parent, float x, float z)
    {
        var b = kit.Place("Bin", parent, x, z);
        kit.Shape(b, ShapeKind.Cylinder, new Vector3(0.55f, 0.9f, 0.55f), new Rgba(70, 130, 90), new Vector3(0, 0.45f, 0));
        kit.Shape(b, ShapeKind.Cylinder, new Vector3(0.62f, 0.08f, 0.62f), Palette.Metal, new Vector3(0, 0.92f, 0));
        kit.Solid(b, new Vector3(0.6f, 1f, 0.6f));
        return b;
    }

    /// <summary>A hedge running along X (or along its yaw).</summary>
    public static SceneObject Hedge(TownKit kit, Transform parent, float x, float z, float length, float yaw = 0f, float height = 1.1f)
    {
        var h = kit.Place("Hedge", parent, x, z, yaw);
        kit.StandingBox(h, new Vector3(length, height, 0.9f), Palette.Hedge, pattern: SurfacePattern.Noise, patternColor: new Rgba(40, 90, 40, 90), patternScale: 1.5f);
        kit.Solid(h, new Vector3(length, height, 0.9f));
        return h;
    }

    /// <summary>A low bed of flowers; walkers step round it.</summary>
    public static SceneObject FlowerBed(TownKit kit, Transform parent, float x, float z, float w, float d, Rgba flowers)
    {
        var f = kit.Place("FlowerBed", parent, x, z);
        kit.StandingBox(f, new Vector3(w, 0.35f, d), Palette.Stone);
        kit.StandingBox(f, new Vector3(w - 0.3f, 0.12f, d - 0.3f), Palette.Soil, y: 0.3f);
        kit.StandingBox(f, new Vector3(w - 0.5f, 0.25f, d - 0.5f), flowers, y: 0.38f, pattern: SurfacePattern.Noise, patternColor: new Rgba(60, 140, 60, 170), patternScale: 2f);
        kit.Solid(f, new Vector3(w, 0.6f, d));
        return f;
    }

    /// <summary>A parked car pointing along +Z: body, cabin and four wheels.</summary>
    public static SceneObject ParkedCar(TownKit kit, Transform parent, string name, float x, float z, float yaw, Rgba paint, bool isStatic = true)
    {
        var c = kit.Place(name, parent, x, z, yaw);
        kit.StandingBox(c, new Vector3(1.9f, 0.7f, 4.3f), paint, y: 0.3f, surface: SurfaceKind.Glossy, isStatic: isStatic);
        kit.StandingBox(c, new Vector3(1.7f, 0.62f, 2.3f), Palette.Glass, y: 1.0f, z: -0.25f, surface: SurfaceKind.Glossy, isStatic: isStatic);
        kit.StandingBox(c, new Vector3(1.74f, 0.08f, 2.1f), paint, y: 1.62f, z: -0.25f, isStatic: isStatic);
        // Wheels are cylinders laid on their side: their object is turned a quarter about Z.
        var wheels = kit.Place("Wheels", c.Transform, new Vector3(0, 0.34f, 0));
        wheels.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        foreach (var (side, along) in new[] { (0.9f, 1.4f), (-0.9f, 1.4f), (0.9f, -1.4f), (-0.9f, -1.4f) })
            kit.Shape(wheels, ShapeKind.Cylinder, new Vector3(0.68f, 0.26f, 0.68f), new Rgba(36, 36, 40), new Vector3(0, side, along), isStatic: isStatic);
        kit.Solid(c, new Vector3(1.9f, 1.7f, 4.3f));
        return c;
    }

    /// <summary>A street bench on the kerb line: its back to the road, facing +Z (the shops across the pavement).</summary>
    public static SceneObject StreetBench(TownKit kit, Transform parent, float x, float z, float yaw)
    {
        var b = kit.Place("StreetBench", parent, new Vector3(x, Streets.PavementHeight, z), yaw);
        kit.StandingBox(b, new Vector3(1.6f, 0.07f, 0.46f), Palette.Wood, y: 0.42f);
        kit.StandingBox(b, new Vector3(1.6f, 0.32f, 0.06f), Palette.Wood, y: 0.58f, z: -0.22f);
        // Cast legs and arm rests in one piece each side.
        kit.StandingBox(b, new Vector3(0.07f, 0.66f, 0.5f), Palette.Metal, x: -0.72f);
        kit.StandingBox(b, new Vector3(0.07f, 0.66f, 0.5f), Palette.Metal, x: 0.72f);
        kit.Solid(b, new Vector3(1.6f, 0.9f, 0.5f));
        return b;
    }

    /// <summary>A low picket fence from one ground point to another: pickets on two rails, gaps between.</summary>
    public static SceneObject PicketFence(TownKit kit, Transform parent, string name, Vector3 from, Vector3 to, Rgba paint, float height = 0.85f)
    {
        var (f, len) = Run(kit, parent, name, from, to);
        kit.StandingBox(f, new Vector3(len, 0.07f, 0.04f), paint.Scale(0.92f), y: height * 0.25f, z: -0.04f);
        kit.StandingBox(f, new Vector3(len, 0.07f, 0.04f), paint.Scale(0.92f), y: height * 0.7f, z: -0.04f);
        // A picket every 0.4 m: few enough shapes for the scenery chunks, close enough to read as a fence.
        int pickets = Math.Max(2, (int)(len / 0.4f) + 1);
        for (int i = 0; i < pickets; i++)
            kit.StandingBox(f, new Vector3(0.08f, height, 0.03f), paint, x: -len * 0.5f + 0.04f + (len - 0.08f) * i / (pickets - 1));
        kit.Solid(f, new Vector3(len, height, 0.16f));
        return f;
    }

    /// <summary>Dark iron railings between stone pillars, from one ground point to another.</summary>
    public static SceneObject Railing(TownKit kit, Transform parent, string name, Vector3 from, Vector3 to, float height = 1.1f)
    {
        var (f, len) = Run(kit, parent, name, from, to);
        var iron = new Rgba(44, 48, 52);
        kit.StandingBox(f, new Vector3(len, 0.25f, 0.3f), Palette.Stone);
        kit.StandingBox(f, new Vector3(len, 0.05f, 0.05f), iron, y: height - 0.08f);
        kit.StandingBox(f, new Vector3(len, 0.04f, 0.04f), iron, y: 0.42f);
        // A bar every 0.7 m or so: it reads as railings from the street at a third of the shapes of a real one.
        int bars = Math.Max(2, (int)(len / 0.7f));
        for (int i = 1; i < bars; i++)
            kit.StandingBox(f, new Vector3(0.035f, height - 0.25f, 0.035f), iron, x: -len * 0.5f + len * i / bars, y: 0.25f, surface: SurfaceKind.Glossy);
        foreach (var end in new[] { -0.5f, 0.5f })
            kit.StandingBox(f, new Vector3(0.4f, height + 0.2f, 0.4f), Palette.Stone.Scale(0.92f), x: end * len);
        kit.Solid(f, new Vector3(len, height, 0.35f));
        return f;
    }

    // A run from one ground point to another: its object sits in the middle, +X along the run.
    private static (SceneObject, float) Run(TownKit kit, Transform parent, string name, Vector3 from, Vector3 to)
    {
        var d = to - from;
        var f = kit.Place(name, parent, (from + to) * 0.5f, Rotations.HeadingOf(d) - 90f);
        return (f, d.Length());
    }

    /// <summary>A straight run of board fence from one ground point to another.</summary>
    public static SceneObject Fence(TownKit kit, Transform parent, string name, Vector3 from, Vector3 to, float height = 1.6f)
    {
        var mid = (from + to) * 0.5f;
        var d = to - from;
        float len = d.Length();
        float yaw = Rotations.HeadingOf(d) - 90f;
        var f = kit.Place(name, parent, mid, yaw);
        kit.StandingBox(f, new Vector3(len, height, 0.1f), Palette.WoodLight, pattern: SurfacePattern.Stripes,
            patternColor: new Rgba(120, 84, 52, 90), patternScale: 3f);
        int posts = Math.Max(1, (int)(len / 2.5f));
        for (int i = 0; i <= posts; i++)
            kit.StandingBox(f, new Vector3(0.16f, height + 0.15f, 0.16f), Palette.Wood, x: -len * 0.5f + len * i / posts);
        kit.Solid(f, new Vector3(len, height, 0.2f));
        return f;
    }
}
