using System.Numerics;
using Quorvane.Platform.Rendering;

namespace Quorvane.Desktop.Rendering;

/// <summary>
/// A far figure as a few boxes: parts of about the same look that touch are merged into one box in the
/// figure's own frame, as long as that box is hardly bigger than the parts in it (a head and its neck,
/// a hairdo's pieces, a torso and the panels on it; never a hand and a head). Limbs stay as they are. The software renderer pays per vertex, and a far figure
/// of twenty parts is a few pixels of each colour. Reuses its array: allocates only for a larger figure.
/// </summary>
public sealed class FigureBlocks
{
    /// <summary>Within this many metres counts as touching.</summary>
    public const float Touch = 0.02f;
    /// <summary>Parts merge only when they fill at least this much of the box holding them.</summary>
    public const float MinFill = 0.8f;
    /// <summary>Colours merge when no channel differs by more than this (a shade darker shins, a neck).</summary>
    public const int ColourStep = 28;

    public struct Block
    {
        public Vector3 Min, Max;
        /// <summary>Sum of the parts' own boxes.</summary>
        public float Volume;
        /// <summary>The look of the largest part in it.</summary>
        public VertexLook Look;
        public float Largest;
        public int Members;
        /// <summary>The part that started it (the only one when <see cref="Members"/> is 1).</summary>
        public int First;
        /// <summary>Never merged: a limb, whose box in the figure's frame grows as it swings.</summary>
        public bool Alone;
    }

    private Block[] _blocks = new Block[32];
    public int Count { get; private set; }
    public ReadOnlySpan<Block> Blocks => _blocks.AsSpan(0, Count);

    public void Clear() => Count = 0;

    /// <summary>Add part <paramref name="part"/>: a box around <paramref name="centre"/>, <paramref name="half"/> each way, in the figure's frame.</summary>
    public void Add(int part, Vector3 centre, Vector3 half, in VertexLook look, bool alone = false)
    {
        half = Vector3.Abs(half);
        float volume = 8f * half.X * half.Y * half.Z;
        var b = new Block { Min = centre - half, Max = centre + half, Volume = volume, Look = look, Largest = volume, Members = 1, First = part, Alone = alone };
        // A merge can bring the block within reach of one looked at before it: look again from the start.
        for (int k = 0; k < Count && !alone; k++)
        {
            if (!CanMerge(_blocks[k], b)) continue;
            b = Union(_blocks[k], b);
            _blocks[k] = _blocks[--Count];
            k = -1;
        }
        if (Count == _blocks.Length) Array.Resize(ref _blocks, _blocks.Length * 2);
        _blocks[Count++] = b;
    }

    public static bool CanMerge(in Block a, in Block b)
    {
        if (a.Alone || b.Alone || a.Look.Pattern != b.Look.Pattern || a.Look.Surface != b.Look.Surface || !Close(a.Look, b.Look)) return false;
        if (a.Min.X > b.Max.X + Touch || b.Min.X > a.Max.X + Touch
            || a.Min.Y > b.Max.Y + Touch || b.Min.Y > a.Max.Y + Touch
            || a.Min.Z > b.Max.Z + Touch || b.Min.Z > a.Max.Z + Touch) return false;
        var size = Vector3.Max(a.Max, b.Max) - Vector3.Min(a.Min, b.Min);
        return size.X * size.Y * size.Z * MinFill <= a.Volume + b.Volume;
    }

    private static bool Close(in VertexLook a, in VertexLook b) => Close(a.Color, b.Color);

    /// <summary>Colours a far figure may show as one: no channel more than <see cref="ColourStep"/> apart.</summary>
    public static bool Close(Rgba a, Rgba b) =>
        Math.Abs(a.R - b.R) <= ColourStep && Math.Abs(a.G - b.G) <= ColourStep
        && Math.Abs(a.B - b.B) <= ColourStep && Math.Abs(a.A - b.A) <= ColourStep;

