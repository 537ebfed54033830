using System.Numerics;
using Quorvane.Game.Scenes;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Input;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;

namespace Quorvane.Game.Tests.Characters;

/// <summary>Steers the player's stick towards the next corner of a path, as a player on a keyboard would.</summary>
internal static class PathWalker
{
    /// <summary>Walks the path; true once within <paramref name="arriveWithin"/> of its end, false if time ran out.</summary>
    public static bool Walk(HeadlessHost host, PlayerRefs player, IReadOnlyList<Vector3> corners, float seconds, float arriveWithin = 0.5f)
    {
        var input = InputState.Of(host.Engine);
        int next = 0;
        for (int frame = 0; frame < (int)(seconds * 60); frame++)
        {
            var at = player.Player.Transform.Position;
            while (next < corners.Count - 1 && Flat(corners[next] - at).Length() < 0.4f) next++;
            var to = Flat(corners[next] - at);
            if (next == corners.Count - 1 && to.Length() < arriveWithin)
            {
                input.Move = Vector2.Zero;
                return true;
            }
            var cam = player.FollowCamera;
            var fwd = Flat(cam.Transform.Forward);
            var right = Flat(cam.Transform.Right);
            var dir = Vector3.Normalize(to);
            input.Move = new Vector2(Vector3.Dot(dir, Vector3.Normalize(right)), Vector3.Dot(dir, Vector3.Normalize(fwd)));
            host.Step();
        }
        input.Move = Vector2.Zero;
        return false;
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
