using System.Numerics;
using Quorvane.Platform.Navigation;

namespace Quorvane.Platform.Tests.Navigation;

public class WalkableMeshTests
{
    // A 40 × 20 plaza centred on the origin with a wall across its middle that leaves a 4 m gap at the
    // north side only, plus a pavement leaving it to the east
    // and turning north (an L), and a separate island nobody can reach.
    private static WalkableMesh Town(float wallYaw = 0f) => new WalkableMeshBuilder { AgentRadius = 0.3f }
        .AddRectangle(Vector3.Zero, new Vector2(40, 20))
        .AddObstacle(new Vector3(0, 1, -2), new Vector3(2, 2, 16), wallYaw)
        .AddRectangle(new Vector3(30, 0, 0), new Vector2(20, 3))
        .AddRectangle(new Vector3(38.5f, 0, 20), new Vector2(3, 40))
        .AddPolygon(new[] { new Vector3(100, 0, 100), new Vector3(110, 0, 100), new Vector3(105, 0, 110) })
        .Build();

    [Theory]
    [InlineData(5f, 3f, 1f, true, 5f, 3f)]          // on the plaza: itself
    [InlineData(0.2f, 0f, 3f, true, 1.5f, 0f)]      // inside the wall: out past its face and the agent's radius, to the next cell
    [InlineData(-25f, 0f, 6f, true, -20f, 0f)]      // just off the west edge
    [InlineData(-25f, 0f, 4f, false, 0f, 0f)]       // too far for the radius
    [InlineData(104f, 103f, 0.5f, true, 104f, 103f)] // inside the triangle island
    public void Sampling_finds_the_nearest_walkable_point(float x, float z, float radius, bool found, float ex, float ez)
    {
        var mesh = Town();
        Assert.Equal(found, mesh.SamplePosition(new Vector3(x, 7, z), radius, out var p));
        if (!found) return;
        Assert.Equal(ex, p.X, 1);
        Assert.Equal(ez, p.Z, 1);
        Assert.Equal(0f, p.Y);
        Assert.True(mesh.IsWalkable(p));
    }

