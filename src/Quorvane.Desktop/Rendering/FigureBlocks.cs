using System.Numerics;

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
        for (int k = 0; k < Count; k++)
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

    private static bool Close(in VertexLook a, in VertexLook b) =>
        Math.Abs(a.Color.R - b.Color.R) <= ColourStep && Math.Abs(a.Color.G - b.Color.G) <= ColourStep
        && Math.Abs(a.Color.B - b.Color.B) <= ColourStep && Math.Abs(a.Color.A - b.Color.A) <= ColourStep;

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
