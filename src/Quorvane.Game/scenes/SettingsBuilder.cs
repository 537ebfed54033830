/*
 * Builds the settings screen: a holder with the sound logic, and under it a hidden overlay with
 * four tabbed pages. A page method adds its rows to a list of its own, and a row carries delegates
 * through which the screen can step it without knowing which setting it is. The sound and graphics
 * rows work on the sound script, the mouse and display rows write straight to PlayerSettings, and
 * the binding rows call the screen's Rebind. Pages, tabs and rows share one index and reach the
 * screen at the end of Build.
 */
using System.Globalization;
using Quorvane.Game.Presentation;
using Quorvane.Game.Shell;
using Quorvane.Platform.Input;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Storage;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Scenes;

/// <summary>
/// The settings screen, the same from the main menu and the pause panel: four pages behind tabs (sound
/// and graphics, controls, mouse and camera, display), each a list of rows the arrows or the pad's cross
/// walk through. Sound and graphics keep their OK; everything else applies as it is changed.
/// </summary>
public static class SettingsBuilder
{
    public const float Width = 1560, Height = 960;
    /// <summary>
    /// The tabs end at 130 + 72 = 202 and the bottom buttons reach 130 up, so these margins clear
    /// both. They leave 960 - 220 - 150 = 590 for a page; at 84 + 14 = 98 a row, six rows take 574
    /// and a seventh would not fit.
    /// </summary>
    private const float PageTop = 220, PageBottom = 150, RowH = 84, RowGap = 14;
    private const float PageW = Width - 120;

    /// <summary>
    /// Its length sizes the tabs, pages and row lists, but the page methods are called with fixed
    /// indexes in this order, so a new name also needs a page method and a call.
    /// </summary>
    private static readonly string[] TabNames = ["Sound & Graphics", "Controls", "Mouse & Camera", "Display"];

    /// <summary>Builds the screen under <paramref name="parent"/>, hidden; returns its panel and its Back button.</summary>
    public static (SceneObject Panel, SceneObject Back) Build(Transform parent)
    {
        // The sound logic sits on an always-shown holder, so the stored volumes apply as the scene opens,
        // not only once the player opens the panel.
        var holder = UiKit.Node(parent, "Settings", UiPlace.Fill());
        var sound = holder.AddComponent<SoundSettingScript>();

        var overlay = UiKit.Panel(holder.Transform, "SettingsPanel", UiPlace.Fill(), UiKit.Palette.Dim, 0f);
        var boxImage = UiKit.Panel(overlay.Owner.Transform, "SettingsBox", UiPlace.Centered(0, 0, Width, Height), UiKit.Palette.Modal);
        boxImage.Owner.GetComponent<UiRect>()!.FitInParent = true;
        var box = boxImage.Owner.Transform;
        var screen = overlay.Owner.AddComponent<SettingsScreen>();
        UiKit.Label(box, "SettingsTitle", "Settings", UiPlace.At(0.5f, 0, 0, 30, 800, 90), UiKit.FontSize.Heading, UiKit.Palette.Accent, bold: true);

        // Tabs: F1..F4 pick one, Q and R (the pad's bumpers) step through them.
        var tabs = new UiButton[TabNames.Length];
        // Four tabs make 4 * 300 + 3 * 16 = 1248, centred: the first tab's middle is at -624 + 150
        // = -474 and the next ones follow 316 apart.
        float tabW = 300, tabGap = 16, tabsW = TabNames.Length * tabW + (TabNames.Length - 1) * tabGap;
        for (int i = 0; i < TabNames.Length; i++)
        {
            // A copy for the lambda: a for loop has a single i for its whole run, so capturing i
            // would make the tabs ask for page 4.
            int page = i;
            tabs[i] = UiKit.Button(box, "Tab" + i, TabNames[i], "F" + (i + 1).ToString(CultureInfo.InvariantCulture),
                UiPlace.At(0.5f, 0, -tabsW / 2f + tabW / 2f + i * (tabW + tabGap), 130, tabW, 72), ButtonStyle.Quiet);
            if (UiKit.LabelOf(tabs[i]) is { } t) t.FontSize = 32;
            tabs[i].OnTap.Add(() => screen.ShowPage(page));
        }
        var prev = UiKit.Button(box, "PrevTabBtn", "\u2039", "Q", UiPlace.At(0.5f, 0, -tabsW / 2f - 56, 130, 72, 72), ButtonStyle.Quiet);
        prev.OnTap.Add(() => screen.NextPage(-1));
        var next = UiKit.Button(box, "NextTabBtn", "\u203a", "R", UiPlace.At(0.5f, 0, tabsW / 2f + 56, 130, 72, 72), ButtonStyle.Quiet);
        next.OnTap.Add(() => screen.NextPage(+1));

        var pages = new SceneObject[TabNames.Length];
        var rows = new List<SettingsRow>[TabNames.Length];
        for (int i = 0; i < pages.Length; i++)
        {
            pages[i] = UiKit.Node(box, "Page" + i, UiPlace.Fill(60, PageTop, 60, PageBottom));
            rows[i] = new List<SettingsRow>();
        }
        SoundPage(pages[0], rows[0], sound, holder);
        ControlsPage(pages[1], rows[1], screen);
        MousePage(pages[2], rows[2]);
        DisplayPage(pages[3], rows[3]);

        var back = UiKit.Button(box, "BackBtn", "Back", "Escape", UiPlace.At(0, 1, 60, -40, 300, 90), ButtonStyle.Quiet);
        // Back hides the overlay without calling ClickOk, so it does not confirm sound or
        // graphics. Settings that apply at once stay as changed.
        back.OnTap.Add(() => overlay.Owner.SetActive(false));
        var ok = UiKit.Button(box, "SettingsOkBtn", "OK", "Enter", UiPlace.At(1, 1, -60, -40, 300, 90));
        ok.OnTap.Add(sound.ClickOk);
        ok.OnTap.Add(() => overlay.Owner.SetActive(false));
        UiKit.Label(box, "SettingsHint", "Sound and graphics are kept with OK; every other setting at once.", UiPlace.At(0.5f, 1, 0, -60, 760, 50), UiKit.FontSize.Small, UiKit.Palette.TextDim);

        // The screen was created early because the tab actions and the controls page refer to it;
        // its arrays are handed over here, once the pages have filled them. Index i means the same
        // page in Pages, Tabs and Rows.
        screen.OkButton = ok;
        screen.Pages = pages;
        screen.Tabs = tabs;
        screen.Rows = rows;
        overlay.Owner.SetActive(false);
        return (overlay.Owner, back.Owner);
    }

