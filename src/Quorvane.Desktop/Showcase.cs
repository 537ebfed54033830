/*
 * Registers one demo scene and builds it wholly in code, with no asset files. Install hands Build
 * to the engine's scene list; Build then sets the engine's render settings, places camera and sun,
 * and calls one method per area, ending with the sounds. The helpers Shape, Thing, Ui, Panel and
 * Label create the objects, so sizes and offsets are the only layout data, and many figures in
 * different methods must agree by hand. After the build, only the nested Sway, Walk and Drive
 * components and the interface's event handlers change anything. Sprites holds the icons that the
 * interface shares.
 */
using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Services;
using Quorvane.Platform.UI;

namespace Quorvane.Desktop;

/// <summary>
/// A sunny plaza that exercises everything the desktop draws: patterned buildings, trees, a lamp, a
/// walking figure with shadow, outline and name, a car, a guidance line, particles, a growth bar, and an
/// interface with panels, rich text, buttons with key badges, a slider, a radial fill and a scroll list.
/// </summary>
public static class Showcase
{
    public const int BuildIndex = 99;

    /// <summary>
    /// Passes Build as a delegate under index 99 and creates nothing itself, so it has to run
    /// before anything asks for the scene by that index.
    /// </summary>
    public static void Install(Engine engine) => engine.Scenes.Register(BuildIndex, "Showcase", Build);

    // Palette: warm, bright, readable from a distance.
    private static readonly Rgba Cream = new(255, 244, 222);
    private static readonly Rgba Terracotta = new(222, 122, 84);
    private static readonly Rgba Apricot = new(250, 178, 110);
    private static readonly Rgba Mint = new(142, 214, 180);
    private static readonly Rgba Teal = new(46, 160, 160);
    private static readonly Rgba Plum = new(120, 84, 140);
    private static readonly Rgba Leaf = new(96, 176, 72);
    private static readonly Rgba DeepLeaf = new(64, 140, 60);
    private static readonly Rgba Bark = new(128, 88, 60);
    private static readonly Rgba Stone = new(226, 206, 178);
    private static readonly Rgba Glass = new(60, 96, 140, 220);
    public static readonly Rgba PanelCream = new(255, 246, 228, 240);
    public static readonly Rgba PanelDark = new(34, 28, 48, 225);
    public static readonly Rgba ButtonGreen = new(82, 188, 92);

    /// <summary>
    /// The area methods share no objects with each other, only the scene and its engine. LoadSounds
    /// may come after BuildInterface because the handlers look up "blip" and "pop" by name when
    /// tapped, not while the buttons are being made.
    /// </summary>
    public static void Build(Scene scene)
    {
        // These settings are fetched from the engine rather than created for the scene, so the
        // values below are written into an object that other code can reach too.
        var settings = RenderSettings.Of(scene.Engine);
        settings.SkyTop = new Rgba(92, 160, 232);
        settings.SkyHorizon = new Rgba(255, 224, 186);
        settings.SkyTint = Rgba.White;
        settings.FogColor = new Rgba(248, 222, 192);
        // The building fronts stand about 27 units in front of the camera (z 13.5 against -13.5),
        // nearer than the fog's start. The hill centres lie roughly 84 to 115 units away, inside
        // the 40 to 160 range, so they fade and the street stays clear.
        settings.FogStart = 40f;
        settings.FogEnd = 160f;
        settings.Ambient = new Rgba(160, 150, 146);
        settings.Ground = new Rgba(132, 186, 96);

        var cam = scene.CreateObject("Camera");
        // Set before Sway is added, because Sway takes the transform's position on its first
        // activation as the middle of its drift.
        cam.Transform.Position = new Vector3(0, 6.2f, -13.5f);
        // The same target is written again in Sway.FrameTick. Change both together, or the view
        // turns to the other point on the first tick.
        cam.Transform.LookAt(new Vector3(0, 1.6f, 3f));
        cam.AddComponent<CameraView>().FieldOfView = 55f;
        cam.AddComponent<Sway>();

        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -50f, 0f);
        var light = sun.AddComponent<SunLight>();
        light.Color = new Rgba(255, 238, 210);
        light.Intensity = 1.05f;

