using System.Numerics;
using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Scene;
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

    // Every step, the pairs the world counts as touching must be exactly those a brute-force look at
    // every pair finds: walkers (a body and a zone on one object), zones, solid boxes, a few still ones,
    // a huge moving zone beyond the grid's cells, and now and then a jump across town.
    [Fact]
    public void Touching_pairs_in_a_moving_crowd_match_a_look_at_every_pair()
    {
        var rng = new GameRandom(7);
        var movers = new List<SceneObject>();
        var all = new List<Collider>();
        using var t = new PhysicsScene(s =>
        {
            for (int i = 0; i < 120; i++)
            {
                var o = s.CreateObject($"m{i}");
                o.Transform.Position = new Vector3(rng.Range(-20f, 20f), 1, rng.Range(-20f, 20f));
                switch (i % 4)
                {
                    case 0:
                        o.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f });
                        o.AddComponent(new SphereCollider { Radius = 2f, IsTrigger = true });
                        break;
                    case 1: o.AddComponent(new SphereCollider { Radius = rng.Range(0.2f, 3f), IsTrigger = true }); break;
                    case 2: o.AddComponent(new BoxCollider { Size = new Vector3(rng.Range(0.5f, 9f), 2, rng.Range(0.5f, 9f)) }); break;
                    default: o.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f }); break;
                }
                movers.Add(o);
            }
            var huge = s.CreateObject("huge");
            huge.Transform.Position = new Vector3(0, 1, 0);
            huge.AddComponent(new BoxCollider { Size = new Vector3(400, 0.5f, 400), IsTrigger = true });
            movers.Add(huge);
            for (int i = 0; i < 20; i++)
                Box(s, $"still{i}", new Vector3(rng.Range(-20f, 20f), 1, rng.Range(-20f, 20f)), new Vector3(rng.Range(1f, 6f), 2, rng.Range(1f, 6f)), trigger: i % 2 == 0);
        });
        foreach (var o in t.Scene.FindAll<Collider>()) all.Add(o);

        int touching = 0, mismatches = 0, stillAtOnce = 0;
        var first = new List<string>();
        for (int step = 0; step < 240; step++)
        {
            for (int k = 0; k < movers.Count; k++)
            {
                var o = movers[k];
                // Every fifth one stands long enough to be filed as still, then walks on.
                if (k % 5 == 0 && step >= 20 && step < 160) continue;
                var p = o.Transform.Position;
                if (rng.Chance(0.02f)) p = new Vector3(rng.Range(-60f, 60f), 1, rng.Range(-60f, 60f));
                else p += new Vector3(rng.Range(-0.4f, 0.4f) + 0.001f, 0, rng.Range(-0.4f, 0.4f));
                o.Transform.Position = p;
            }
            // Two of them flung far off together, past where the grid keeps its cells at hand, and back.
            if (step == 30 || step == 60)
            {
                movers[0].Transform.Position = new Vector3(-1e6f + step, 1, 5000);
                movers[1].Transform.Position = new Vector3(-1e6f + step + 1, 1, 5000);
            }
            if (step == 75) movers[1].Transform.Position = new Vector3(3, 1, 3);
            t.Host.Step();
            stillAtOnce = Math.Max(stillAtOnce, t.World.StaticCount - 20);
            touching += CheckEveryPair(t.World, all, step, ref mismatches, first);
        }
        Assert.True(touching > 10000, $"only {touching} touching pairs seen");
        Assert.True(stillAtOnce > 20, $"only {stillAtOnce} filed as still at once");
        Assert.True(mismatches == 0, string.Join("; ", first));
    }

    // A crowd bunched on a street (a walker every 4 m², each with a greeting zone): dozens in a cell and
    // thousands of touching pairs a step, the zones meeting bodies as well as each other.
    [Fact]
    public void Touching_pairs_in_a_bunched_crowd_match_a_look_at_every_pair()
    {
        var rng = new GameRandom(5);
        var walkers = new List<SceneObject>();
        using var t = new PhysicsScene(s =>
        {
            for (int i = 0; i < 160; i++)
            {
                var o = s.CreateObject($"w{i}");
                o.Transform.Position = new Vector3(rng.Range(0f, 40f), 1, rng.Range(0f, 16f));
                o.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f });
                o.AddComponent(new SphereCollider { Radius = 2f, IsTrigger = true });
                walkers.Add(o);
            }
        });
        var all = t.Scene.FindAll<Collider>().ToList();
        int touching = 0, mismatches = 0, least = int.MaxValue;
        var first = new List<string>();
        for (int step = 0; step < 40; step++)
        {
            foreach (var o in walkers) o.Transform.Position += new Vector3(rng.Range(-0.1f, 0.1f) + 0.001f, 0, rng.Range(-0.1f, 0.1f));
            t.Host.Step();
            int now = CheckEveryPair(t.World, all, step, ref mismatches, first);
            touching += now;
            least = Math.Min(least, now);
        }
        Assert.True(least > 1000, $"only {least} touching pairs in a step");
        Assert.True(mismatches == 0, string.Join("; ", first));
    }

    /// <summary>Pairs touching now by a look at every pair; each one the world counts otherwise is a mismatch.</summary>
    private static int CheckEveryPair(PhysicsWorld world, List<Collider> all, int step, ref int mismatches, List<string> first)
    {
        int touching = 0;
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
            {
                var a = all[i]; var b = all[j];
                bool expected = (a.IsTrigger || b.IsTrigger) && !ReferenceEquals(a.Owner, b.Owner) && Geometry.Overlaps(a.WorldShape, b.WorldShape);
                if (expected) touching++;
                if (expected == world.AreTouching(a, b)) continue;
                mismatches++;
                if (first.Count < 5) first.Add($"step {step}: {a.Owner.Name}/{b.Owner.Name} expected {expected}");
            }
        return touching;
    }

    // Still colliders are only looked at again when their transform or shape says it changed: moved
    // through a parent, moved twice before a step, or resized, each must still count.
    [Fact]
    public void A_still_collider_moved_through_its_parent_or_resized_is_met_where_it_is_now()
    {
        var log = new List<string>();
        using var t = new PhysicsScene(s =>
        {
            Box(s, "zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
            var holder = s.CreateObject("holder");
            var ball = Ball(s, "ball", new Vector3(10, 1, 0), 0.5f);
            ball.Owner.Transform.SetParent(holder.Transform);
            Ball(s, "far", new Vector3(0, 1, 20), 0.5f);
        });
        t["zone"].AddComponent(new TriggerLog { Into = log });
        for (int i = 0; i < 3; i++) t.Host.Step();
        Assert.Empty(log);

        var holder = t["holder"].Transform;
        holder.Position = new Vector3(-5, 0, 0);
        holder.Position = new Vector3(-10, 0, 0);   // twice before the step: the second tells nobody
        t.Host.Step();
        Assert.Equal(new[] { "zone+ball" }, log);

        // Standing still long enough to be filed as still again, then the zone grows to the far ball.
        for (int i = 0; i < 200; i++) t.Host.Step();
        Assert.Equal(0, t.World.MovingCount);
        ((BoxCollider)t["zone"].GetComponent<BoxCollider>()!).Size = new Vector3(2, 2, 42);
        t.Host.Step();
        Assert.Equal(new[] { "zone+ball", "zone+far" }, log);
        Assert.True(t.World.Raycast(new Vector3(0, 1, -30), Vector3.UnitZ, 15f, Layers.All, out var hit, includeTriggers: true));
        Assert.Equal("zone", hit.Object.Name);

        // Moved a little and its shape read before any step: a query sees it where its shape now is.
        for (int i = 0; i < 200; i++) t.Host.Step();
        var far = t["far"].GetComponent<SphereCollider>()!;
        far.Owner.Transform.Position = new Vector3(0, 1, 22);
        Assert.Equal(22f, far.WorldBounds.Max.Z - 0.5f, 3);
        var found = new List<Collider>();
        Assert.Equal(1, t.World.OverlapSphere(new Vector3(0, 1, 23.5f), 1.2f, Layers.All, found, includeTriggers: false));
        Assert.Same(far, found[0]);
    }

    // Found touching while both moved, then both stand until they are filed as still: the contact carries
    // on without a new enter or an exit, and ends when one walks off.
    [Fact]
    public void Two_colliders_that_met_moving_and_then_stood_still_stay_touching_until_one_leaves()
    {
        var log = new List<string>();
        using var t = new PhysicsScene(s =>
        {
            Ball(s, "zone", new Vector3(0, 1, 0), 1f, trigger: true);
            Ball(s, "walker", new Vector3(5, 1, 0), 0.4f);
        });
        t["zone"].AddComponent(new TriggerLog { Into = log });
        var zone = t["zone"].Transform; var walker = t["walker"].Transform;
        for (int i = 0; i < 10; i++)
        {
            zone.Position += new Vector3(0.05f, 0, 0);
            walker.Position -= new Vector3(0.4f, 0, 0);
            t.Host.Step();
        }
        Assert.Equal(new[] { "zone+walker" }, log);
        for (int i = 0; i < 200; i++) t.Host.Step();
        Assert.Equal(0, t.World.MovingCount);
        Assert.True(t.World.AreTouching(t["zone"].GetComponent<SphereCollider>()!, t["walker"].GetComponent<SphereCollider>()!));
        Assert.Equal(new[] { "zone+walker" }, log);
        walker.Position += new Vector3(0, 0, 10);
        t.Host.Step();
        Assert.Equal(new[] { "zone+walker", "zone-walker" }, log);
    }
}
