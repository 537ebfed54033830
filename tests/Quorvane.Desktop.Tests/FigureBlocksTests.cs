using System.Numerics;
using Quorvane.Desktop.Rendering;
using Quorvane.Platform.Rendering;

namespace Quorvane.Desktop.Tests;

public sealed class FigureBlocksTests
{
    private static VertexLook Look(byte r, byte g = 40, byte b = 40, SurfaceKind surface = SurfaceKind.Matte) =>
        new(new Rgba(r, g, b, 255), SurfacePattern.None, surface, Rgba.Clear, 1f);

    private static readonly VertexLook Red = Look(200);

    // A part: its middle and half size in the figure's frame, and its look.
    public static TheoryData<string, (Vector3 C, Vector3 H, VertexLook L, bool Alone)[], int> Cases => new()
    {
        // name, parts in order, blocks
        { "a hairdo's three pieces of one colour: one block", [(new(0, 1, 0), new(0.2f, 0.1f, 0.1f), Red, false), (new(0, 0.8f, 0), new(0.2f, 0.1f, 0.1f), Red, false), (new(0.25f, 0.9f, 0), new(0.05f, 0.2f, 0.1f), Red, false)], 1 },
        { "the same cloth a hand's width apart stays two", [(new(0, 0, 0), new(0.1f, 0.1f, 0.1f), Red, false), (new(0.3f, 0, 0), new(0.1f, 0.1f, 0.1f), Red, false)], 2 },
        { "a shade darker still merges", [(new(0, 0, 0), new(0.1f, 0.1f, 0.1f), Red, false), (new(0.2f, 0, 0), new(0.1f, 0.1f, 0.1f), Look(180, 60, 30), false)], 1 },
        { "another colour never merges", [(new(0, 0, 0), new(0.1f, 0.1f, 0.1f), Red, false), (new(0.2f, 0, 0), new(0.1f, 0.1f, 0.1f), Look(130), false)], 2 },
        { "another surface never merges", [(new(0, 0, 0), new(0.1f, 0.1f, 0.1f), Red, false), (new(0.2f, 0, 0), new(0.1f, 0.1f, 0.1f), Look(200, surface: SurfaceKind.Glossy), false)], 2 },
        { "touching at right angles, the box would be mostly empty", [(new(0, 0, 0), new(0.5f, 0.05f, 0.05f), Red, false), (new(0.55f, 0.5f, 0), new(0.05f, 0.5f, 0.05f), Red, false)], 2 },
        { "a limb never merges, however well it fits", [(new(0, 0, 0), new(0.1f, 0.1f, 0.1f), Red, false), (new(0.2f, 0, 0), new(0.1f, 0.1f, 0.1f), Red, true)], 2 },
        { "a part joining two blocks already made merges all three", [(new(0, 0, 0), new(0.1f, 0.1f, 0.1f), Red, false), (new(0.4f, 0, 0), new(0.1f, 0.1f, 0.1f), Red, false), (new(0.2f, 0, 0), new(0.1f, 0.1f, 0.1f), Red, false)], 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Merges_touching_parts_of_about_one_look_into_boxes_they_fill(string name, (Vector3 C, Vector3 H, VertexLook L, bool Alone)[] parts, int expected)
    {
        var blocks = new FigureBlocks();
        for (int i = 0; i < parts.Length; i++) blocks.Add(i, parts[i].C, parts[i].H, parts[i].L, parts[i].Alone);
        Assert.True(expected == blocks.Count, $"{name}: {blocks.Count} blocks");
        Assert.Equal(parts.Length, blocks.Blocks.ToArray().Sum(b => b.Members));
        // Every part lies inside the block that took it, and a block of one is that part's own.
        foreach (var (c, h, _, _) in parts)
            Assert.Contains(blocks.Blocks.ToArray(), b => Vector3.Min(b.Min, c - h) == b.Min && Vector3.Max(b.Max, c + h) == b.Max);
        if (expected == parts.Length)
            Assert.True(blocks.Blocks.ToArray().Select(b => b.First).Order().SequenceEqual(Enumerable.Range(0, parts.Length)), name);
    }

    [Fact]
    public void A_merged_block_takes_the_look_of_its_largest_part_and_starts_empty_again()
    {
        var blocks = new FigureBlocks();
        var shin = Look(180, 60, 30);
        blocks.Add(0, new Vector3(0, 0.25f, 0), new Vector3(0.0625f, 0.125f, 0.0625f), shin);
        blocks.Add(1, new Vector3(0, 0.75f, 0), new Vector3(0.125f, 0.375f, 0.125f), Red);
        var b = Assert.Single(blocks.Blocks.ToArray());
        Assert.Equal(Red, b.Look);
        Assert.Equal(2, b.Members);
        Assert.Equal(new Vector3(-0.125f, 0.125f, -0.125f), b.Min);
        Assert.Equal(new Vector3(0.125f, 1.125f, 0.125f), b.Max);
        blocks.Clear();
        Assert.Equal(0, blocks.Count);
    }

    [Fact]
    public void A_turned_part_is_held_by_the_box_around_its_corners()
    {
        var half = new Vector3(0.1f, 0.3f, 0.05f);
        var place = Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateRotationY(0.8f) * Matrix4x4.CreateTranslation(1, 2, 3);
        var (centre, h) = FigureBlocks.BoundsIn(place, half);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = Vector3.Transform(new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z), place);
            min = Vector3.Min(min, corner);
            max = Vector3.Max(max, corner);
        }
        Assert.True(Vector3.Distance(centre, new Vector3(1, 2, 3)) < 1e-5f);
        Assert.True(Vector3.Distance(centre - h, min) < 1e-5f && Vector3.Distance(centre + h, max) < 1e-5f);
    }

    [Theory]
    [InlineData(false, 47f, true)]
    [InlineData(false, 50f, false)]
    [InlineData(true, 50f, true)]
    [InlineData(true, 61f, false)]
    public void Far_figures_turn_to_blocks_below_a_size_and_back_only_well_above_it(bool was, float across, bool blocks)
    {
        Assert.Equal(blocks, FigureDetail.AsBlocks(was, across));
    }
}
