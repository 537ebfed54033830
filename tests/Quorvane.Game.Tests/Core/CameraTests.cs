using System.Numerics;
using Quorvane.Game.Scenes;
using Quorvane.Game.Scenes.Town;
using Quorvane.Game.Tests.Cultivation;
using Quorvane.Platform.Control;
using Quorvane.Platform.Input;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Tests.Core;

public class CameraTests
{
    // A walk through the base in its own frame: into the workshop, behind the working row along the
    // shelves, into the corner by the table, out among the pergola's posts and pots, to the van and back.
    private static readonly Vector2[] Route =
    {
        new(2f, -7.5f), new(0f, -12.6f), new(-7.6f, -12.6f), new(-8.3f, -8.6f), new(-4f, -5f), new(-5.6f, 0.5f),
        new(-8.2f, 4.2f), new(-5.5f, 9f), new(3.5f, 9f), new(4.4f, 13.8f), new(13f, 0.2f), new(11f, -3f),
    };

    [Fact]
    public void On_a_walk_through_the_base_and_the_workshop_the_camera_is_never_inside_anything_nor_behind_it()
    {
        using var g = new Garden();
        var follow = g.Find(PlayerBuilder.CameraName).GetComponent<FollowCamera>()!;
        var player = g.Player;
        var input = InputState.Of(g.Engine);
        var world = PhysicsWorld.Of(g.Engine);
        var near = new List<Collider>();
        var cars = g.Find(PlayerBuilder.CameraName).GetComponent<Presentation.CarFade>()!;
        float dt = g.Engine.Time.UnscaledDeltaTime > 0 ? g.Engine.Time.UnscaledDeltaTime : 1f / 60f;
        int frames = 0, inside = 0, hidden = 0, reached = 0;
        var missed = new List<string>();
        string firstFault = "";
        float clock = 0f;

        foreach (var p in Route)
        {
            var goal = PlayerBase.Origin + new Vector3(p.X, 0f, p.Y);
            bool got = false;
            for (int f = 0; f < 60 * 12; f++)
            {
                var at = player.Transform.Position;
                var to = new Vector3(goal.X - at.X, 0f, goal.Z - at.Z);
                if (to.Length() < 0.5f) { reached++; got = true; break; }
                // Stick relative to the camera's heading, as the player steers; meanwhile the view swings
                // round and up and down, the hardest case for a camera among posts and walls.
                var yaw = Rotations.Yaw(follow.Yaw);
                var fwd = Vector3.Transform(Vector3.UnitZ, yaw);
                var right = Vector3.Transform(-Vector3.UnitX, yaw);
                var dir = Vector3.Normalize(to);
                input.Move = new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, fwd));
                clock += dt;
                input.Look = new Vector2(50f * dt, 110f * dt * MathF.Cos(clock * 1.3f));
                g.Step();
                frames++;

                var cam = follow.Transform.Position;
                world.OverlapSphere(cam, 0.1f, Layers.All, near, includeTriggers: false);
                foreach (var c in near)
                {
                    if (IsUnder(c.Owner, player) || LookedThrough(cars, c.Owner)) continue;
                    inside++;
                    if (firstFault.Length == 0) firstFault = $"inside {c.Owner.Name} at {cam}, player {at}";
                }
                var head = player.Transform.Position + new Vector3(0f, follow.ShoulderHeight, 0f);
                var back = cam - head;
                if (back.Length() > 0.05f && FirstOther(world, head, back, player, cars) is { } blocker)
                {
                    hidden++;
                    if (firstFault.Length == 0) firstFault = $"{blocker} between the camera at {cam} and the player at {at}";
                }
            }
            if (!got) missed.Add($"{p} (stopped at {player.Transform.Position - PlayerBase.Origin})");
        }
        input.Clear();
        Assert.True(reached == Route.Length, "not reached: " + string.Join(", ", missed));
        Assert.True(frames > 600, $"only {frames} frames walked");
        Assert.True(inside == 0 && hidden == 0, $"{inside} frames inside, {hidden} blocked; first: {firstFault}");
        g.AssertClean();
    }

    [Fact]
    public void Backed_against_a_wall_the_camera_pulls_in_at_once_and_eases_back_out()
    {
        using var g = new Garden();
        var follow = g.Find(PlayerBuilder.CameraName).GetComponent<FollowCamera>()!;
        var tpc = g.Player.GetComponent<ThirdPersonController>()!;
        // Facing away from the workshop's back wall, a step in front of it.
        var wall = g.Find("WorkshopBackWall").GetComponent<Collider>()!.WorldBounds;
        var spot = new Vector3(PlayerBase.Origin.X - 8f + 1.2f, 0f, wall.Max.Z + 1.0f);
        tpc.Teleport(spot, Rotations.Look(Vector3.UnitZ, Vector3.UnitY));
        follow.SnapBehind();
        g.Step();
        Assert.True(follow.CurrentDistance < 1.2f, $"the camera stayed {follow.CurrentDistance} m out, in the wall");
        Assert.True(follow.Transform.Position.Z > wall.Max.Z, "the camera is past the wall");

        // Walk out of the shed: the camera backs out over time, not in one jump.
        tpc.Teleport(PlayerBase.Origin + new Vector3(0f, 0f, 2f), Rotations.Look(Vector3.UnitZ, Vector3.UnitY));
        float before = follow.CurrentDistance;
        g.Step();
        Assert.InRange(follow.CurrentDistance, before + 0.01f, before + 0.2f);
        g.Run(2f);
        Assert.Equal(follow.Distance, follow.CurrentDistance, 3);
    }

    // With the van at the player's back the camera was pushed into the head and looked at the feet. A car
    // in the way is looked through instead, and drawn solid again once it is out of the way; a wall still
    // pulls the camera in (above).
    [Fact]
    public void A_van_at_the_players_back_is_seen_through_and_the_camera_keeps_its_distance()
    {
        using var g = new Garden(records: new() { ["VanStorage"] = "{\"storedItems\":[{\"itemType\":21,\"quantity\":3}]}" });
        var follow = g.Find(PlayerBuilder.CameraName).GetComponent<FollowCamera>()!;
        var cars = g.Find(PlayerBuilder.CameraName).GetComponent<Presentation.CarFade>()!;
        var van = g.Find("Delivery Van");
        var box = van.GetComponent<Collider>()!.WorldBounds;
        // Beside its flank, facing away from it: the orbit runs back through the van.
        var spot = new Vector3(box.Max.X + 0.35f, 0f, (box.Min.Z + box.Max.Z) * 0.5f);
        g.Player.GetComponent<ThirdPersonController>()!.Teleport(spot, Rotations.Look(Vector3.UnitX, Vector3.UnitY));
        follow.SnapBehind();
        g.Run(0.5f);
        Assert.Equal(follow.Distance, follow.CurrentDistance, 2);
        var look = van.GetComponent<Platform.Rendering.SeeThrough>();
        Assert.NotNull(look);
        Assert.Equal(cars.FadedOpacity, look.Opacity, 3);

        // Turned round: the van is beyond the player, in plain sight.
        follow.Yaw += 180f;
        g.Run(0.5f);
        Assert.Equal(1f, look.Opacity);
        Assert.Empty(cars.Fading);
    }

    [Fact]
    public void The_body_fades_while_it_stands_between_the_camera_and_a_close_target_and_comes_back_after()
    {
        using var g = new Garden();
        var fade = g.Player.GetComponent<Presentation.BodyFade>()!;
        g.LookAway();
        g.Run(0.5f);
        Assert.Equal(1f, fade.Opacity);

        g.AimAt(g.Pot(0).Owner); // straight behind the player, the pot straight ahead
        g.Run(0.5f);
        Assert.Equal(fade.FadedOpacity, fade.Opacity);

        g.LookAway();
        g.Run(0.5f);
        Assert.Equal(1f, fade.Opacity);
    }

    // The van's stand spot, a station's: the game puts the player there facing the thing, whatever way the
    // camera was turned; back in play the camera is behind the player, out at its distance.
    [Theory]
    [InlineData("van")]
    [InlineData("mixing")]
    public void Put_at_a_stand_spot_the_camera_comes_back_behind_the_player_at_its_distance(string where)
    {
        using var g = Production.Workshop.Open(records: new() { ["VanStorage"] = "{\"storedItems\":[{\"itemType\":21,\"quantity\":3}]}" });
        var follow = g.Find(PlayerBuilder.CameraName).GetComponent<FollowCamera>()!;
        g.AimAt(where == "van" ? g.Find("Delivery Van") : g.Game.MixingTable!);
        follow.Enabled = true;
        // Turned the other way round, as after walking up to it from its far side.
        follow.Yaw = Rotations.HeadingOf(-g.Player.Transform.Forward);
        g.Step();
        g.Tap(where == "van" ? Game.Core.BtnType.DeliverVan_Btn : Game.Core.BtnType.MixingTableBtn);
        g.Run(2.1f);
        g.TapObject(where == "van" ? g.Find("VanPanel").Transform.Find("CloseBtn")!.Owner : g.Find("LeaveMixingBtn"), "close");
        g.Run(1.5f);
        Assert.True(g.Player.GetComponent<ThirdPersonController>()!.Enabled, "back in play");
        Assert.True(follow.CurrentDistance > follow.Distance - 0.3f, $"the camera came back {follow.CurrentDistance:0.00} m from the player");
    }

    // A car may stand in the view only while it is being drawn see-through.
    private static bool LookedThrough(Presentation.CarFade cars, SceneObject o) =>
        o.GetComponent<Platform.Rendering.SeeThrough>() is { } look && cars.Fading.Contains(look);

    private static string? FirstOther(PhysicsWorld world, Vector3 from, Vector3 along, SceneObject player, Presentation.CarFade cars)
    {
        float len = along.Length();
        var dir = along / len;
        for (int i = 0; i < 6 && len > 0f; i++)
        {
            if (!world.Raycast(from, dir, len, Layers.All, out var hit)) return null;
            if (!IsUnder(hit.Object, player) && !LookedThrough(cars, hit.Object)) return hit.Object.Name;
            from = hit.Point + dir * 0.02f;
            len -= hit.Distance + 0.02f;
        }
        return null;
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (SceneObject? p = o; p is not null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }
}
