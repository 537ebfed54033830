/*
 * Tests the settings through the interface, by keys, arrows and taps, and reads the outcome from
 * PlayerSettings, the bindings, the store or the scene. Tests that work on a given page start with
 * OpenFromMenu, while the pause panel and camera tests use a Play host. Settings are fetched per
 * engine with PlayerSettings.Of, so the tests about lasting values restart the host and ask the
 * new engine. Several tests count rows on page 3, so moving a row there means changing their
 * steps.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Scenes;
using Quorvane.Game.Shell;
using Quorvane.Game.Tests.Support;
using Quorvane.Platform.Input;
using Quorvane.Platform.Storage;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Shell;

public class SettingsScreenTests
{
    private static SettingsScreen OpenFromMenu(GameTestHost g, int page)
    {
        g.LoadScene(GameScenes.Menu);
        g.Tap("SettingsBtn");
        var screen = g.Get<SettingsScreen>("SettingsPanel");
        // Pages count from 0 and the keys from F1, so page 3 is opened with F4.
        Assert.True(UiSystem.Of(g.Engine).PressKey("F" + (page + 1)));
        Assert.Equal(page, screen.Page);
        return screen;
    }

    /// <summary>
    /// Each row has children of the same names, so the row is found first: ("Use", "KeyBtn") gives
    /// the KeyBtn under BindUse.
    /// </summary>
    private static UiButton RowButton(GameTestHost g, string actionId, string button) =>
        g.Find("Bind" + actionId).Transform.Find(button)!.Owner.GetComponent<UiButton>()!;

    /// <summary>
    /// Sends a key through the bindings, which turn it into the tokens the interface answers to, so
    /// a rebound key has its new effect. A key that yields no tokens presses nothing.
    /// </summary>
    private static void PressKey(GameTestHost g, string key)
    {
        var tokens = new List<string>();
        PlayerSettings.Of(g.Engine).Bindings.TokensForKey(key, tokens);
        foreach (var t in tokens) UiSystem.Of(g.Engine).PressKey(t);
    }

    [Fact]
    public void A_key_and_a_pad_button_rebound_on_the_screen_work_in_play_after_a_restart()
    {
        using var g = new GameTestHost();
        var screen = OpenFromMenu(g, 1);
        var bindings = PlayerSettings.Of(g.Engine).Bindings;

        Assert.True(RowButton(g, "Use", "KeyBtn").Tap());
        Assert.Equal(SettingsScreen.WaitKeyText, Presentation.UiKit.LabelOf(RowButton(g, "Use", "KeyBtn"))!.Text);
        // The tap above left the row waiting, and the offered key is what it takes. F belonged to
        // the car, so the car receives E in exchange.
        Assert.True(bindings.OfferKey("F"));
        Assert.Contains("swapped", g.Text("ControlsStatus"));
        // The car's row, which got E in the swap, shows it in the changed colour.
        Assert.Equal("E", Presentation.UiKit.LabelOf(RowButton(g, "Car", "KeyBtn"))!.Text);
        Assert.Equal(SettingsScreen.ChangedInk, Presentation.UiKit.LabelOf(RowButton(g, "Car", "KeyBtn"))!.Color);
        Assert.Equal(SettingsScreen.PlainInk, Presentation.UiKit.LabelOf(RowButton(g, "Punch", "KeyBtn"))!.Color);
        Assert.True(RowButton(g, "Run", "PadBtn").Tap());
        // RB was the punch, so the same exchange leaves Punch with LS, as checked after the
        // restart.
        Assert.True(bindings.OfferPad("RB"));
        g.Step();

        using var again = g.Restart();
        foreach (var (k, v) in new[] { ("1stTimePlayed", 1), ("TutPlayed", 1), ("TutPlayed2", 1), ("firstTimeUpdate", 1) }) again.Store.SetInt(k, v);
        again.LoadScene(GameScenes.Gameplay);
        again.Step();
        var b = PlayerSettings.Of(again.Engine).Bindings;
        Assert.Equal(("F", "E", "RB", "LS"), (b.KeyOf("Use"), b.KeyOf("Car"), b.PadOf("Run"), b.PadOf("Punch")));
        var ui = GameUIManager.Instance!;
        ui.ActivateBtn(BtnType.Drug_Give_Btn, true);
        again.Step();
        var give = again.Button(BtnType.Drug_Give_Btn.ToString());
        // E now belongs to the car, so the Use button must ignore it; only F moves the count from
        // 0 to 1.
        PressKey(again, "E");
        Assert.Equal(0, give.TapCount);
        PressKey(again, "F");
        Assert.Equal(1, give.TapCount);
        Assert.Equal("F", b.Chip(give.KeyHint!)?.Text);
        again.AssertNoErrors();
    }

    [Fact]
    public void The_arrows_walk_the_rows_and_change_the_focused_one_without_a_pointer()
    {
        using var g = new GameTestHost();
        var screen = OpenFromMenu(g, 3);
        var ui = UiSystem.Of(g.Engine);
        var s = PlayerSettings.Of(g.Engine);

        // The screen opens with its first row focused, and one step to the right raises the
        // interface scale by 5.
        Assert.True(ui.Navigate(1, 0));
        Assert.Equal(105, s.InterfaceScale);
        Assert.Equal("105 %", g.Text("InterfaceScaleValue"));
        // Three steps down lead from row 0 to row 3, the frame cap, where left lowers the value.
        Assert.True(ui.Navigate(0, 1));
        Assert.True(ui.Navigate(0, 1));
        Assert.True(ui.Navigate(0, 1));
        Assert.True(ui.Navigate(-1, 0));
        Assert.Equal(30, s.FrameCap);
        // Up from the first row wraps to the last.
        screen.Focus(0);
        Assert.True(ui.Navigate(0, -1));
        Assert.True(ui.Navigate(1, 0));
        Assert.True(s.ShowFrameRate);
        // Only the focused row shows its keys.
        Assert.True(g.Button("ShowFpsMore").ShowsChip);
        Assert.False(g.Button("InterfaceScaleMore").ShowsChip);

        // Closed, the screen gives the arrows back to the game.
        Assert.True(ui.PressKey("Escape"));
        // False means that nothing took the arrow, and the setting last focused keeps its value.
        Assert.False(ui.Navigate(1, 0));
        Assert.True(s.ShowFrameRate);
    }

    [Fact]
    public void The_desktop_settings_outlive_a_new_game_and_the_sound_ones_do_not()
    {
        using var g = new GameTestHost();
        g.Store.SetInt("1stTimePlayed", 1);
        // Stored beforehand, so that its absence later shows the new game removed it and not that
        // it was never there.
        g.Store.SetFloat(SoundSettingScript.SfxKey, 0.3f);
        var s = PlayerSettings.Of(g.Engine);
        s.InterfaceScale = 130;
        s.Bindings.BindKey("Punch", "G");
        g.LoadScene(GameScenes.Menu);
        g.Tap("NewGameBtn");
        g.Tap("AlertConfirmBtn");
        g.RunUntil(() => g.ActiveSceneIndex == GameScenes.Gameplay, "the new game starts");

        Assert.False(g.Store.HasKey(SoundSettingScript.SfxKey));
        // The restarted host must read the values back from what was stored, not from the settings
        // object changed above.
        using var again = g.Restart();
        var kept = PlayerSettings.Of(again.Engine);
        Assert.Equal((130, "G"), (kept.InterfaceScale, kept.Bindings.KeyOf("Punch")));
    }

    [Fact]
    public void The_driving_hint_names_the_bound_keys_and_the_pad_buttons_after_the_pad()
    {
        var b = new KeyBindings();
        b.BindKey("Car", "G");
        b.BindKey("Handbrake", "LeftCtrl");
        var line = Quorvane.Game.Core.Vehicles.DriveKeysHint.Line(b);
        Assert.Contains("Ctrl handbrake", line);
        Assert.Contains("G get out", line);
        // The bindings stay as they are; the last device used decides the wording, so "G get out"
        // becomes "X get out".
        b.LastDevice = InputDevice.Pad;
        Assert.Contains("X get out", Quorvane.Game.Core.Vehicles.DriveKeysHint.Line(b));
    }

    [Fact]
    public void From_the_pause_panel_a_tapped_setting_shows_its_new_value_with_time_stopped()
    {
        using var play = new Core.Play();
        // Pausing stops time, so the new value has to appear without game time moving on. S opens
        // the settings from the pause panel and F4 turns to page 3.
        play.Ui.Pause();
        Assert.True(play.UiSystem.PressKey("S"));
        Assert.True(play.UiSystem.PressKey("F4"));
        Assert.True(play.TapOn(play.Find("InterfaceScaleMore")));
        play.Host.Step();
        Assert.Equal("105 %", play.Find("InterfaceScaleValue").GetComponent<UiText>()!.PlainText);
        // The setting is a percentage and the interface uses a factor: 105 becomes 1.05.
        Assert.Equal(1.05f, play.UiSystem.InterfaceScale, 3);
        // Back leaves the settings for the pause panel, and Esc again resumes.
        Assert.True(play.UiSystem.PressKey("Escape"));
        Assert.True(play.Find("PausePanel").ActiveInHierarchy);
        Assert.True(play.UiSystem.PressKey("Escape"));
        Assert.False(play.Find("PausePanel").ActiveInHierarchy);
    }

    [Fact]
    public void The_field_of_view_setting_reaches_the_play_camera()
    {
        using var play = new Core.Play();
        PlayerSettings.Of(play.Engine).FieldOfView = 80f;
        play.Host.Step();
        Assert.Equal(80f, play.Find(PlayerBuilder.CameraName).GetComponent<Platform.Rendering.CameraView>()!.FieldOfView);
        // The chase camera takes it as it comes on, a little wider as laid out.
        play.Find(VehiclesBuilder.CarCameraName).SetActive(true);
        play.Host.Step();
        // The chase camera adds 2 degrees to the setting: 80 + 2 = 82.
        Assert.Equal(82f, play.Find(VehiclesBuilder.CarCameraName).GetComponent<Platform.Rendering.CameraView>()!.FieldOfView);
    }

    [Fact]
    public void On_the_pad_the_sound_pages_ok_moves_off_the_cross_to_y()
    {
        using var g = new GameTestHost();
        OpenFromMenu(g, 0);
        var ui = UiSystem.Of(g.Engine);
        // The device is set before a step so that the screen can move its OK to the pad's button
        // before Y is pressed.
        PlayerSettings.Of(g.Engine).Bindings.LastDevice = InputDevice.Pad;
        g.Step();
        Assert.True(ui.Navigate(0, 1)); // the cross's down moves to the music row
        Assert.True(ui.Navigate(-1, 0));
        var tokens = new List<string>();
        // As PressKey does for keys, Y is turned into tokens by the bindings, so the test covers
        // the pad's mapping as well as the button.
        PlayerSettings.Of(g.Engine).Bindings.TokensForPad("Y", tokens);
        foreach (var t in tokens) ui.PressKey(t);
        Assert.False(g.IsShown("SettingsPanel"));
        // One step left lowers the music to 0.9, and the value is in the store once OK has closed
        // the panel.
        Assert.Equal(0.9f, g.Store.GetFloat(SoundSettingScript.BgKey), 3);
    }

    [Theory]
    [InlineData(1280, 720, 1, 1600, 900)]
    [InlineData(1280, 720, -1, 1280, 720)]
    // A size dragged by hand steps to the nearest offered one that way.
    [InlineData(1400, 800, 1, 1600, 900)]
    [InlineData(1400, 800, -1, 1280, 720)]
    [InlineData(3000, 1600, -1, 2560, 1440)]
    [InlineData(1000, 600, 1, 1280, 720)]
    public void The_window_size_row_steps_through_the_offered_sizes(int w, int h, int step, int w2, int h2)
    {
        using var g = new GameTestHost();
        var screen = OpenFromMenu(g, 3);
        var s = PlayerSettings.Of(g.Engine);
        (s.WindowWidth, s.WindowHeight) = (w, h);
        // Rows count from 0, so 2 is the window size. The size is written straight to the
        // settings, which allows one that is not on the offered list.
        screen.Focus(2);
        Assert.True(UiSystem.Of(g.Engine).Navigate(step, 0));
        Assert.Equal((w2, h2), (s.WindowWidth, s.WindowHeight));
    }

    [Fact]
    public void At_the_end_of_its_range_a_rows_arrow_that_way_is_dead()
    {
        using var g = new GameTestHost();
        // 150 is the top of the range, so only the downward arrow may work. One step down must
        // bring the upward one back, after a frame to refresh it.
        PlayerSettings.Of(g.Engine).InterfaceScale = 150;
        OpenFromMenu(g, 3);
        g.Step();
        Assert.False(g.Button("InterfaceScaleMore").Interactable);
        Assert.True(g.Button("InterfaceScaleLess").Interactable);
        g.Tap("InterfaceScaleLess");
        g.Step();
        Assert.True(g.Button("InterfaceScaleMore").Interactable);
    }
}
