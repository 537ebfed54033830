/*
 * Drives a walking character and its follow camera through a headless host, setting input by hand
 * and reading back positions, headings and the animator's "Speed" after a known number of fixed
 * steps. WalkerWorld builds the shared scene and runs one frame, so a test starts with a walker
 * whose camera has already snapped into place. The tests then set the stick or look input, step
 * the host, and compare the result with distances worked out from speed and time. The angle
 * convention matters throughout: yaw 0 faces +Z, yaw 90 faces +X, and the right-hand side at yaw 0
 * is -X.
 */
using System.Numerics;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Control;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Input;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;

namespace Quorvane.Platform.Tests.Control;

/// <summary>A flat world with an overlay, a walker and its follow camera.</summary>
internal sealed class WalkerWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public ThirdPersonController Controller { get; private set; } = null!;
    public FollowCamera Camera { get; private set; } = null!;
    public ControlOverlay Overlay { get; private set; } = null!;
    public Animator Animator { get; private set; } = null!;
    public InputState Input => InputState.Of(Host.Engine);
    public Transform Walker => Controller.Transform;

    /// <summary>
    /// The setup callback runs inside the scene builder, after the controller is attached and
    /// before the first frame, so it can add colliders or replace the mover in time for that frame.
    /// </summary>
    public WalkerWorld(Vector3 start = default, float yaw = 0f, Action<ThirdPersonController>? setup = null)
    {
        // Registering only stores the builder. The properties assigned inside it stay null until
        // LoadScene runs it, which is why the constructor loads the scene itself.
        Host = new HeadlessHost(e => e.Scenes.Register(0, "Walk", scene =>
        {
            Overlay = scene.CreateObject("Overlay").AddComponent<ControlOverlay>();
            var walker = scene.CreateObject("Walker");
            walker.Transform.SetPositionAndRotation(start, Rotations.Yaw(yaw));
            Animator = walker.AddComponent<Animator>();
            // The order is fixed by the references: the camera needs the walker's transform as its
            // target, and the controller needs the finished camera to turn the stick into a
            // direction.
            Camera = scene.CreateObject("Camera").AddComponent(new FollowCamera { Target = walker.Transform });
            Controller = walker.AddComponent(new ThirdPersonController { Camera = Camera });
            setup?.Invoke(Controller);
        }));
        Host.LoadScene(0);
        // Tests read the camera straight after construction, so one frame has to run here to let
        // it settle behind the walker.
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}

