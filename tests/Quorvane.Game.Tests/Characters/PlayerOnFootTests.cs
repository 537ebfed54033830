using System.Numerics;
using Quorvane.Game.Presentation;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Support;
using Quorvane.Platform.Control;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Input;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Characters;

public class PlayerOnFootTests
{
    [Fact]
    public void The_gameplay_scene_has_a_player_who_walks_where_the_camera_looks()
    {
        using var game = new GameTestHost();
        var host = game.Host;
        var scene = game.LoadScene(GameScenes.Gameplay);
        host.Step();

        // A first start holds the player until the intro is skipped.
        var player = scene.Find(PlayerBuilder.PlayerName)!;
        var held = player.Transform.Position;
        InputState.Of(host.Engine).Move = new Vector2(0, 1);
        host.Step(30);
        InputState.Of(host.Engine).Move = Vector2.Zero;
        Assert.Equal(held, player.Transform.Position);
        game.RunSeconds(6f);
        game.Tap("SkipBtn");
        host.Step();

        Assert.True(player.CompareTag("Player"));
        var cam = CameraView.Current(host.Engine)!;
        Assert.Equal(PlayerBuilder.CameraName, cam.Owner.Name);
        var follow = cam.GetComponent<FollowCamera>()!;
        var crosshair = scene.Find(Crosshair.ObjectName)!;
        Assert.Equal(PlayerBuilder.OverlayName, crosshair.Parent!.Name);
        Assert.True(crosshair.ActiveInHierarchy);

        // The camera starts behind the player. Turn it a quarter to the right, then push the stick forward.
        Assert.Equal(Rotations.HeadingOf(player.Transform.Forward), Rotations.HeadingOf(follow.Transform.Forward), 1);
        var input = InputState.Of(host.Engine);
        var right = player.Transform.Right;
        input.Look = new Vector2(90f, 0f);
        host.Step();
        input.Look = Vector2.Zero;
        input.Move = new Vector2(0, 1);
        var start = player.Transform.Position;
        host.RunSeconds(1f);
        var moved = player.Transform.Position - start;
        Assert.True(Vector3.Dot(moved, right) > 1.8f && moved.Length() < 2.3f, $"moved {moved}, the player's right was {right}");

        // The camera keeps up, still the same distance behind the shoulder.
        var pivot = player.Transform.Position + new Vector3(0, follow.ShoulderHeight, 0) + player.Transform.Right * follow.ShoulderOffset;
        Assert.Equal(follow.Distance, Vector3.Distance(follow.AimRay.Origin, pivot), 2);

        // Stations hide the overlay: the player stops and the legs go still.
        scene.Find(PlayerBuilder.OverlayName)!.SetActive(false);
        host.Step(10);
        var stoppedAt = player.Transform.Position;
        host.RunSeconds(0.5f);
        Assert.Equal(stoppedAt, player.Transform.Position);
        Assert.Equal(0f, player.GetComponent<Platform.Animation.Animator>()!.GetFloat(CharacterRig.Params.Speed));
        Assert.Equal(0, host.Log.ErrorCount);
    }

    // What the aim ray meets at the default view, with the camera fully out: a waist-high table at arm's
    // length or a person a step or two away is hit; a table across the street is not.
    [Theory]
    [InlineData("table", 0.8f, true)]
    [InlineData("table", 3.5f, false)]
    [InlineData("person", 1.5f, true)]
    [InlineData("person", 2.0f, true)]
    public void The_aim_ray_reaches_what_stands_in_front_of_the_player(string what, float ahead, bool hit)
    {
        PlayerRefs player = null!;
        SceneObject thing = null!;
        using var host = new HeadlessHost(e => e.Scenes.Register(0, "Aim", scene =>
        {
            player = PlayerBuilder.Build(scene, Vector3.Zero, 0f);
            thing = scene.CreateObject(what);
            if (what == "table")
            {
                // 0.85 m high, 0.7 deep, its centre `ahead` in front of the player.
                thing.Transform.Position = new Vector3(0, 0.425f, ahead);
                thing.AddComponent(new BoxCollider { Size = new Vector3(1.4f, 0.85f, 0.7f) });
            }
            else
            {
                thing.Transform.Position = new Vector3(-0.3f, 0, ahead);
                thing.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
            }
        }));
        host.LoadScene(0);
        host.Step(2);

        var cam = player.FollowCamera;
        Assert.Equal(cam.Distance, cam.CurrentDistance);
        var ray = cam.AimRay;
        var world = PhysicsWorld.Of(host.Engine);
        foreach (var range in new[] { cam.AimRange, FollowCamera.RecommendedAimRange })
        {
            bool got = world.Raycast(ray.Origin, ray.Direction, range, Layers.All, out var h) && h.Object == thing;
            Assert.True(got == hit, $"{what} {ahead} m ahead, range {range}: hit {(got ? h.Point : "nothing")}");
        }
    }
}