    // ---------- rows ----------

    private static SettingsRow Row(SceneObject page, List<SettingsRow> rows, string name, string caption)
    {
        // The place follows from how many rows the list already holds: the third row lands at 2 *
        // 98 = 196. So the order of the calls is the order on screen, and a page needs a list of
        // its own.
        float y = rows.Count * (RowH + RowGap);
        var bg = UiKit.Panel(page.Transform, name + "Row", UiPlace.At(0, 0, 0, y, PageW, RowH), SettingsScreen.RowPlain, 16f);
        bg.Shadow = false;
        bg.OutlineWidth = 0;
        bg.BlocksTaps = false;
        UiKit.Label(bg.Owner.Transform, "Caption", caption, UiPlace.At(0, 0.5f, 30, 0, 560, RowH), UiKit.FontSize.Body, UiKit.Palette.Text, align: TextAlign.Left);
        var row = new SettingsRow { Object = bg.Owner };
        rows.Add(row);
        return row;
    }

    /// <summary>A row that steps through values with ‹ and ›: the value between them, read back from <paramref name="value"/>.</summary>
    private static SettingsRow Stepper(SceneObject page, List<SettingsRow> rows, string name, string caption, Func<string> value, Action<int> step, Func<int, bool>? canStep = null)
    {
        // The taps call step directly; canStep is handed to the row to tell whether a move in a
        // given direction is possible. Rows without that check, such as the on/off ones, leave it
        // null.
        var row = Row(page, rows, name, caption);
        var t = row.Object.Transform;
        var less = UiKit.Button(t, name + "Less", "\u2039", "Left", UiPlace.At(1, 0.5f, -560, 0, 80, 68), ButtonStyle.Secondary);
        less.OnTap.Add(() => step(-1));
        var more = UiKit.Button(t, name + "More", "\u203a", "Right", UiPlace.At(1, 0.5f, -30, 0, 80, 68), ButtonStyle.Secondary);
        more.OnTap.Add(() => step(+1));
        row.ValueText = UiKit.Label(t, name + "Value", value(), UiPlace.At(1, 0.5f, -120, 0, 420, RowH), UiKit.FontSize.Body, UiKit.Palette.Accent, bold: true);
        row.Value = value;
        row.Step = step;
        row.CanStep = canStep;
        (row.Less, row.More) = (less, more);
        return row;
    }