public class ThirdPersonControllerTests
{
    /// <summary>
    /// Drops the height, so lengths and directions are measured on the ground only.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Theory]
    [InlineData(0f, 0f, 1f)]    // forward along the camera
    [InlineData(90f, 0f, 1f)]
    [InlineData(-135f, 0f, 1f)]
    [InlineData(0f, 1f, 0f)]    // stick right: the camera's right, -X at yaw 0
    [InlineData(200f, -1f, 0f)] // stick left
    public void Walks_relative_to_the_camera_heading(float cameraYaw, float stickX, float stickY)
    {
        // The walker starts at yaw 0 whatever the camera's yaw is, so in the turned cases it has
        // to swing round within the second as well as move.
        using var w = new WalkerWorld();
        w.Camera.Yaw = cameraYaw;
        w.Input.Move = new Vector2(stickX, stickY);
        var start = w.Walker.Position;
        w.Host.RunSeconds(1f);

        var moved = Flat(w.Walker.Position - start);
        // The expected direction is built from the camera's yaw alone. At yaw 200 with the stick
        // at -1, the camera's right is about (0.94, 0, -0.34), so the walker should head for
        // (-0.94, 0, 0.34).
        var camFwd = Vector3.Transform(Vector3.UnitZ, Rotations.Yaw(cameraYaw));
        var camRight = Vector3.Transform(-Vector3.UnitX, Rotations.Yaw(cameraYaw));
        var expectedDir = Vector3.Normalize(camFwd * stickY + camRight * stickX);

        // Full walking speed is 2.2 m/s, so one second gives at most 2.2 m; the lower bound leaves
        // 0.3 m for the speed-up.
        Assert.InRange(moved.Length(), 1.9f, 2.2f);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), expectedDir) > 0.999f, $"moved {moved}, expected along {expectedDir}");
        // Turned to face where it walks, about the vertical axis only.
        Assert.True(Vector3.Dot(w.Walker.Forward, expectedDir) > 0.999f, $"facing {w.Walker.Forward}");
        Assert.True(Vector3.Distance(w.Walker.Up, Vector3.UnitY) < 1e-4f);
        Assert.Equal(0f, w.Walker.Position.Y, 4);
        // The animator receives metres per second, not a 0 to 1 fraction.
        Assert.Equal(2.2f, w.Animator.GetFloat("Speed"), 2);
    }

    [Fact]
    public void Running_is_faster_than_walking_and_a_half_stick_is_slower()
    {
        // Each run gets its own world, so no speed or position carries over. The walker starts at
        // the origin, so its final flat position is also the distance covered.
        float Distance(Vector2 stick, bool run)
        {
            using var w = new WalkerWorld();
            w.Input.Move = stick;
            w.Input.Run = run;
            w.Host.RunSeconds(2f);
            return Flat(w.Walker.Position).Length();
        }

        float walk = Distance(new Vector2(0, 1), false);
        float run = Distance(new Vector2(0, 1), true);
        float half = Distance(new Vector2(0, 0.5f), false);
        // Two seconds at 2.2 m/s would be 4.4 m; the half stick below gives half the speed, 1.1
        // m/s, and so at most 2.2 m.
        Assert.InRange(walk, 4.2f, 4.4f);
        Assert.InRange(run, 9.1f, 9.6f); // 5 m/s less the short speed-up
        Assert.InRange(half, 2.0f, 2.2f);
    }

    [Fact]
    public void Hiding_the_overlay_stops_the_walker_and_the_legs()
    {
        using var w = new WalkerWorld();
        w.Input.Move = new Vector2(0, 1);
        w.Host.RunSeconds(1f);
        // The stick stays pushed forward. Only the overlay's visibility changes, so the stop must
        // come from the controls being hidden.
        w.Overlay.Owner.SetActive(false);
        // Half a second is left for slowing down before the resting position is taken; the next
        // second must then add nothing at all.
        w.Host.RunSeconds(0.5f);
        var stopped = w.Walker.Position;
        w.Host.RunSeconds(1f);

        Assert.Equal(stopped, w.Walker.Position);
        Assert.Equal(0f, w.Animator.GetFloat("Speed"));

        w.Overlay.Owner.SetActive(true);
        w.Host.RunSeconds(0.5f);
        Assert.True(w.Walker.Position.Z > stopped.Z + 0.5f, "shown again, the stick works again");
    }

    /// <summary>
    /// Both ways of freezing must hold position and rotation. Only the disabled controller is also
    /// required to set the leg speed to 0; with time stopped, that value is not checked.
    /// </summary>
    [Theory]
    [InlineData("disabled")]
    [InlineData("time stopped")]
    public void A_frozen_walker_does_not_move(string how)
    {
        using var w = new WalkerWorld();
        w.Input.Move = new Vector2(0, 1);
        w.Host.RunSeconds(0.5f);
        if (how == "disabled") w.Controller.Enabled = false;
        else w.Host.Engine.Time.TimeScale = 0f;
        var frozen = w.Walker.Position;
        var facing = w.Walker.Rotation;
        // The stick moves to a new direction while frozen, so a controller that still turned on
        // the spot would be caught by the rotation check.
        w.Input.Move = new Vector2(1, 0);
        w.Host.Step(60);

        Assert.Equal(frozen, w.Walker.Position);
        Assert.Equal(facing, w.Walker.Rotation);
        if (how == "disabled") Assert.Equal(0f, w.Animator.GetFloat("Speed"));
    }

    [Fact]
    public void FaceFlat_turns_about_the_vertical_axis_and_is_not_undone_by_the_turn_smoothing()
    {
        using var w = new WalkerWorld(new Vector3(2, 0, 3));
        // The offset is (-5, 10, 0). With the height dropped only -X remains, so the walker must
        // not lean back to look up at the point.
        w.Controller.FaceFlat(new Vector3(-3, 10, 3)); // high up, straight to the walker's right (-X)
        // Thirty frames give the turn smoothing time to pull the walker back to an older heading,
        // if it still held one.
        w.Host.Step(30);

        Assert.True(Vector3.Distance(w.Walker.Forward, -Vector3.UnitX) < 1e-4f, $"facing {w.Walker.Forward}");
        Assert.True(Vector3.Distance(w.Walker.Up, Vector3.UnitY) < 1e-4f);
    }

    [Fact]
    public void A_placement_made_while_frozen_is_kept_when_the_controls_come_back()
    {
        // What the stations and the arrest do: switch the controller off, move and turn, switch it on.
        using var w = new WalkerWorld();
        w.Input.Move = new Vector2(0, 1);
        w.Host.RunSeconds(0.5f);
        w.Input.Move = Vector2.Zero;
        // No frame runs between switching off and on again, so the controller has to pick up the
        // new pose from these switches or from the transform, not from a frame seen while
        // disabled.
        w.Controller.Enabled = false;
        w.Walker.SetPositionAndRotation(new Vector3(-6, 0, 2), Rotations.Yaw(-90f));
        w.Controller.Enabled = true;
        w.Host.RunSeconds(1f);
        // Compared exactly: any speed left over from the walk before would shift the position.
        Assert.Equal(new Vector3(-6, 0, 2), w.Walker.Position);
        Assert.True(Vector3.Distance(w.Walker.Forward, -Vector3.UnitX) < 1e-4f, $"facing {w.Walker.Forward}");

        // And a plain turn from outside while standing is not undone either.
        w.Walker.Rotation = Rotations.Yaw(45f);
        w.Host.RunSeconds(0.5f);
        Assert.Equal(45f, Rotations.HeadingOf(w.Walker.Forward), 2);
    }

    [Fact]
    public void Teleport_places_it_standing_still_and_keeps_only_the_heading()
    {
        using var w = new WalkerWorld();
        w.Input.Move = new Vector2(0, 1);
        w.Host.RunSeconds(0.5f);
        w.Input.Move = Vector2.Zero;
        // Only the 90 degree yaw may survive, so the walker must end up facing +X; the 30 and 10
        // degree tilts are there to be dropped.
        var tilted = Rotations.FromEuler(30f, 90f, 10f);
        w.Controller.Teleport(new Vector3(10, 0, -4), tilted);
        w.Host.Step(20);

        Assert.Equal(new Vector3(10, 0, -4), w.Walker.Position);
        Assert.True(Vector3.Distance(w.Walker.Forward, Vector3.UnitX) < 1e-4f, $"facing {w.Walker.Forward}");
        Assert.Equal(0f, w.Animator.GetFloat("Speed"));
    }

    /// <summary>A walker with a capsule and a wall whose face is at z = 3, from x = -5 to 5.</summary>
    private static WalkerWorld WalledYard() => new(setup: c =>
    {
        // A height of 1.8 centred at 0.9 puts the bottom of the capsule at y = 0, level with the
        // walker's origin.
        c.Owner.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        var wall = c.Owner.Scene.CreateObject("Wall");
        // The box is 1 deep and centred at 3.5, so it fills z = 3 to 4; at 3 high and centred at
        // 1.5 it stands on the ground.
        wall.Transform.Position = new Vector3(0, 1.5f, 3.5f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(10, 3, 1) });
    });

    [Fact]
    public void Walls_stop_the_walker_and_it_slides_along_them()
    {
        using var w = WalledYard();
        w.Input.Move = new Vector2(0, 1);
        w.Host.RunSeconds(2.5f);
        // The wall face at 3 less the capsule radius of 0.3 gives 2.7. Unhindered, 2.5 seconds
        // would carry the walker past 5 m.
        Assert.Equal(2.7f, w.Walker.Position.Z, 2);
        Assert.Equal(0f, w.Walker.Position.Y, 3);
        Assert.True(w.Controller.IsGrounded);
        Assert.True(w.Animator.GetFloat("Speed") < 0.05f, "legs stop against the wall");

        // Into the wall at 45 degrees to the left (+X): the sideways part carries on.
        w.Input.Move = new Vector2(-1, 1);
        var before = w.Walker.Position;
        w.Host.RunSeconds(1f);
        Assert.Equal(2.7f, w.Walker.Position.Z, 2);
        Assert.True(w.Walker.Position.X - before.X > 1.2f, $"slid to {w.Walker.Position}");
    }

    [Fact]
    public void A_switched_off_capsule_lets_the_walker_through()
    {
        // The stations and the arrest switch the collider off before moving the player.
        using var w = WalledYard();
        w.Controller.GetComponent<CapsuleCollider>()!.Enabled = false;
        w.Input.Move = new Vector2(0, 1);
        w.Host.RunSeconds(2.5f);
        // The wall's far face is at z = 4, so this shows the walker went right through and not
        // just into it.
        Assert.True(w.Walker.Position.Z > 4f);
    }

    [Fact]
    public void The_mover_decides_how_far_it_gets_and_the_legs_show_that_speed()
    {
        // A wall at z = 1: the mover clips the displacement there.
        using var w = new WalkerWorld(setup: c => c.Mover = d =>
        {
            var p = c.Transform.Position;
            var to = p + d;
            if (to.Z > 1f) to.Z = 1f;
            c.Transform.Position = to;
            return to - p;
        });
        w.Input.Move = new Vector2(0, 1);
        w.Host.RunSeconds(2f);

        Assert.Equal(1f, w.Walker.Position.Z, 4);
        Assert.Equal(0f, w.Controller.CurrentSpeed, 3);
        Assert.Equal(0f, w.Animator.GetFloat("Speed"), 3);
    }
}