    private static Block Union(in Block a, in Block b)
    {
        bool aLarger = a.Largest >= b.Largest;
        return new Block
        {
            Min = Vector3.Min(a.Min, b.Min),
            Max = Vector3.Max(a.Max, b.Max),
            Volume = a.Volume + b.Volume,
            Look = aLarger ? a.Look : b.Look,
            Largest = aLarger ? a.Largest : b.Largest,
            Members = a.Members + b.Members,
            First = Math.Min(a.First, b.First),
        };
    }

    /// <summary>
    /// Whether a box part is a thin layer under another box on the same joint (a shoe's sole): less than
    /// <paramref name="slack"/> tall, its top inside the other, and reaching past the other's sides and
    /// bottom by less than <paramref name="slack"/>. From above all that shows of it is a band thinner
    /// than that, so a far figure leaves it out. Offsets and sizes are in the joint's frame.
    /// </summary>
    public static bool UnderLayer(Vector3 offset, Vector3 size, Vector3 otherOffset, Vector3 otherSize, float slack)
    {
        var h = Vector3.Abs(size) * 0.5f;
        var oh = Vector3.Abs(otherSize) * 0.5f;
        if (2f * h.Y >= slack || h.X * h.Y * h.Z >= oh.X * oh.Y * oh.Z) return false;
        Vector3 min = offset - h, max = offset + h, omin = otherOffset - oh, omax = otherOffset + oh;
        return max.Y <= omax.Y && max.Y > omin.Y && min.Y > omin.Y - slack
            && min.X > omin.X - slack && max.X < omax.X + slack
            && min.Z > omin.Z - slack && max.Z < omax.Z + slack;
    }

    /// <summary>
    /// Whether a limb of two segments meeting at <paramref name="joint"/> is straight enough to draw as one
    /// box from <paramref name="top"/> to <paramref name="end"/>: the joint lies within
    /// <paramref name="slack"/> of the line between them. A bent knee is drawn as two boxes, so the switch
    /// only ever happens while the two looks are less than that apart.
    /// </summary>
    public static bool Straight(Vector3 top, Vector3 joint, Vector3 end, float slack)
    {
        var axis = end - top;
        float length2 = axis.LengthSquared();
        if (length2 < 1e-8f) return false;
        float t = Vector3.Dot(joint - top, axis) / length2;
        if (t <= 0f || t >= 1f) return false;
        return Vector3.DistanceSquared(top + axis * t, joint) < slack * slack;
    }

    /// <summary>
    /// Where a straight limb's box goes (row vectors, unit axes) and its size: from <paramref name="top"/>
    /// to <paramref name="end"/> along its Y, turned about it as <paramref name="across"/> (the upper
    /// segment's X) says, <paramref name="width"/> and <paramref name="depth"/> metres thick.
    /// </summary>
    public static (Matrix4x4 Place, Vector3 Size) LimbBox(Vector3 top, Vector3 end, Vector3 across, float width, float depth)
    {
        var y = top - end;
        float length = y.Length();
        y /= length;
        var x = across - Vector3.Dot(across, y) * y;
        x = x.LengthSquared() > 1e-10f ? Vector3.Normalize(x) : Vector3.Normalize(Vector3.Cross(y, MathF.Abs(y.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ));
        var z = Vector3.Cross(x, y);
        var mid = (top + end) * 0.5f;
        var place = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, mid.X, mid.Y, mid.Z, 1);
        return (place, new Vector3(width, length, depth));
    }

    /// <summary>The box, in a figure's frame, holding a part placed by <paramref name="partToFigure"/> (row vectors) with <paramref name="half"/> its half size.</summary>
    public static (Vector3 Centre, Vector3 Half) BoundsIn(in Matrix4x4 partToFigure, Vector3 half)
    {
        var m = partToFigure;
        var e = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return (m.Translation, e);
    }
}
