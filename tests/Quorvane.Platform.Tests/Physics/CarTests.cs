using System.Numerics;
using Quorvane.Platform.Control;
using Quorvane.Platform.Input;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;
using static Quorvane.Platform.Tests.Physics.PhysicsScene;

namespace Quorvane.Platform.Tests.Physics;

public class CarTests
{
    private static readonly Vector3 CarSize = new(1.9f, 1.3f, 4.3f);

    /// <summary>A car like the game's: a level box riding on four sprung wheels, engine running, controls shown.</summary>
    internal static CarPhysicsController Car(Scene.Scene s, string name, Vector3 pos, float yaw = 0f)
    {
        var o = s.CreateObject(name);
        o.Transform.SetPositionAndRotation(pos, Rotations.Yaw(yaw));
        o.AddComponent(new BoxCollider { Center = new Vector3(0, 0.3f + CarSize.Y / 2f, 0), Size = CarSize });
        var body = o.AddComponent(new RigidBody { Mass = 1200f });
        var controls = s.CreateObject(name + "Controls").AddComponent<DriveControls>();
        var car = o.AddComponent(new CarPhysicsController { Body = body, Controls = controls });
        foreach (var (x, z, front) in new[] { (0.85f, 1.4f, true), (-0.85f, 1.4f, true), (0.85f, -1.4f, false), (-0.85f, -1.4f, false) })
            car.Wheels.Add(new CarWheel { Hub = new Vector3(x, car.WheelRadius, z), Front = front });
        car.StartEngine();
        return car;
    }

    private static void Pedal(PhysicsScene t, float throttle, float steer = 0f, bool handbrake = false)
    {
        var input = InputState.Of(t.Host.Engine);
        input.Move = new Vector2(steer, throttle);
        input.Brake = handbrake;
    }

    /// <summary>Front of the car along +Z (it is driven towards +Z in these tests).</summary>
    private static float Nose(CarPhysicsController car) => car.Owner.GetComponent<BoxCollider>()!.WorldBounds.Max.Z;

