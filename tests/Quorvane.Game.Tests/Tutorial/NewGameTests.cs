/*
 * Plays one whole game from the splash screen and menu, through the skipped intro and both guided
 * days, into day three. The day scripts come from FirstDayTests and SecondDayTests and run on one
 * host, so money and stored keys carry over from day to day instead of being prepared.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Support;

namespace Quorvane.Game.Tests.Tutorial;

public class NewGameTests
{
    [Fact]
    public void A_new_game_from_the_menu_runs_through_the_intro_and_both_guided_days_into_day_three()
    {
        var host = new GameTestHost();
        // Guided can wrap the host before any scene is loaded because it looks up the managers at
        // each use. Disposing it disposes the host.
        using var g = new Guided(host);
        host.LoadScene(GameScenes.Splash);
        host.RunUntil(() => host.ActiveSceneIndex == GameScenes.Menu, "the menu", 3f);
        host.Tap("NewGameBtn");
        host.RunUntil(() => host.ActiveSceneIndex == GameScenes.Gameplay && host.IsShown("SkipBtn"), "the intro plays", 10f);
        Assert.False(GameManager.instance!.InPlay);
        host.Tap("SkipBtn");
        host.Step();
        Assert.Equal(200 + Quorvane.Game.Shell.MainMenuController.NewGameCoins, g.Coins);

        // Each day opens in a new scene object, so the old one is kept for comparison; otherwise
        // the wait could be met by the day just played.
        var dayOne = host.ActiveScene;
        FirstDayTests.PlayFirstDay(g);
        host.RunUntil(() => !ReferenceEquals(host.ActiveScene, dayOne) && GameManager.instance is { InPlay: true } && g.PanelShown, "day two opens", 30f);
        // A player who comes back now skips the intro and continues.
        Assert.Equal(1, g.Store.GetInt("1stTimePlayed"));

        var dayTwo = host.ActiveScene;
        SecondDayTests.PlaySecondDay(g);
        host.RunUntil(() => !ReferenceEquals(host.ActiveScene, dayTwo) && GameManager.instance is { InPlay: true }, "day three opens", 30f);
        Assert.Equal(3, GameManager.instance!.CurrentDay());
        Assert.False(GameManager.instance.IsTut);
        Assert.True(g.Ui.ObjectivePanel!.ActiveInHierarchy);
        Assert.True(g.Coins > 0);
        host.AssertNoErrors();
    }
}
