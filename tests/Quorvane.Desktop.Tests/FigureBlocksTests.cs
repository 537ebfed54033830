/*
 * Checks the ways a distant figure is simplified for drawing: touching parts merged into boxes by
 * FigureBlocks, the size at which a figure turns to blocks, thin layers left out, and a straight
 * limb drawn as one box. The limb test reads transforms from a loaded scene; the others pass
 * hand-made values straight to the methods. Where a table row starts with a name, that name
 * becomes the failure message. Add and BoundsIn take half sizes, while UnderLayer and StraightLimb
 * work in full sizes, so numbers can't be moved from one table to another unchanged.
 */
using System.Numerics;
using Quorvane.Desktop.Rendering;
using Quorvane.Platform.Rendering;

namespace Quorvane.Desktop.Tests;

public sealed class FigureBlocksTests
{
    /// <summary>
    /// Fixes everything but colour and surface kind, so when two parts in a case refuse to merge
    /// for their look, one of those two is the reason.
    /// </summary>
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

    /// <summary>
    /// Two rows show what filling the box means. The hairdo's pieces take up 0.016 + 0.016 + 0.008
    /// = 0.04, exactly the volume of their common 0.5 x 0.4 x 0.2 box, so they become one. The two
    /// bars at right angles take up 0.02 of a 1.1 x 1.05 x 0.1 box, about 17 percent, and stay
    /// apart although they touch.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Merges_touching_parts_of_about_one_look_into_boxes_they_fill(string name, (Vector3 C, Vector3 H, VertexLook L, bool Alone)[] parts, int expected)
    {
        var blocks = new FigureBlocks();
        // Parts go in by table order, which matters for the last row: the first two lie 0.2 apart
        // and make separate blocks, and the third, spanning 0.1 to 0.3, touches both. The index
        // handed over is what a block later reports as First.
        for (int i = 0; i < parts.Length; i++) blocks.Add(i, parts[i].C, parts[i].H, parts[i].L, parts[i].Alone);
        Assert.True(expected == blocks.Count, $"{name}: {blocks.Count} blocks");
        // The member counts must add up to the parts put in, so a merge of two existing blocks can
        // neither lose a part nor count it twice.
        Assert.Equal(parts.Length, blocks.Blocks.ToArray().Sum(b => b.Members));
        // Every part lies inside the block that took it, and a block of one is that part's own.
        foreach (var (c, h, _, _) in parts)
            Assert.Contains(blocks.Blocks.ToArray(), b => Vector3.Min(b.Min, c - h) == b.Min && Vector3.Max(b.Max, c + h) == b.Max);
        // When nothing was expected to merge, the blocks' First values must be 0 to n-1 once
        // sorted; the order of the blocks themselves is left open.
        if (expected == parts.Length)
            Assert.True(blocks.Blocks.ToArray().Select(b => b.First).Order().SequenceEqual(Enumerable.Range(0, parts.Length)), name);
    }

    [Fact]
    public void A_merged_block_takes_the_look_of_its_largest_part_and_starts_empty_again()
    {
        // The sizes are sums of powers of two, which floats hold exactly, so the bounds below can
        // be compared without a tolerance.
        var blocks = new FigureBlocks();
        var shin = Look(180, 60, 30);
        blocks.Add(0, new Vector3(0, 0.25f, 0), new Vector3(0.0625f, 0.125f, 0.0625f), shin);
        // The larger part is added second, so a block that simply kept the look of its first part
        // would fail. The two meet at y = 0.375: the shin spans 0.125 to 0.375, this one 0.375 to
        // 1.125, with twelve times the volume.
        blocks.Add(1, new Vector3(0, 0.75f, 0), new Vector3(0.125f, 0.375f, 0.125f), Red);
        var b = Assert.Single(blocks.Blocks.ToArray());
        Assert.Equal(Red, b.Look);
        Assert.Equal(2, b.Members);
        Assert.Equal(new Vector3(-0.125f, 0.125f, -0.125f), b.Min);
        Assert.Equal(new Vector3(0.125f, 1.125f, 0.125f), b.Max);
        // Clearing must bring the count back to zero, so that one instance can serve for another
        // figure.
        blocks.Clear();
        Assert.Equal(0, blocks.Count);
    }

