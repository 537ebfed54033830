using Quorvane.Game.Core;
using Quorvane.Game.Scenes;
using Quorvane.Game.Services;
using Quorvane.Game.Shell;
using Quorvane.Game.Tests.Support;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Shell;

public class MenuFlowTests
{
    [Fact]
    public void First_launch_goes_from_splash_to_menu_after_a_second_and_new_game_starts_at_once()
    {
        using var g = new GameTestHost();
        g.LoadScene(GameScenes.Splash);
        var audio = AudioManager.instance;
        var coins = CurrencyManager.instance;

        g.RunSeconds(0.95f);
        Assert.Equal(GameScenes.Splash, g.ActiveSceneIndex);
        Assert.False(g.IsShown("LoadingPanel"));
        g.RunSeconds(0.1f);
        Assert.True(g.IsShown("LoadingPanel"));
        g.RunUntil(() => g.ActiveSceneIndex == GameScenes.Menu, "the menu is active", 1f);

        Assert.False(g.IsShown("ContinueBtn"));
        Assert.Equal(1, g.Audio.CountOf("BG_MainMenu"));
        g.Tap("NewGameBtn");
        Assert.False(g.IsShown("AlertPanel"));
        g.RunUntil(() => g.ActiveSceneIndex == GameScenes.Gameplay, "the gameplay scene is active", 2f);

        // The services made by the splash are still the ones in charge; the copies of later scenes are gone.
        Assert.Same(audio, AudioManager.instance);
        Assert.Same(coins, CurrencyManager.instance);
        foreach (var name in new[] { "AudioManager", "CurrencyManager", "AdsManager" })
        {
            Assert.Single(g.Engine.PersistentScene.Roots, r => r.Name == name);
            Assert.Null(g.ActiveScene!.Find(name));
        }
        Assert.Single(audio!.Owner.Transform.Children, c => c.Owner.Name == "Sfx_Click");
        g.AssertNoErrors();
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData(0, null, false)]
    [InlineData(1, null, true)]
    [InlineData(null, "Sfx", false)]          // settings are no game
    [InlineData(null, "InventoryData", true)] // a game in progress before its first delivery
    [InlineData(0, "Purchase_Plant Cutter", true)]
    public void Continue_is_offered_after_the_first_delivery_or_with_a_game_in_progress(int? firstTimePlayed, string? written, bool shown)
    {
        using var g = new GameTestHost();
        if (firstTimePlayed is { } v) g.Store.SetInt("1stTimePlayed", v);
        if (written is not null) g.Store.SetString(written, "x");
        g.LoadScene(GameScenes.Menu);
        Assert.Equal(shown, g.IsShown("ContinueBtn"));
        g.Tap("NewGameBtn");
        Assert.Equal(shown, g.IsShown("AlertPanel")); // a game in progress is never wiped without the question
        g.AssertNoErrors();
    }

    [Fact]
    public void Continue_keeps_the_saved_game_and_plays_a_click()
    {
        using var g = new GameTestHost();
        g.Store.SetInt("1stTimePlayed", 1);
        g.Store.SetInt("firstTimeUpdate", 1);
        g.Store.SetInt("Coins", 1234);
        g.LoadScene(GameScenes.Menu);

        g.Tap("ContinueBtn");
        Assert.Equal(1, g.Audio.CountOf("Sfx_Click"));
        g.RunUntil(() => g.ActiveSceneIndex == GameScenes.Gameplay, "the gameplay scene is active", 2f);
        Assert.Equal(1234, g.Store.GetInt("Coins"));
        Assert.Equal(1, g.Store.GetInt("1stTimePlayed"));
        g.AssertNoErrors();
    }

    [Fact]
    public void With_progress_new_game_asks_first_and_confirming_wipes_everything_but_the_new_coins()
    {
        using var g = new GameTestHost();
        g.Store.SetInt("1stTimePlayed", 1);
        g.Store.SetInt("firstTimeUpdate", 1);
        g.Store.SetInt("Coins", 1234);
        g.Store.SetInt("DayCounter", 5);
        g.Store.SetFloat("Sfx", 0.3f);
        g.Store.SetInt("Graphic", 0);
        g.LoadScene(GameScenes.Menu);
        int grant = CurrencyManager.instance!._CoinDefaultValue;
        var quality = Platform.Rendering.RenderSettings.Of(g.Engine);
        Assert.True(g.Audio.GetGroupVolume("SFX") < -1f);
        Assert.Equal(0, quality.QualityLevel);

        g.Tap("NewGameBtn");
        Assert.True(g.IsShown("AlertPanel"));
        Assert.Equal(1, g.Audio.CountOf("Sfx_Click"));
        g.RunSeconds(2f);
        Assert.Equal(GameScenes.Menu, g.ActiveSceneIndex);

        g.Tap("AlertCancelBtn");
        Assert.False(g.IsShown("AlertPanel"));
        Assert.Equal(5, g.Store.GetInt("DayCounter"));

        g.Tap("NewGameBtn");
        g.Tap("AlertConfirmBtn");
        Assert.Equal(["Coins"], g.Store.Keys.ToArray());
        Assert.Equal(grant + 500, g.Store.GetInt("Coins"));
        // The previous player's settings went with the store.
        Assert.Equal(0f, g.Audio.GetGroupVolume("SFX"), 3);
        Assert.Equal(SoundSettingScript.DefaultGraphic, quality.QualityLevel);

        // The wipe also took "firstTimeUpdate", so the first-run grant is given once more at the next app
        // start, and only once: not on the way into the town.
        g.RunUntil(() => g.ActiveSceneIndex == GameScenes.Gameplay, "the gameplay scene is active", 2f);
        Assert.Equal(grant + 500, g.Store.GetInt("Coins"));
        Assert.False(g.Store.HasKey("firstTimeUpdate"));
        using var again = g.Restart();
        again.LoadScene(GameScenes.Splash);
        again.RunUntil(() => again.ActiveSceneIndex == GameScenes.Menu, "the menu is active", 3f);
        Assert.Equal(2 * grant + 500, again.Store.GetInt("Coins"));
        g.AssertNoErrors();
        again.AssertNoErrors();
    }