        BuildPlaza(scene);
        BuildStreetFront(scene);
        BuildLife(scene);
        BuildInterface(scene);
        LoadSounds(scene.Engine);
    }

    // ---------- world ----------

    private static ShapeRenderer Shape(SceneObject o, ShapeKind kind, Vector3 size, Rgba color, Vector3 offset = default, bool isStatic = true)
    {
        // Adds a new renderer on each call, so one object can carry many shapes, told apart only
        // by their offsets from its origin. Sizes are full extents: a box 0.9 high needs a y
        // offset of 0.45 to stand on the ground. Shapes on objects that move are passed isStatic:
        // false, as the walker, the car and its wheels do.
        var s = o.AddComponent<ShapeRenderer>();
        s.Kind = kind;
        s.Size = size;
        s.Color = color;
        s.Offset = offset;
        s.IsStatic = isStatic;
        return s;
    }

    private static SceneObject Thing(Scene scene, string name, Vector3 pos, Transform? parent = null)
    {
        // The position means world space without a parent and the parent's local space with one,
        // so the same numbers land elsewhere once a parent is given.
        var o = scene.CreateObject(name, parent);
        if (parent is null) o.Transform.Position = pos; else o.Transform.LocalPosition = pos;
        return o;
    }

    /// <summary>
    /// Flat layers are kept apart by small heights, since surfaces at one height would flicker
    /// against each other: tiles at 0.005, asphalt at 0.01, lane dashes centred at 0.02.
    /// </summary>
    private static void BuildPlaza(Scene scene)
    {
        var plaza = Thing(scene, "Plaza", Vector3.Zero);
        var tiles = Shape(plaza, ShapeKind.Plane, new Vector3(30, 1, 22), Stone, new Vector3(0, 0.005f, 2));
        tiles.Pattern = SurfacePattern.Tiles;
        tiles.PatternScale = 0.5f;
        tiles.PatternColor = new Rgba(180, 150, 120, 160);
        var road = Thing(scene, "Road", Vector3.Zero);
        // The road covers z -10.5 to -5.5 and the tiles reach back to z -9, so the two overlap;
        // the extra 0.005 of height puts the asphalt on top there.
        var asphalt = Shape(road, ShapeKind.Plane, new Vector3(80, 1, 5), new Rgba(96, 92, 104), new Vector3(0, 0.01f, -8));
        asphalt.Pattern = SurfacePattern.Noise;
        asphalt.PatternScale = 1.5f;
        asphalt.PatternColor = new Rgba(70, 66, 80, 120);
        // Seventeen dashes, 4 units apart from x -32 to 32. Each is 1.6 long, which leaves gaps of
        // 2.4.
        for (int i = -8; i <= 8; i++)
            Shape(road, ShapeKind.Box, new Vector3(1.6f, 0.02f, 0.18f), new Rgba(250, 236, 200), new Vector3(i * 4f, 0.02f, -8));

        // Fountain in the middle.
        var fountain = Thing(scene, "Fountain", new Vector3(0, 0, 4));
        var basin = Shape(fountain, ShapeKind.Cylinder, new Vector3(3.6f, 0.6f, 3.6f), new Rgba(236, 220, 196), new Vector3(0, 0.3f, 0));
        basin.Segments = 16;
        // The basin is a solid cylinder with its top at 0.6, so the water must rise above it to be
        // seen: its top is 0.58 + 0.05 = 0.63.
        var water = Shape(fountain, ShapeKind.Cylinder, new Vector3(3.1f, 0.1f, 3.1f), new Rgba(90, 180, 230), new Vector3(0, 0.58f, 0));
        water.Surface = SurfaceKind.Glossy;
        water.Segments = 16;
        Shape(fountain, ShapeKind.Cylinder, new Vector3(0.45f, 1.7f, 0.45f), new Rgba(236, 220, 196), new Vector3(0, 0.85f, 0)).Segments = 8;
        Shape(fountain, ShapeKind.Sphere, new Vector3(0.7f, 0.35f, 0.7f), new Rgba(236, 220, 196), new Vector3(0, 1.75f, 0)).Segments = 10;
        var spray = Thing(scene, "Spray", new Vector3(0, 1.9f, 0), fountain.Transform);
        // A pitch of -90 turns the emitter's forward axis straight up. The sparkle and the smoke
        // use the same turn, while the leaves use +90 to head down.
        spray.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        var sp = spray.AddComponent<ParticleEffect>();
        sp.Look = ParticleLook.Spray;
        sp.Color = new Rgba(200, 236, 255, 230);
        sp.Rate = 70;
        // Chosen together with speed and gravity: a drop going straight up at 3.2 against a pull
        // of 7 peaks after about 0.46 s and is back at the nozzle after 0.91 s, just as its 0.9 s
        // of life ends.
        sp.Lifetime = 0.9f;
        sp.Speed = 3.2f;
        sp.Size = 0.09f;
        sp.Gravity = 7f;
        sp.Spread = 28f;

        // Trees.
        Tree(scene, new Vector3(-7.5f, 0, 2.5f), 1.1f);
        Tree(scene, new Vector3(7.5f, 0, 1.5f), 1.0f);
        Tree(scene, new Vector3(-9.5f, 0, -3.5f), 0.9f);
        Tree(scene, new Vector3(10f, 0, -3f), 1.2f);
        Tree(scene, new Vector3(-14f, 0, 9f), 1.3f);
        Tree(scene, new Vector3(14f, 0, 8f), 1.1f);

        // Benches and planters.
        for (int side = -1; side <= 1; side += 2)
        {
            // The loop steps by 2, so side is -1 and then 1. Only the x position is mirrored; both
            // benches have their backrest on the +z side and face the same way.
            var bench = Thing(scene, "Bench", new Vector3(side * 3.6f, 0, 0.2f));
            Shape(bench, ShapeKind.Box, new Vector3(1.8f, 0.12f, 0.5f), new Rgba(186, 120, 74), new Vector3(0, 0.45f, 0));
            Shape(bench, ShapeKind.Box, new Vector3(1.8f, 0.4f, 0.1f), new Rgba(186, 120, 74), new Vector3(0, 0.75f, 0.22f));
            Shape(bench, ShapeKind.Box, new Vector3(0.1f, 0.45f, 0.45f), new Rgba(70, 64, 80), new Vector3(-0.75f, 0.22f, 0));
            Shape(bench, ShapeKind.Box, new Vector3(0.1f, 0.45f, 0.45f), new Rgba(70, 64, 80), new Vector3(0.75f, 0.22f, 0));
        }

        // Lamp.
        var lamp = Thing(scene, "Lamp", new Vector3(4.5f, 0, -2.5f));
        Shape(lamp, ShapeKind.Cylinder, new Vector3(0.16f, 3.6f, 0.16f), new Rgba(58, 54, 70), new Vector3(0, 1.8f, 0)).Segments = 6;
        Shape(lamp, ShapeKind.Cone, new Vector3(0.7f, 0.35f, 0.7f), new Rgba(58, 54, 70), new Vector3(0, 3.85f, 0)).Segments = 8;
        var bulb = Shape(lamp, ShapeKind.Sphere, new Vector3(0.42f, 0.42f, 0.42f), new Rgba(255, 226, 150), new Vector3(0, 3.55f, 0));
        // The emissive surface belongs to the bulb's own shape; no light component is added to the
        // lamp.
        bulb.Surface = SurfaceKind.Emissive;
        Shape(lamp, ShapeKind.Cylinder, new Vector3(0.4f, 0.15f, 0.4f), new Rgba(58, 54, 70), new Vector3(0, 0.07f, 0)).Segments = 8;

        // Market stall with crates of produce.
        var stall = Thing(scene, "Stall", new Vector3(-4.5f, 0, 6.5f));
        // Turns the stall's origin, so the shapes below and the parented sparkle and name are all
        // given in the stall's own axes and follow the 20 degree yaw.
        stall.Transform.EulerAngles = new Vector3(0, 20, 0);
        Shape(stall, ShapeKind.Box, new Vector3(2.8f, 0.9f, 1.2f), new Rgba(196, 136, 84), new Vector3(0, 0.45f, 0));
        for (int i = -1; i <= 1; i += 2)
        {
            Shape(stall, ShapeKind.Box, new Vector3(0.1f, 2.4f, 0.1f), new Rgba(120, 84, 58), new Vector3(i * 1.35f, 1.2f, -0.5f));
            Shape(stall, ShapeKind.Box, new Vector3(0.1f, 2.4f, 0.1f), new Rgba(120, 84, 58), new Vector3(i * 1.35f, 1.2f, 0.5f));
        }
        // Its underside is at 2.45 - 0.06 = 2.39, just below the tops of the 2.4 high posts, so no
        // gap shows between them.
        var awning = Shape(stall, ShapeKind.Box, new Vector3(3.2f, 0.12f, 1.7f), new Rgba(236, 72, 72), new Vector3(0, 2.45f, 0));
        awning.Pattern = SurfacePattern.Stripes;
        awning.PatternColor = new Rgba(255, 248, 236, 255);
        awning.PatternScale = 2.5f;
        // One colour per crate. The loop below runs to a fixed 4 and indexes this array directly,
        // so a fifth crate needs a fifth colour.
        var crateColors = new[] { new Rgba(236, 84, 64), new Rgba(250, 210, 70), Leaf, new Rgba(160, 100, 190) };
        for (int i = 0; i < 4; i++)
        {
            // Crate centres fall at x -1, -0.34, 0.32 and 0.98. With a width of 0.55 that leaves
            // 0.11 between neighbours, and the last one ends at 1.255, inside the counter's edge
            // at 1.4.
            Shape(stall, ShapeKind.Box, new Vector3(0.55f, 0.25f, 0.45f), new Rgba(210, 170, 120), new Vector3(-1f + i * 0.66f, 1.02f, 0));
            Shape(stall, ShapeKind.Sphere, new Vector3(0.45f, 0.2f, 0.36f), crateColors[i], new Vector3(-1f + i * 0.66f, 1.2f, 0)).Segments = 8;
        }
        var sparkle = Thing(scene, "Sparkle", new Vector3(0, 1.6f, 0), stall.Transform);
        sparkle.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        var fx = sparkle.AddComponent<ParticleEffect>();
        fx.Look = ParticleLook.Sparkles;
        fx.Color = new Rgba(255, 236, 140);
        fx.Rate = 14;
        fx.Lifetime = 1.4f;
        fx.Speed = 0.8f;
        fx.Size = 0.22f;
        fx.Gravity = 0.2f;
        fx.Spread = 60;
        var stallLabel = Thing(scene, "StallName", new Vector3(0, 3.1f, 0), stall.Transform).AddComponent<WorldLabel>();
        stallLabel.Text = "Green Corner";
        stallLabel.Size = 0.36f;
        stallLabel.Color = new Rgba(255, 236, 170);

        // A planter with a growth bar.
        var pot = Thing(scene, "Planter", new Vector3(-2.2f, 0, -3.2f));
        Shape(pot, ShapeKind.Cylinder, new Vector3(0.9f, 0.7f, 0.9f), Terracotta, new Vector3(0, 0.35f, 0)).Segments = 10;
        // The soil is centred on the pot's rim at 0.7 and is 0.05 thick, so 0.025 of it shows
        // above the solid pot.
        Shape(pot, ShapeKind.Cylinder, new Vector3(0.78f, 0.05f, 0.78f), new Rgba(96, 64, 44), new Vector3(0, 0.7f, 0)).Segments = 10;
        Shape(pot, ShapeKind.Cone, new Vector3(0.7f, 0.9f, 0.7f), Leaf, new Vector3(0, 1.15f, 0)).Segments = 6;
        Shape(pot, ShapeKind.Cone, new Vector3(0.5f, 0.6f, 0.5f), DeepLeaf, new Vector3(0, 1.55f, 0)).Segments = 6;
        var bar = pot.AddComponent<WorldBar>();
        bar.Fill = 0.65f;
        // Clears the plant, whose upper cone ends at 1.55 + 0.3 = 1.85.
        bar.Offset = new Vector3(0, 2.2f, 0);
        bar.Width = 0.9f;
        bar.Height = 0.12f;
    }

    /// <summary>
    /// Multiplies sizes and offsets by the same k, so the parts keep overlapping and the trunk's
    /// foot stays at ground level at any scale. With k = 1 the trunk ends at 1.6 inside the lowest
    /// cone (1.2 to 3.6) and the tip is at 5.0; with k = 1.3 the tip is at 6.5.
    /// </summary>
    private static void Tree(Scene scene, Vector3 at, float k)
    {
        var tree = Thing(scene, "Tree", at);
        Shape(tree, ShapeKind.Cylinder, new Vector3(0.35f, 1.6f, 0.35f) * k, Bark, new Vector3(0, 0.8f, 0) * k).Segments = 6;
        Shape(tree, ShapeKind.Cone, new Vector3(2.6f, 2.4f, 2.6f) * k, DeepLeaf, new Vector3(0, 2.4f, 0) * k).Segments = 7;
        Shape(tree, ShapeKind.Cone, new Vector3(2.0f, 2.0f, 2.0f) * k, Leaf, new Vector3(0, 3.4f, 0) * k).Segments = 7;
        Shape(tree, ShapeKind.Cone, new Vector3(1.2f, 1.4f, 1.2f) * k, new Rgba(130, 196, 86), new Vector3(0, 4.3f, 0) * k).Segments = 7;
    }

    /// <summary>
    /// Walls, roofs and doors come from the table of fronts, but the shop and the chimney are
    /// placed by absolute numbers that match particular rows of it, so moving or resizing a
    /// building means moving them too.
    /// </summary>
    private static void BuildStreetFront(Scene scene)
    {
        // Buildings along the back of the plaza.
        var fronts = new (float X, float W, float H, Rgba Color, SurfacePattern Pattern)[]
        {
            (-13f, 6f, 9f, Apricot, SurfacePattern.Windows),
            (-6.5f, 6.5f, 7f, Cream, SurfacePattern.Windows),
            (0.5f, 7f, 11f, Mint, SurfacePattern.Windows),
            (7.5f, 6.5f, 8f, Terracotta, SurfacePattern.Bricks),
            (14f, 6f, 10f, new Rgba(244, 214, 120), SurfacePattern.Windows),
        };
        // The widths leave 0.25 between neighbouring walls; for example the first building ends at
        // x -10 and the second starts at -9.75. Each roof slab overhangs by 0.2 per side, so it
        // stops 0.05 short of the next wall. Neighbours also differ in height, which keeps their
        // overhanging slabs from meeting.
        foreach (var (x, w, h, color, pattern) in fronts)
        {
            var b = Thing(scene, "Building", new Vector3(x, 0, 17));
            var body = Shape(b, ShapeKind.Box, new Vector3(w, h, 7), color, new Vector3(0, h / 2f, 0));
            body.Pattern = pattern;
            // Window fronts get glass-coloured panes. The else branch takes every other pattern,
            // which in this table means the one brick front, and gives it pale joints.
            if (pattern == SurfacePattern.Windows)
            {
                body.PatternColor = Glass;
                body.PatternScale = 0.55f;
            }
            else
            {
                body.PatternColor = new Rgba(250, 226, 200, 150);
                body.PatternScale = 0.9f;
            }
            // Half the slab's 0.5 thickness is added to h, so it rests on the wall top. Its colour
            // is the wall's at 75 percent, so each roof follows a change of wall colour.
            Shape(b, ShapeKind.Box, new Vector3(w + 0.4f, 0.5f, 7.4f), color.Scale(0.75f), new Vector3(0, h + 0.25f, 0));
            // The wall's front face is at local z -3.5, the centre of this 0.2 thick door, so 0.1
            // of it stands out from the wall.
            Shape(b, ShapeKind.Box, new Vector3(1.4f, 2.4f, 0.2f), new Rgba(110, 70, 60), new Vector3(0, 1.2f, -3.5f));
        }
        // A shop with a striped awning and a chimney that smokes.
        var shop = Thing(scene, "Shop", new Vector3(-6.5f, 0, 13.3f));
        var aw = Shape(shop, ShapeKind.Box, new Vector3(5f, 0.15f, 1.6f), Teal, new Vector3(0, 3f, 0));
        aw.Pattern = SurfacePattern.Stripes;
        aw.PatternColor = new Rgba(255, 252, 240, 255);
        aw.PatternScale = 2f;
        // A shape has no transform of its own, so this pitches the whole Shop object about its
        // origin at ground level. The sign is parented to the same object and its local position
        // is therefore measured in the tilted axes.
        aw.Transform.EulerAngles = new Vector3(-12, 0, 0);
        var sign = Thing(scene, "ShopSign", new Vector3(0, 4.4f, 0.05f), shop.Transform).AddComponent<WorldLabel>();
        sign.Text = "Bakery";
        sign.Size = 0.5f;
        sign.Color = new Rgba(255, 250, 236);
        sign.Background = new Rgba(170, 70, 60, 220);

        // Stands on the brick building: its height of 8 plus the 0.5 roof slab gives the y of 8.5.
        var chimney = Thing(scene, "Chimney", new Vector3(9f, 8.5f, 18f));
        Shape(chimney, ShapeKind.Box, new Vector3(0.8f, 1.6f, 0.8f), new Rgba(150, 84, 64), new Vector3(0, 0.8f, 0));
        var smoke = Thing(scene, "Smoke", new Vector3(0, 1.8f, 0), chimney.Transform);
        smoke.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        var sm = smoke.AddComponent<ParticleEffect>();
        sm.Look = ParticleLook.Smoke;
        sm.Color = new Rgba(236, 232, 236, 200);
        sm.Rate = 6;
        sm.Lifetime = 3.5f;
        sm.Speed = 0.8f;
        sm.Size = 0.6f;
        sm.Gravity = 1f;
        sm.Spread = 14;

        // Hills beyond, for depth in the fog.
        for (int i = 0; i < 7; i++)
        {
            // Seven hills from x -60 to 60, with depth cycling through 70, 82 and 94 so that they
            // don't form a straight row.
            var hill = Thing(scene, "Hill", new Vector3(-60 + i * 20, 0, 70 + (i % 3) * 12));
            // The spheres are centred at ground level, so only the upper half shows: heights of 18
            // and 26 give hills 9 and 13 high. Odd and even hills alternate in both height and
            // shade.
            var s = Shape(hill, ShapeKind.Sphere, new Vector3(34, 18 + (i % 2) * 8, 26), i % 2 == 0 ? new Rgba(118, 170, 96) : new Rgba(104, 156, 92));
            s.Segments = 10;
        }
    }

    /// <summary>
    /// Objects that move get their start position before their behaviour component, since Walk
    /// derives its path from that position and Drive continues from it.
    /// </summary>
    private static void BuildLife(Scene scene)
    {
        // A walking figure: the one the player would be looking at.
        var walker = Thing(scene, "Mara", new Vector3(1.5f, 0, -2f));
        Shape(walker, ShapeKind.Capsule, new Vector3(0.62f, 1.5f, 0.62f), Teal, new Vector3(0, 0.78f, 0), isStatic: false).Segments = 10;
        Shape(walker, ShapeKind.Sphere, new Vector3(0.46f, 0.46f, 0.46f), new Rgba(240, 196, 160), new Vector3(0, 1.78f, 0), isStatic: false).Segments = 10;
        Shape(walker, ShapeKind.Box, new Vector3(0.5f, 0.14f, 0.5f), Plum, new Vector3(0, 2.0f, 0), isStatic: false);
        walker.AddComponent<BlobShadow>().Radius = 0.55f;
        walker.AddComponent<OutlineHighlight>().Shown = true;
        var name = walker.AddComponent<WorldLabel>();
        name.Text = "Mara";
        name.Offset = new Vector3(0, 2.5f, 0);
        name.Size = 0.3f;
        // The start position becomes a point on the walking circle, whose centre lies 1.2 further
        // along z, at (1.5, 0, -0.8).
        walker.AddComponent<Walk>();

        // Someone waiting near the camera, facing it: a face and clothes seen up close. Held still (no glances)
        // so the screenshot always finds her face where it looks for it.
        var juno = Thing(scene, "Juno", new Vector3(-4.6f, 0, -5.2f));
        // Yaw 0 faces +z, so 165 turns her almost fully back towards the camera. The exact bearing
        // to it from here is about 151 degrees, which leaves her face turned slightly aside.
        juno.Transform.EulerAngles = new Vector3(0, 165, 0);
        Quorvane.Game.Presentation.CharacterRig.Build(scene, juno.Transform, new Quorvane.Game.Presentation.CharacterLook(
            Skin: new Rgba(224, 172, 132), Hair: new Rgba(60, 40, 30),
            Shirt: new Rgba(236, 150, 60), Trousers: new Rgba(60, 70, 110), Shoes: new Rgba(240, 240, 240),
            Top: Quorvane.Game.Presentation.Garment.Jacket)).StandsStill = true;

        // Two crates stacked in the open sun, the ground beside them in their shadow.
        var crate = Thing(scene, "Crates", new Vector3(-3.7f, 0, -3.4f));
        Shape(crate, ShapeKind.Box, new Vector3(0.95f, 0.95f, 0.95f), new Rgba(196, 150, 96), new Vector3(0, 0.475f, 0));
        // The lower crate's top is at 0.95 and half of this one is 0.425, hence the y of 1.375.
        // The small x and z shifts keep the sides from lining up exactly.
        Shape(crate, ShapeKind.Box, new Vector3(0.85f, 0.85f, 0.85f), new Rgba(186, 140, 88), new Vector3(0.02f, 1.375f, 0.03f));

        var line = Thing(scene, "Guide", Vector3.Zero).AddComponent<LineRenderer>();
        var pts = new List<Vector3>();
        for (int i = 0; i <= 16; i++)
        {
            // Seventeen points with t from 0 to 1, running from (1.5, -1.2) near Mara's start to
            // (-4.5, 5.5) by the stall. The sine is zero at both ends and adds 2.5 to x halfway,
            // so the middle point is x 1.5 - 3 + 2.5 = 1, z 2.15. The points are computed once and
            // don't follow her.
            float t = i / 16f;
            pts.Add(new Vector3(1.5f + (-4.5f - 1.5f) * t + MathF.Sin(t * MathF.PI) * 2.5f, 0, -1.2f + (5.5f + 1.2f) * t));
        }
        line.SetPoints(pts);
        line.Width = 0.28f;
        line.Color = new Rgba(70, 200, 255, 210);

        // A small car cruising along the road.
        var car = Thing(scene, "Car", new Vector3(-10, 0, -8));
        // The car is modelled with its length along z, so a yaw of 90 lays it along the road and
        // points it towards +x, the way Drive moves it.
        car.Transform.EulerAngles = new Vector3(0, 90, 0);
        var body = Shape(car, ShapeKind.Box, new Vector3(1.8f, 0.7f, 3.8f), new Rgba(232, 70, 70), new Vector3(0, 0.65f, 0), isStatic: false);
        body.Surface = SurfaceKind.Glossy;
        Shape(car, ShapeKind.Box, new Vector3(1.6f, 0.6f, 2f), new Rgba(250, 240, 232), new Vector3(0, 1.3f, -0.2f), isStatic: false).Surface = SurfaceKind.Glossy;
        for (int i = 0; i < 4; i++)
        {
            // The first two wheels go to one side and the last two to the other, while even and
            // odd pick front and back: (-0.9, 1.2), (-0.9, -1.2), (0.9, 1.2), (0.9, -1.2). The
            // height of 0.35 is the wheel's radius, so it touches the road.
            var wheel = Thing(scene, "Wheel", new Vector3(i < 2 ? -0.9f : 0.9f, 0.35f, i % 2 == 0 ? 1.2f : -1.2f), car.Transform);
            // A cylinder stands along y by default; rolling it by 90 lays its axis along x, across
            // the car, like an axle.
            wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            Shape(wheel, ShapeKind.Cylinder, new Vector3(0.7f, 0.3f, 0.7f), new Rgba(40, 36, 46), default, isStatic: false).Segments = 10;
        }
        car.AddComponent<BlobShadow>().Radius = 2.1f;
        car.AddComponent<Drive>();

        // Leaves drifting from a tree.
        var leaves = Thing(scene, "Leaves", new Vector3(7.5f, 3.5f, 1.5f));
        leaves.Transform.EulerAngles = new Vector3(90, 0, 0);
        var lf = leaves.AddComponent<ParticleEffect>();
        lf.Look = ParticleLook.Leaves;
        lf.Color = new Rgba(150, 200, 80);
        lf.Rate = 3;
        lf.Lifetime = 3f;
        lf.Speed = 0.5f;
        lf.Size = 0.18f;
        lf.Gravity = 0.6f;
        lf.Spread = 70;
    }

    // ---------- interface ----------

    private static SceneObject Ui(Scene scene, string name, Transform parent, Action<UiRect> place)
    {
        // Adds the UiRect before calling place, so callers can rely on every object from here
        // having one, as the order list does when it hands its content to the scroll view.
        var o = scene.CreateObject(name, parent);
        place(o.AddComponent<UiRect>());
        return o;
    }

    /// <summary>
    /// Puts the image on the given object and returns it for further styling. Code that later calls
    /// GetComponent&lt;UiImage&gt;()! on the same object depends on this having run first.
    /// </summary>
    private static UiImage Panel(SceneObject o, Rgba color, float radius, bool shadow = true)
    {
        var img = o.AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = radius;
        img.Shadow = shadow;
        return img;
    }

    /// <summary>
    /// Makes a child object for the text, so it can sit on a parent that already has an image.
    /// Without a place action the text fills its parent, which is how the badge and the accept
    /// buttons centre theirs.
    /// </summary>
    private static UiText Label(Scene scene, Transform parent, string text, float size, Rgba color, TextAlign align, Action<UiRect>? place = null)
    {
        var o = Ui(scene, "Text", parent, place ?? (r => r.Stretch()));
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Align = align;
        return t;
    }

    /// <summary>
    /// Objects are drawn into one canvas, and the handlers keep their state in captured locals
    /// (planted, status, value, audio). That state belongs to one build: building the scene again
    /// starts the count at zero.
    /// </summary>
    private static void BuildInterface(Scene scene)
    {
        var canvasObj = scene.CreateObject("ShowcaseCanvas");
        canvasObj.AddComponent<UiCanvas>();
        var root = canvasObj.Transform;
        // May be null when no audio service is present. The handlers use ?. so that the interface
        // still works in silence.
        var audio = scene.Engine.Services.Get<IAudioBackend>();
        var dark = new Rgba(64, 48, 44);

        // Coins.
        var coins = Ui(scene, "Coins", root, r => r.At(0, 0, 36, 32, 300, 92));
        Panel(coins, PanelDark, 46);
        var coinIcon = Ui(scene, "CoinIcon", coins.Transform, r => r.At(0, 0.5f, 14, 0, 70, 70, 0, 0.5f));
        coinIcon.AddComponent<UiImage>().Sprite = Sprites.Coin;
        var coinText = Label(scene, coins.Transform, "<b>1,250</b>", 46, new Rgba(255, 214, 90), TextAlign.Left, r => r.Stretch(100, 0, 16, 0));

        // Day clock with a radial fill.
        var clock = Ui(scene, "Clock", root, r => r.At(0, 0, 356, 32, 390, 92));
        Panel(clock, PanelDark, 46);
        var dial = Ui(scene, "Dial", clock.Transform, r => r.At(0, 0.5f, 14, 0, 70, 70, 0, 0.5f));
        var dialBack = dial.AddComponent<UiImage>();
        dialBack.Sprite = Sprites.DialBack;
        var dialFill = Ui(scene, "DialFill", dial.Transform, r => r.Stretch());
        var fill = dialFill.AddComponent<UiImage>();
        fill.Sprite = Sprites.DialFill;
        fill.Fill = FillMethod.Radial;
        // A fixed share, not computed from the text beside it: 10:45 would be about 0.45 of a day.
        fill.FillAmount = 0.62f;
        Label(scene, clock.Transform, "Day 3 \u2014 <b>10:45</b>", 36, Cream, TextAlign.Left, r => r.Stretch(100, 0, 12, 0));

        // Welcome card with rich text.
        var card = Ui(scene, "Welcome", root, r => r.At(0, 0, 36, 150, 560, 250));
        Panel(card, PanelCream, 30).OutlineColor = new Rgba(240, 190, 120);
        card.GetComponent<UiImage>()!.OutlineWidth = 3;
        Label(scene, card.Transform, "<b>Welcome to Quorvane</b>", 40, new Rgba(214, 96, 60), TextAlign.TopLeft, r => r.At(0, 0, 28, 22, 504, 52));
        Label(scene, card.Transform,
            "The market\u2019s open \u2014 <color=#0BBF00><b>fresh greens</b></color> sell fast today.\nTap a stall or press <b>E</b> to plant.",
            28, dark, TextAlign.TopLeft, r => r.At(0, 0, 28, 84, 504, 150));

        // Orders: a scroll view with a vertical list.
        var orders = Ui(scene, "Orders", root, r => r.At(1, 0, -36, 150, 470, 560));
        Panel(orders, PanelCream, 30);
        Label(scene, orders.Transform, "<b>Orders</b>", 38, dark, TextAlign.Left, r => r.At(0, 0, 28, 16, 300, 56));
        var badge = Ui(scene, "Count", orders.Transform, r => r.At(1, 0, -24, 22, 64, 44));
        Panel(badge, new Rgba(236, 84, 64), 22, shadow: false);
        // Typed by hand to match the eight names below, so it has to change when the list does.
        Label(scene, badge.Transform, "<b>8</b>", 28, Rgba.White, TextAlign.Center);
        var view = Ui(scene, "OrderList", orders.Transform, r => r.Stretch(16, 84, 16, 16));
        var viewImg = view.AddComponent<UiImage>();
        viewImg.Color = new Rgba(244, 228, 204);
        viewImg.CornerRadius = 18;
        var scroll = view.AddComponent<UiScrollView>();
        // Anchored to the full width of the view's top edge, so a width of 0 means no difference
        // from the view. The height also starts at 0 and is left to the layout group's FitContent.
        var content = Ui(scene, "Content", view.Transform, r => { r.AnchorMin = new Vector2(0, 0); r.AnchorMax = new Vector2(1, 0); r.Pivot = new Vector2(0.5f, 0); r.Size = new Vector2(0, 0); });
        var group = content.AddComponent<UiLayoutGroup>();
        group.Direction = LayoutDirection.Vertical;
        group.Spacing = 10;
        group.Pad(10);
        group.FitContent = true;
        scroll.Content = content.GetComponent<UiRect>();
        // The three arrays are read with one index and the loop runs to names.Length, so a name
        // without a matching pack and price throws.
        string[] names = ["Jory", "Ilse", "Bram", "Noor", "Teo", "Wren", "Sami", "Odette"];
        int[] packs = [2, 1, 3, 2, 1, 3, 2, 1];
        int[] prices = [45, 20, 80, 52, 18, 75, 40, 22];
        for (int i = 0; i < names.Length; i++)
        {
            var row = Ui(scene, "Order", content.Transform, r => r.Size = new Vector2(0, 92));
            Panel(row, i % 2 == 0 ? Rgba.White : new Rgba(255, 250, 240), 16, shadow: false);
            var avatar = Ui(scene, "Avatar", row.Transform, r => r.At(0, 0.5f, 12, 0, 64, 64, 0, 0.5f));
            var av = avatar.AddComponent<UiImage>();
            av.Sprite = Sprites.Face(i);
            // The insets keep the text clear of its neighbours: the avatar ends at 12 + 64 = 76,
            // before 90, and the button takes 12 + 52 = 64 of the 70 on the right. Only counts
            // above 1 get the plural "s".
            Label(scene, row.Transform, $"<b>{names[i]}</b>\n{packs[i]} pack{(packs[i] > 1 ? "s" : "")} \u2022 <color=#0BBF00>{prices[i]} \u20AC</color>", 26, dark, TextAlign.Left, r => r.Stretch(90, 6, 70, 6));
            var ok = Ui(scene, "Accept", row.Transform, r => r.At(1, 0.5f, -12, 0, 52, 52, 1, 0.5f));
            // The first three orders get a green button, and the label below uses the same i < 3
            // test for its tick; the two tests must stay in step.
            Panel(ok, i < 3 ? ButtonGreen : new Rgba(220, 210, 196), 26, shadow: false);
            ok.AddComponent<UiButton>();
            Label(scene, ok.Transform, i < 3 ? "\u2713" : "\u2192", 30, Rgba.White, TextAlign.Center);
        }
        // Set after the rows are added. Eight rows of 92, seven gaps of 10 and two pads of 10 make
        // 826, against a view of 560 - 84 - 16 = 460, so this fraction works over 366 units of
        // hidden height.
        scroll.VerticalNormalizedPosition = 0.7f;

        // Action buttons with key hints.
        var status = Label(scene, root, "Press E, F or drag the slider", 28, Rgba.White, TextAlign.Right, r => r.At(1, 1, -40, -250, 700, 40, 1, 1));
        status.Outline = true;
        // Captured by the Plant handler below, so it outlives this method and grows by one per
        // tap; the third tap shows "Planted 3".
        int planted = 0;
        ActionButton(scene, root, "Plant", "E", Sprites.Seedling, ButtonGreen, -480, true, () =>
        {
            planted++;
            status.Text = $"Planted {planted} \u00D7 seedling";
            audio?.Play("blip", "SFX", 1f, 1f, false);
        });
        ActionButton(scene, root, "Water", "F", Sprites.Drop, new Rgba(70, 160, 236), -280, true, () =>
        {
            status.Text = "Watered \u2014 growth \u2191";
            audio?.Play("pop", "SFX", 1f, 1f, false);
        });
        ActionButton(scene, root, "Harvest", "G", Sprites.Basket, new Rgba(246, 160, 60), -80, false, () => { });

        // Settings card with a slider.
        var settingsCard = Ui(scene, "Settings", root, r => r.At(0, 1, 36, -36, 520, 150, 0, 1));
        Panel(settingsCard, PanelDark, 26);
        Label(scene, settingsCard.Transform, "<b>Music</b>", 30, Cream, TextAlign.Left, r => r.At(0, 0, 28, 18, 200, 44));
        // Starts with the same 70 that the slider is given below, because SetValueWithoutNotify
        // doesn't run the handler that would otherwise write this text.
        var value = Label(scene, settingsCard.Transform, "70%", 30, new Rgba(255, 214, 90), TextAlign.Right, r => r.At(1, 0, -28, 18, 140, 44, 1, 0));
        var sliderObj = Ui(scene, "Volume", settingsCard.Transform, r => r.At(0, 0, 32, 80, 456, 44));
        var slider = sliderObj.AddComponent<UiSlider>();
        slider.Min = 0;
        slider.Max = 100;
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(70);
        slider.TrackColor = new Rgba(80, 70, 100);
        slider.FillColor = new Rgba(255, 190, 70);
        slider.OnValueChanged.Add(v =>
        {
            value.Text = $"{v:0}%";
            // Turns the percentage into decibels: 100 gives 0, 50 about -6, 10 gives -20 and 1
            // gives -40. The logarithm of zero is minus infinity, so 0 is handled apart and sent
            // as -80.
            audio?.SetGroupVolume("BG", v <= 0 ? -80f : 20f * MathF.Log10(v / 100f));
        });

        // Inventory bar.
        var bar = Ui(scene, "Inventory", root, r => r.At(0.5f, 1, -120, -36, 620, 120, 0.5f, 1));
        Panel(bar, PanelDark, 28);
        var slots = Ui(scene, "Slots", bar.Transform, r => r.Stretch(14, 14, 14, 14));
        var grid = slots.AddComponent<UiLayoutGroup>();
        grid.Direction = LayoutDirection.Horizontal;
        // Five slots of 104 and four gaps of 12 take 568 of the 620 - 28 = 592 available, so a
        // sixth slot would not fit at this size.
        grid.Spacing = 12;
        // The slots are created with a height of 0; stretching across the row's direction is what
        // gives them one.
        grid.StretchCross = true;
        Sprite[] icons = [Sprites.Seedling, Sprites.Drop, Sprites.Leaf, Sprites.Bag, Sprites.Coin];
        string[] counts = ["\u00D74", "\u00D72", "\u00D712", "\u00D73", ""];
        for (int i = 0; i < icons.Length; i++)
        {
            var slot = Ui(scene, "Slot", slots.Transform, r => r.Size = new Vector2(104, 0));
            // The third slot is drawn as the selected one. Its bright fill is why the count below
            // switches to dark text at the same index.
            Panel(slot, i == 2 ? new Rgba(255, 214, 110, 255) : new Rgba(70, 60, 92), 18, shadow: false);
            var icon = Ui(scene, "Icon", slot.Transform, r => r.Stretch(14, 10, 14, 18));
            icon.AddComponent<UiImage>().Sprite = icons[i];
            if (counts[i].Length > 0)
                Label(scene, slot.Transform, $"<b>{counts[i]}</b>", 22, i == 2 ? dark : Rgba.White, TextAlign.BottomRight, r => r.Stretch(4, 4, 10, 2));
        }
        _ = coinText;
    }

    /// <summary>
    /// Callers space x by 200, which leaves 30 between buttons 170 wide. A further 40 is taken off
    /// here as the margin from the right edge, so -80 ends up at -120.
    /// </summary>
    private static void ActionButton(Scene scene, Transform root, string text, string key, Sprite icon, Rgba color, float x, bool enabled, Action tap)
    {
        var b = Ui(scene, text, root, r => r.At(1, 1, x - 40, -40, 170, 170, 1, 1));
        // A radius of 85 is half the button's side, which makes it a circle.
        Panel(b, color, 85).OutlineColor = new Rgba(255, 255, 255, 200);
        b.GetComponent<UiImage>()!.OutlineWidth = 4;
        var button = b.AddComponent<UiButton>();
        button.KeyHint = key;
        button.Interactable = enabled;
        button.OnTap.Add(tap);
        Ui(scene, "Icon", b.Transform, r => r.At(0.5f, 0, 0, 22, 84, 84, 0.5f, 0)).AddComponent<UiImage>().Sprite = icon;
        var label = Label(scene, b.Transform, $"<b>{text}</b>", 28, Rgba.White, TextAlign.Center, r => r.At(0.5f, 1, 0, -22, 150, 36, 0.5f, 1));
        label.Outline = true;
    }

    private static void LoadSounds(Engine engine)
    {
        // Without an audio service nothing is loaded, and no samples are computed either.
        if (engine.Services.Get<IAudioBackend>() is not { } audio) return;
        // Tone is wrapped in a delegate, so the samples are made when the clip asks for them. The
        // rate is given twice, to the clip and to Tone, and both must be equal or the sound plays
        // at the wrong pitch and length.
        audio.Load("blip", new AudioClip("blip", 22050, () => Tone(22050, 0.12f, 880f, 1320f)));
        audio.Load("pop", new AudioClip("pop", 22050, () => Tone(22050, 0.09f, 520f, 260f)));
        audio.Load("chime", new AudioClip("chime", 22050, () => Tone(22050, 0.4f, 1046f, 1046f)));
    }

    /// <summary>A sine sweep with a quick attack and a smooth decay.</summary>
    private static float[] Tone(int rate, float seconds, float from, float to)
    {
        // At 22050 samples a second the 0.12 s blip comes to 2646 samples. A length that rounds
        // down to 0 yields an empty array, and the loop with its division by n never runs.
        int n = (int)(rate * seconds);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            // Adds up the phase step by step so that the wave really ends at the target pitch.
            // Multiplying the current frequency by the elapsed time instead would overshoot: a
            // sweep from 880 to 1320 would end at 1760.
            phase += 2 * Math.PI * (from + (to - from) * t) / rate;
            // Rises from 0 over the first 5 ms (about 110 samples) and falls with the square of
            // the time left, so halfway through it is at a quarter. Starting and ending near zero
            // avoids clicks.
            float env = Math.Min(1f, i / (rate * 0.005f)) * (1f - t) * (1f - t);
            // The final 0.5 keeps every sample between -0.5 and 0.5, which leaves headroom when
            // sounds overlap.
            s[i] = (float)Math.Sin(phase) * env * 0.5f;
        }
        return s;
    }

    // ---------- behaviours ----------

    /// <summary>Slow side-to-side drift of the camera, so the plaza feels alive.</summary>
    private sealed class Sway : Component, IFrameTick
    {
        private Vector3 _start;
        /// <summary>
        /// Taken once. Each tick computes the position from this point and not from the last
        /// position, so the drift can't build up an error.
        /// </summary>
        protected override void OnFirstActivation() => _start = Transform.Position;
        public void FrameTick()
        {
            float t = Time.Time;
            // Swings 2.5 units to either side, with a full cycle every 2π / 0.15, or about 42
            // seconds.
            Transform.Position = _start + new Vector3(MathF.Sin(t * 0.15f) * 2.5f, 0, 0);
            // Aims again after the move, because the direction to the fixed target changes with
            // the camera's position.
            Transform.LookAt(new Vector3(0, 1.6f, 3f));
        }
    }

    /// <summary>Walks a small loop in front of the fountain.</summary>
    private sealed class Walk : Component, IFrameTick
    {
        private Vector3 _centre;
        /// <summary>
        /// Offset by the circle's radius, so that the place where the figure was put lies on its
        /// path. The 1.2 here belongs with the 1.2 in FrameTick.
        /// </summary>
        protected override void OnFirstActivation() => _centre = Transform.Position + new Vector3(0, 0, 1.2f);
        public void FrameTick()
        {
            // Half a radian a second, so one lap takes about 12.6 seconds. The angle comes from
            // the clock, not from the start position, so the first tick places the figure wherever
            // the clock says.
            float a = Time.Time * 0.5f;
            // The absolute sine gives a bob of up to 0.06 that never dips below the ground, twelve
            // times a lap.
            var p = _centre + new Vector3(MathF.Cos(a) * 1.2f, MathF.Abs(MathF.Sin(a * 6f)) * 0.06f, MathF.Sin(a) * 1.2f);
            // The point a tenth of a radian further along the circle. Facing it from the new
            // position turns the figure in its direction of travel, which is why the position is
            // set first.
            var ahead = _centre + new Vector3(MathF.Cos(a + 0.1f) * 1.2f, 0, MathF.Sin(a + 0.1f) * 1.2f);
            Transform.Position = p;
            Transform.FaceFlat(ahead);
        }
    }

    /// <summary>Drives along the road and wraps around.</summary>
    private sealed class Drive : Component, IFrameTick
    {
        public void FrameTick()
        {
            var p = Transform.Position;
            // Scaled by the frame's length, so the speed is 5 units a second at any frame rate.
            // The change is made on a copy of the position and takes effect only when it is
            // written back below.
            p.X += 5f * Time.DeltaTime;
            // The run from -30 to 30 takes 12 seconds; the first one starts at -10 and takes 8.
            // Both ends lie on the road, which reaches from -40 to 40.
            if (p.X > 30f) p.X = -30f;
            Transform.Position = p;
        }
    }
}

