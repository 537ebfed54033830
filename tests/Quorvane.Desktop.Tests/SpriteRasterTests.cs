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
        Assert.Equal(0, At(px, 0.12f, 0.62f).A);                // beside the triangle's slanted edge
        Assert.Equal(0, At(px, 0.8f, 0.75f).A);                 // the ring's hole
        Assert.Equal(255, At(px, 0.8f + 0.12f, 0.75f).A);       // on the ring
    }

    [Fact]
    public void Edges_are_smooth_not_stepped()
    {
        var px = SpriteRaster.Rasterise(new Sprite("disc").Circle(0.5f, 0.5f, 0.4f, Rgba.White), Size);
        int partial = 0;
        for (int i = 3; i < px.Length; i += 4) if (px[i] is > 10 and < 245) partial++;
        // A circle of radius 0.4 at 64 px has a rim of roughly 2πr ≈ 160 pixels; all of them blend.
        Assert.InRange(partial, 80, 400);
    }
}
