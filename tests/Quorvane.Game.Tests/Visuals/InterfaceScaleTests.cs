/*
 * Checks that buttons stay inside the window and can be tapped at various window sizes and
 * interface scales. Each test sets the screen size and the scale, brings up one part of the
 * interface, steps the host so the layout follows, and passes the canvas to Misplaced. That method
 * returns one readable fault per bad button, so an empty list is a pass and a failure names all
 * the offenders at once. The HUD test also compares boxes directly, for parts that are not
 * buttons.
 */
using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Tests.Core;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Visuals;

public class InterfaceScaleTests
{
    /// <summary>
    /// Joins the names from the root down, such as "MainCanvas/ShopPanel/BuyBtn", so that a failure
    /// tells where the button sits.
    /// </summary>
    private static string Path(SceneObject o) => o.Parent is null ? o.Name : Path(o.Parent) + "/" + o.Name;

    /// <summary>Every shown button of the canvas: inside the window, and a tap on its middle reaches it.</summary>
    private static List<string> Misplaced(UiSystem ui, SceneObject canvasRoot, SceneObject? within = null)
    {
        // Boxes are read straight away, so the layout has to be brought up to date first.
        ui.Layout();
        var canvas = canvasRoot.GetComponent<UiCanvas>()!;
        var screen = new UiBox(0, 0, ui.ScreenSize.X, ui.ScreenSize.Y);
        var faults = new List<string>();
        foreach (var b in canvasRoot.Scene.FindAll<UiButton>(includeHidden: false))
        {
            // A button belongs to its nearest canvas above; those of other canvases are passed
            // over, since their scale may differ.
            if (!b.IsActiveAndEnabled || b.Owner.GetComponentInParent<UiCanvas>() != canvas) continue;
            if (within is not null && !Under(b.Owner, within)) continue;
            var rect = b.Owner.GetComponent<UiRect>()!;
            var box = rect.Box;
            // Rows scrolled out of a list are not on screen to be tapped.
            if (!rect.Clip.Contains(box.Center)) continue;
            // Boxes are in canvas units, while the window and HitTest use pixels. At scale 1.5 a
            // box at x 100 and 40 wide runs from 150 to 210 pixels, and is tapped at 180.
            var px = new UiBox(box.X * canvas.Scale, box.Y * canvas.Scale, box.W * canvas.Scale, box.H * canvas.Scale);
            // Half a pixel of slack absorbs rounding. For a button inside the window, the hit may
            // land on something within it, such as its label, because the nearest button above the
            // hit is what gets compared.
            if (px.X < -0.5f || px.Y < -0.5f || px.Right > screen.W + 0.5f || px.Bottom > screen.H + 0.5f)
                faults.Add($"{Path(b.Owner)} leaves the window: {px}");
            else if (ui.HitTest(new Vector2(px.X + px.W / 2f, px.Y + px.H / 2f))?.GetComponentInParent<UiButton>() != b)
                faults.Add($"{Path(b.Owner)} is covered by {Path(ui.HitTest(new Vector2(px.X + px.W / 2f, px.Y + px.H / 2f))!)}");
        }
        return faults;
    }

    /// <summary>
    /// Walks up the parents; the root counts as being under itself.
    /// </summary>
    private static bool Under(SceneObject o, SceneObject root) => o == root || (o.Parent is { } p && Under(p, root));

