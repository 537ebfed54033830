/*
 * Tests how a UI box larger than its canvas is shrunk to fit, and how that zoom reaches its
 * children, their clipping and hit testing. Card builds the scene, sets the screen size and
 * interface scale, runs the layout once and returns the rectangles to check. The scale decides the
 * case: 1.5 makes the canvas too small for the card, 0.6 leaves room for it.
 */
using System.Numerics;
using Quorvane.Platform.UI;

namespace Quorvane.Platform.Tests;

public class FitTests
{
    // A 1600x1000 card holding a scroll view, on a canvas made 1280x720 units by a 150 % scale at 1280x720.
    private static (TestGame G, UiRect Card, UiRect Scroll, UiRect Row) Card(float interfaceScale)
    {
        var g = new TestGame();
        UiRect card = null!, scroll = null!, row = null!;
        g.Load(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<UiCanvas>();
            var c = scene.CreateObject("Card", canvas.Transform);
            card = c.AddComponent<UiRect>().At(0.5f, 0.5f, 0, 0, 1600, 1000);
            card.FitInParent = true;
            var view = scene.CreateObject("View", c.Transform);
            // Margins of 100 on each side leave a view of 1400 by 800; the content is 2000 high,
            // so the list really needs its clip.
            scroll = view.AddComponent<UiRect>().Stretch(100, 100, 100, 100);
            var sv = view.AddComponent<UiScrollView>();
            var content = scene.CreateObject("Content", view.Transform);
            sv.Content = content.AddComponent<UiRect>().At(0.5f, 0f, 0, 0, 1400, 2000);
            var r = scene.CreateObject("Row", content.Transform);
            row = r.AddComponent<UiRect>().At(0, 0, 0, 0, 1400, 80);
            r.AddComponent<UiButton>().KeyHint = "E";
        });
        var ui = UiSystem.Of(g.Engine);
        // Both values feed the layout and have to be set before Layout runs, since the boxes are
        // read straight afterwards.
        ui.ScreenSize = new Vector2(1280, 720);
        ui.InterfaceScale = interfaceScale;
        ui.Layout();
        return (g, card, scroll, row);
    }

    [Fact]
    public void A_box_too_big_for_the_window_shrinks_inside_it_with_its_list_clipped_whole()
    {
        var (g, card, scroll, row) = Card(1.5f);
        var canvas = new UiBox(0, 0, 1280, 720);
        // A margin of 16 units stays free on each side, leaving 1248 by 688. Height is the tighter
        // limit: 688 / 1000 allows a zoom of at most 0.688, against 0.78 for the width.
        Assert.True(card.Box.X >= 16 && card.Box.Y >= 16 && card.Box.Right <= canvas.W - 16 + 0.01f && card.Box.Bottom <= canvas.H - 16 + 0.01f, card.Box.ToString());
        Assert.Equal(card.Box.W / 1600f, card.Zoom, 3);
        Assert.Equal(card.Zoom, row.Zoom, 3);
        // The list's clip is its own shrunk view, not a view cut to the window before shrinking.
        var (v, c) = (scroll.Box, row.Clip);
        // The comparer adds up the four differences, so small float errors pass without rounding
        // each value.
        Assert.Equal((v.X, v.Y, v.W, v.H), (c.X, c.Y, c.W, c.H), (a, b) => Math.Abs(a.Item1 - b.Item1) + Math.Abs(a.Item2 - b.Item2) + Math.Abs(a.Item3 - b.Item3) + Math.Abs(a.Item4 - b.Item4) < 0.01f);
        // A tap on the row's middle, where it is drawn, reaches it.
        var hit = UiSystem.Of(g.Engine).HitTest(row.Box.Center * g.Engine.ActiveScene!.Find("Canvas")!.GetComponent<UiCanvas>()!.Scale);
        Assert.Equal("Row", hit?.Name);
    }

    [Fact]
    public void A_box_that_fits_is_left_as_laid_out()
    {
        // A smaller interface scale gives the canvas more units, enough for 1600 by 1000, so the
        // zoom must stay at exactly 1.
        var (_, card, _, row) = Card(0.6f);
        Assert.Equal((1600f, 1000f, 1f), (card.Box.W, card.Box.H, row.Zoom));
    }
}