    private static int StepIn<T>(T[] list, T current, int step)
    {
        // Returns the index to move to, held inside the list: from the last of three, +1 stays at
        // 2. A value that is not in the list counts as the first, so +1 gives index 1 and -1 gives
        // 0. The list must have an entry, as Math.Clamp throws when its upper limit is below the
        // lower.
        int i = Array.IndexOf(list, current);
        return Math.Clamp((i < 0 ? 0 : i) + step, 0, list.Length - 1);
    }

    // ---------- pages ----------

    private static void SoundPage(SceneObject page, List<SettingsRow> rows, SoundSettingScript sound, SceneObject holder)
    {
        SettingsRow SliderRow(string name, string caption, out UiSlider slider)
        {
            var row = Row(page, rows, name, caption);
            var t = row.Object.Transform;
            // Kept in a local because C# does not let a lambda capture an out parameter; slider is
            // set from it at the end.
            var s = UiKit.Slider(t, name + "Slider", UiPlace.At(1, 0.5f, -130, 0, 560, 40), GameAudio.MinimumVolume, 1f, 1f);
            var less = UiKit.Button(t, name + "Less", "\u2039", "Left", UiPlace.At(1, 0.5f, -720, 0, 80, 68), ButtonStyle.Secondary);
            var more = UiKit.Button(t, name + "More", "\u203a", "Right", UiPlace.At(1, 0.5f, -30, 0, 80, 68), ButtonStyle.Secondary);
            // Moves by a tenth and snaps to tenths, so a slider dragged to 0.47 goes to 0.57 and
            // then 0.6. Rounding also keeps repeated steps from drifting. The clamp comes last, so
            // the minimum volume holds even if it is not a whole tenth.
            Action<int> step = d => s.Value = Math.Clamp(MathF.Round((s.Value + 0.1f * d) * 10f) / 10f, s.Min, s.Max);
            less.OnTap.Add(() => step(-1));
            more.OnTap.Add(() => step(+1));
            row.Step = step;
            slider = s;
            return row;
        }
        SliderRow("Sfx", "Sound Effects", out var sfx);
        SliderRow("Music", "Music", out var music);
        sound.sfxSlider = sfx;
        sound.musicSlider = music;

        var graphics = Row(page, rows, "Graphics", "Graphics");
        string[] names = ["Low", "Medium", "High"];
        sound.trueImages = new SceneObject[names.Length];
        sound.falseImages = new SceneObject[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            int level = i;
            var choice = QualityChoice(graphics.Object.Transform, "Quality" + names[i], names[i], (level + 1).ToString(CultureInfo.InvariantCulture),
                UiPlace.At(1, 0.5f, -30 - (2 - i) * 240, 0, 220, 70), out sound.trueImages[i], out sound.falseImages[i]);
            choice.OnTap.Add(() => sound.QualitySetting(level));
        }
        // Starts from the level the sound script holds at that moment and stops at the ends. The
        // limit is QualityLevels while the buttons come from names, so the two counts have to
        // agree.
        graphics.Step = d => sound.QualitySetting(Math.Clamp(sound.levelGraphic + d, 0, SoundSettingScript.QualityLevels - 1));

        // Applies at once and outlives a new game: it is the player's word on reporting, not a game setting.
        var analyticsRow = Row(page, rows, "Analytics", "Analytics (kept on this computer)");
        var analytics = holder.AddComponent<Services.AnalyticsToggle>();
        analytics.button = UiKit.Button(analyticsRow.Object.Transform, "AnalyticsBtn", "On", "A", UiPlace.At(1, 0.5f, -30, 0, 330, 70), ButtonStyle.Secondary);
        analytics.stateText = UiKit.LabelOf(analytics.button);
        analyticsRow.Step = _ => analytics.Toggle();
    }

    /// <summary>A choice whose look comes from two children: "Selected" and "Unselected".</summary>
    private static UiButton QualityChoice(Transform parent, string name, string label, string key, UiPlace place, out SceneObject selected, out SceneObject unselected)
    {
        var o = UiKit.Node(parent, name, place);
        var button = o.AddComponent<UiButton>();
        button.KeyHint = key;
        var off = UiKit.Panel(o.Transform, "Unselected", UiPlace.Fill(), UiKit.Palette.Quiet, UiKit.ButtonRadius);
        off.Shadow = false;
        off.OutlineWidth = 0;
        var on = UiKit.Panel(o.Transform, "Selected", UiPlace.Fill(), UiKit.Palette.Secondary, UiKit.ButtonRadius);
        on.OutlineColor = UiKit.Palette.Accent;
        on.OutlineWidth = 4;
        UiKit.Label(o.Transform, "Label", label, UiPlace.Fill(10, 4, 10, 4), UiKit.FontSize.Button, UiKit.Palette.Text, bold: true);
        selected = on.Owner;
        unselected = off.Owner;
        return button;
    }

