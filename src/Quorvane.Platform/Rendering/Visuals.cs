using System.Numerics;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Rendering;

public enum ShapeKind { Box, Cylinder, Sphere, Capsule, Cone, Plane }

/// <summary>Procedural surface detail painted over the base colour.</summary>
public enum SurfacePattern { None, Stripes, Windows, Noise, Bricks, Tiles }

/// <summary>How light treats a surface.</summary>
public enum SurfaceKind { Matte, Glossy, Emissive, Unlit }

/// <summary>
/// A primitive shape drawn at its object's transform. <see cref="Size"/> is the full extent in metres
/// (box edges; cylinder/capsule/cone diameter in X and Z, height in Y; plane X and Z).
/// Static shapes never move and are merged into a few meshes by the renderer.
/// </summary>
public sealed class ShapeRenderer : Component
{
    public ShapeKind Kind { get; set; } = ShapeKind.Box;
    public Vector3 Size { get; set; } = Vector3.One;
    /// <summary>Offset of the shape from the object's origin, in local space.</summary>
    public Vector3 Offset { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public SurfaceKind Surface { get; set; } = SurfaceKind.Matte;
    public SurfacePattern Pattern { get; set; } = SurfacePattern.None;
    public Rgba PatternColor { get; set; } = new(0, 0, 0, 60);
    /// <summary>Pattern repeats per metre.</summary>
    public float PatternScale { get; set; } = 1f;
    public bool IsStatic { get; set; }
    /// <summary>Low, medium, high detail for round shapes; the renderer may lower it with distance.</summary>
    public int Segments { get; set; } = 10;
    /// <summary>Set by the renderer's batching; bumped when a static shape's look changes.</summary>
    public int LookVersion { get; private set; }

    public void SetColor(Rgba c)
    {
        if (c == Color) return;
        Color = c;
        LookVersion++;
    }
}

/// <summary>A viewpoint. The shown camera with the highest priority draws the world.</summary>
public sealed class CameraView : Component
{
    public int Priority { get; set; }
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 600f;
    /// <summary>False for a cinematic camera: price tags and bars would clutter its shots.</summary>
    public bool ShowsWorldLabels { get; set; } = true;
    internal long EnabledStamp;

    protected internal override void OnEnabled()
    {
        EnabledStamp = ++_stamp;
        var shown = ShownOf(Engine);
        if (!shown.Contains(this)) shown.Add(this);
    }

    protected internal override void OnDisabled() => ShownOf(Engine).Remove(this);
    protected internal override void OnDestroyed() => ShownOf(Engine).Remove(this);
    private static long _stamp;

    // The cameras shown now, per engine: every world label asks for the current camera every frame, and
    // walking a crowded town's hierarchy for each of them cost milliseconds.
    private sealed class Shown : List<CameraView>;

    private static Shown ShownOf(Engine engine)
    {
        var s = engine.Services.Get<Shown>();
        if (s is null) engine.Services.Set(s = new Shown());
        return s;
    }

    /// <summary>The camera that draws: highest priority among shown ones; the most recently shown wins ties.</summary>
    public static CameraView? Current(Engine engine)
    {
        CameraView? best = null;
        var shown = ShownOf(engine);
        for (int i = 0; i < shown.Count; i++)
        {
            var cam = shown[i];
            var scene = cam.Owner.Scene;
            if (!cam.IsActiveAndEnabled || (!ReferenceEquals(scene, engine.PersistentScene) && !ReferenceEquals(scene, engine.ActiveScene))) continue;
            if (best is null || cam.Priority > best.Priority || (cam.Priority == best.Priority && cam.EnabledStamp > best.EnabledStamp))
                best = cam;
        }
        return best;
    }
}

/// <summary>The sun: shines along its object's forward.</summary>
public sealed class SunLight : Component
{
    public Rgba Color { get; set; } = new(255, 244, 220);
    public float Intensity { get; set; } = 1f;
}

/// <summary>
/// Marks the root of a figure made of many moving shapes (a character, a car), so the renderer can tell
/// how many whole figures are in view: the nearest are drawn in full, the rest with coarser shapes and
/// without their smallest parts.
/// </summary>
public sealed class DetailGroup : Component
{
    /// <summary>Middle of the figure, in its root's local space.</summary>
    public Vector3 Center { get; set; } = new(0, 0.9f, 0);
    /// <summary>A sphere around <see cref="Center"/> holding the whole figure, metres.</summary>
    public float Radius { get; set; } = 1f;
    /// <summary>Kept by the renderer: whether the figure was drawn in full last frame (it keeps to that within a margin).</summary>
    public bool DrawnInFull { get; set; }
    /// <summary>Kept by the renderer: whether, when last looked through, only moving shapes were found below the root.</summary>
    public bool OnlyShapesBelow { get; set; }
    /// <summary>Kept by the renderer: whether the figure was drawn as a few merged blocks last frame (far off).</summary>
    public bool DrawnAsBlocks { get; set; }
}

/// <summary>A soft dark disc on the ground under a character or car.</summary>
public sealed class BlobShadow : Component
{
    public float Radius { get; set; } = 0.5f;
    public float Opacity { get; set; } = 0.35f;
}

/// <summary>A pool of lamp light on the ground under its object, as bright as the town's lamps are lit.</summary>
public sealed class GroundGlow : Component
{
    public float Radius { get; set; } = 5f;
    public Rgba Color { get; set; } = new(255, 196, 120);
}

/// <summary>Draws the moving shapes of its object and children see-through (1 solid, 0 gone).</summary>
public sealed class SeeThrough : Component
{
    public float Opacity { get; set; } = 1f;
}

/// <summary>Draws a coloured rim around the object's shapes while shown.</summary>
public sealed class OutlineHighlight : Component
{
    public bool Shown { get; set; }
    public Rgba Color { get; set; } = new(255, 214, 64);
    public float Width { get; set; } = 0.04f;
}

/// <summary>
/// How a line is drawn: a core colour, a soft glow band under it, and optionally dashes or arrow heads
/// that flow along it.
/// </summary>
public sealed record LineMaterial(string Name, Rgba Color, Rgba GlowColor, Rgba EdgeColor, float Width, float GlowWidth,
    float DashLength = 0f, float GapLength = 0f, float FlowSpeed = 0f, bool Arrows = false, float Lift = 0.04f);

/// <summary>A polyline; its points are world positions.</summary>
public sealed class LineRenderer : Component
{
    public List<Vector3> Points { get; } = new();
    /// <summary>The points are always world positions; kept for callers that state it.</summary>
    public bool UseWorldSpace { get; set; } = true;
    /// <summary>Null: a plain band of <see cref="Color"/> and <see cref="Width"/>.</summary>
    public LineMaterial? Material { get; set; }
    public float Width { get; set; } = 0.15f;
    public Rgba Color { get; set; } = new(80, 200, 255);
    /// <summary>Bumped when points change so renderers can cache.</summary>
    public int Version { get; private set; }

