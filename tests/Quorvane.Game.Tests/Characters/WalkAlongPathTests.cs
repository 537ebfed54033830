using System.Numerics;
using Quorvane.Game.Scenes;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Input;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;

namespace Quorvane.Game.Tests.Characters;

/// <summary>
/// Steers the player's stick along a path as a player keeping to a route does: towards a point a little
/// ahead on the route, so a nudge off the line (a kerb's edge) is steered back rather than kept.
/// </summary>
internal static class PathWalker
{
    private const float LookAhead = 1.2f;

    /// <summary>Walks the path; true once within <paramref name="arriveWithin"/> of its end, false if time ran out.</summary>
    public static bool Walk(HeadlessHost host, PlayerRefs player, IReadOnlyList<Vector3> corners, float seconds, float arriveWithin = 0.5f)
    {
        var input = InputState.Of(host.Engine);
        int seg = 0;
        for (int frame = 0; frame < (int)(seconds * 60); frame++)
        {
            var at = Flat(player.Player.Transform.Position);
            if (Flat(corners[^1] - at).Length() < arriveWithin)
            {
                input.Move = Vector2.Zero;
                return true;
            }
            var aim = PointAhead(corners, at, ref seg);
            var cam = player.FollowCamera;
            var fwd = Vector3.Normalize(Flat(cam.Transform.Forward));
            var right = Vector3.Normalize(Flat(cam.Transform.Right));
            var dir = Vector3.Normalize(aim - at);
            input.Move = new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, fwd));
            host.Step();
        }
        input.Move = Vector2.Zero;
        return false;
    }

    /// <summary>The route point <see cref="LookAhead"/> past the one nearest to <paramref name="at"/>, never going back.</summary>
    private static Vector3 PointAhead(IReadOnlyList<Vector3> corners, Vector3 at, ref int seg)
    {
        if (corners.Count == 1) return Flat(corners[0]);
        // Move on to a later segment while it is nearer.
        float Near(int i, out float t)
        {
            var a = Flat(corners[i]); var b = Flat(corners[i + 1]);
            var ab = b - a;
            float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
            t = Math.Clamp(Vector3.Dot(at - a, ab) / len2, 0f, 1f);
            return Vector3.Distance(at, a + ab * t);
        }
        float best = Near(seg, out float bestT);
        for (int i = seg + 1; i < corners.Count - 1 && i <= seg + 3; i++)
        {
            float d = Near(i, out float t);
            if (d <= best) { best = d; bestT = t; seg = i; }
        }
        // Walk LookAhead metres along the route from the nearest point.
        float left = LookAhead;
        int k = seg;
        var p = Vector3.Lerp(Flat(corners[k]), Flat(corners[k + 1]), bestT);
        while (true)
        {
            var end = Flat(corners[k + 1]);
            float d = Vector3.Distance(p, end);
            if (d >= left) return p + (end - p) / MathF.Max(d, 1e-6f) * left;
            left -= d;
            p = end;
            if (++k >= corners.Count - 1) return end;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}

public class WalkAlongPathTests
{
    [Fact]
    public void The_player_follows_a_walkable_mesh_path_round_a_building_to_a_far_spot()
    {
        // An L of pavement round a block: the straight line from start to goal runs through the building.
        var start = new Vector3(0, 0, 0);
        var goal = new Vector3(20, 0, 20);
        PlayerRefs player = null!;
        using var host = new HeadlessHost(e => e.Scenes.Register(0, "Block", scene =>
        {
            var block = scene.CreateObject("Block");
            block.Transform.Position = new Vector3(12, 2, 8);
            var box = block.AddComponent(new BoxCollider { Size = new Vector3(16, 4, 16) });
            var mesh = new WalkableMeshBuilder()
                .AddRectangle(new Vector3(10, 0, -1), new Vector2(24, 4))    // along the bottom
                .AddRectangle(new Vector3(22, 0, 10), new Vector2(4, 26))    // up the right-hand side
                .AddRectangle(new Vector3(10, 0, 21), new Vector2(24, 4))    // along the top
                .AddObstacle(new Vector3(12, 2, 8), new Vector3(16, 4, 16))
                .Build();
            NavigationSystem.Of(e).Mesh = mesh;
            player = PlayerBuilder.Build(scene, start, 90f);
        }));
        host.LoadScene(0);
        host.Step();

        var corners = new List<Vector3>();
        var mesh = NavigationSystem.Of(host.Engine).Mesh!;
        Assert.Equal(PathStatus.Complete, mesh.CalculatePath(start, goal, corners));
        float length = 0f;
        for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        Assert.True(length > 35f, "the path goes round the block");

        Assert.True(PathWalker.Walk(host, player, corners, seconds: length / 2.2f * 1.3f), $"stuck at {player.Player.Transform.Position}");
        Assert.True(Vector3.Distance(player.Player.Transform.Position, goal) < 0.6f);
        Assert.Equal(0, host.Log.ErrorCount);
    }
}

public class WalkTheTownTests
{
    // From the base to every customer spawn point, on foot, on the path the walkable mesh gives: kerbs,
    // crossings, props and corners must not stop a player who simply follows the way.
    [Fact]
    public void The_player_walks_from_the_base_to_every_customer_spawn_point()
    {
        Game.Town.TownLayout town = null!;
        PlayerRefs player = null!;
        using var host = new HeadlessHost(e => e.Scenes.Register(2, "Town", scene =>
        {
            town = Scenes.Town.TownBuilder.Build(scene);
            var start = town.PlayerStartSpot;
            player = PlayerBuilder.Build(scene, start.Position, Platform.Scene.Rotations.HeadingOf(start.Forward));
        }));
        host.LoadScene(2);
        host.Step();
        var mesh = NavigationSystem.Of(host.Engine).Mesh!;
        var home = town.PlayerStartSpot;
        var corners = new List<Vector3>();
        var failures = new List<string>();

        foreach (var spot in town.CustomerSpawnPoints)
        {
            player.Controller.Teleport(home.Position, home.Rotation);
            host.Step();
            var status = mesh.CalculatePath(player.Player.Transform.Position, spot.Position, corners);
            if (status != PathStatus.Complete) { failures.Add($"{spot.Owner.Name}: no path ({status})"); continue; }
            float length = 0f;
            for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
            if (!PathWalker.Walk(host, player, corners, seconds: length / 2.2f * 1.25f + 3f, arriveWithin: 0.6f))
                failures.Add($"{spot.Owner.Name}: stuck at {player.Player.Transform.Position} on a {length:F0} m path");
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.Equal(0, host.Log.ErrorCount);
    }
}