/// <summary>The showcase's icons, drawn as vector pictures.</summary>
internal static class Sprites
{
    /// <summary>
    /// Coordinates are fractions of the picture, with y growing downwards, and later calls cover
    /// earlier ones. The smaller bright disc therefore leaves a darker rim 0.08 wide.
    /// </summary>
    public static readonly Sprite Coin = new Sprite("coin")
        .Circle(0.5f, 0.5f, 0.46f, new Rgba(214, 150, 30))
        .Circle(0.5f, 0.5f, 0.38f, new Rgba(255, 204, 64))
        .Ring(0.5f, 0.5f, 0.28f, 0.05f, new Rgba(226, 164, 40))
        .RoundRect(0.44f, 0.3f, 0.12f, 0.4f, 0.05f, new Rgba(226, 164, 40));

    public static readonly Sprite DialBack = new Sprite("dial-back")
        .Circle(0.5f, 0.5f, 0.48f, new Rgba(70, 60, 92))
        .Circle(0.5f, 0.5f, 0.3f, new Rgba(34, 28, 48));

    /// <summary>
    /// The ring lies between radii 0.31 and 0.47, so it fits the track that DialBack leaves between
    /// its discs of 0.3 and 0.48. The radial fill cuts this picture, while DialBack stays whole
    /// beneath it.
    /// </summary>
    public static readonly Sprite DialFill = new Sprite("dial-fill")
        .Ring(0.5f, 0.5f, 0.39f, 0.16f, new Rgba(255, 190, 70))
        .Circle(0.5f, 0.5f, 0.18f, new Rgba(255, 226, 120));

