/*
 * Drops, pushes and spins rigid bodies in small headless scenes, then checks where they end up,
 * how fast they move and when they sleep. Most tests give PhysicsScene a callback that builds the
 * objects and hands the body out through a captured local, then step the host and read the body's
 * transform and velocity. The frame rate test sets up its own host instead. Expected values come
 * from shape sizes or simple mechanics, with tolerances where stepping adds error.
 */
using System.Numerics;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;
using static Quorvane.Platform.Tests.Physics.PhysicsScene;

namespace Quorvane.Platform.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Any shape name other than "ball" or "capsule" gives a box, so a misspelt name does not fail
    /// here. The rest heights in the tests follow from these sizes.
    /// </summary>
    private static RigidBody Drop(Scene.Scene s, string shape, Vector3 pos, Vector3 euler = default)
    {
        // Tests depend on this name: one finds the object by it and another expects it in the
        // trigger log.
        var o = s.CreateObject("body");
        o.Transform.Position = pos;
        o.Transform.EulerAngles = euler;
        // The capsule lies along X, so on flat ground its centre rests one radius up, at 0.2.
        if (shape == "ball") o.AddComponent<SphereCollider>().Radius = 0.25f;
        else if (shape == "capsule") { var c = o.AddComponent<CapsuleCollider>(); c.Radius = 0.2f; c.Height = 1f; c.Axis = CapsuleAxis.X; }
        else o.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.3f, 0.4f);
        return o.AddComponent<RigidBody>();
    }

    /// <summary>
    /// restY is the shape's half height, plus 1 when it lands on the crate, whose top is at y = 1:
    /// the ball gives 1 + 0.25 = 1.25.
    /// </summary>
    [Theory]
    [InlineData("ball", false, 0.25f)]
    [InlineData("box", false, 0.15f)]
    [InlineData("capsule", false, 0.2f)]
    [InlineData("ball", true, 1.25f)]
    [InlineData("box", true, 1.15f)]
    public void A_dropped_body_comes_to_rest_on_the_ground_or_a_box_top(string shape, bool onCrate, float restY)
    {
        RigidBody body = null!;
        using var t = new PhysicsScene(s =>
        {
            if (onCrate) Box(s, "crate", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), yaw: 20f);
            body = Drop(s, shape, new Vector3(0.1f, 4, 0.2f));
        });
        t.Host.RunSeconds(1f);
        Assert.False(body.IsSleeping);            // still falling or bouncing
        Assert.True(t.Host.RunUntil(() => body.IsSleeping, 60 * 10));
        var p = body.Transform.Position;
        // The range allows more below than above, so a body may sink 2 cm into its support but
        // hover only 1 cm over it.
        Assert.InRange(p.Y, restY - 0.02f, restY + 0.01f);
        Assert.True(new Vector2(p.X - 0.1f, p.Z - 0.2f).Length() < 0.3f, $"drifted to {p}");
        // Compared exactly: a sleeping body must have no leftover creep.
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void A_box_landing_on_a_corner_tips_over_onto_a_face()
    {
        RigidBody body = null!;
        using var t = new PhysicsScene(s => body = Drop(s, "box", new Vector3(0, 2, 0), new Vector3(35, 10, 25)));
        Assert.True(t.Host.RunUntil(() => body.IsSleeping, 60 * 15));
        // Resting flat on some face: its height is one of its half sizes and one axis points straight up.
        var up = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ }
            .Max(a => MathF.Abs(Vector3.Dot(Vector3.Transform(a, body.Transform.Rotation), Vector3.UnitY)));
        // 0.995 is the cosine of about 5.7 degrees, the most tilt accepted. The absolute value
        // above lets the box lie on either of two opposite faces.
        Assert.True(up > 0.995f, $"tilted, best axis {up}");
        // The closest two half sizes, 0.15 and 0.2, are 0.05 apart, so a tolerance of 0.02 cannot
        // confuse them.
        Assert.Contains(new[] { 0.3f, 0.15f, 0.2f }, h => MathF.Abs(h - body.Transform.Position.Y) < 0.02f);
    }

    [Fact]
    public void Impulses_and_steady_forces_change_velocity_by_momentum_over_mass()
    {
        RigidBody kicked = null!, pushed = null!;
        using var t = new PhysicsScene(s =>
        {
            kicked = Drop(s, "ball", new Vector3(0, 10, 0));
            pushed = Drop(s, "ball", new Vector3(5, 10, 0));
        });
        foreach (var b in new[] { kicked, pushed }) { b.UseGravity = false; b.Mass = 2f; }
        kicked.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        // Read before any step, so an impulse must act at once: 4 / 2 kg = 2 m/s.
        Assert.Equal(new Vector3(2, 0, 0), kicked.Velocity);
        // The force is given again before each of the 60 steps, which together make one second.
        for (int i = 0; i < 60; i++) { pushed.AddForce(new Vector3(0, 0, 6)); t.Host.Step(); }
        Assert.Equal(3f, pushed.Velocity.Z, 3);      // 6 N for 1 s on 2 kg
        Assert.Equal(2f, kicked.Transform.Position.X, 2);
        // Ideal travel is ½ · 3 · 1² = 1.5 m. Summing over 60 steps gives about 1.525 or 1.475,
        // depending on whether speed or position is updated first, and both round to 1.5.
        Assert.Equal(1.5f, pushed.Transform.Position.Z, 1);
        kicked.AddForce(new Vector3(0, 3, 0), ForceMode.VelocityChange);
        // A velocity change ignores mass: the full 3 is added despite the 2 kg, and the X speed
        // stays.
        Assert.Equal(new Vector3(2, 3, 0), kicked.Velocity);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void A_steady_force_gives_the_same_speed_at_any_frame_rate(float fps)
    {
        var host = new Quorvane.Platform.Hosting.HeadlessHost(e => e.Scenes.Register(0, "t", s => Drop(s, "ball", new Vector3(0, 10, 0))), frameRate: fps);
        using var _ = host;
        host.LoadScene(0);
        var body = host.Engine.ActiveScene!.Find("body")!.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        // Runs one second of frames whatever the rate. Each call must count for its whole frame:
        // 30 × 1/30 s or 144 × 1/144 s of 1 N on 1 kg both give 1 m/s.
        for (int i = 0; i < (int)fps; i++) { body.AddForce(new Vector3(1, 0, 0)); host.Step(); }
        Assert.Equal(1f, body.Velocity.X, 2);
    }

    [Fact]
    public void Torque_spins_the_body_by_its_inertia()
    {
        RigidBody cube = null!;
        using var t = new PhysicsScene(s =>
        {
            var o = s.CreateObject("cube");
            o.Transform.Position = new Vector3(0, 5, 0);
            o.AddComponent<BoxCollider>();                 // 1 m cube, 1 kg: inertia 1/6 about each axis
            cube = o.AddComponent<RigidBody>();
        });
        cube.UseGravity = false;
        // With drag the spin would decay and the turn would fall short of 90 degrees.
        cube.AngularDrag = 0f;
        cube.AddTorque(new Vector3(0, MathF.PI / 12f, 0), ForceMode.Impulse);   // 0.5π rad/s
        Assert.Equal(MathF.PI / 2f, cube.AngularVelocity.Y, 3);
        t.Host.RunSeconds(1f);
        Assert.Equal(90f, cube.Transform.EulerAngles.Y, 0);
        // Pure torque must leave the centre exactly where it was.
        Assert.Equal(new Vector3(0, 5, 0), cube.Transform.Position);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_but_still_sets_off_triggers()
    {
        var log = new List<string>();
        RigidBody body = null!;
        using var t = new PhysicsScene(s =>
        {
            // The zone spans z = 4 to 6, so the ball at z = 0 starts well outside it.
            Box(s, "zone", new Vector3(0, 3, 5), new Vector3(2, 2, 2), trigger: true).Owner.AddComponent<TriggerLog>().Into = log;
            body = Drop(s, "ball", new Vector3(0, 3, 0));
            body.IsKinematic = true;
        });
        body.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        t.Host.RunSeconds(1f);
        Assert.Equal(new Vector3(0, 3, 0), body.Transform.Position);
        body.Transform.Position = new Vector3(0, 3, 5);
        t.Host.Step();
        Assert.Equal(new[] { "zone+body" }, log);
        body.IsKinematic = false;
        t.Host.RunSeconds(0.5f);
        // Also shows that the earlier upward impulse was dropped rather than stored, since
        // otherwise the ball would shoot up once released.
        Assert.True(body.Transform.Position.Y < 2.5f);
    }

    [Fact]
    public void Taking_away_the_support_wakes_a_resting_body()
    {
        RigidBody body = null!;
        using var t = new PhysicsScene(s =>
        {
            Box(s, "crate", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
            body = Drop(s, "ball", new Vector3(0, 1.5f, 0));
        });
        Assert.True(t.Host.RunUntil(() => body.IsSleeping, 600));
        t["crate"].Destroy();
        t.Host.RunSeconds(2f);
        // A body left asleep would hang at y = 1.25; reaching 0.25 means it woke and fell to the
        // ground.
        Assert.Equal(0.25f, body.Transform.Position.Y, 2);
    }

    [Fact]
    public void The_same_run_twice_ends_in_the_same_place()
    {
        // Each call builds and disposes its own scene, so the two runs share no bodies.
        static Vector3[] Run()
        {
            var bodies = new List<RigidBody>();
            using var t = new PhysicsScene(s =>
            {
                Box(s, "ramp", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3), yaw: 30f);
                for (int i = 0; i < 6; i++)
                    bodies.Add(Drop(s, i % 3 == 0 ? "ball" : i % 3 == 1 ? "box" : "capsule", new Vector3(i * 0.4f - 1, 2 + i, 0.3f * i), new Vector3(i * 17, i * 29, i * 7)));
            });
            for (int i = 0; i < bodies.Count; i++) bodies[i].AddTorque(new Vector3(i, 0.5f, -i) * 0.05f, ForceMode.Impulse);
            t.Host.RunSeconds(4f);
            // The first six entries are positions, the next six each body's turned X axis, so
            // orientation is compared too. ToArray reads them all before the scene is disposed.
            return bodies.Select(b => b.Transform.Position).Concat(bodies.Select(b => Vector3.Transform(Vector3.UnitX, b.Transform.Rotation))).ToArray();
        }
        var first = Run();
        // Exact equality, with no tolerance: the simulation must be deterministic.
        Assert.Equal(first, Run());
        // Guards against a run that proves little. On the ground a centre is at most 0.5 high, for
        // a capsule on end, so 0.9 needs something underneath.
        Assert.Contains(first.Take(6), p => p.Y > 0.9f);          // something landed on the box
    }
}
