/*
 * Checks which CameraView counts as current while cameras are shown, hidden, disabled, kept across
 * a scene load and destroyed. The steps build on each other within one game, so their order
 * matters.
 */
using Quorvane.Platform.Rendering;

namespace Quorvane.Platform.Tests.Rendering;

public class CameraViewTests
{
    [Fact]
    public void The_current_camera_is_the_shown_one_of_highest_priority_the_latest_shown_on_a_tie()
    {
        var game = new TestGame();
        CameraView follow = null!, station = null!, cutscene = null!;
        game.Load(s =>
        {
            follow = s.CreateObject("follow").AddComponent(new CameraView { Priority = 1 });
            station = s.CreateObject("station").AddComponent(new CameraView { Priority = 1 });
            var rig = s.CreateObject("rig");
            cutscene = rig.CreateChild("cutscene").AddComponent(new CameraView { Priority = 5 });
            rig.SetActive(false);
        });
        game.Frames();
        // Both cameras shown so far have priority 1, and station was shown last.
        Assert.Same(station, CameraView.Current(game.Engine));
        // Hiding and showing again makes follow the latest, which reverses the tie without a frame
        // being run.
        follow.Owner.SetActive(false);
        follow.Owner.SetActive(true);
        Assert.Same(follow, CameraView.Current(game.Engine));

        // Shown through its parent.
        cutscene.Owner.Parent!.SetActive(true);
        Assert.Same(cutscene, CameraView.Current(game.Engine));
        cutscene.Enabled = false;
        Assert.Same(follow, CameraView.Current(game.Engine));

        // One kept across scenes still counts after a load; the old scene's do not.
        station.Owner.KeepAcrossScenes();
        game.Load(_ => { }, index: 1);
        game.Frames();
        // Loading took follow and the cutscene away with their scene, so station wins although it
        // was shown earlier than follow.
        Assert.Same(station, CameraView.Current(game.Engine));
        station.Owner.Destroy();
        game.Frames();
        Assert.Null(CameraView.Current(game.Engine));
    }
}
