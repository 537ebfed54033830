/*
 * Checks what ray casts and sphere overlaps find, on small scenes worked out by hand and on a
 * random crowd checked by brute force. Each test builds its own PhysicsScene through the
 * statically imported Box and Ball, queries its world and compares names, distances or normals.
 * Hiding and disabling are queried at once, while moves and destruction are followed by Host.Step
 * first. Disposing the scene also fails a test during which an error was logged.
 */
using System.Numerics;
using Quorvane.Platform.Physics;
using static Quorvane.Platform.Tests.Physics.PhysicsScene;

namespace Quorvane.Platform.Tests.Physics;

public class QueryTests
{
    // A row of things along +Z in front of the origin: a trigger, a sphere on layer 3, a box, a wall.
    private static PhysicsScene Row() => new(s =>
    {
        // Near faces along the ray follow from centre minus half depth or radius: zone 2 - 0.5 =
        // 1.5, ball 5 - 0.5 = 4.5, crate 7.5, wall 19.5. The rows of the theory below rest on
        // these numbers.
        Box(s, "zone", new Vector3(0, 1, 2), new Vector3(2, 2, 1), trigger: true);
        Ball(s, "ball", new Vector3(0, 1, 5), 0.5f, layer: 3);
        Box(s, "crate", new Vector3(0, 1, 8), new Vector3(1, 1, 1));
        Box(s, "wall", new Vector3(0, 1, 20), new Vector3(10, 4, 1));
    });