    [Fact]
    public void A_turned_part_is_held_by_the_box_around_its_corners()
    {
        var half = new Vector3(0.1f, 0.3f, 0.05f);
        // Vectors are multiplied from the left here, so the turn about X comes first, then Y, then
        // the move. With the move last, the box's middle lands exactly on (1, 2, 3).
        var place = Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateRotationY(0.8f) * Matrix4x4.CreateTranslation(1, 2, 3);
        var (centre, h) = FigureBlocks.BoundsIn(place, half);
        // Starting from the opposite extremes lets the first corner replace both values.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i pick the sign on X, Y and Z, so 0 to 7 visits the eight corners
            // once. For i = 5 that is +X, -Y, +Z.
            var corner = Vector3.Transform(new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z), place);
            min = Vector3.Min(min, corner);
            max = Vector3.Max(max, corner);
        }
        Assert.True(Vector3.Distance(centre, new Vector3(1, 2, 3)) < 1e-5f);
        // The expected box comes from transforming the corners one by one, independently of
        // BoundsIn; rounding differs between the two ways, hence the tolerance.
        Assert.True(Vector3.Distance(centre - h, min) < 1e-5f && Vector3.Distance(centre + h, max) < 1e-5f);
    }

    [Theory]
    [InlineData(false, 47f, true)]
    [InlineData(false, 50f, false)]
    [InlineData(true, 50f, true)]
    [InlineData(true, 61f, false)]
    public void Far_figures_turn_to_blocks_below_a_size_and_back_only_well_above_it(bool was, float across, bool blocks)
    {
        // At 50 the answer depends on the previous state: a figure in full stays full and one in
        // blocks stays in blocks. That gap between the two thresholds keeps a figure near the
        // limit from flickering between them.
        Assert.Equal(blocks, FigureDetail.AsBlocks(was, across));
    }

    // A shoe 8 cm tall and its sole below it, as the rig builds them; slack is what a pixel (or half) is there.
    private static readonly Vector3 Shoe = new(0.11f, 0.08f, 0.26f), ShoeAt = new(0, -0.04f, 0.05f);

    /// <summary>
    /// The shoe spans y -0.08 to 0. The sole spans -0.0824 to -0.0584, so its top is inside, and it
    /// is 0.024 thick: hidden at a slack of 0.03, kept at 0.02. The toe cap ends at z = 0.25, 0.07
    /// beyond the shoe, and the flat box tops out at -0.081, a millimetre below it.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, bool> Layers => new()
    {
        // name, the part's size and offset, slack, left out
        { "a sole a little wider and longer than the shoe, its top inside", new(0.115f, 0.024f, 0.27f), new(0, -0.0704f, 0.05f), 0.03f, true },
        { "the same sole where a pixel is thinner than it", new(0.115f, 0.024f, 0.27f), new(0, -0.0704f, 0.05f), 0.02f, false },
        { "a band reaching above the shoe's top (a belt over the hips)", new(0.115f, 0.024f, 0.27f), new(0, 0.005f, 0.05f), 0.03f, false },
        { "a toe cap sticking out in front", new(0.1f, 0.02f, 0.1f), new(0, -0.07f, 0.2f), 0.03f, false },
        { "a thick cover round the shoe (a vest round a torso)", new(0.14f, 0.06f, 0.29f), new(0, -0.04f, 0.05f), 0.03f, false },
        { "a flat box just under the shoe, not in it", new(0.1f, 0.01f, 0.2f), new(0, -0.086f, 0.05f), 0.03f, false },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void Far_figures_leave_out_a_thin_layer_under_a_box_only_when_nothing_of_it_shows(string name, Vector3 size, Vector3 offset, float slack, bool hidden)
    {
        // The layer's offset and size come first, then those of the box over it; swapping the
        // pairs asks the opposite question, as the second check does.
        Assert.True(hidden == FigureBlocks.UnderLayer(offset, size, ShoeAt, Shoe, slack), name);
        // Never the box the layer lies under.
        Assert.False(FigureBlocks.UnderLayer(ShoeAt, Shoe, offset, size, slack), name);
    }

    // A leg along -Y from the hip at the origin: thigh 0.45 m, shin 0.45 m below the knee, capsules reaching 3 cm past.
    public static TheoryData<string, float, Rgba, bool, bool> Legs => new()
    {
        // name, knee bend in degrees, shin colour, shin jointed to the thigh, one box
        { "a straight leg", 0f, new Rgba(60, 60, 90, 255), true, true },
        { "a knee at 5 degrees, under half a pixel off the line", 5f, new Rgba(60, 60, 90, 255), true, true },
        { "a knee at 30 degrees", 30f, new Rgba(60, 60, 90, 255), true, false },
        { "a shin a shade darker", 0f, new Rgba(55, 55, 83, 255), true, true },
        { "a bare forearm under a short sleeve", 0f, new Rgba(200, 150, 120, 255), true, false },
        { "the next capsule on another joint", 0f, new Rgba(60, 60, 90, 255), false, false },
    };

    [Theory]
    [MemberData(nameof(Legs))]
    public void A_straight_limb_of_one_colour_is_one_box_from_its_top_to_its_end(string name, float knee, Rgba shin, bool jointed, bool merged)
    {
        // A real scene is needed because the limb is judged from the shapes' transforms and their
        // place in the hierarchy.
        var engine = new Quorvane.Platform.Engine(seed: 1);
        ShapeRenderer thigh = null!, lower = null!;
        engine.Scenes.Register(0, "leg", s =>
        {
            var hip = s.CreateObject("Hip");
            hip.Transform.LocalPosition = new Vector3(1, 1, 2);
            thigh = hip.AddComponent(new ShapeRenderer { Kind = ShapeKind.Capsule, Size = new(0.17f, 0.51f, 0.17f), Offset = new(0, -0.225f, 0), Color = new Rgba(60, 60, 90, 255), IsStatic = false });
            var kneeJoint = (jointed ? hip : s.CreateObject("Other")).CreateChild("Knee");
            // Both branches put the knee at the same world position, (1, 0.55, 2), so the last row
            // differs from the first in parentage alone.
            kneeJoint.Transform.LocalPosition = jointed ? new Vector3(0, -0.45f, 0) : new Vector3(1, 0.55f, 2);
            kneeJoint.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, knee * MathF.PI / 180f);
            lower = kneeJoint.AddComponent(new ShapeRenderer { Kind = ShapeKind.Capsule, Size = new(0.13f, 0.51f, 0.15f), Offset = new(0, -0.225f, 0), Color = shin, IsStatic = false });
        });
        // The scene's callback assigns thigh and lower, so the load must come before they are
        // used.
        engine.Scenes.LoadNow(0);
        engine.Frame(1f / 60f);

        // With 0.48 m on either side of the knee, a bend of 5 degrees puts it about 0.48 x sin
        // 2.5° = 0.021 off the line from top to end, within the 0.03 given; 30 degrees puts it
        // 0.124 off.
        bool one = WorldRenderer.StraightLimb(thigh, lower, 0.03f, out var place, out var size);
        Assert.True(merged == one, name);
        if (!one) return;
        // The box runs from the thigh's top to the shin's end, as thick as the two on average, and keeps its faces outward.
        Assert.True(Vector3.Distance(Vector3.Transform(new Vector3(0, size.Y / 2, 0), place), new Vector3(1, 1.03f, 2)) < 1e-3f, name);
        // The shin's end is taken through its own transform, so the check also holds for the
        // slightly bent knee.
        Assert.True(Vector3.Distance(Vector3.Transform(new Vector3(0, -size.Y / 2, 0), place), Vector3.Transform(new Vector3(0, -0.48f, 0), lower.Transform.LocalToWorld)) < 1e-3f, name);
        // Averages of the two capsules: (0.17 + 0.13) / 2 on X and (0.17 + 0.15) / 2 on Z.
        Assert.Equal(0.15f, size.X, 3);
        Assert.Equal(0.16f, size.Z, 3);
        // A determinant near 1 means the placement neither mirrors nor shrinks the box; a negative
        // one would turn its faces inward.
        Assert.True(place.GetDeterminant() > 0.99f, name);
    }

    [Fact]
    public void A_limb_is_straight_only_with_its_joint_near_the_line_between_its_ends()
    {
        var top = new Vector3(0, 1, 0);
        var end = new Vector3(0, 0, 0);
        // The joint is 0.01 off the vertical line here and 0.03 off in the next check, either side
        // of the 0.02 allowed.
        Assert.True(FigureBlocks.Straight(top, new Vector3(0.01f, 0.5f, 0), end, 0.02f));
        Assert.False(FigureBlocks.Straight(top, new Vector3(0.03f, 0.5f, 0), end, 0.02f));
        // A joint past either end is no straight limb, however near the line.
        Assert.False(FigureBlocks.Straight(top, new Vector3(0, 1.2f, 0), end, 0.02f));
        // With all three points in one place there is no line to measure from, and the answer must
        // be no.
        Assert.False(FigureBlocks.Straight(top, top, top, 0.02f));
    }
}