    private static void ControlsPage(SceneObject page, List<SettingsRow> rows, SettingsScreen screen)
    {
        // Above the list: what happened last, and the way back to the shipped keys.
        var status = UiKit.Label(page.Transform, "ControlsStatus", SettingsScreen.DefaultStatus, UiPlace.At(0, 0, 0, 0, PageW - 380, 70), UiKit.FontSize.Small, UiKit.Palette.TextDim, align: TextAlign.Left);
        status.Wrap = true;
        var reset = UiKit.Button(page.Transform, "ResetControlsBtn", "Reset to Defaults", "X", UiPlace.At(1, 0, 0, 0, 360, 70), ButtonStyle.Danger);
        if (UiKit.LabelOf(reset) is { } rl) rl.FontSize = 32;
        reset.OnTap.Add(screen.ResetControls);
        screen.StatusText = status;

        // The headings repeat the offsets and widths of the KeyBtn and PadBtn columns (-330 with
        // 300, -30 with 260), so the two places have to change together.
        UiKit.Label(page.Transform, "KeyHeading", "Key", UiPlace.At(1, 0, -330, 80, 300, 44), UiKit.FontSize.Small, UiKit.Palette.Accent, bold: true);
        UiKit.Label(page.Transform, "PadHeading", "Pad", UiPlace.At(1, 0, -30, 80, 260, 44), UiKit.FontSize.Small, UiKit.Palette.Accent, bold: true);

        var (scroll, list) = UiKit.ScrollColumn(page.Transform, "ControlsScroll", UiPlace.Fill(0, 130, 0, 0), "ControlsList", 8);
        list.StretchCross = true;
        var content = list.Owner;
        screen.ControlsScroll = scroll;

        string? section = null;
        const float h = 70;
        foreach (var a in InputActions.All)
        {
            // A heading is added when the section differs from the previous action's, so
            // InputActions.All has to keep a section's actions together; otherwise the section
            // gets a second heading.
            if (a.Section != section)
            {
                section = a.Section;
                var head = UiKit.Label(content.Transform, "Section" + section, section, UiPlace.Sized(0, 52), UiKit.FontSize.Small, UiKit.Palette.Accent, bold: true, align: TextAlign.BottomLeft);
                head.Owner.GetComponent<UiRect>()!.Size = new System.Numerics.Vector2(0, 52);
            }
            var id = a.Id;
            var bg = UiKit.Panel(content.Transform, "Bind" + id, UiPlace.Sized(0, h), SettingsScreen.RowPlain, 14f);
            bg.Shadow = false;
            bg.OutlineWidth = 0;
            bg.BlocksTaps = false;
            var t = bg.Owner.Transform;
            UiKit.Label(t, "Caption", a.Name, UiPlace.At(0, 0.5f, 24, 0, 700, h), UiKit.FontSize.Body * 0.9f, UiKit.Palette.Text, align: TextAlign.Left);
            var key = UiKit.Button(t, "KeyBtn", "", "Enter", UiPlace.At(1, 0.5f, -330, 0, 300, 58), ButtonStyle.Secondary);
            key.OnTap.Add(() => screen.Rebind(id, pad: false));
            var pad = UiKit.Button(t, "PadBtn", "", "E", UiPlace.At(1, 0.5f, -30, 0, 260, 58), ButtonStyle.Secondary);
            pad.OnTap.Add(() => screen.Rebind(id, pad: true));
            var row = new SettingsRow { Object = bg.Owner, ActionId = id, KeyText = UiKit.LabelOf(key), PadText = UiKit.LabelOf(pad) };
            // Left and right on a binding row: which of its two to change.
            row.Step = d => screen.Rebind(id, pad: d > 0);
            rows.Add(row);
        }
    }

