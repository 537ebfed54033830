using System.Numerics;
using Quorvane.Platform.Rendering;

namespace Quorvane.Platform.UI;

public enum SpriteShapeKind { Circle, Ellipse, Rect, RoundRect, Polygon, Line, Ring }

/// <summary>One filled shape of a vector picture, in a unit square (0,0 top-left to 1,1 bottom-right).</summary>
public sealed record SpriteShape(SpriteShapeKind Kind, Rgba Color, Vector2[] Points, float Size = 0f, float Width = 0f);

/// <summary>
/// A small vector picture (icons, logos) drawn by the game itself; the renderer rasterises it once.
/// </summary>
public sealed class Sprite
{
    private readonly List<SpriteShape> _shapes = new();
    public Sprite(string name) { Name = name; }
    public string Name { get; }
    public IReadOnlyList<SpriteShape> Shapes => _shapes;

    public Sprite Circle(float cx, float cy, float r, Rgba c) { _shapes.Add(new(SpriteShapeKind.Circle, c, new[] { new Vector2(cx, cy) }, r)); return this; }
    public Sprite Ellipse(float cx, float cy, float rx, float ry, Rgba c) { _shapes.Add(new(SpriteShapeKind.Ellipse, c, new[] { new Vector2(cx, cy), new Vector2(rx, ry) })); return this; }
    public Sprite Rect(float x, float y, float w, float h, Rgba c) { _shapes.Add(new(SpriteShapeKind.Rect, c, new[] { new Vector2(x, y), new Vector2(w, h) })); return this; }
    public Sprite RoundRect(float x, float y, float w, float h, float radius, Rgba c) { _shapes.Add(new(SpriteShapeKind.RoundRect, c, new[] { new Vector2(x, y), new Vector2(w, h) }, radius)); return this; }
    /// <summary>A convex or simple polygon, points in order.</summary>
    public Sprite Polygon(Rgba c, params Vector2[] pts) { _shapes.Add(new(SpriteShapeKind.Polygon, c, pts)); return this; }
    public Sprite Line(float x1, float y1, float x2, float y2, float width, Rgba c) { _shapes.Add(new(SpriteShapeKind.Line, c, new[] { new Vector2(x1, y1), new Vector2(x2, y2) }, width)); return this; }
    public Sprite Ring(float cx, float cy, float r, float width, Rgba c) { _shapes.Add(new(SpriteShapeKind.Ring, c, new[] { new Vector2(cx, cy) }, r, width)); return this; }
}