    public static readonly Sprite Seedling = new Sprite("seedling")
        .Line(0.5f, 0.92f, 0.5f, 0.45f, 0.08f, new Rgba(70, 140, 50))
        .Ellipse(0.33f, 0.42f, 0.2f, 0.11f, new Rgba(150, 220, 100))
        .Ellipse(0.67f, 0.32f, 0.22f, 0.12f, new Rgba(120, 200, 80))
        .RoundRect(0.25f, 0.82f, 0.5f, 0.14f, 0.06f, new Rgba(150, 96, 60));

    /// <summary>
    /// The triangle and the circle share one colour and overlap, so they read as a single drop; the
    /// pale ellipse is the highlight.
    /// </summary>
    public static readonly Sprite Drop = new Sprite("drop")
        .Polygon(new Rgba(120, 200, 255), new Vector2(0.5f, 0.06f), new Vector2(0.78f, 0.52f), new Vector2(0.22f, 0.52f))
        .Circle(0.5f, 0.62f, 0.3f, new Rgba(120, 200, 255))
        .Ellipse(0.4f, 0.64f, 0.07f, 0.12f, new Rgba(220, 244, 255));

    public static readonly Sprite Leaf = new Sprite("leaf")
        .Ellipse(0.5f, 0.5f, 0.42f, 0.24f, new Rgba(110, 200, 80))
        .Line(0.14f, 0.56f, 0.86f, 0.44f, 0.05f, new Rgba(60, 140, 50));