    [Theory]
    [InlineData(1e30f, 0f, 4f, false)]
    [InlineData(-1e30f, 1e30f, 1e38f, true)]
    [InlineData(5f, 3e9f, float.PositiveInfinity, true)]
    [InlineData(float.NaN, 0f, 4f, false)]
    [InlineData(5f, 3f, float.NaN, true)] // on the mesh: itself, whatever the radius
    public void Sampling_from_far_away_or_with_a_huge_radius_ends_at_once(float x, float z, float radius, bool found)
    {
        var mesh = Town();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(found, mesh.SamplePosition(new Vector3(x, 0, z), radius, out var p));
        if (found) Assert.True(mesh.IsWalkable(p));
        // Not a timing test: a loop over the far rings would take hours, not a second.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    public void A_path_around_the_wall_has_few_corners_and_keeps_clear_of_it(float wallYaw)
    {
        var mesh = Town(wallYaw);
        var corners = new List<Vector3>();
        Assert.Equal(PathStatus.Complete, mesh.CalculatePath(new Vector3(-10, 0, -5), new Vector3(10, 0, -5), corners));
        // Start, round the wall's north end, finish. Upright, the end takes one or two corners; turned,
        // the stepped outline its footprint leaves in the half-metre grid can cost one more.
        int most = wallYaw == 0f ? 4 : 5;
        Assert.True(corners.Count >= 3 && corners.Count <= most, string.Join(" ", corners));
        Assert.Equal(new Vector3(-10, 0, -5), corners[0]);
        Assert.Equal(new Vector3(10, 0, -5), corners[^1]);
        float yaw = wallYaw * MathF.PI / 180f;
        var wallEnd = new Vector3(MathF.Sin(yaw) * 8f, 0, -2f + MathF.Cos(yaw) * 8f);
        Assert.All(corners.Skip(1).SkipLast(1), c => Assert.True(Vector3.Distance(c, wallEnd) < 2.2f, $"corner {c} is not at the wall end"));
        // Every stretch stays on the mesh, so never through the wall.
        for (int i = 1; i < corners.Count; i++)
            for (float t = 0; t <= 1f; t += 0.01f)
                Assert.True(mesh.IsWalkable(Vector3.Lerp(corners[i - 1], corners[i], t)), $"leg {i} leaves the mesh at {t}");
        // Close to the taut string around the wall end (about 2 × √(10² + 12²) ≈ 31.2 m when upright).
        Assert.True(Length(corners) < 33.5f, $"path {Length(corners)} m long");
    }

    [Fact]
    public void Open_ground_gives_a_straight_line_and_a_turning_pavement_one_corner()
    {
        var mesh = Town();
        var corners = new List<Vector3>();
        Assert.Equal(PathStatus.Complete, mesh.CalculatePath(new Vector3(-18, 0, -9), new Vector3(-3, 0, 8), corners));
        Assert.Equal(2, corners.Count);

        Assert.Equal(PathStatus.Complete, mesh.CalculatePath(new Vector3(25, 0, 0), new Vector3(38.5f, 0, 35), corners));
        Assert.Equal(3, corners.Count);
        // Round the inner corner of the L (37, 1.5), off its lip on the outside of the turn.
        Assert.InRange(Vector2.Distance(new(corners[1].X, corners[1].Z), new(37f, 1.5f)), 0.4f, 1f);
        Assert.True(corners[1].X > 37.2f && corners[1].Z < 1.5f, $"corner {corners[1]}");
    }

    // Posts at different offsets from the half-metre grid and turned, a gap of 1.3 m between two walls,
    // and the inner corner of a pavement: a walker of the agent's radius following the path keeps off the
    // pavement's lip and the walls, and at most brushes a post (the grid keeps the radius at cell centres,
    // so a straight leg may pass the stepped outline of a turned post up to a tenth closer). Corners used to sit on
    // the cells' very corners, on the lip or against the post.
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.13f, 0.21f, 0f)]
    [InlineData(0.37f, -0.4f, 30f)]
    [InlineData(-0.2f, 0.45f, 45f)]
    public void Paths_keep_an_agents_radius_from_posts_and_edges(float px, float pz, float yaw)
    {
        const float radius = 0.3f;
        var post = new Vector3(px, 1, pz);
        var size = new Vector3(0.4f, 2, 0.4f);
        // A plaza with the post, joined by a 1.3 m gap in a wall along z = 6 to a pavement that turns east.
        var mesh = new WalkableMeshBuilder { AgentRadius = radius }
            .AddRectangle(Vector3.Zero, new Vector2(20, 12))
            .AddObstacle(post, size, yaw)
            .AddRectangle(new Vector3(0, 0, 6.5f), new Vector2(20, 1))
            .AddObstacle(new Vector3(-5.65f + px, 1, 6.5f), new Vector3(10, 2, 1))
            .AddObstacle(new Vector3(5.65f + px, 1, 6.5f), new Vector3(10, 2, 1))
            .AddRectangle(new Vector3(0, 0, 8.5f), new Vector2(3, 3))
            .AddRectangle(new Vector3(6, 0, 9.5f), new Vector2(9, 1))
            .Build();
        var corners = new List<Vector3>();
        var legs = new[]
        {
            (new Vector3(-6, 0, -0.3f), new Vector3(6, 0, 0.4f)),   // close past the post
            (new Vector3(-2, 0, -4f), new Vector3(2.5f, 0, 4f)),    // past it the other way
            (new Vector3(-4, 0, 2f), new Vector3(10, 0, 9.5f)),     // through the gap, round the pavement's corner
        };
        foreach (var (from, to) in legs)
        {
            Assert.Equal(PathStatus.Complete, mesh.CalculatePath(from, to, corners));
            for (int i = 1; i < corners.Count; i++)
                for (float t = 0; t <= 1f; t += 0.01f)
                {
                    var p = Vector3.Lerp(corners[i - 1], corners[i], t);
                    Assert.True(ToBox(p, post, size, yaw) >= radius - 0.11f, $"{p} grazes the post ({ToBox(p, post, size, yaw):F2} m): {string.Join(" ", corners)}");
                    foreach (float wx in new[] { -5.65f + px, 5.65f + px })
                        Assert.True(ToBox(p, new Vector3(wx, 0, 6.5f), new Vector3(10, 2, 1), 0) >= radius - 0.01f, $"{p} grazes the wall");
                    // The pavement's inner corner, where it turns east from the way up.
                    Assert.True(Vector2.Distance(new(p.X, p.Z), new(1.5f, 9f)) >= radius - 0.01f, $"{p} cuts the pavement’s corner: {string.Join(" ", corners)}");
                }
        }
    }

    private static float ToBox(Vector3 p, Vector3 centre, Vector3 size, float yaw)
    {
        float r = -yaw * MathF.PI / 180f;
        var d = new Vector2(p.X - centre.X, p.Z - centre.Z);
        var local = new Vector2(d.X * MathF.Cos(r) + d.Y * MathF.Sin(r), -d.X * MathF.Sin(r) + d.Y * MathF.Cos(r));
        var half = new Vector2(size.X, size.Z) / 2f;
        var outside = Vector2.Max(Vector2.Abs(local) - half, Vector2.Zero);
        return outside.Length();
    }

    [Fact]
    public void An_unreachable_goal_gives_a_partial_path_and_an_off_mesh_start_none()
    {
        var mesh = Town();
        var corners = new List<Vector3>();
        Assert.Equal(PathStatus.Partial, mesh.CalculatePath(new Vector3(-10, 0, 0), new Vector3(105, 0, 103), corners));
        // It ends where the reachable ground comes nearest: the north end of the L.
        Assert.InRange(corners[^1].X, 38f, 40.1f);
        Assert.InRange(corners[^1].Z, 39.5f, 40.01f);

        Assert.Equal(PathStatus.Partial, mesh.CalculatePath(new Vector3(-10, 0, 0), new Vector3(-10, 0, 30), corners));
        Assert.Equal(10f, corners[^1].Z, 1);

        Assert.Equal(PathStatus.NoPath, mesh.CalculatePath(new Vector3(-60, 0, 0), new Vector3(0, 0, 0), corners));
        Assert.Empty(corners);
    }

    [Fact]
    public void Paths_across_a_large_random_town_stay_on_the_mesh()
    {
        var rng = new Random(3);
        var b = new WalkableMeshBuilder();
        b.AddRectangle(Vector3.Zero, new Vector2(200, 200));
        for (int i = 0; i < 300; i++)
            b.AddObstacle(new Vector3(rng.NextSingle() * 200 - 100, 1, rng.NextSingle() * 200 - 100), new Vector3(1 + rng.NextSingle() * 8, 2, 1 + rng.NextSingle() * 8), rng.NextSingle() * 90);
        var mesh = b.Build();
        var corners = new List<Vector3>();
        int complete = 0;
        for (int q = 0; q < 50; q++)
        {
            var from = new Vector3(rng.NextSingle() * 200 - 100, 0, rng.NextSingle() * 200 - 100);
            var to = new Vector3(rng.NextSingle() * 200 - 100, 0, rng.NextSingle() * 200 - 100);
            if (mesh.CalculatePath(from, to, corners) != PathStatus.Complete) continue;
            complete++;
            float straight = Vector3.Distance(corners[0], corners[^1]);
            Assert.True(Length(corners) < straight * 1.3f + 5f, "a long detour");
            for (int i = 1; i < corners.Count; i++)
            {
                float len = Vector3.Distance(corners[i - 1], corners[i]);
                for (float d = 0; d <= len; d += 0.1f)
                {
                    // Legs may graze the corner of a blocked cell; they must never cut into one.
                    var p = Vector3.Lerp(corners[i - 1], corners[i], d / len);
                    Assert.True(mesh.SamplePosition(p, 0.02f, out _), $"leg {i} of {corners.Count} cuts through at {p}");
                }
            }
        }
        Assert.True(complete > 40);
    }

    private static float Length(List<Vector3> c)
    {
        float s = 0;
        for (int i = 1; i < c.Count; i++) s += Vector3.Distance(c[i - 1], c[i]);
        return s;
    }
}