    public static TheoryData<string, float, float, float> Walls => new()
    {
        // name, wall thickness, wall yaw, most forward speed the car may keep once it has hit
        { "fence", 0.2f, 0f, 4f },
        { "building", 6f, 0f, 4f },
        // A glancing blow turns the car along the wall rather than stopping it dead.
        { "fence at a slant", 0.2f, 35f, 14f },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void A_car_at_full_speed_stops_at_a_wall_and_never_passes_it(string name, float thickness, float yaw, float maxKept)
    {
        CarPhysicsController car = null!;
        const float wallZ = 120f;
        using var t = new PhysicsScene(s =>
        {
            car = Car(s, "car", Vector3.Zero);
            // Wide enough that a car glancing off and driving along it stays in front of it.
            Box(s, name, new Vector3(0, 1.5f, wallZ + thickness / 2f), new Vector3(600f, 3f, thickness), yaw);
        });
        Pedal(t, 1f);
        float top = 0f, atImpact = 0f, after = float.MaxValue;
        var wall = t[name].GetComponent<BoxCollider>()!.WorldShape;
        int hit = -1;
        for (int i = 0; i < 60 * 12; i++)
        {
            t.Host.Step();
            top = MathF.Max(top, car.ForwardSpeed);
            var p = car.Transform.Position;
            Assert.True(Vector3.Dot(p - wall.Center, wall.AxisZ) < 0f, $"frame {i}: the car's centre went through the {name} ({p})");
            Assert.True(p.Y > -0.05f, $"frame {i}: fell through the ground ({p})");
            if (hit < 0 && car.Body!.IsTouching && car.ForwardSpeed < top - 3f) { hit = i; atImpact = top; }
            if (hit >= 0 && i > hit) after = MathF.Min(after, car.ForwardSpeed);
        }
        Assert.True(top > car.TopSpeed * 0.9f, $"never got going: top {top} m/s");
        Assert.True(hit >= 0, "never met the wall");
        // The hit takes the speed out: a wall does not give way.
        Assert.True(after < maxKept, $"kept {after} m/s of {atImpact} through the hit");
    }

    [Fact]
    public void A_fast_car_hitting_a_thin_post_edge_on_stops_instead_of_cutting_through()
    {
        CarPhysicsController car = null!;
        using var t = new PhysicsScene(s =>
        {
            car = Car(s, "car", Vector3.Zero);
            // A lamp post square to the car's nose: no corner of either box ends up inside the other.
            Box(s, "post", new Vector3(0, 1.6f, 80f), new Vector3(0.22f, 3.2f, 0.22f), yaw: 45f);
        });
        Pedal(t, 1f);
        t.Host.RunSeconds(10f);
        Assert.True(Nose(car) < 80.2f, $"nose at {Nose(car)}");
    }

    [Fact]
    public void Cars_and_people_are_solid_to_a_car_even_while_they_move()
    {
        CarPhysicsController car = null!;
        SceneObject person = null!;
        using var t = new PhysicsScene(s =>
        {
            car = Car(s, "car", Vector3.Zero);
            var parked = Car(s, "parked", new Vector3(0f, 0f, 40f), yaw: 90f);
            parked.Body!.IsKinematic = true;
            person = s.CreateObject("walker");
            person.Transform.Position = new Vector3(3f, 0f, 70f);
            person.AddComponent(new CapsuleCollider { Center = new Vector3(0, 0.9f, 0), Radius = 0.3f, Height = 1.8f });
        });
        // Straight at the parked car's side.
        Pedal(t, 1f);
        t.Host.RunSeconds(8f);
        Assert.True(Nose(car) < 40f - 0.95f + 0.1f, $"drove into the parked car: nose at {Nose(car)}");

        // Now past it and at a walker who steps across the road each frame.
        car.Transform.Position = new Vector3(3f, car.Transform.Position.Y, 45f);
        car.Body!.Velocity = Vector3.Zero;
        for (int i = 0; i < 60 * 8; i++)
        {
            person.Transform.Position = new Vector3(3f + 0.3f * MathF.Sin(i * 0.1f), 0f, 70f);
            t.Host.Step();
        }
        Assert.True(Nose(car) < 70f - 0.3f + 0.1f, $"drove through the walker: nose at {Nose(car)}");
    }

    [Fact]
    public void Wheels_carry_the_car_over_a_kerb_and_hold_it_level_at_ride_height()
    {
        CarPhysicsController car = null!;
        using var t = new PhysicsScene(s =>
        {
            car = Car(s, "car", new Vector3(0, 0.5f, 0));
            Box(s, "pavement", new Vector3(0, 0.075f, 40f), new Vector3(20f, 0.15f, 40f));
        });
        t.Host.RunSeconds(2f);
        float rest = car.Transform.Position.Y;
        Assert.InRange(rest, -0.1f, 0.1f);
        Pedal(t, 0.6f);
        t.Host.RunSeconds(6f);
        Pedal(t, -1f);
        t.Host.RunSeconds(4f);
        var p = car.Transform.Position;
        Assert.InRange(p.Z, 25f, 58f);                    // up on the pavement, not stuck at its edge
        Assert.InRange(p.Y - rest, 0.1f, 0.2f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void Steering_right_turns_right_going_forward_and_the_handbrake_stops_the_car()
    {
        CarPhysicsController car = null!;
        using var t = new PhysicsScene(s => car = Car(s, "car", Vector3.Zero));
        Pedal(t, 1f);
        t.Host.RunSeconds(3f);
        Pedal(t, 0.3f, steer: 1f);
        t.Host.RunSeconds(1f);
        // Facing +Z, the car's right is -X.
        Assert.True(car.Transform.Forward.X < -0.3f, $"forward {car.Transform.Forward}");
        Pedal(t, 0f, handbrake: true);
        t.Host.RunSeconds(5f);
        Assert.Equal(0f, car.ForwardSpeed, 2);
    }

    [Fact]
    public void A_car_with_its_engine_off_does_not_drive()
    {
        CarPhysicsController car = null!;
        using var t = new PhysicsScene(s => car = Car(s, "car", Vector3.Zero));
        car.StopEngine();
        Pedal(t, 1f);
        t.Host.RunSeconds(2f);
        Assert.True(new Vector2(car.Transform.Position.X, car.Transform.Position.Z).Length() < 0.05f);
    }

    [Fact]
    public void A_fast_small_ball_bounces_off_a_thin_fence_instead_of_skipping_it()
    {
        RigidBody ball = null!;
        using var t = new PhysicsScene(s =>
        {
            Box(s, "fence", new Vector3(0, 1f, 5f), new Vector3(10f, 2f, 0.1f));
            var o = s.CreateObject("ball");
            o.Transform.Position = new Vector3(0, 1f, 0);
            o.AddComponent<SphereCollider>().Radius = 0.05f;
            ball = o.AddComponent(new RigidBody { UseGravity = false });
        });
        ball.Velocity = new Vector3(0, 0, 40f); // 0.67 m a step: it would sit on neither side of the fence
        t.Host.RunSeconds(1f);
        Assert.True(ball.Transform.Position.Z < 5f, $"ball at {ball.Transform.Position}");
    }
}
