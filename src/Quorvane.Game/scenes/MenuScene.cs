/*
 * Puts the main menu together in code: a sunset street of simple shapes, then a canvas with the
 * title, a column of buttons, the overlays and a loading panel. One controller object receives the
 * button taps, and the builder hands it references to the panels and buttons it works with.
 * Helpers build the warning and the address box, which start hidden, and return them so they can
 * be stored on that controller. The builder holds no state of its own, so after it returns the
 * menu lives in the scene objects and the controller.
 */
using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Presentation;
using Quorvane.Game.Shell;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Scenes;

/// <summary>
/// The main menu: a street at sunset behind the title, the menu buttons on the left, the new-game
/// warning and the settings panel as overlays.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// Call this once per scene: it creates objects under fixed names without looking for existing
    /// ones, so a second call would stack a duplicate menu on the first.
    /// </summary>
    public static void Build(Platform.Scene.Scene scene)
    {
        PersistentServices.Add(scene);
        Backdrop(scene);

        var canvas = UiKit.Canvas(scene, "MenuCanvas").Transform;
        // Created before the widgets because the tap handlers below bind to this instance; its
        // panel and button fields are filled in only further down.
        var menu = scene.CreateObject("MainMenu").AddComponent<MainMenuController>();
        menu.Links = Content.Load<StoreLinks>(StoreLinks.FileName);

        var title = UiKit.Label(canvas, "Title", "Quorvane", UiPlace.At(0, 0, 110, 70, 1000, 180), UiKit.FontSize.Title, UiKit.Palette.Accent, bold: true, align: TextAlign.Left);
        title.Outline = true;
        UiKit.Label(canvas, "Tagline", "A street business of your own", UiPlace.At(0, 0, 118, 245, 1000, 60), UiKit.FontSize.Body, UiKit.Palette.Text, align: TextAlign.Left).Outline = true;
        // Bottom right, over the dark street: a player quoting a bug report can read it off the menu.
        UiKit.Label(canvas, "VersionText", "v" + Platform.Diagnostics.BuildInfo.Version, UiPlace.At(1, 1, -36, -24, 400, 50), UiKit.FontSize.Small, UiKit.Palette.TextDim, align: TextAlign.BottomRight).Outline = true;

        // The buttons stack in a column, so the list closes up when continue is hidden.
        // The column keeps below the title: a large interface scale on a short window draws it smaller
        // there rather than over the title or below the window.
        var area = UiKit.Node(canvas, "MenuArea", UiPlace.Fill(0, 320, 0, 0));
        // The area begins 320 from the top, just clear of the tagline, which ends at 245 + 60 =
        // 305. Moving either text down means raising that inset too.
        var main = UiKit.Panel(area.Transform, "MainPanel", UiPlace.At(0, 0, 110, 20, 620, 640), UiKit.Palette.Panel);
        main.Owner.GetComponent<UiRect>()!.FitInParent = true;
        var column = main.Owner.AddComponent<UiLayoutGroup>();
        column.Pad(36);
        column.Spacing = 18;
        // Six buttons of 86 with five gaps of 18 stand 606 tall; with Continue hidden, five
        // buttons and four gaps take 502, and the panel follows its content.
        column.FitContent = true;
        var m = main.Owner.Transform;
        var cont = UiKit.Button(m, "ContinueBtn", "Continue", "C", UiPlace.Sized(540, 86));
        var newGame = UiKit.Button(m, "NewGameBtn", "New Game", "N", UiPlace.Sized(540, 86), ButtonStyle.Secondary);
        var settings = UiKit.Button(m, "SettingsBtn", "Settings", "S", UiPlace.Sized(540, 86), ButtonStyle.Secondary);
        var rate = UiKit.Button(m, "RateBtn", "Rate Us", "R", UiPlace.Sized(540, 86), ButtonStyle.Quiet);
        var more = UiKit.Button(m, "MoreGamesBtn", "More Games", "M", UiPlace.Sized(540, 86), ButtonStyle.Quiet);
        var quit = UiKit.Button(m, "QuitBtn", "Quit", "Q", UiPlace.Sized(540, 86), ButtonStyle.Danger);
        // Their letters double as action keys; on a pad they are reached through the focus only.
        quit.PadShortcut = rate.PadShortcut = false;
        quit.OnTap.Add(menu.Quit);
        cont.OnTap.Add(menu.Continue);
        // Only opens the warning. The new game itself is started from the confirm button in the
        // alert, so a stray tap here costs nothing.
        newGame.OnTap.Add(() => menu.ToggleAlertPanel(true));
        settings.OnTap.Add(menu.SettingBtn);
        rate.OnTap.Add(menu.RateUs);
        more.OnTap.Add(menu.MoreGames);

        menu.MainPanel = main.Owner;
        menu.ContinueBtn = cont;
        menu.NewGameBtn = newGame;
        menu.AlertPanel = Alert(canvas, menu);
        (menu.SettingsPanel, menu.BackBtn) = SettingsBuilder.Build(canvas);
        (menu.AddressPanel, menu.AddressText) = Address(canvas, menu);
        // Needs its own canvas because the overlays above share the menu's canvas, and the loading
        // panel has to cover them as well.
        menu._loading = LoadingScreen.AddOnOwnCanvas(scene);
    }

    /// <summary>
    /// Returns the full-screen dimmer rather than the box, so switching that one object shows or
    /// hides the dimming, the box and both buttons together.
    /// </summary>
    private static SceneObject Alert(Transform canvas, MainMenuController menu)
    {
        var overlay = UiKit.Panel(canvas, "AlertPanel", UiPlace.Fill(), UiKit.Palette.Dim, 0f);
        var boxPanel = UiKit.Panel(overlay.Owner.Transform, "AlertBox", UiPlace.Centered(0, 0, 940, 460), UiKit.Palette.Modal);
        boxPanel.Owner.GetComponent<UiRect>()!.FitInParent = true;
        var box = boxPanel.Owner.Transform;
        UiKit.Label(box, "AlertTitle", "Start a new game?", UiPlace.At(0.5f, 0, 0, 50, 840, 90), UiKit.FontSize.Heading, UiKit.Palette.Accent, bold: true);
        UiKit.Label(box, "AlertText", "Your saved game will be wiped: coins, plants, stock and days start over.", UiPlace.At(0.5f, 0, 0, 160, 820, 130));
        // Escape takes the harmless choice and Enter the one that wipes the save. The two buttons
        // fill the 940 wide box evenly: 60 + 380 + 60 + 380 + 60.
        var cancel = UiKit.Button(box, "AlertCancelBtn", "Keep Playing", "Escape", UiPlace.At(0, 1, 60, -50, 380, 96), ButtonStyle.Secondary);
        var confirm = UiKit.Button(box, "AlertConfirmBtn", "Start Over", "Enter", UiPlace.At(1, 1, -60, -50, 380, 96), ButtonStyle.Danger);
        cancel.OnTap.Add(() => menu.ToggleAlertPanel(false));
        confirm.OnTap.Add(menu.StartNewGame);
        overlay.Owner.SetActive(false);
        return overlay.Owner;
    }

    /// <summary>The address the system could not open, large enough to copy by eye.</summary>
    private static (SceneObject Panel, UiText Address) Address(Transform canvas, MainMenuController menu)
    {
        var overlay = UiKit.Panel(canvas, "AddressPanel", UiPlace.Fill(), UiKit.Palette.Dim, 0f);
        var boxPanel = UiKit.Panel(overlay.Owner.Transform, "AddressBox", UiPlace.Centered(0, 0, 1100, 470), UiKit.Palette.Modal);
        boxPanel.Owner.GetComponent<UiRect>()!.FitInParent = true;
        var box = boxPanel.Owner.Transform;
        UiKit.Label(box, "AddressTitle", "No browser answered", UiPlace.At(0.5f, 0, 0, 40, 1000, 90), UiKit.FontSize.Heading, UiKit.Palette.Accent, bold: true);
        UiKit.Label(box, "AddressHint", "Open this address in your browser:", UiPlace.At(0.5f, 0, 0, 140, 1000, 60));
        // Starts empty and is returned beside the panel, because the address is known only at run
        // time and the controller has to write it here.
        var address = UiKit.Label(box, "AddressText", "", UiPlace.At(0.5f, 0, 0, 210, 1000, 80), UiKit.FontSize.Body, UiKit.Palette.Good, bold: true);
        var ok = UiKit.Button(box, "AddressOkBtn", "OK", "Escape", UiPlace.At(0.5f, 1, 0, -40, 300, 96));
        ok.OnTap.Add(menu.CloseAddress);
        overlay.Owner.SetActive(false);
        return (overlay.Owner, address);
    }

    /// <summary>A few houses on a street at sunset, seen from the kerb.</summary>
    private static void Backdrop(Platform.Scene.Scene scene)
    {
        var cam = scene.CreateObject("MenuCamera");
        // Stands on the near side of the street, which spans z -3.5 to 3.5, and looks across it
        // towards the houses at z 10.
        cam.Transform.Position = new Vector3(-6f, 2.2f, -9f);
        cam.Transform.LookAt(new Vector3(2f, 2.6f, 6f));
        cam.AddComponent<CameraView>().FieldOfView = 55f;

        var sun = scene.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(12f, 60f, 0f);
        var light = sun.AddComponent<SunLight>();
        light.Color = new Rgba(255, 170, 110);
        light.Intensity = 0.9f;

        scene.CreateObject("Sunset").AddComponent<MenuBackdrop>();

        // Heights are layered so the surfaces don't share a plane and flicker: ground at 0, street
        // top at 0.04, pavement top at 0.16.
        Shape(scene, "Ground", ShapeKind.Plane, new Vector3(0, 0, 0), new Vector3(120, 0, 120), new Rgba(92, 128, 80));
        Shape(scene, "Street", ShapeKind.Box, new Vector3(0, 0.02f, 0), new Vector3(80, 0.04f, 7), new Rgba(62, 60, 70));
        Shape(scene, "Pavement", ShapeKind.Box, new Vector3(0, 0.08f, 5f), new Vector3(80, 0.16f, 3), new Rgba(170, 160, 150));
        (float X, float W, float H, Rgba C)[] houses =
        [
            (-10f, 5f, 6f, new Rgba(214, 120, 90)), (-4f, 5f, 8f, new Rgba(236, 196, 120)), (2f, 6f, 5f, new Rgba(120, 170, 190)),
            (8.5f, 5f, 9f, new Rgba(190, 120, 170)), (14f, 4f, 6.5f, new Rgba(240, 220, 190)),
        ];
        foreach (var (x, w, h, c) in houses)
        {
            // Boxes are placed by their centre, so half the height rests the house on the ground.
            // For h = 6 the centre is at 3, and the 0.4 thick roof centred at 6.2 sits exactly on
            // top, overhanging 0.2 on each side.
            var house = Shape(scene, "House", ShapeKind.Box, new Vector3(x, h / 2f, 10f), new Vector3(w, h, 5f), c);
            house.Pattern = SurfacePattern.Windows;
            house.PatternColor = new Rgba(255, 220, 140, 150);
            Shape(scene, "Roof", ShapeKind.Box, new Vector3(x, h + 0.2f, 10f), new Vector3(w + 0.4f, 0.4f, 5.4f), c.Scale(0.6f));
        }
        for (int i = 0; i < 4; i++)
        {
            // Gives x = -8, -1, 6 and 13. At z 4.2 the posts stand on the pavement, which runs
            // from z 3.5 to 6.5.
            float x = -8f + i * 7f;
            Shape(scene, "LampPost", ShapeKind.Cylinder, new Vector3(x, 2f, 4.2f), new Vector3(0.15f, 4f, 0.15f), new Rgba(50, 44, 60));
            var lamp = Shape(scene, "Lamp", ShapeKind.Sphere, new Vector3(x, 4.1f, 4.2f), new Vector3(0.45f, 0.45f, 0.45f), new Rgba(255, 214, 140));
            lamp.Surface = SurfaceKind.Emissive;
        }
        foreach (float x in new[] { 5f, 11.5f })
        {
            // Trees stand between the pavement's edge at z 6.5 and the house fronts at 7.5. The
            // trunk reaches 2.4 and the cone starts at 2.0, so the overlap hides the joint.
            Shape(scene, "TreeTrunk", ShapeKind.Cylinder, new Vector3(x, 1.2f, 6.6f), new Vector3(0.35f, 2.4f, 0.35f), new Rgba(110, 74, 50));
            Shape(scene, "TreeTop", ShapeKind.Cone, new Vector3(x, 3.6f, 6.6f), new Vector3(2.2f, 3.2f, 2.2f), new Rgba(76, 150, 84)).Segments = 10;
        }
    }

    /// <summary>
    /// Takes the centre and full size of the shape. It is marked static, so use it only for scenery
    /// that stays put; the renderer is returned so callers can override defaults, as the tree tops
    /// do with their segments.
    /// </summary>
    private static ShapeRenderer Shape(Platform.Scene.Scene scene, string name, ShapeKind kind, Vector3 at, Vector3 size, Rgba colour)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        var s = o.AddComponent<ShapeRenderer>();
        s.Kind = kind;
        s.Size = size;
        s.Color = colour;
        s.IsStatic = true;
        s.Segments = 8;
        return s;
    }
}
