using System.Numerics;
using Quorvane.Game.Town;
using BoxCollider = Quorvane.Platform.Physics.BoxCollider;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Scenes.Town;

/// <summary>
/// The tools every area builder uses: placing objects, adding shapes, and recording what blocks walking
/// and what may be walked on. Blocking and walkable ground go through <see cref="Solid"/> and
/// <see cref="Ground"/> only, so colliders and the walkable mesh follow from one place.
/// </summary>
internal sealed class TownKit
{
    public TownKit(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }
    public List<WalkArea> Walkable { get; } = new();
    public List<Obstacle> Obstacles { get; } = new();
    public int StaticShapes { get; private set; }

    /// <summary>An empty object at <paramref name="local"/> under <paramref name="parent"/>, turned by yaw degrees.</summary>
    public SceneObject Place(string name, Transform? parent, Vector3 local, float yaw = 0f)
    {
        var o = Scene.CreateObject(name, parent);
        o.Transform.LocalPosition = local;
        if (yaw != 0f) o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        return o;
    }

    public SceneObject Place(string name, Transform? parent, float x, float z, float yaw = 0f) =>
        Place(name, parent, new Vector3(x, 0, z), yaw);

    /// <summary>A shape on <paramref name="obj"/>; scenery is static unless told otherwise.</summary>
    public ShapeRenderer Shape(SceneObject obj, ShapeKind kind, Vector3 size, Rgba color, Vector3 offset = default,
        SurfacePattern pattern = SurfacePattern.None, Rgba? patternColor = null, float patternScale = 1f,
        SurfaceKind surface = SurfaceKind.Matte, bool isStatic = true, int segments = 6)
    {
        var s = obj.AddComponent<ShapeRenderer>();
        s.Kind = kind;
        s.Size = size;
        s.Color = color;
        s.Offset = offset;
        s.Pattern = pattern;
        if (patternColor is { } pc) s.PatternColor = pc;
        s.PatternScale = patternScale;
        s.Surface = surface;
        s.IsStatic = isStatic;
        // Round scenery stays coarse by default: the town has hundreds of trees and posts.
        if (kind is ShapeKind.Sphere or ShapeKind.Cylinder or ShapeKind.Cone or ShapeKind.Capsule) s.Segments = segments;
        if (isStatic) StaticShapes++;
        return s;
    }

    /// <summary>A box standing on <paramref name="obj"/>'s ground point, its base at height <paramref name="y"/>.</summary>
    public ShapeRenderer StandingBox(SceneObject obj, Vector3 size, Rgba color, float x = 0f, float y = 0f, float z = 0f,
        SurfacePattern pattern = SurfacePattern.None, Rgba? patternColor = null, float patternScale = 1f,
        SurfaceKind surface = SurfaceKind.Matte, bool isStatic = true) =>
        Shape(obj, ShapeKind.Box, size, color, new Vector3(x, y + size.Y * 0.5f, z), pattern, patternColor, patternScale, surface, isStatic);

    /// <summary>
    /// Record that <paramref name="obj"/> blocks walking with a box of <paramref name="size"/> whose centre is
    /// <paramref name="center"/> in the object's space (default: standing on its origin).
    /// </summary>
    public void Solid(SceneObject obj, Vector3 size, Vector3? center = null)
    {
        var c = center ?? new Vector3(0, size.Y * 0.5f, 0);
        var t = obj.Transform;
        var scale = t.LossyScale;
        Obstacles.Add(new Obstacle(obj.Name, t.TransformPoint(c), size * scale, YawOf(t)));
        var box = obj.AddComponent<BoxCollider>();
        box.Center = c;
        box.Size = size;
    }

    /// <summary>
    /// Ground that carries people and cars but blocks nobody (roads, pavements): it gets a collider so
    /// things stand on it and downward rays find its tag.
    /// </summary>
    public void Surface(SceneObject obj, Vector3 size, Vector3 center)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
    }

    /// <summary>Record a walkable rectangle centred on <paramref name="center"/> in <paramref name="space"/>'s frame.</summary>
    public void Ground(string name, Transform? space, Vector3 center, Vector2 size)
    {
        var world = space is null ? center : space.TransformPoint(center);
        Walkable.Add(new WalkArea(name, world, size, space is null ? 0f : YawOf(space)));
    }

    public static float YawOf(Transform t)
    {
        var f = t.Forward;
        float yaw = Rotations.HeadingOf(f);
        // Rounded so a quarter turn reads as 90, not 89.99998.
        yaw = MathF.Round(yaw * 1000f) / 1000f;
        return yaw < 0f ? yaw + 360f : yaw;
    }
}
