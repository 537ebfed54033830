using System.Numerics;
using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Tests.Physics;
using static Quorvane.Platform.Tests.Physics.PhysicsScene;

namespace Quorvane.Platform.Tests;

public class TransformTests
{
    // What a transform's world placement must be: its local values times its parent's, all the way up.
    private static Matrix4x4 ByHand(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * ByHand(t.Parent);
    }

    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-3f) return false;
        return true;
    }

    // A few small trees of transforms, changed at random (moved, turned, scaled, given a new parent, with
    // and without keeping their place), read in between at random: every read must match the chain worked
    // out by hand, and a Version must change exactly when its placement did.
    [Fact]
    public void World_placement_and_version_follow_every_change_up_the_chain()
    {
        var rng = new GameRandom(9);
        using var t = new PhysicsScene(_ => { });
        var all = new List<Transform>();
        for (int i = 0; i < 40; i++)
        {
            var o = t.Scene.CreateObject($"n{i}");
            if (i >= 4) o.Transform.SetParent(all[rng.Range(0, all.Count - 1)], keepWorld: false);
            o.Transform.LocalPosition = new Vector3(rng.Range(-3f, 3f), rng.Range(-3f, 3f), rng.Range(-3f, 3f));
            all.Add(o.Transform);
        }
        var seen = all.Select(x => (x.Version, ByHand(x))).ToList();
        int versionChecks = 0;
        for (int step = 0; step < 3000; step++)
        {
            var x = all[rng.Range(0, all.Count - 1)];
            switch (rng.Range(0, 5))
            {
                case 0: x.LocalPosition += new Vector3(rng.Range(-1f, 1f), 0, rng.Range(-1f, 1f)); break;
                case 1: x.LocalRotation = Rotations.FromEuler(rng.Range(-90f, 90f), rng.Range(-180f, 180f), 0); break;
                case 2: x.LocalScale = new Vector3(rng.Range(0.5f, 2f)); break;
                case 3:
                    var to = all[rng.Range(0, all.Count - 1)];
                    if (!to.IsWithin(x)) x.SetParent(rng.Chance(0.2f) ? null : to, keepWorld: rng.Chance(0.5f));
                    break;
                default:
                    // Reads in between writes: a placement worked out now must not be kept once stale.
                    for (int k = 0; k < 5; k++)
                    {
                        var r = all[rng.Range(0, all.Count - 1)];
                        Assert.True(Near(ByHand(r), r.LocalToWorld), $"step {step}: {r.Owner.Name} read stale");
                    }
                    break;
            }
            if (step % 7 != 0) continue;
            for (int i = 0; i < all.Count; i++)
            {
                var world = ByHand(all[i]);
                Assert.True(Near(world, all[i].LocalToWorld), $"step {step}: {all[i].Owner.Name} is not where its chain puts it");
                Assert.True(Quaternion.Dot(Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(Unscaled(world))), all[i].Rotation) is > 0.999f or < -0.999f,
                    $"step {step}: {all[i].Owner.Name}'s rotation");
                int v = all[i].Version;
                bool moved = !Near(world, seen[i].Item2);
                if (moved) { Assert.NotEqual(seen[i].Version, v); versionChecks++; }
                if (v == seen[i].Version) Assert.False(moved);
                seen[i] = (v, world);
            }
        }
        Assert.True(versionChecks > 500, $"only {versionChecks} placements seen changing");
        // Read twice with nothing changed between: the same version.
        foreach (var x in all) Assert.Equal(x.Version, x.Version);
    }

    private static Matrix4x4 Unscaled(Matrix4x4 m)
    {
        var x = Vector3.Normalize(new Vector3(m.M11, m.M12, m.M13));
        var y = Vector3.Normalize(new Vector3(m.M21, m.M22, m.M23));
        var z = Vector3.Normalize(new Vector3(m.M31, m.M32, m.M33));
        return new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
    }

    // A moving zone carried two levels down, handed from one holder to another: a query right after the
    // new holder moves (no step between) must find it there, so it hears that holder, and not the old one.
    [Fact]
    public void A_collider_handed_to_a_new_holder_hears_that_holder_move()
    {
        using var t = new PhysicsScene(s =>
        {
            var a = s.CreateObject("holderA");
            var b = s.CreateObject("holderB");
            b.Transform.Position = new Vector3(20, 0, 0);
            var arm = s.CreateObject("arm");
            arm.Transform.SetParent(a.Transform, keepWorld: false);
            Ball(s, "zone", new Vector3(0, 1, 0), 0.5f, trigger: true).Owner.Transform.SetParent(arm.Transform);
        });
        var found = new List<Collider>();
        var holderA = t["holderA"].Transform;
        // Carried about for a while, so it is filed as moving.
        for (int i = 0; i < 5; i++) { holderA.Position += new Vector3(0.1f, 0, 0); t.Host.Step(); }
        t["arm"].Transform.SetParent(t["holderB"].Transform, keepWorld: false);
        t.Host.Step();
        t["holderB"].Transform.Position = new Vector3(20, 0, 30);
        Assert.Equal(1, t.World.OverlapSphere(new Vector3(20, 1, 30), 0.2f, Layers.All, found));
        holderA.Position = new Vector3(-30, 0, 0);
        Assert.Equal(1, t.World.OverlapSphere(new Vector3(20, 1, 30), 0.2f, Layers.All, found));
        Assert.Equal(0, t.World.OverlapSphere(new Vector3(-30, 1, 0), 1f, Layers.All, found));
    }
}