    /// <summary>
    /// Five window sizes, each at a small and a large scale, give ten cases.
    /// </summary>
    public static TheoryData<int, int, float> Windows()
    {
        var data = new TheoryData<int, int, float>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1024, 768), (800, 600), (2560, 1080) })
            foreach (var s in new[] { 0.8f, 1.5f })
                data.Add(w, h, s);
        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_hud_button_stays_inside_the_window_and_tappable(int w, int h, float scale)
    {
        using var play = new Play();
        var ui = play.UiSystem;
        ui.ScreenSize = new Vector2(w, h);
        // The setting holds whole percent, so 1.5 is stored as 150 and 0.8 as 80.
        Platform.Storage.PlayerSettings.Of(play.Engine).InterfaceScale = (int)(scale * 100);
        // A busy moment: a customer faced with the watering can in hand beside a car, with the description over them.
        play.Ui.ActivateBtn(BtnType.Drug_Give_Btn, true);
        play.Ui.ActivateBtn(BtnType.Place_ObjBtn, true);
        play.Ui.ActivateBtn(BtnType.EnterCar, true);
        play.Ui.ShowDes("Need Water", MessageColors.White);
        play.Host.Step();
        var faults = Misplaced(ui, play.Find("MainCanvas"));
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        // Driving: the speedometer and the keys line keep off the exit button and the bar.
        play.Ui.ActivateBtn(BtnType.Drug_Give_Btn, false);
        play.Ui.ActivateBtn(BtnType.Place_ObjBtn, false);
        play.Ui.ActivateBtn(BtnType.EnterCar, false);
        play.Ui.ActivateBtn(BtnType.ExitCar, true);
        play.Find("DriveControls").SetActive(true);
        play.Find("PunchBtn").SetActive(false); // as getting in a car does
        play.Host.Step();
        // The boxes below are read directly and not through Misplaced, so the layout is refreshed
        // here.
        ui.Layout();
        var shown = play.Find("MainCanvas").Scene.FindAll<UiButton>(includeHidden: false)
            .Where(b => b.IsActiveAndEnabled && b.Owner.GetComponentInParent<UiCanvas>()?.Owner.Name == "MainCanvas").ToList();
        foreach (var name in new[] { "Speedometer", "DriveHint" })
        {
            var box = play.Find(name).GetComponent<UiRect>()!.Box;
            // Overlap is tested because the speedometer and the hint are not buttons that
            // Misplaced would check. All boxes lie in the same canvas, so they compare without
            // scaling.
            var hit = shown.FirstOrDefault(b => b.Owner.GetComponent<UiRect>()!.Box.Overlaps(box));
            Assert.True(hit is null, $"{name} {box} covers {(hit is null ? "" : Path(hit.Owner))}");
        }
    }

    [Theory]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(800, 600, 1.5f)]
    [InlineData(1920, 1080, 0.8f)]
    public void The_settings_and_the_day_report_fit_the_window_on_every_page(int w, int h, float scale)
    {
        using var play = new Play();
        var ui = play.UiSystem;
        ui.ScreenSize = new Vector2(w, h);
        Platform.Storage.PlayerSettings.Of(play.Engine).InterfaceScale = (int)(scale * 100);
        play.Ui.Pause();
        // Settings are opened by key from the pause menu, so the pause above has to come first.
        Assert.True(ui.PressKey("S"));
        play.Host.Step();
        var screen = play.Find("SettingsPanel").GetComponent<Quorvane.Game.Shell.SettingsScreen>()!;
        // Misplaced sees only shown buttons, so each page has to be brought up and checked in
        // turn.
        for (int page = 0; page < screen.Pages.Length; page++)
        {
            screen.ShowPage(page);
            play.Host.Step();
            var faults = Misplaced(ui, play.Find("MainCanvas"), screen.Owner);
            Assert.True(faults.Count == 0, $"page {page}:\n" + string.Join("\n", faults));
        }
        // One Escape leaves the settings and the next the pause menu, so neither covers the day
        // report.
        Assert.True(ui.PressKey("Escape"));
        Assert.True(ui.PressKey("Escape"));
        play.Ui.ShowDayEndPanel();
        play.Host.Step();
        var report = Misplaced(ui, play.Find("MainCanvas"), play.Find("NewDayLoadPanel"));
        Assert.True(report.Count == 0, string.Join("\n", report));
    }

    [Theory]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(800, 600, 1.5f)]
    public void The_shop_the_phone_and_the_menu_fit_the_window(int w, int h, float scale)
    {
        // The block disposes the game before the menu's own host is made below.
        using (var play = new Play())
        {
            var ui = play.UiSystem;
            ui.ScreenSize = new Vector2(w, h);
            Platform.Storage.PlayerSettings.Of(play.Engine).InterfaceScale = (int)(scale * 100);
            foreach (var (key, panel) in new[] { ("B", "ShopPanel"), ("P", "MobilePanel") })
            {
                Assert.True(ui.PressKey(key));
                // The panel gets half a second to open before its boxes are read, and the same to
                // close before the next key.
                play.Host.RunSeconds(0.5f);
                var faults = Misplaced(ui, play.Find("MainCanvas"), play.Find(panel));
                Assert.True(faults.Count == 0, $"{panel}:\n" + string.Join("\n", faults));
                Assert.True(ui.PressKey("Escape"));
                play.Host.RunSeconds(0.5f);
            }
            // The van's screen keeps the bar below it in reach: both inside the window and tappable.
            play.Find("VanPanel").SetActive(true);
            play.Host.Step();
            foreach (var part in new[] { "VanPanel", "InventoryBar" })
            {
                var faults = Misplaced(ui, play.Find("MainCanvas"), play.Find(part));
                Assert.True(faults.Count == 0, $"{part}:\n" + string.Join("\n", faults));
            }
        }

        using var g = new Support.GameTestHost();
        g.Store.SetInt("1stTimePlayed", 1);
        var menuUi = UiSystem.Of(g.Engine);
        // Size and scale are set before the menu scene is loaded, so the menu is laid out with
        // them from its first frame.
        menuUi.ScreenSize = new Vector2(w, h);
        Platform.Storage.PlayerSettings.Of(g.Engine).InterfaceScale = (int)(scale * 100);
        g.LoadScene(Scenes.GameScenes.Menu);
        g.Step();
        var menu = Misplaced(menuUi, g.Find("MenuCanvas"), g.Find("MainPanel"));
        Assert.True(menu.Count == 0, string.Join("\n", menu));
    }

    [Theory]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(800, 600, 1.5f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 0.8f)]
    public void A_station_panel_leaves_the_bar_free_to_tap(int w, int h, float scale)
    {
        using var play = new Play();
        var ui = play.UiSystem;
        ui.ScreenSize = new Vector2(w, h);
        Platform.Storage.PlayerSettings.Of(play.Engine).InterfaceScale = (int)(scale * 100);
        foreach (var station in new[] { "MixingPanel", "PackingPanel" })
        {
            // As using a station does: its panel up, the minimap and punch put away.
            play.Find(station).SetActive(true);
            play.Find("Minimap").SetActive(false);
            play.Find("PunchBtn").SetActive(false);
            play.Host.Step();
            // No panel is given here, so the whole canvas is checked: a bar slot under the
            // station's panel is reported as covered.
            var faults = Misplaced(ui, play.Find("MainCanvas"));
            Assert.True(faults.Count == 0, $"{station}:\n" + string.Join("\n", faults));
            // The panel is put away so that the next station is checked alone.
            play.Find(station).SetActive(false);
        }
    }
}
