/*
 * Checks the geometry for round shapes against a slow reference that samples points along both
 * cores. One test compares the nearest points found between two segments with that sampled gap,
 * the other compares overlap answers for random spheres and capsules. Both need a tolerance,
 * because samples can miss the true nearest pair and so read slightly too far apart.
 */
using System.Numerics;
using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Physics;

namespace Quorvane.Platform.Tests.Physics;

public class RoundOverlapTests
{
    // The cores' distance by walking both segments in fine steps: slow, but plainly right.
    private static float SampledGap(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        // Tries 401 x 401 = 160,801 pairs of points, so finer steps raise the cost of every case
        // quadratically.
        float best = float.MaxValue;
        for (int i = 0; i <= 400; i++)
            for (int j = 0; j <= 400; j++)
                best = MathF.Min(best, Vector3.Distance(Vector3.Lerp(a, b, i / 400f), Vector3.Lerp(c, d, j / 400f)));
        return best;
    }

    /// <summary>
    /// Covers the cases where a general solution divides by nothing: parallel lines, and segments
    /// whose ends coincide. In "on one line" the second segment runs backwards, and the gap is from
    /// z = 1 to z = 2.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> Segments => new()
    {
        { "crossing", new(-1, 0, 0), new(1, 0, 0), new(0, -1, 0.5f), new(0, 1, 0.5f) },
        { "end to end", new(0, 0, 0), new(1, 0, 0), new(2, 0.5f, 0), new(3, 2, 0) },
        { "parallel, side by side", new(0, 0, 0), new(0, 2, 0), new(0.7f, 1, 0), new(0.7f, 3, 0) },
        { "parallel, one beyond the other", new(0, 0, 0), new(0, 1, 0), new(0, 1.5f, 0.2f), new(0, 2.5f, 0.2f) },
        { "on one line", new(0, 0, 0), new(0, 0, 1), new(0, 0, 3), new(0, 0, 2) },
        { "a point and a segment", new(0.4f, 0.3f, 0), new(0.4f, 0.3f, 0), new(-1, 0, 0), new(1, 0, 0) },
        { "two points", new(0, 0, 0), new(0, 0, 0), new(0.3f, 0.4f, 0), new(0.3f, 0.4f, 0) },
        { "skew, nearest inside both", new(-2, 0, -1), new(2, 0, 1), new(1, 1, -2), new(-1, -1, 2) },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void Nearest_points_between_segments_are_as_near_as_any(string name, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Geometry.ClosestBetweenSegments(a, b, c, d, out var p, out var q);
        // Projecting p back onto its segment must leave it in place, which proves it lies between
        // the ends and not just on the line.
        Assert.True(Vector3.Distance(p, Geometry.ClosestOnSegment(p, a, b)) < 1e-5f, $"{name}: p is off a-b");
        Assert.True(Vector3.Distance(q, Geometry.ClosestOnSegment(q, c, d)) < 1e-5f, $"{name}: q is off c-d");
        float gap = SampledGap(a, b, c, d);
        // The range is lopsided: the sampled gap can exceed the true one by a step's worth, but a
        // result above it would mean that some sample beat the answer.
        Assert.InRange(Vector3.Distance(p, q), gap - 0.01f, gap + 1e-4f);
    }

    // Round shapes (spheres, capsules, in both orders) overlap exactly when their cores come within the
    // two radii; cases within a hair of touching are left out, the sampled gap being only that exact.
    [Fact]
    public void Round_shapes_overlap_when_their_cores_come_within_both_radii()
    {
        var rng = new GameRandom(3);
        int overlapping = 0, apart = 0;
        for (int n = 0; n < 400; n++)
        {
            var a = Pick(rng, rng.Chance(0.3f));
            var b = Pick(rng, rng.Chance(0.3f));
            float gap = SampledGap(a.A, a.B, b.A, b.B) - a.Radius - b.Radius;
            if (MathF.Abs(gap) < 0.02f) continue;
            Assert.Equal(gap < 0, Geometry.Overlaps(a, b));
            Assert.Equal(gap < 0, Geometry.Overlaps(b, a));
            if (gap < 0) overlapping++; else apart++;
        }
        // Guards against an empty success: if the random shapes nearly all fell on one side, the
        // equal checks above would prove little.
        Assert.True(overlapping > 50 && apart > 50, $"{overlapping} overlapping, {apart} apart");
    }

    /// <summary>
    /// A sphere returns before the third vector is drawn, so it uses fewer random numbers than a
    /// capsule. The capsule's core runs equally far to both sides of its middle.
    /// </summary>
    private static Shape Pick(GameRandom rng, bool sphere)
    {
        var at = new Vector3(rng.Range(-2f, 2f), rng.Range(-2f, 2f), rng.Range(-2f, 2f));
        float r = rng.Range(0.1f, 1f);
        if (sphere) return Shape.Sphere(at, r);
        var along = new Vector3(rng.Range(-1.5f, 1.5f), rng.Range(-1.5f, 1.5f), rng.Range(-1.5f, 1.5f));
        return Shape.Capsule(at - along, at + along, r);
    }
}