    public void SetPoints(IReadOnlyList<Vector3> points)
    {
        Points.Clear();
        for (int i = 0; i < points.Count; i++) Points.Add(points[i]);
        Version++;
    }

    public void Clear()
    {
        if (Points.Count == 0) return;
        Points.Clear();
        Version++;
    }
}

public enum ParticleLook { Spray, Seeds, Smoke, Sparkles, Coins, Leaves }

/// <summary>Particles that play while the object is shown. Purely visual; the renderer simulates them.</summary>
public sealed class ParticleEffect : Component
{
    public ParticleLook Look { get; set; } = ParticleLook.Sparkles;
    public Rgba Color { get; set; } = Rgba.White;
    public float Rate { get; set; } = 30f;
    public float Lifetime { get; set; } = 1f;
    public float Speed { get; set; } = 2f;
    public float Size { get; set; } = 0.08f;
    public float Gravity { get; set; } = 4f;
    /// <summary>Cone half-angle of emission around the object's forward, degrees.</summary>
    public float Spread { get; set; } = 20f;
    public bool IsPlaying => IsActiveAndEnabled;
}

/// <summary>Text in the world that faces the camera (names, price tags, a pot's percentage).</summary>
public sealed class WorldLabel : Component
{
    public string Text { get; set; } = "";
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Height of a line of text in metres.</summary>
    public float Size { get; set; } = 0.25f;
    public Vector3 Offset { get; set; }
    public Rgba Background { get; set; } = new(20, 20, 30, 150);
    public bool FacesCamera { get; set; } = true;
}

/// <summary>
/// Lettering painted on a flat face of its object (a shop's name on its sign), read from the object's
/// front (+Z): it lies in the object's X-Y plane at <see cref="Offset"/>, centred there.
/// </summary>
public sealed class SignText : Component
{
    public string Text { get; set; } = "";
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Height of a line of lettering in metres.</summary>
    public float Height { get; set; } = 0.4f;
    /// <summary>The widest the lettering may run, in metres: a longer name is set smaller to fit.</summary>
    public float MaxWidth { get; set; } = 4f;
    public Vector3 Offset { get; set; }
}

/// <summary>A progress bar in the world that faces the camera (a pot's growth).</summary>
public sealed class WorldBar : Component
{
    public float Fill { get; set; }
    public Rgba FillColor { get; set; } = new(90, 210, 90);
    public Rgba BackColor { get; set; } = new(30, 30, 30, 180);
    public float Width { get; set; } = 0.8f;
    public float Height { get; set; } = 0.1f;
    public Vector3 Offset { get; set; }
}

/// <summary>Scene-wide look: sky, ambient light, fog and the graphics quality level.</summary>
public sealed class RenderSettings
{
    public Rgba SkyTop { get; set; } = new(110, 170, 235);
    public Rgba SkyHorizon { get; set; } = new(250, 220, 180);
    /// <summary>Multiplied into the sky (the day-night clock tints it).</summary>
    public Rgba SkyTint { get; set; } = Rgba.White;
    public Rgba Ambient { get; set; } = new(150, 140, 130);
    public Rgba FogColor { get; set; } = new(235, 215, 190);
    /// <summary>0 by day, 1 at night: how lit the street lamps and the windows are.</summary>
    public float NightGlow { get; set; }
    public float FogStart { get; set; } = 80f;
    public float FogEnd { get; set; } = 260f;
    /// <summary>0 low, 1 medium, 2 high: shadows, fog and draw distance follow it.</summary>
    public int QualityLevel { get; set; } = 2;
    public Rgba Ground { get; set; } = new(120, 170, 90);

    public float DrawDistance => QualityLevel switch { 0 => 120f, 1 => 220f, _ => 400f };

    public static RenderSettings Of(Engine engine)
    {
        var s = engine.Services.Get<RenderSettings>();
        if (s is null) { s = new RenderSettings(); engine.Services.Set(s); }
        return s;
    }
}