public class FollowCameraTests
{
    [Fact]
    public void Orbits_over_the_right_shoulder_and_the_aim_ray_passes_the_shoulder()
    {
        // A start away from the origin, turned by 90 degrees, exposes offsets applied in world
        // axes instead of the walker's own.
        using var w = new WalkerWorld(new Vector3(5, 0, 5), yaw: 90f);
        var cam = w.Camera;
        Assert.Equal(90f, cam.Yaw, 3); // snapped behind the walker

        var pivot = w.Walker.Position + new Vector3(0, 1.6f, 0) + w.Walker.Right * 0.45f;
        var ray = cam.AimRay;
        Assert.Equal(4.5f, Vector3.Distance(ray.Origin, pivot), 3);
        // The aim passes just under the shoulder, tilted down by the look-down tilt, in the walker's heading.
        var toPivot = Vector3.Normalize(pivot - ray.Origin);
        // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
        // returns NaN, so it is clamped first.
        float between = MathF.Acos(Math.Clamp(Vector3.Dot(toPivot, ray.Direction), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(cam.LookDownTilt, between, 2);
        Assert.True(ray.Direction.Y < toPivot.Y);
        Assert.Equal(90f, Rotations.HeadingOf(ray.Direction), 2);
        // The camera's own distance is added to the reach, so pulling the camera in or out does
        // not change how far beyond the shoulder the aim gets.
        Assert.Equal(cam.CurrentDistance + FollowCamera.Reach, cam.AimRange, 4);
    }

    [Fact]
    public void Look_input_turns_the_camera_and_pitch_is_clamped()
    {
        using var w = new WalkerWorld();
        var cam = w.Camera;
        w.Input.Look = new Vector2(10f, 0f); // right
        w.Host.Step(3);
        // Looking right lowers the yaw: three steps take it 30 degrees down from 0, and it wraps
        // to 330 instead of going negative.
        Assert.Equal(330f, cam.Yaw, 3);
        Assert.True(cam.Transform.Forward.X < 0f, "looking right means towards -X here");

        w.Input.Look = new Vector2(0f, -20f); // down, far past the limit
        w.Host.Step(10);
        // Pitch grows as the view tips down, so looking down ends at MaxPitch and looking up at
        // MinPitch.
        Assert.Equal(cam.MaxPitch, cam.Pitch);
        w.Input.Look = new Vector2(0f, 50f);
        w.Host.Step(10);
        Assert.Equal(cam.MinPitch, cam.Pitch);

        // A hidden overlay must cut off look input as it does the stick.
        w.Overlay.Owner.SetActive(false);
        var yaw = cam.Yaw;
        w.Input.Look = new Vector2(10f, 0f);
        w.Host.Step(5);
        Assert.Equal(yaw, cam.Yaw);
    }

    [Fact]
    public void A_wall_between_camera_and_walker_pulls_the_camera_in_and_it_backs_out_after()
    {
        using var w = new WalkerWorld();
        float wall = 2f;
        // The callback returns the free distance behind the pivot, with infinity for a clear view.
        // It captures the local variable, so later assignments take effect on the next step.
        w.Camera.Obstruction = (_, _, _) => wall;
        w.Host.Step();
        // The camera keeps 0.2 in front of the obstacle: 2 - 0.2 = 1.8. It pulls in within a
        // single step, while backing out is gradual.
        Assert.Equal(1.8f, w.Camera.CurrentDistance, 3);

        wall = float.PositiveInfinity;
        w.Host.Step();
        Assert.True(w.Camera.CurrentDistance < 2.0f, "backs out gently, not in one jump");
        w.Host.RunSeconds(1.5f);
        Assert.Equal(4.5f, w.Camera.CurrentDistance, 3);

        // Here 0.1 - 0.2 would be negative, which would put the camera past the pivot, so the
        // minimum distance takes over.
        wall = 0.1f; // hugging the wall: never inside the head
        w.Host.Step();
        Assert.Equal(w.Camera.MinDistance, w.Camera.CurrentDistance, 3);
    }

    [Fact]
    public void The_physics_world_blocks_the_view_but_the_walkers_own_capsule_does_not()
    {
        using var w = new WalkerWorld(setup: c =>
        {
            c.Owner.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
            var wall = c.Owner.Scene.CreateObject("Wall behind");
            wall.Transform.Position = new Vector3(0, 1.5f, -2.5f);
            wall.AddComponent(new BoxCollider { Size = new Vector3(10, 3, 1) });
        });
        w.Host.Step();
        // The ray leaves the shoulder pivot backwards and meets the wall face at z = -2 after about 2 m.
        Assert.InRange(w.Camera.CurrentDistance, 1.6f, 1.9f);
        Assert.True(w.Camera.Transform.Position.Z > -2f, "in front of the wall");

        w.Camera.Yaw = 180f; // now looking at the walker's face, the wall in front of the camera
        // The camera now sits on the +Z side, where nothing stands, and 90 frames give it 1.5
        // seconds to back out to its full distance.
        w.Host.Step(90);
        Assert.Equal(4.5f, w.Camera.CurrentDistance, 3);
    }
}
