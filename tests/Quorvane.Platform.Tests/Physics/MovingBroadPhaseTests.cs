using System.Numerics;
using Quorvane.Platform.Physics;
using static Quorvane.Platform.Tests.Physics.PhysicsScene;

namespace Quorvane.Platform.Tests.Physics;

public class MovingBroadPhaseTests
{
    [Fact]
    public void A_moving_collider_is_found_where_it_is_now_even_before_the_next_step()
    {
        using var t = new PhysicsScene(s => Ball(s, "walker", new Vector3(0, 1, 0), 0.4f));
        var walker = t["walker"];
        // Moving for a while makes it a moving collider, in the moving grid.
        for (int i = 0; i < 5; i++) { walker.Transform.Position += new Vector3(0.1f, 0, 0); t.Host.Step(); }
        // Then a long jump within one frame (a teleport): queries see the new place at once.
        walker.Transform.Position = new Vector3(60, 1, 60);
        Assert.False(t.World.Raycast(new Vector3(0.5f, 1, -5), Vector3.UnitZ, 10f, Layers.All, out _));
        Assert.True(t.World.Raycast(new Vector3(60, 1, 55), Vector3.UnitZ, 10f, Layers.All, out var hit));
        Assert.Equal("walker", hit.Object.Name);
        var found = new List<Collider>();
        Assert.Equal(1, t.World.OverlapSphere(new Vector3(60, 1, 60.5f), 0.5f, Layers.All, found));
        // A child moved through its parent is followed too.
        var holder = t.Scene.CreateObject("holder");
        walker.Transform.SetParent(holder.Transform);
        holder.Transform.Position = new Vector3(-80, 0, 0);
        Assert.Equal(1, t.World.OverlapSphere(new Vector3(-20, 1, 60), 0.5f, Layers.All, found));
    }

    [Fact]
    public void Triggers_between_many_moving_colliders_only_pair_those_that_touch()
    {
        var log = new List<string>();
        using var t = new PhysicsScene(s =>
        {
            for (int i = 0; i < 50; i++) Ball(s, $"m{i}", new Vector3(i * 5f, 1, 0), 0.5f, trigger: i == 0);
        });
        t["m0"].AddComponent(new TriggerLog { Into = log });
        for (int i = 0; i < 50; i++) t[$"m{i}"].Transform.Position += new Vector3(0, 0, 0.01f);
        t.Host.Step();
        Assert.Empty(log);
        t["m1"].Transform.Position = new Vector3(0.6f, 1, 0.01f);
        t.Host.Step();
        Assert.Equal(new[] { "m0+m1" }, log);
    }
}
