using System.Numerics;
using Quorvane.Desktop.Autoplay;
using Quorvane.Game.Scenes;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Services;
using Quorvane.Platform.UI;

namespace Quorvane.Desktop.Tests;

public class GuidePlayerTests
{
    // The window run's player, headless: only what the guide shows moves it, so a step whose way is not shown
    // (a hand on nothing, a dead button, a glow in the wrong place) stops it here with that step named.
    [Fact]
    public void The_guide_player_takes_a_new_game_from_the_splash_through_both_guided_days_to_day_three()
    {
        using var host = new HeadlessHost(e =>
        {
            GameScenes.Install(e);
            e.Services.Set<IAnalytics>(new NoAnalytics());
        }, seed: 1);
        var ui = UiSystem.Of(host.Engine);
        ui.ScreenSize = new Vector2(1280, 720);
        var lines = new List<string>();
        var player = new GuidePlayer(host.Engine, ui, lines.Add);
        host.LoadScene(GameScenes.Splash);
        // 15 minutes of game time at most; the two days take about four.
        for (int i = 0; i < 60 * 60 * 15 && !player.Done; i++)
        {
            player.Step(host.FrameStep);
            if (player.ShotWanted is not null) player.ShotSaved();
            host.Step();
        }
        Assert.True(player.Done, "still playing after 15 minutes of game time: " + lines.LastOrDefault(l => l.Contains("step", StringComparison.Ordinal)));
        Assert.True(player.Failure is null, player.Failure);
        Assert.Contains(lines, l => l.Contains("\"Check your phone and accept the order\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("day 3 reached", StringComparison.Ordinal));
        Assert.Equal(3, Quorvane.Game.Core.GameManager.instance!.CurrentDay());
    }
}
