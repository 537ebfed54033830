/*
 * Builds small interface trees in an engine with no real input and feeds them made-up pointer,
 * wheel and key events through UiSystem, then checks tap counts, slider values and laid-out boxes.
 * The helpers chain up: Canvas makes the root and loads a scene if there is none, Element hangs a
 * sized box under a parent, and Button adds a tappable component to such a box. Boxes are worked
 * out by Ui.Layout(), so the pointer tests call it after building or hiding elements and before
 * the next event or box check. The rich text and camera tests use none of these helpers.
 */
using System.Numerics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Platform.Tests;

/// <summary>The interface model as a player meets it: taps, keys, sliders, scrolling, layout, rich text.</summary>
public class InterfaceTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so scenes, tap counts and held
    /// keys do not carry over from one test to the next.
    /// </summary>
    private readonly TestGame _game = new();
    private UiSystem Ui => UiSystem.Of(_game.Engine);

    /// <summary>A canvas at its reference size, so screen pixels and layout units agree.</summary>
    private Transform Canvas(int sortOrder = 0)
    {
        // Loads an empty scene only the first time, so a second canvas in the same test joins the
        // first one's scene instead of replacing it.
        if (_game.Engine.ActiveScene is null) _game.Load(_ => { });
        var o = _game.Engine.ActiveScene!.CreateObject("Canvas" + sortOrder);
        o.AddComponent<UiCanvas>().SortOrder = sortOrder;
        Ui.ScreenSize = new Vector2(1920, 1080);
        return o.Transform;
    }

    /// <summary>
    /// With the canvas at its reference size, a box directly under it covers x to x + w and y to y
    /// + h in screen pixels, with y growing downward.
    /// </summary>
    private SceneObject Element(Transform parent, string name, float x, float y, float w, float h)
    {
        var o = _game.Engine.ActiveScene!.CreateObject(name, parent);
        o.AddComponent<UiRect>().At(0, 0, x, y, w, h);
        return o;
    }

    private UiButton Button(Transform parent, string name, float x, float y, string? key = null)
    {
        var b = Element(parent, name, x, y, 200, 100).AddComponent<UiButton>();
        b.KeyHint = key;
        return b;
    }

    /// <summary>
    /// Down and up at the same point, which is what counts as a tap; a release elsewhere does not.
    /// </summary>
    private void Click(Vector2 at)
    {
        Ui.PointerDown(at);
        Ui.PointerUp(at);
    }

    /// <summary>
    /// The point (200, 200) lies in all three boxes: Under spans 100..300 by 100..200, Later
    /// 150..350 by 150..250, and Popup 0..400 both ways. Each step removes one reason for the tap
    /// to stop higher up, so the tuple of counts shows exactly who received it.
    /// </summary>
    [Fact]
    public void A_tap_reaches_only_the_topmost_shown_element_and_a_dead_button_swallows_it()
    {
        var low = Canvas(0);
        var high = Canvas(5);
        var under = Button(low, "Under", 100, 100);
        var later = Button(low, "Later", 150, 150);   // a later sibling draws, and so hits, on top
        var popup = Element(high, "Popup", 0, 0, 400, 400).AddComponent<UiImage>();
        Ui.Layout();

        Click(new Vector2(200, 200));
        Assert.Equal((0, 0), (under.TapCount, later.TapCount));   // the popup on the higher canvas covers both

        // Hiding the image takes it out of hit testing, and the same point now falls through to
        // the lower canvas.
        popup.Owner.SetActive(false);
        Ui.Layout();
        Click(new Vector2(200, 200));
        Assert.Equal((0, 1), (under.TapCount, later.TapCount));

        // A button that is not interactable still blocks: the tap at (200, 200) counts for neither
        // button. The single tap on Under comes from (120, 120), which is outside Later's box.
        later.Interactable = false;
        Click(new Vector2(200, 200));
        Click(new Vector2(120, 120));   // only the lower button is there
        Assert.Equal((1, 1), (under.TapCount, later.TapCount));

        // Pressing on one button and letting go over another taps neither.
        Ui.PointerDown(new Vector2(120, 120));
        Ui.PointerUp(new Vector2(1000, 1000));
        Assert.Equal(1, under.TapCount);
        _game.AssertNoErrors();
    }

    /// <summary>
    /// PressKey returns whether a button took the key, so the return values and the tap counts are
    /// checked against each other.
    /// </summary>
    [Fact]
    public void A_key_taps_the_shown_interactable_button_that_carries_it()
    {
        var canvas = Canvas();
        var menu = Button(canvas, "Menu", 0, 0, key: "E");
        var hidden = Button(canvas, "Hidden", 300, 0, key: "Q");
        hidden.Owner.SetActive(false);
        var dead = Button(canvas, "Dead", 600, 0, key: "F");
        dead.Interactable = false;

        // The hint is "E" and the key "e": letter case must not matter.
        Assert.True(Ui.PressKey("e"));
        Assert.False(Ui.PressKey("Q"));
        Assert.False(Ui.PressKey("F"));
        Assert.False(Ui.PressKey("Z"));
        Assert.Equal((1, 0, 0), (menu.TapCount, hidden.TapCount, dead.TapCount));
    }

    /// <summary>
    /// The backdrop fills the whole 1920 by 1080 screen on the higher canvas, so it covers Slot1
    /// wherever that stands. Close is a child of the backdrop and draws above it, which keeps its
    /// key working. No Ui.Layout() call comes before the presses, so PressKey has to judge cover
    /// without one.
    /// </summary>
    [Fact]
    public void A_key_does_not_reach_a_button_covered_by_a_panel_but_does_reach_the_panels_own()
    {
        var hud = Canvas(0);
        var slot = Button(hud, "Slot1", 100, 900, key: "1");
        var popup = Canvas(5);
        var backdrop = Element(popup, "Backdrop", 0, 0, 1920, 1080);
        backdrop.AddComponent<UiImage>();
        var close = Button(backdrop.Transform, "Close", 800, 500, key: "Escape");

        Assert.False(Ui.PressKey("1"));
        Assert.True(Ui.PressKey("Escape"));

        // Hiding the canvas object hides the backdrop below it too, which uncovers the slot.
        popup.Owner.SetActive(false);
        Assert.True(Ui.PressKey("1"));
        Assert.Equal((1, 1), (slot.TapCount, close.TapCount));
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_across_the_track_and_tells_listeners()
    {
        var canvas = Canvas();
        var slider = Element(canvas, "Volume", 100, 100, 500, 40).AddComponent<UiSlider>();
        slider.Min = 0.0001f;
        // Starts at the far right, so the first press in the middle is a real change of value.
        slider.SetValueWithoutNotify(1f);
        var heard = new List<float>();
        slider.OnValueChanged.Add(heard.Add);
        Ui.Layout();

        Ui.PointerDown(new Vector2(350, 120));
        Ui.PointerMove(new Vector2(225, 120));
        Ui.PointerMove(new Vector2(-500, 120));   // past the left end
        Ui.PointerUp(new Vector2(-500, 120));

        // One notice for the press and one for each move; the release at the last position adds
        // none.
        Assert.Equal(3, heard.Count);
        // The press is at the middle of the knob's travel: (350 - 110) / 480 = 0.5. The tiny Min
        // shifts this by less than the three decimals compared.
        Assert.Equal(0.5f, heard[0], 3);
        // The knob travels between its own radius in from either end: 110..590 for this box.
        Assert.Equal((225f - 110f) / 480f, heard[1], 3);
        // A pointer left of the track is clamped to Min, not carried on below it.
        Assert.Equal(slider.Min, slider.Value);
    }

    /// <summary>
    /// The content starts with height 0 and grows to fit its rows. Scrolling down moves it up, so
    /// its Box.Y goes from 0 to minus the overflow, while VerticalNormalizedPosition runs the other
    /// way, from 1 at the top to 0 at the bottom.
    /// </summary>
    [Fact]
    public void A_scroll_view_moves_its_content_by_wheel_and_drag_and_stops_at_its_ends()
    {
        var canvas = Canvas();
        var view = Element(canvas, "View", 0, 0, 400, 300);
        view.AddComponent<UiImage>();
        var scroll = view.AddComponent<UiScrollView>();
        var content = Element(view.Transform, "Content", 0, 0, 400, 0);
        var list = content.AddComponent<UiLayoutGroup>();
        list.Spacing = 0;
        list.FitContent = true;
        for (int i = 0; i < 10; i++) Element(content.Transform, "Row" + i, 0, 0, 400, 100);
        scroll.Content = content.GetComponent<UiRect>();
        Ui.Layout();

        // Ten rows of 100 with no spacing make 1000, less the view's height of 300.
        Assert.Equal(700f, scroll.Overflow.Y);
        Assert.Equal(0f, content.GetComponent<UiRect>()!.Box.Y);   // starts at the top

        Ui.Wheel(new Vector2(200, 150), -1f);   // one notch down
        Ui.Layout();
        Assert.Equal(-scroll.WheelStep, content.GetComponent<UiRect>()!.Box.Y, 2);

        // A finger dragging up by 140 shows what lay 140 further down.
        Ui.PointerDown(new Vector2(200, 250));
        // Two moves of 70 each: the drag must add up over moves and continue from where the wheel
        // left the content.
        Ui.PointerMove(new Vector2(200, 180));
        Ui.PointerMove(new Vector2(200, 110));
        Ui.PointerUp(new Vector2(200, 110));
        Ui.Layout();
        Assert.Equal(-(scroll.WheelStep + 140f), content.GetComponent<UiRect>()!.Box.Y, 2);

        // Fifty notches up is far more than was scrolled, so the position stops at the top.
        Ui.Wheel(new Vector2(200, 150), 50f);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        scroll.VerticalNormalizedPosition = 0f;
        Ui.Layout();
        Assert.Equal(-700f, content.GetComponent<UiRect>()!.Box.Y, 2);
        // Rows scrolled out of the view cannot be hit through it.
        Assert.Null(Ui.HitTest(new Vector2(200, 500)));
    }

    [Fact]
    public void Keys_scroll_the_topmost_shown_list_and_not_one_covered_by_a_panel()
    {
        var low = Canvas(0);
        (UiScrollView Scroll, UiRect Content) List(Transform parent, string name)
        {
            // Both lists get the same box at the same place, so only canvas order and the backdrop
            // decide which one scrolls.
            var view = Element(parent, name, 0, 0, 400, 300);
            view.AddComponent<UiImage>();
            var scroll = view.AddComponent<UiScrollView>();
            var content = Element(view.Transform, name + "Rows", 0, 0, 400, 0);
            content.AddComponent<UiLayoutGroup>().FitContent = true;
            for (int i = 0; i < 10; i++) Element(content.Transform, name + i, 0, 0, 400, 100);
            scroll.Content = content.GetComponent<UiRect>();
            return (scroll, content.GetComponent<UiRect>()!);
        }
        var under = List(low, "Under");
        var high = Canvas(5);
        var backdrop = Element(high, "Backdrop", 0, 0, 1920, 1080);
        backdrop.AddComponent<UiImage>();
        var over = List(backdrop.Transform, "Over");

        // A positive amount scrolls down, the opposite sign to Ui.Wheel; the content's Y becomes
        // -120. The list underneath stays at 1, its top.
        Assert.True(Ui.ScrollShown(120f));
        Ui.Layout();
        Assert.Equal(-120f, over.Content.Box.Y, 2);
        Assert.Equal(1f, under.Scroll.VerticalNormalizedPosition);

        backdrop.SetActive(false);
        // The row spacing is left at its default here, so the exact overflow is not fixed; 5000 is
        // simply well past the end.
        Assert.True(Ui.ScrollShown(5000f));
        Assert.Equal(0f, under.Scroll.VerticalNormalizedPosition);   // stops at the end
        // With both lists hidden nothing can take the scroll, and the call reports that.
        under.Scroll.Owner.SetActive(false);
        Assert.False(Ui.ScrollShown(120f));
    }

    [Fact]
    public void A_held_key_repeats_only_a_button_made_to_repeat_and_stops_when_let_go()
    {
        var canvas = Canvas();
        var more = Button(canvas, "More", 0, 0, key: "E");
        more.RepeatsWhileHeld = true;
        var buy = Button(canvas, "Buy", 300, 0, key: "Enter");
        var held = new[] { "E", "Enter" };

        // PressKey gives the first tap; HoldKeys only adds the repeats.
        Assert.True(Ui.PressKey("E"));
        Assert.True(Ui.PressKey("Enter"));
        for (int f = 0; f < 60; f++) Ui.HoldKeys(held, 1f / 60f);   // one second held
        // Pressed once, then again from 0.45 s every 0.07 s: 0.45, 0.52, ... 0.94 s.
        Assert.Equal(1 + 8, more.TapCount);
        Assert.Equal(1, buy.TapCount);

        // An empty list means every key has been let go, which resets the hold time. The 0.3 s
        // that follows is below the 0.45 s delay, so the count stays at 9.
        Ui.HoldKeys(Array.Empty<string>(), 1f / 60f);
        Ui.HoldKeys(held, 0.3f);
        Assert.Equal(9, more.TapCount);   // held anew: the delay starts again
        // Uncapped, 30 s at 0.07 s apiece would be over 400 taps; one long frame may add from one
        // to four.
        Ui.HoldKeys(held, 30f);           // a stall does not fire a burst
        Assert.InRange(more.TapCount, 10, 13);
    }

    [Theory]
    // Children that do not stretch are centred across the group.
    [InlineData(LayoutDirection.Vertical, new[] { 400f, 10f, 400f, 130f })]
    [InlineData(LayoutDirection.Horizontal, new[] { 10f, 450f, 230f, 450f })]
    public void A_layout_group_stacks_shown_children_and_closes_up_over_hidden_ones(LayoutDirection direction, float[] xy)
    {
        var canvas = Canvas();
        var group = Element(canvas, "Group", 0, 0, 1000, 1000);
        var g = group.AddComponent<UiLayoutGroup>();
        g.Direction = direction;
        g.Pad(10);
        g.Spacing = 20;
        g.StretchCross = false;
        var a = Element(group.Transform, "A", 0, 0, 200, 100).GetComponent<UiRect>()!;
        var gone = Element(group.Transform, "Gone", 0, 0, 200, 100);
        var b = Element(group.Transform, "B", 0, 0, 200, 100).GetComponent<UiRect>()!;
        // Were the hidden child still counted, B would sit one child and one spacing further
        // along: at y = 250 instead of 130 when vertical.
        gone.SetActive(false);
        Ui.Layout();

        // Along the group, A starts at the padding, 10, and B follows after A's size and the
        // spacing: 10 + 100 + 20 = 130 down, or 10 + 200 + 20 = 230 across. Crosswise they are
        // centred: (1000 - 200) / 2 = 400, or (1000 - 100) / 2 = 450.
        Assert.Equal((xy[0], xy[1]), (a.Box.X, a.Box.Y));
        Assert.Equal((xy[2], xy[3]), (b.Box.X, b.Box.Y));
    }

    [Fact]
    public void Rich_text_colours_and_bolds_runs_breaks_lines_and_shows_unknown_tags_as_written()
    {
        // Nested tags combine into one span that is both coloured and bold. <br> and a newline
        // each give a span of their own with empty text and the LineBreak flag.
        var spans = RichText.Parse("Pay <color=#22AA44><b>120$</b></color> now<br>or <i>later</i>\nok");

        Assert.Equal(
        [
            ("Pay ", null, false, false),
            ("120$", (Rgba?)new Rgba(0x22, 0xAA, 0x44), true, false),
            (" now", null, false, false),
            ("", null, false, true),
            ("or <i>later</i>", null, false, false),
            ("", null, false, true),
            ("ok", null, false, false),
        ], spans.Select(s => (s.Text, s.Color, s.Bold, s.LineBreak)).ToArray());
        // Strip drops the tags it knows, turns <br> into a newline and leaves the unknown <i>
        // alone, matching what Parse shows.
        Assert.Equal("Pay 120$ now\nor <i>later</i>\nok", RichText.Strip("Pay <color=#22AA44><b>120$</b></color> now<br>or <i>later</i>\nok"));
    }

    [Fact]
    public void The_highest_priority_shown_camera_draws_and_hiding_a_close_up_gives_the_view_back()
    {
        _game.Load(_ => { });
        var scene = _game.Engine.ActiveScene!;
        var follow = scene.CreateObject("Follow").AddComponent<CameraView>();
        follow.Priority = 10;
        var closeUp = scene.CreateObject("CloseUp").AddComponent<CameraView>();
        closeUp.Priority = 20;
        closeUp.Owner.SetActive(false);
        // The close-up has the higher priority, 20 against 10, but is hidden and so passed over.
        // No frame is stepped between the checks, so Current must follow SetActive at once.
        Assert.Same(follow, CameraView.Current(_game.Engine));

        closeUp.Owner.SetActive(true);
        Assert.Same(closeUp, CameraView.Current(_game.Engine));
        closeUp.Owner.SetActive(false);
        Assert.Same(follow, CameraView.Current(_game.Engine));
    }
}