    private static void MousePage(SceneObject page, List<SettingsRow> rows)
    {
        var c = CultureInfo.InvariantCulture;
        // Looks the settings up afresh on each call, so the delegates below read current values
        // and not ones from build time.
        PlayerSettings S(SceneObject o) => PlayerSettings.Of(o.Engine);
        // Steps of 0.05, rounded to twentieths: 0.43 up is 0.48, times 20 is 9.6, which rounds to
        // 10 and gives 0.50. The last delegate checks the end the step heads for, so at the
        // minimum the upward step is still open.
        Stepper(page, rows, "Sensitivity", "Mouse sensitivity",
            () => S(page).MouseSensitivity.ToString("0.00", c) + "\u00d7",
            d => S(page).MouseSensitivity = MathF.Round((S(page).MouseSensitivity + 0.05f * d) * 20f) / 20f,
            d => d < 0 ? S(page).MouseSensitivity > PlayerSettings.MinSensitivity : S(page).MouseSensitivity < PlayerSettings.MaxSensitivity);
        Stepper(page, rows, "Invert", "Invert looking up and down",
            () => S(page).InvertLook ? "On" : "Off",
            _ => S(page).InvertLook = !S(page).InvertLook);
        Stepper(page, rows, "FieldOfView", "Field of view",
            () => S(page).FieldOfView.ToString("0", c) + "\u00b0",
            d => S(page).FieldOfView += 5f * d,
            d => d < 0 ? S(page).FieldOfView > PlayerSettings.MinFieldOfView : S(page).FieldOfView < PlayerSettings.MaxFieldOfView);
    }

    private static void DisplayPage(SceneObject page, List<SettingsRow> rows)
    {
        var c = CultureInfo.InvariantCulture;
        PlayerSettings S() => PlayerSettings.Of(page.Engine);
        Stepper(page, rows, "InterfaceScale", "Interface size",
            () => S().InterfaceScale.ToString(c) + " %",
            d => S().InterfaceScale += 5 * d,
            d => d < 0 ? S().InterfaceScale > PlayerSettings.MinInterfaceScale : S().InterfaceScale < PlayerSettings.MaxInterfaceScale);
        WindowMode[] modes = [WindowMode.Windowed, WindowMode.Borderless, WindowMode.Fullscreen];
        // A step is possible when StepIn gives another index than the current one. At Fullscreen,
        // +1 is held at 2, which is already the current index, so the answer is no.
        Stepper(page, rows, "WindowMode", "Window",
            () => S().Window switch { WindowMode.Borderless => "Borderless", WindowMode.Fullscreen => "Fullscreen", _ => "Windowed" },
            d => S().Window = modes[StepIn(modes, S().Window, d)],
            d => StepIn(modes, S().Window, d) != Array.IndexOf(modes, S().Window));
        Stepper(page, rows, "WindowSize", "Window size",
            () => $"{S().WindowWidth} \u00d7 {S().WindowHeight}",
            d =>
            {
                var sizes = PlayerSettings.WindowSizes;
                // An exact match needs both width and height; -1 marks a size that is not offered.
                // The searches below go by width and need the sizes in ascending order. With
                // widths 1280, 1600 and 1920 and a window 1400 wide, up starts from index 0 and
                // lands on 1600, down starts from 1 and lands on 1280.
                int at = Array.FindIndex(sizes, z => z.W == S().WindowWidth && z.H == S().WindowHeight);
                // A size dragged by hand steps to the nearest offered one in that direction.
                if (at < 0 && d > 0) at = Array.FindLastIndex(sizes, z => z.W < S().WindowWidth);
                else if (at < 0)
                {
                    at = Array.FindIndex(sizes, z => z.W > S().WindowWidth);
                    // No offered size is wider, so starting one past the end makes the step down
                    // land on the last one. The upward search needs no such line, since its -1
                    // plus 1 is already the first index.
                    if (at < 0) at = sizes.Length;
                }
                var (w, h) = sizes[Math.Clamp(at + d, 0, sizes.Length - 1)];
                S().WindowWidth = w;
                S().WindowHeight = h;
            });
        // A cap of 0 means no limit and shows as None. A cap that is not in the list has index -1,
        // which StepIn cannot return, so both directions stay open.
        Stepper(page, rows, "FrameCap", "Frame rate limit",
            () => S().FrameCap == 0 ? "None" : S().FrameCap.ToString(c) + " fps",
            d => S().FrameCap = PlayerSettings.FrameCaps[StepIn(PlayerSettings.FrameCaps, S().FrameCap, d)],
            d => StepIn(PlayerSettings.FrameCaps, S().FrameCap, d) != Array.IndexOf(PlayerSettings.FrameCaps, S().FrameCap));
        Stepper(page, rows, "ShowFps", "Frame rate counter",
            () => S().ShowFrameRate ? "On" : "Off",
            _ => S().ShowFrameRate = !S().ShowFrameRate);
    }
}
