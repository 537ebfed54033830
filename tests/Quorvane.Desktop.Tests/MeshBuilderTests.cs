/*
 * Checks that a template placed with AddTemplate gives the same mesh as AddShape building the
 * shape in place, that a second colour reaches only a box's lower corners, and that
 * WorldRenderer.Offset equals a full matrix product. The builder's buffers are flat, with 3 floats
 * per vertex for positions, 4 for tangents, 2 each for looks and pattern colours, and 4 colour
 * components, so the tests slice by those strides. Matrices follow System.Numerics, where the
 * leftmost factor applies first.
 */
using System.Numerics;
using Quorvane.Desktop.Rendering;
using Quorvane.Platform.Rendering;

namespace Quorvane.Desktop.Tests;

public sealed class MeshBuilderTests
{
    public static TheoryData<ShapeKind, int, Vector3> Shapes => new()
    {
        { ShapeKind.Box, 6, new(0.3f, 0.5f, 0.2f) },
        { ShapeKind.Sphere, 8, new(0.28f, 0.31f, 0.28f) },
        { ShapeKind.Cylinder, 6, new(0.11f, 0.1f, 0.11f) },
        { ShapeKind.Cone, 8, new(0.4f, 0.9f, 0.4f) },
        // A limb and a flat one (a squat one keeps the template's two middle rings, in one place).
        { ShapeKind.Capsule, 6, new(0.17f, 0.51f, 0.17f) },
        { ShapeKind.Capsule, 8, new(0.2f, 0.6f, 0.08f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_worked_out_shape_placed_again_gives_the_corners_and_look_of_one_built_in_place(ShapeKind kind, int segments, Vector3 size)
    {
        // Scales, turns about X, then about Y, then moves. The turns keep the shape's axes off the
        // world's, so a mix-up of local and world directions would show.
        var place = Matrix4x4.CreateScale(1.1f) * Matrix4x4.CreateRotationX(0.4f) * Matrix4x4.CreateRotationY(-1.2f) * Matrix4x4.CreateTranslation(12, 0.9f, -40);
        var look = new VertexLook(new Rgba(200, 90, 30, 255), SurfacePattern.Stripes, SurfaceKind.Glossy, new Rgba(10, 20, 30, 40), 0.5f);
        var built = new MeshBuilder();
        built.AddShape(kind, size, segments, place, look);
        var placed = new MeshBuilder();
        // Something before it, so the second shape's triangles must point past the first's corners.
        placed.AddTemplate(MeshBuilder.MakeTemplate(ShapeKind.Box, 6), Vector3.One, Matrix4x4.Identity, VertexLook.Plain);
        // Counts taken before the second shape mark where its vertices and indices begin in the
        // shared buffers.
        int before = placed.VertexCount, indicesBefore = placed.IndexCount;
        placed.AddTemplate(MeshBuilder.MakeTemplate(kind, segments), size, place, look);

        Assert.Equal(built.VertexCount, placed.VertexCount - before);
        Assert.Equal(built.IndexCount, placed.IndexCount - indicesBefore);
        // The two routes do their arithmetic in a different order, so positions and tangents may
        // differ by rounding. Looks and colours are not transformed and must match exactly.
        AssertClose(built.Positions, placed.Positions[(before * 3)..], 1e-4f);
        AssertClose(built.Tangents, placed.Tangents[(before * 4)..], 1e-4f);
        AssertClose(built.Looks, placed.Looks[(before * 2)..], 0f);
        AssertClose(built.PatternColours, placed.PatternColours[(before * 2)..], 0f);
        Assert.True(built.Colours.SequenceEqual(placed.Colours[(before * 4)..]));
        // Indices count from the start of the whole buffer. The box placed first has 8 vertices,
        // so index 0 of the shape built alone must be 8 here.
        for (int i = 0; i < built.IndexCount; i++) Assert.Equal(built.Indices[i] + before, placed.Indices[indicesBefore + i]);
    }

    [Fact]
    public void A_two_tone_box_takes_the_second_colour_on_its_lower_corners_only()
    {
        var b = new MeshBuilder();
        var top = new Rgba(60, 60, 90, 255);
        var below = new Rgba(55, 55, 83, 255);
        b.AddTemplate(MeshBuilder.MakeTemplate(ShapeKind.Box, 6), new Vector3(0.2f, 1f, 0.2f), Matrix4x4.CreateTranslation(0, 5, 0),
            new VertexLook(top, SurfacePattern.None, SurfaceKind.Matte, Rgba.Clear, 1f), below);
        Assert.Equal(8, b.VertexCount);
        for (int i = 0; i < 8; i++)
        {
            // Positions are already in world space, so the height of 5 that the box was moved to
            // separates its lower corners from its upper ones.
            var expected = b.Positions[i * 3 + 1] < 5f ? below : top;
            Assert.Equal(expected, new Rgba(b.Colours[i * 4], b.Colours[i * 4 + 1], b.Colours[i * 4 + 2], b.Colours[i * 4 + 3]));
        }
    }

    [Fact]
    public void A_shape_moved_by_its_offset_is_placed_as_the_offset_times_its_objects_place()
    {
        var world = Matrix4x4.CreateScale(0.9f, 1.2f, 1f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f) * Matrix4x4.CreateTranslation(-3, 2, 40);
        var offset = new Vector3(0.1f, -0.225f, 0.05f);
        // The offset applies first, in the object's own space, so it is scaled and turned with the
        // object. The first three rows stay those of world, and only the last row changes.
        var expected = Matrix4x4.CreateTranslation(offset) * world;
        var placed = WorldRenderer.Offset(world, offset);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - placed[r, c]) < 1e-5f, $"[{r},{c}]");
    }

    private static void AssertClose(ReadOnlySpan<float> expected, ReadOnlySpan<float> actual, float tolerance)
    {
        // Compared first, so that a short buffer fails with a clear message instead of an index
        // error.
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(MathF.Abs(expected[i] - actual[i]) <= tolerance, $"value {i}: {expected[i]} against {actual[i]}");
    }
}