    /// <summary>
    /// Each row removes candidates from the front: without triggers the zone is passed over and the
    /// ball at 4.5 is first, and without layer 3 the ball goes too, leaving the crate at 7.5. A
    /// null name means that nothing may be hit.
    /// </summary>
    [Theory]
    [InlineData(Layers.All, 100f, false, "ball", 4.5f)]
    [InlineData(Layers.All, 100f, true, "zone", 1.5f)]
    [InlineData(~(1 << 3), 100f, false, "crate", 7.5f)]
    [InlineData(1 << 0, 7f, false, null, 0f)]          // the crate lies beyond the ray's length
    [InlineData(Layers.None, 100f, true, null, 0f)]
    public void Ray_returns_the_first_hit_the_mask_and_length_allow(int mask, float length, bool triggers, string? expected, float distance)
    {
        using var t = Row();
        // The direction is three units long on purpose: length and h.Distance must still be in
        // world units, so the ball is reported at 4.5 and not at 1.5.
        bool hit = t.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ * 3f, length, mask, out var h, triggers);
        Assert.Equal(expected is not null, hit);
        // After a miss the values in h are not checked, so the zero distance in the null rows is a
        // filler.
        if (!hit) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0, 1, distance), h.Point);
        Assert.Equal(-Vector3.UnitZ, h.Normal);
    }

    /// <summary>
    /// Takes away the nearest collider again and again, each time in another way, and expects the
    /// next one behind it. Hiding and disabling must show in the very next query, with no step
    /// between.
    /// </summary>
    [Fact]
    public void Hidden_disabled_and_destroyed_colliders_are_not_hit()
    {
        using var t = Row();
        var w = t.World;
        // Leaves the trigger argument at its default, which must pass over the zone at 1.5, or the
        // zone would be first in each cast.
        bool First(out string name) { bool ok = w.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 100f, Layers.All, out var h); name = ok ? h.Collider.Name : ""; return ok; }

        t["ball"].SetActive(false);
        Assert.True(First(out var n1)); Assert.Equal("crate", n1);
        t["crate"].GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(First(out var n2)); Assert.Equal("wall", n2);
        t["wall"].Destroy();
        // Destruction is given a step to take effect before the world is asked again.
        t.Host.Step();
        Assert.False(First(out _));
        t["ball"].SetActive(true);
        Assert.True(First(out var n3)); Assert.Equal("ball", n3);
    }

    [Fact]
    public void A_rotated_box_is_hit_on_its_slanted_face()
    {
        // A 2 m cube turned 45°: a ray along +Z meets its corner edge at z = 10 - √2.
        using var t = new PhysicsScene(s => Box(s, "crate", new Vector3(0, 1, 10), new Vector3(2, 2, 2), yaw: 45f));
        Assert.True(t.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 50f, Layers.All, out var h));
        Assert.Equal(10f - MathF.Sqrt(2f), h.Distance, 3);
        // Off to the side, the face's normal is tilted half-way between -Z and ±X.
        Assert.True(t.World.Raycast(new Vector3(0.5f, 1, 0), Vector3.UnitZ, 50f, Layers.All, out var side));
        // The sign of X depends on which of the two slanted faces the ray meets, so just its size
        // is compared.
        Assert.Equal(0.7071f, MathF.Abs(side.Normal.X), 3);
        Assert.Equal(-0.7071f, side.Normal.Z, 3);
        // Near its side corner: the turned box starts 1 m later than its axis-aligned bounds would.
        Assert.True(t.World.Raycast(new Vector3(1f, 1, 0), Vector3.UnitZ, 50f, Layers.All, out var corner));
        // The slanted edge recedes as far as the ray moves sideways: at x = 1 it lies at 10 -
        // (1.4142 - 1) = 9.586, while the face of the axis-aligned bounds is at 8.586.
        Assert.Equal(10f - (MathF.Sqrt(2f) - 1f), corner.Distance, 3);
        // The half diagonal is 1.414, so a ray at x = 1.45 passes just outside the box.
        Assert.False(t.World.Raycast(new Vector3(1.45f, 1, 0), Vector3.UnitZ, 50f, Layers.All, out _));
    }

    /// <summary>
    /// Both the size and the place of a collider must come from its whole chain of transforms, and
    /// must follow when a parent moves.
    /// </summary>
    [Fact]
    public void Scaled_and_parented_colliders_follow_the_world_placement()
    {
        using var t = new PhysicsScene(s =>
        {
            var parent = s.CreateObject("parent");
            parent.Transform.Position = new Vector3(10, 0, 0);
            parent.Transform.LocalScale = new Vector3(2, 2, 2);
            var child = parent.CreateChild("child");
            child.Transform.LocalPosition = new Vector3(0, 1, 0);
            child.AddComponent<SphereCollider>().Radius = 0.5f;       // world radius 1 at (10, 2, 0)
            var cap = s.CreateObject("post");
            cap.Transform.Position = new Vector3(-10, 0, 0);
            var c = cap.AddComponent<CapsuleCollider>();
            // Height counts the round ends: with the centre at y = 2 the capsule reaches from y =
            // 0 to y = 4, and the cast from 4.5 below measures 0.5 to its top.
            c.Radius = 0.5f; c.Height = 4f; c.Center = new Vector3(0, 2, 0);
        });
        Assert.True(t.World.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, 50f, Layers.All, out var down));
        // The sphere's top is at 2 + 1 = 3, and 10 - 3 = 7. Had the radius not been scaled by the
        // parent it would be 7.5.
        Assert.Equal(7f, down.Distance, 3);
        Assert.True(t.World.Raycast(new Vector3(-10, 4.5f, 0), -Vector3.UnitY, 50f, Layers.All, out var top));
        Assert.Equal(0.5f, top.Distance, 3);      // capsule top at y = 4
        Assert.True(t.World.Raycast(new Vector3(-20, 2, 0), Vector3.UnitX, 50f, Layers.All, out var flank));
        Assert.Equal(9.5f, flank.Distance, 3);

        // Moving the parent moves the child's collider with it.
        t["parent"].Transform.Position = new Vector3(30, 0, 0);
        t.Host.Step();
        Assert.True(t.World.Raycast(new Vector3(30, 10, 0), -Vector3.UnitY, 50f, Layers.All, out var moved));
        Assert.Equal("child", moved.Collider.Name);
        // The old place must be empty as well, which catches an index that adds the new position
        // but keeps the old one.
        Assert.False(t.World.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, 50f, Layers.All, out _));
    }

    /// <summary>
    /// Order is part of the contract here: results come in the order the colliders were registered,
    /// whatever their distance from the centre.
    /// </summary>
    [Fact]
    public void Sphere_overlap_lists_touching_colliders_in_registration_order()
    {
        using var t = new PhysicsScene(s =>
        {
            Box(s, "c", new Vector3(3, 0, 0), new Vector3(2, 2, 2), yaw: 30f);
            Ball(s, "a", new Vector3(-2, 0, 0), 0.5f, layer: 2);
            Box(s, "b", new Vector3(0, 0, 2.4f), new Vector3(1, 1, 1), trigger: true);
            Ball(s, "far", new Vector3(0, 0, 6), 0.5f);
            // The nearest corner is at (1.8, 0, 1.8), which is 2.55 from the origin and so outside
            // the radius of 2.5, though 1.8 on each axis alone is inside.
            Box(s, "corner", new Vector3(2.3f, 0, 2.3f), new Vector3(1, 1, 1)); // bounds touch, shape does not
        });
        var found = new List<Collider>();
        t.World.OverlapSphere(Vector3.Zero, 2.5f, Layers.All, found);
        Assert.Equal(new[] { "c", "a", "b" }, found.Select(c => c.Name));

        // Layers.Except(2) drops "a" and includeTriggers drops "b". The list still holds the last
        // result, so this also shows that a query replaces its contents.
        t.World.OverlapSphere(Vector3.Zero, 2.5f, Layers.Except(2), found, includeTriggers: false);
        Assert.Equal(new[] { "c" }, found.Select(c => c.Name));

        // Re-enabling registers again, so it moves to the end of the order.
        var c = t["c"].GetComponent<BoxCollider>()!;
        c.Enabled = false; c.Enabled = true;
        t.World.OverlapSphere(Vector3.Zero, 2.5f, Layers.All, found);
        Assert.Equal(new[] { "a", "b", "c" }, found.Select(x => x.Name));
    }

    /// <summary>
    /// Runs 200 rays and 200 spheres through the world and through a plain loop over the colliders,
    /// which must agree. The fixed seed makes a failure repeatable, but adding, removing or
    /// reordering a random draw changes the cases that follow.
    /// </summary>
    [Fact]
    public void Queries_over_a_crowded_grid_agree_with_testing_every_collider()
    {
        var rng = new Random(7);
        var all = new List<Collider>();
        using var t = new PhysicsScene(s =>
        {
            for (int i = 0; i < 400; i++)
            {
                var pos = new Vector3(rng.NextSingle() * 200 - 100, rng.NextSingle() * 4, rng.NextSingle() * 200 - 100);
                // Names are unique through i, so comparing names is enough to compare colliders.
                // The list keeps creation order, which is also the order expected from the overlap
                // query.
                all.Add(i % 3 == 0
                    ? Ball(s, "s" + i, pos, 0.5f + rng.NextSingle() * 3)
                    : Box(s, "b" + i, pos, new Vector3(1 + rng.NextSingle() * 12, 1 + rng.NextSingle() * 6, 1 + rng.NextSingle() * 12), yaw: rng.NextSingle() * 360));
            }
        });
        var found = new List<Collider>();
        for (int q = 0; q < 200; q++)
        {
            // Reaches 20 beyond the area the colliders are placed in, so some queries can start
            // outside the crowd.
            var o = new Vector3(rng.NextSingle() * 240 - 120, rng.NextSingle() * 5, rng.NextSingle() * 240 - 120);
            var d = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, (rng.NextSingle() - 0.5f) * 0.1f, rng.NextSingle() - 0.5f));
            Collider? brute = null;
            float best = 150f;
            foreach (var c in all)
                if (Geometry.Ray(c.WorldShape, o, d, best, out float tt, out _) && tt < best) { best = tt; brute = c; }
            bool hit = t.World.Raycast(o, d, 150f, Layers.All, out var h);
            Assert.Equal(brute?.Name, hit ? h.Collider.Name : null);

            float r = 1 + rng.NextSingle() * 10;
            t.World.OverlapSphere(o, r, Layers.All, found);
            var probe = Shape.Sphere(o, r);
            Assert.Equal(all.Where(c => Geometry.Overlaps(c.WorldShape, probe)).Select(c => c.Name), found.Select(c => c.Name));
        }
    }

    [Fact]
    public async Task Colliders_and_queries_far_outside_any_town_finish_and_still_find_what_they_cover()
    {
        // Run apart with a time limit: the cell loops once wrapped round at such positions and never ended.
        var work = Task.Run(() =>
        {
            using var t = new PhysicsScene(s =>
            {
                Box(s, "home", Vector3.Zero, Vector3.One);
                Box(s, "far", new Vector3(1e30f, 0, 1e30f), Vector3.One);
                Box(s, "lost", new Vector3(float.NaN, 0, 0), Vector3.One);
            });
            t.Host.Step(3);
            var found = new List<Collider>();
            t.World.OverlapSphere(new Vector3(1e30f, 0, 1e30f), 10f, Layers.All, found);
            var wide = new List<Collider>();
            t.World.OverlapSphere(Vector3.Zero, 1e6f, Layers.All, wide);
            bool hit = t.World.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var h, 1e35f, Layers.All);
            // Names are copied into arrays here because the scene is disposed when this lambda
            // returns, before the assertions run.
            return (found.Select(c => c.Name).ToArray(), wide.Select(c => c.Name).ToArray(), hit ? h.Collider.Name : null);
        });
        // Throws a TimeoutException after 20 seconds, so an endless loop fails this test instead
        // of hanging the run. The task itself is not stopped by that.
        var (near, wide, first) = await work.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(new[] { "far" }, near);
        // Just "home" is required; whether the huge sphere also lists other colliders is left
        // open.
        Assert.Contains("home", wide);
        Assert.Equal("home", first);
    }
}