    [Fact]
    public void Menu_keys_pressed_while_continue_is_loading_cannot_wipe_the_saved_game()
    {
        using var g = new GameTestHost();
        g.Store.SetInt("1stTimePlayed", 1);
        g.Store.SetInt("DayCounter", 5);
        g.LoadScene(GameScenes.Menu);
        var ui = UiSystem.Of(g.Engine);

        g.Tap("ContinueBtn");
        // The loading panel covers the buttons, but keys reach every shown button.
        ui.PressKey("N");
        ui.PressKey("Enter");
        g.RunUntil(() => g.ActiveSceneIndex == GameScenes.Gameplay, "the gameplay scene is active", 2f);

        Assert.Equal(5, g.Store.GetInt("DayCounter"));
        Assert.False(g.Log.Contains("replaced by a load"));
        g.AssertNoErrors();
    }

    [Fact]
    public void Keys_of_the_menu_buttons_do_nothing_while_settings_or_the_warning_cover_them()
    {
        using var g = new GameTestHost();
        g.Store.SetInt("1stTimePlayed", 1);
        g.LoadScene(GameScenes.Menu);
        var ui = UiSystem.Of(g.Engine);

        g.Tap("SettingsBtn");
        foreach (var key in new[] { "C", "N", "R", "M" }) ui.PressKey(key);
        g.RunSeconds(1f);
        Assert.Equal(GameScenes.Menu, g.ActiveSceneIndex);
        Assert.False(g.IsShown("AlertPanel"));
        Assert.Empty(g.Urls.Opened);

        g.Tap("BackBtn");
        Assert.True(ui.PressKey("N"));
        Assert.True(g.IsShown("AlertPanel"));
        ui.PressKey("S");
        Assert.False(g.IsShown("SettingsPanel"));
        g.AssertNoErrors();
    }

    [Fact]
    public void Rate_and_more_games_open_our_own_pages()
    {
        using var g = new GameTestHost();
        g.LoadScene(GameScenes.Menu);
        var links = Content.Load<StoreLinks>(StoreLinks.FileName);

        g.Tap("RateBtn");
        g.Tap("MoreGamesBtn");

        Assert.Equal([links.RateUs, links.MoreGames], g.Urls.Opened);
        Assert.All(g.Urls.Opened, u => Assert.StartsWith("https://", u));
        Assert.NotEqual(links.RateUs, links.MoreGames);
        Assert.False(g.IsShown("AddressPanel"));
        g.AssertNoErrors();
    }

    [Fact]
    public void With_no_browser_to_answer_the_menu_shows_the_address_instead()
    {
        using var g = new GameTestHost();
        g.Urls.Answers = false;
        g.LoadScene(GameScenes.Menu);
        var links = Content.Load<StoreLinks>(StoreLinks.FileName);

        g.Tap("RateBtn");
        Assert.True(g.IsShown("AddressPanel"));
        Assert.Equal(links.RateUs, g.Text("AddressText"));
        Assert.True(UiSystem.Of(g.Engine).PressKey("Escape"));
        Assert.False(g.IsShown("AddressPanel"));

        g.Tap("MoreGamesBtn");
        Assert.Equal(links.MoreGames, g.Text("AddressText"));
        g.AssertNoErrors();
    }

    [Fact]
    public void Quit_on_the_menu_and_on_the_pause_panel_asks_the_window_to_close()
    {
        using var g = new GameTestHost();
        int asked = 0;
        g.Engine.CloseRequested += () => asked++;
        g.LoadScene(GameScenes.Menu);
        Assert.True(UiSystem.Of(g.Engine).PressKey("Q"));
        Assert.Equal(1, asked);

        g.AssertNoErrors();

        using var play = new Cultivation.Garden();
        play.Engine.CloseRequested += () => asked++;
        var ui = UiSystem.Of(play.Engine);
        Assert.False(play.Host.IsShown("QuitBtn")); // not while playing: the pause panel is shut
        Assert.True(ui.PressKey("Escape"));
        play.Host.Tap("QuitBtn");
        Assert.Equal(2, asked);
        play.AssertClean();
    }

    [Fact]
    public void A_scene_started_directly_brings_its_own_services()
    {
        using var g = new GameTestHost();
        g.LoadScene(GameScenes.Gameplay);
        Assert.NotNull(AudioManager.instance);
        Assert.NotNull(CurrencyManager.instance);
        Assert.True(AdsManager.instance!.canStartGame);
        Assert.Equal(CurrencyManager.instance!._CoinDefaultValue, CurrencyManager.instance.GetCoins());
        g.AssertNoErrors();
    }

    [Fact]
    public void Services_of_an_earlier_run_still_alive_do_not_stand_in_for_a_new_run()
    {
        using var earlier = new GameTestHost();
        earlier.LoadScene(GameScenes.Gameplay);

        using var g = new GameTestHost();
        g.LoadScene(GameScenes.Menu);

        Assert.Same(g.Engine, AudioManager.instance!.Engine);
        Assert.Same(g.Engine, CurrencyManager.instance!.Engine);
        Assert.Same(g.Engine, AdsManager.instance!.Engine);
        Assert.Equal(CurrencyManager.instance._CoinDefaultValue, g.Store.GetInt("Coins"));
        Assert.Equal(1, g.Audio.CountOf("BG_MainMenu"));
        g.AssertNoErrors();
    }
}