    public static readonly Sprite Bag = new Sprite("bag")
        .Ring(0.5f, 0.32f, 0.16f, 0.06f, new Rgba(200, 200, 220))
        .RoundRect(0.2f, 0.34f, 0.6f, 0.56f, 0.1f, new Rgba(236, 236, 248))
        .Rect(0.2f, 0.48f, 0.6f, 0.08f, new Rgba(120, 200, 90));

    /// <summary>
    /// The handle is a full ring. The body is drawn after it and hides its lower half.
    /// </summary>
    public static readonly Sprite Basket = new Sprite("basket")
        .Ring(0.5f, 0.46f, 0.3f, 0.07f, new Rgba(150, 96, 50))
        .Polygon(new Rgba(196, 128, 64), new Vector2(0.12f, 0.48f), new Vector2(0.88f, 0.48f), new Vector2(0.76f, 0.9f), new Vector2(0.24f, 0.9f))
        .Line(0.2f, 0.62f, 0.8f, 0.62f, 0.04f, new Rgba(150, 96, 50))
        .Line(0.24f, 0.76f, 0.76f, 0.76f, 0.04f, new Rgba(150, 96, 50));

    private static readonly Rgba[] Shirts = [new(236, 84, 64), new(70, 160, 236), new(120, 84, 140), new(82, 188, 92), new(246, 160, 60)];
    private static readonly Rgba[] Skins = [new(240, 196, 160), new(198, 140, 100), new(150, 100, 70), new(250, 214, 180)];
    /// <summary>
    /// Keeps each face once made, for as long as the program runs. It is a plain dictionary without
    /// a lock, so calls to Face belong on one thread.
    /// </summary>
    private static readonly Dictionary<int, Sprite> Faces = new();

    /// <summary>
    /// Shirts repeat every 5 indexes and skins every 4, so a pairing returns only after 20: index 5
    /// has the first shirt with the second skin. The index must not be negative, since the
    /// remainder would be negative too and fall outside the arrays.
    /// </summary>
    public static Sprite Face(int i)
    {
        if (Faces.TryGetValue(i, out var s)) return s;
        // The backdrop is the shirt's colour made a little lighter, so the shoulders drawn over it
        // still stand out.
        s = new Sprite("face" + i)
            .Circle(0.5f, 0.5f, 0.48f, Shirts[i % Shirts.Length].Scale(1.1f))
            .Ellipse(0.5f, 0.95f, 0.36f, 0.3f, Shirts[i % Shirts.Length])
            .Circle(0.5f, 0.42f, 0.22f, Skins[i % Skins.Length])
            .Circle(0.42f, 0.42f, 0.03f, new Rgba(40, 30, 30))
            .Circle(0.58f, 0.42f, 0.03f, new Rgba(40, 30, 30));
        Faces[i] = s;
        return s;
    }
}
