using Quorvane.Game.Presentation;
using Quorvane.Game.Scenes;
using Quorvane.Game.Services;
using Quorvane.Game.Shell;
using Quorvane.Game.Tests.Support;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Shell;

public class LoadingTests
{
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.4f, "44%")]
    [InlineData(0.6f, "66%")]
    [InlineData(0.85f, "94%")]
    [InlineData(0.9f, "100%")]
    [InlineData(1f, "100%")]
    public void The_percentage_is_the_whole_part_of_progress_over_point_nine(float loaderProgress, string shown) =>
        Assert.Equal(shown, Loading.Percent(Loading.Share(loaderProgress)));

    [Fact]
    public void The_bar_and_percentage_follow_a_real_load()
    {
        using var g = new GameTestHost();
        g.LoadScene(GameScenes.Splash);
        var bar = g.Get<UiImage>("Fill");
        var seen = new List<(string Text, float Fill)>();
        g.RunUntil(() =>
        {
            if (g.ActiveSceneIndex != GameScenes.Splash) return true;
            if (g.IsShown("LoadingPanel") && (seen.Count == 0 || seen[^1].Text != g.Text("LoadingPercent")))
                seen.Add((g.Text("LoadingPercent"), bar.FillAmount));
            return false;
        }, "the menu is active", 3f);

        Assert.Equal(["0%", "33%", "66%", "100%"], seen.Select(s => s.Text));
        Assert.Equal(1f, seen[^1].Fill, 3);
        g.AssertNoErrors();
    }

    [Fact]
    public void A_closed_start_gate_holds_the_full_bar_until_it_opens()
    {
        using var g = new GameTestHost();
        g.LoadScene(GameScenes.Splash);
        AdsManager.instance!.canStartGame = false;

        g.RunSeconds(5f);
        Assert.Equal(GameScenes.Splash, g.ActiveSceneIndex);
        Assert.True(g.IsShown("LoadingPanel"));
        Assert.Equal("100%", g.Text("LoadingPercent"));
        Assert.Equal(1f, g.Get<UiImage>("Fill").FillAmount);
        var icon = g.Get<UiImage>("LoadingIcon").Sprite;
        Assert.Contains(icon?.Name, ShellArt.LoadingIcons().Select(s => s.Name));

        AdsManager.instance.canStartGame = true;
        g.Step(2);
        Assert.Equal(GameScenes.Menu, g.ActiveSceneIndex);
        g.AssertNoErrors();
    }

    [Fact]
    public void Three_tips_cycle_every_two_seconds_from_the_first()
    {
        using var g = new GameTestHost();
        g.LoadScene(GameScenes.Splash);
        AdsManager.instance!.canStartGame = false;
        g.Get<Loading>("LoadingPanel")._tips = ["Tip A", "Tip B", "Tip C"];

        var changes = new List<(string Tip, float At)>();
        g.RunUntil(() =>
        {
            if (g.IsShown("LoadingPanel") && (changes.Count == 0 || changes[^1].Tip != g.Text("LoadingTip")))
                changes.Add((g.Text("LoadingTip"), g.Engine.Time.Time));
            return changes.Count == 5;
        }, "four tip changes", 12f);

        Assert.Equal(["Tip A", "Tip B", "Tip C", "Tip A", "Tip B"], changes.Select(c => c.Tip));
        for (int i = 1; i < changes.Count; i++) Assert.Equal(2f, changes[i].At - changes[i - 1].At, 0.02f);
    }

    [Fact]
    public void Loading_from_a_paused_game_runs_and_the_next_scene_starts_unpaused()
    {
        using var g = new GameTestHost();
        g.LoadScene(GameScenes.Gameplay);
        g.Engine.Time.TimeScale = 0f;

        g.ActiveScene!.FindFirst<Loading>()!.LoadScene(GameScenes.Menu);
        g.RunUntil(() => g.ActiveSceneIndex == GameScenes.Menu, "the menu is active", 2f);

        Assert.Equal(1f, g.Engine.Time.TimeScale);
        g.AssertNoErrors();
    }
}
