using System.Numerics;
using Quorvane.Game.Presentation;
using Quorvane.Game.Scenes;
using Quorvane.Platform.Control;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Input;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Characters;

public class PlayerOnFootTests
{
    [Fact]
    public void The_gameplay_scene_has_a_player_who_walks_where_the_camera_looks()
    {
        using var host = new HeadlessHost(GameScenes.Install);
        var scene = host.LoadScene(GameScenes.Gameplay);
        host.Step();

        var player = scene.Find(PlayerBuilder.PlayerName)!;
        Assert.True(player.CompareTag("Player"));
        var cam = CameraView.Current(host.Engine)!;
        Assert.Equal(PlayerBuilder.CameraName, cam.Owner.Name);
        var follow = cam.GetComponent<FollowCamera>()!;
        var crosshair = scene.Find(Crosshair.ObjectName)!;
        Assert.Equal(PlayerBuilder.OverlayName, crosshair.Parent!.Name);
        Assert.True(crosshair.ActiveInHierarchy);

        // Turn the camera a quarter to the right, then push the stick forward.
        var input = InputState.Of(host.Engine);
        input.Look = new Vector2(90f, 0f);
        host.Step();
        input.Look = Vector2.Zero;
        input.Move = new Vector2(0, 1);
        var start = player.Transform.Position;
        host.RunSeconds(1f);
        var moved = player.Transform.Position - start;
        Assert.True(moved.X < -1.8f && MathF.Abs(moved.Z) < 0.05f, $"moved {moved}");

        // The camera keeps up and still looks over the player's shoulder.
        var pivot = player.Transform.Position + new Vector3(0, follow.ShoulderHeight, 0) + player.Transform.Right * follow.ShoulderOffset;
        Assert.True(Vector3.Distance(follow.AimRay.At(follow.CurrentDistance), pivot) < 0.05f);

        // Stations hide the overlay: the player stops and the legs go still.
        scene.Find(PlayerBuilder.OverlayName)!.SetActive(false);
        host.Step(10);
        var stoppedAt = player.Transform.Position;
        host.RunSeconds(0.5f);
        Assert.Equal(stoppedAt, player.Transform.Position);
        Assert.Equal(0f, player.GetComponent<Platform.Animation.Animator>()!.GetFloat(CharacterRig.Params.Speed));
        Assert.Equal(0, host.Log.ErrorCount);
    }
}
