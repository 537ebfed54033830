/*
 * Checks the rasteriser's RGBA output at 64 by 64 pixels. Fixed samples test placement, stacking
 * order and holes, and a count of half-transparent pixels tests that edges blend. A theory then
 * compares each pixel's alpha for single shapes with a value worked out from the rasteriser's own
 * distance function, so it tests where shapes are drawn rather than the distance formula itself.
 */
using System.Numerics;
using Quorvane.Desktop.Ui;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.UI;

namespace Quorvane.Desktop.Tests;

public sealed class SpriteRasterTests
{
    private const int Size = 64;

    private static (byte R, byte G, byte B, byte A) At(byte[] px, float u, float v)
    {
        // Four bytes per pixel, rows from the top: (0.5, 0.25) gives x 32, y 16 and index (16 * 64
        // + 32) * 4 = 4224. Both u and v must stay below 1.
        int x = (int)(u * Size), y = (int)(v * Size), i = (y * Size + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    [Fact]
    public void Shapes_land_where_the_unit_square_says_with_y_down_and_later_ones_on_top()
    {
        var red = new Rgba(255, 0, 0);
        var blue = new Rgba(0, 0, 255);
        var sprite = new Sprite("test")
            .Rect(0f, 0f, 1f, 0.5f, red)                       // top half
            .Circle(0.5f, 0.25f, 0.1f, blue)                   // on top of the red
            .Polygon(new Rgba(0, 255, 0), new Vector2(0.1f, 0.9f), new Vector2(0.3f, 0.6f), new Vector2(0.5f, 0.9f))
            .Ring(0.8f, 0.75f, 0.12f, 0.04f, new Rgba(255, 255, 0));
        var px = SpriteRaster.Rasterise(sprite, Size);

        Assert.Equal((255, 0, 0, 255), At(px, 0.1f, 0.1f));
        Assert.Equal((0, 0, 255, 255), At(px, 0.5f, 0.25f));
        Assert.Equal(0, At(px, 0.9f, 0.55f).A);                 // bottom half outside every shape
        Assert.Equal((0, 255, 0, 255), At(px, 0.3f, 0.85f));    // inside the triangle
        // At v 0.62 the left edge is at u of about 0.29, so this point is inside the triangle's
        // bounding box but outside the triangle.
        Assert.Equal(0, At(px, 0.12f, 0.62f).A);                // beside the triangle's slanted edge
        Assert.Equal(0, At(px, 0.8f, 0.75f).A);                 // the ring's hole
        Assert.Equal(255, At(px, 0.8f + 0.12f, 0.75f).A);       // on the ring
    }

    [Fact]
    public void Edges_are_smooth_not_stepped()
    {
        var px = SpriteRaster.Rasterise(new Sprite("disc").Circle(0.5f, 0.5f, 0.4f, Rgba.White), Size);
        int partial = 0;
        // Starts at 3 and steps by 4 to read only alpha; nearly clear and nearly solid pixels are
        // not counted as blended.
        for (int i = 3; i < px.Length; i += 4) if (px[i] is > 10 and < 245) partial++;
        // A circle of radius 0.4 at 64 px has a rim of roughly 2πr ≈ 160 pixels; all of them blend.
        Assert.InRange(partial, 80, 400);
    }

    /// <summary>
    /// One shape per sprite, because the theory compares the whole picture with Shapes[0] alone.
    /// Opaque white makes alpha equal to coverage.
    /// </summary>
    public static TheoryData<string, Sprite> LoneShapes() => new()
    {
        { "circle", new Sprite("s").Circle(0.3f, 0.6f, 0.21f, Rgba.White) },
        { "ring", new Sprite("s").Ring(0.55f, 0.45f, 0.3f, 0.09f, Rgba.White) },
        { "flat ellipse", new Sprite("s").Ellipse(0.4f, 0.5f, 0.33f, 0.07f, Rgba.White) },
        { "tall ellipse", new Sprite("s").Ellipse(0.6f, 0.45f, 0.05f, 0.38f, Rgba.White) },
        { "rect", new Sprite("s").Rect(0.13f, 0.27f, 0.41f, 0.33f, Rgba.White) },
        { "round rect", new Sprite("s").RoundRect(0.2f, 0.1f, 0.5f, 0.7f, 0.15f, Rgba.White) },
        { "thick slanted line", new Sprite("s").Line(0.15f, 0.8f, 0.85f, 0.3f, 0.12f, Rgba.White) },
        { "polygon", new Sprite("s").Polygon(Rgba.White, new Vector2(0.1f, 0.9f), new Vector2(0.45f, 0.12f), new Vector2(0.9f, 0.7f)) },
        { "past the edge", new Sprite("s").Circle(0.95f, 0.05f, 0.3f, Rgba.White) },
    };

    // Each shape is drawn only near itself: nothing of its soft rim may be cut off by that.
    [Theory]
    [MemberData(nameof(LoneShapes))]
    public void A_shape_is_drawn_wherever_any_of_it_reaches(string what, Sprite sprite)
    {
        var shape = sprite.Shapes[0];
        var px = SpriteRaster.Rasterise(sprite, Size);
        float pixel = 1f / Size;
        int lit = 0;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float d = SpriteRaster.Distance(shape, new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel));
                // Distance is negative inside the shape, and coverage fades over one pixel across
                // the edge. A pixel centre on the edge gives 0.5, so 128; a quarter pixel outside
                // gives 64; half a pixel outside gives 0.
                byte expected = (byte)Math.Clamp((int)MathF.Round(Math.Clamp(0.5f - d / pixel, 0f, 1f) * 255f), 0, 255);
                Assert.True(px[(y * Size + x) * 4 + 3] == expected, $"{what}: pixel ({x}, {y}) has alpha {px[(y * Size + x) * 4 + 3]}, not {expected}");
                if (expected > 0) lit++;
            }
        // Without this, a shape expected to light no pixel would pass against an empty picture.
        Assert.True(lit > 0, what);
    }
}
