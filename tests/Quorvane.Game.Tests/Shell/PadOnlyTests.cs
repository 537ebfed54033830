/*
 * Plays the game with a pad alone and checks that buttons, panels and whole errands can be reached
 * and finished that way. PadPlayer turns presses and stick pushes into PadRouter calls, reads the
 * resulting focus back from the UiSystem and steers by comparing button centres. The errand tests
 * act through it from start to end, while the reach tests open a panel by direct calls first and
 * then let Unreachable search outward from where the focus lands. Press runs the frame callback
 * afterwards; stick pushes and focus steps run no frame, so a test that needs one must step the
 * host itself.
 */
using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Support;
using Quorvane.Game.Tests.Customers;
using Quorvane.Game.Tests.Shop;
using Quorvane.Platform;
using Quorvane.Platform.Input;
using Quorvane.Platform.Storage;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Shell;

/// <summary>
/// A player with a pad and nothing else: no pointer, no keyboard. Buttons are reached only through what the
/// pad's buttons and stick do to the interface, as the desktop routes them.
/// </summary>
public sealed class PadPlayer
{
    private readonly Engine _engine;
    /// <summary>
    /// Supplied by the test, because the hosts these players run on are stepped through different
    /// objects.
    /// </summary>
    private readonly Action _frame;
    public UiSystem Ui { get; }
    public PadRouter Router { get; }

    public PadPlayer(Engine engine, Action frame)
    {
        _engine = engine;
        _frame = frame;
        Ui = UiSystem.Of(engine);
        Router = new PadRouter(Ui, PlayerSettings.Of(engine).Bindings);
    }

    /// <summary>
    /// Asked afresh on each step, so StepFocus changes from cross to stick as soon as a screen
    /// opens.
    /// </summary>
    public bool Walking => !Ui.ScreenUp();
    /// <summary>
    /// Read from the static inventory at each press; a missing inventory counts as false.
    /// </summary>
    private static bool BarSteps => InventoryManager.instance is { AnyScreenInUse: true };

    public void Press(string pad)
    {
        Router.Press(pad, BarSteps);
        _frame();
    }

    /// <summary>One push of the stick and back to rest.</summary>
    public void Push(int across, int down)
    {
        // The stick is held for one sixtieth of a second at 0.9 of full tilt, then the zero vector
        // brings it to rest, so the next push counts as a new one and not as the same direction
        // still held.
        Router.Stick(new Vector2(across, down) * 0.9f, 1f / 60f);
        Router.Stick(Vector2.Zero, 1f / 60f);
    }

    /// <summary>One focus step as the player would make it: the stick on a screen, the cross while walking.</summary>
    public void StepFocus(int across, int down)
    {
        // While walking, across wins over down, and (0, 0) falls through to "Down", so callers
        // must not pass zeros when they mean no movement.
        if (!Walking) { Push(across, down); return; }
        Router.Press(across < 0 ? "Left" : across > 0 ? "Right" : down < 0 ? "Up" : "Down");
    }

    /// <summary>Steer the focus onto <paramref name="target"/> the way a player would: towards it, step by step.</summary>
    public void FocusOn(UiButton target)
    {
        // Sixty rounds bound the search, so a button that cannot be reached ends in the assertion
        // below and not in an endless loop.
        for (int i = 0; i < 60 && !ReferenceEquals(Ui.LivePadFocus, target); i++)
        {
            // With no live focus there is nothing to measure from, so a step down makes it land
            // somewhere and the next round starts steering.
            if (Ui.LivePadFocus is not { } at) { StepFocus(0, 1); continue; }
            var d = Centre(target) - Centre(at);
            var before = at;
            // The longer distance is tried first. A target 300 to the right and 40 below gives d =
            // (300, 40), so the step is (1, 0); if the focus stays put, (0, 1) follows. The second
            // step is skipped when the other distance is 0, as it would have no direction.
            bool wide = MathF.Abs(d.X) > MathF.Abs(d.Y);
            if (wide) StepFocus(Math.Sign(d.X), 0); else StepFocus(0, Math.Sign(d.Y));
            // Nothing that way on the main axis: try the other one.
            if (ReferenceEquals(Ui.LivePadFocus, before) && (wide ? d.Y : d.X) != 0)
            {
                if (wide) StepFocus(0, Math.Sign(d.Y)); else StepFocus(Math.Sign(d.X), 0);
            }
        }
        Assert.True(ReferenceEquals(Ui.LivePadFocus, target), $"the pad's focus never reached '{target.Owner.Name}' (it rests on '{Ui.LivePadFocus?.Owner.Name}')");
    }

    /// <summary>Focus the button and press the Use button on it.</summary>
    public void Choose(UiButton target)
    {
        FocusOn(target);
        // The button is looked up in the bindings on each call, so Choose follows a rebound Use;
        // Use must have a pad button.
        Press(PlayerSettings.Of(_engine).Bindings.PadOf("Use")!);
    }

    private static Vector2 Centre(UiButton b) => b.Owner.GetComponent<UiRect>()!.Box.Center;

    /// <summary>
    /// The live buttons the focus cannot reach from where it lands, moving with the stick on a screen or the
    /// cross while walking. Leaves the focus where it was.
    /// </summary>
    public List<string> Unreachable()
    {
        // A breadth-first search over the focus moves. The live buttons are gathered before the
        // first step, so one that comes alive during the walk is not reported.
        var live = new List<UiButton>();
        Ui.LiveButtons(live);
        var keep = Ui.PadFocus;
        // Clearing the focus makes the first step choose the landing button. If none takes it, the
        // queue stays empty and every live button is returned as unreachable.
        Ui.PadFocus = null;
        StepFocus(0, 1);
        var seen = new HashSet<UiButton>();
        var todo = new Queue<UiButton>();
        if (Ui.LivePadFocus is { } start) { seen.Add(start); todo.Enqueue(start); }
        (int, int)[] ways = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        while (todo.Count > 0)
        {
            var at = todo.Dequeue();
            foreach (var (x, y) in ways)
            {
                // The focus is put back before each of the four tries, since the try before may
                // have moved it. A button is queued only the first time it is seen, which is what
                // ends the search.
                Ui.PadFocus = at;
                StepFocus(x, y);
                if (Ui.LivePadFocus is { } next && seen.Add(next)) todo.Enqueue(next);
            }
        }
        Ui.PadFocus = keep;
        // The parent's name goes in front because rows share button names: two different
        // AddToCartBtn would otherwise read the same in a failure.
        return live.Where(b => !seen.Contains(b)).Select(b => b.Owner.Parent?.Name + "/" + b.Owner.Name).ToList();
    }
}

public class PadOnlyTests
{
    private static PadPlayer PadOf(Shopping s) => new(s.Play.Engine, () => s.Step());

    private static UiButton Button(Shopping s, string name) => Shopping.ButtonOf(s.Find(name));

    [Fact]
    public void With_only_a_pad_the_player_opens_the_shop_picks_an_amount_on_a_row_and_buys_it()
    {
        using var s = new Shopping(coins: 200);
        var pad = PadOf(s);
        pad.Choose(Button(s, "ShopBtn"));
        Assert.True(s.Shown("ShopPanel"));
        // The first step leaves the HUD's shop button for the shop's first row.
        pad.StepFocus(0, 1);
        // The focus rests on a button inside the row, so it is the button's parent that is
        // compared with the row.
        Assert.Same(s.Row("Watering Can"), pad.Ui.LivePadFocus?.Owner.Parent);

        var row = s.Row("Green Seeds");
        pad.FocusOn(Shopping.ButtonOf(Shopping.Child(row, "AddToCartBtn")));
        // The amount triggers and the cross's confirm reach the focused row, not the first one.
        pad.Press("RT");
        // Two up and one down end at 2, which fits a row that begins at 1: 2, 3, 2.
        pad.Press("RT");
        pad.Press("LT");
        Assert.Equal("2", s.RowText("Green Seeds", "Quantity"));
        // On a list the cross moves over the rows; its confirm does not add the row under it.
        var add = Shopping.ButtonOf(Shopping.Child(row, "AddToCartBtn"));
        pad.Press("Down");
        Assert.NotSame(add, pad.Ui.LivePadFocus);
        pad.Press("Up");
        Assert.Same(add, pad.Ui.LivePadFocus);
        // Still 0 after the triggers and the moves, so the 2 below can only come from the A press.
        Assert.Equal("0", s.Text("ItemCountText"));
        pad.Press("A");
        Assert.Equal("2", s.Text("ItemCountText"));

        pad.Press("Back"); // the cart
        Assert.True(s.Shown("CartBuyBtn"));
        int before = s.Coins;
        pad.Choose(Button(s, "CartBuyBtn"));
        Assert.Equal(before - 15, s.Coins); // 2 × 7.99, cut to whole coins
        s.AssertNoErrors();
    }

    [Fact]
    public void Walking_the_focus_down_the_shop_scrolls_each_row_it_lands_on_into_sight_and_back_up()
    {
        using var s = new Shopping();
        s.OpenShop();
        var pad = PadOf(s);
        // The bottom row is visited first and the top row second, so the list has to scroll both
        // ways.
        var last = Shopping.ButtonOf(Shopping.Child(s.Row("Mixing Station"), "AddToCartBtn"));
        var first = Shopping.ButtonOf(Shopping.Child(s.Row("Watering Can"), "AddToCartBtn"));
        foreach (var target in new[] { last, first })
        {
            pad.FocusOn(target);
            // FocusOn runs no frame, so the layout is brought up to date by hand before the box
            // and its clip are read. Only the centre is tested; a row cut at its edge still
            // passes.
            pad.Ui.Layout();
            var r = target.Owner.GetComponent<UiRect>()!;
            Assert.True(r.Clip.Contains(r.Box.Center), $"the focused '{target.Owner.Parent!.Name}' is scrolled out of sight");
        }
    }

    [Fact]
    public void With_only_a_pad_the_player_takes_an_item_from_the_bar_and_the_use_button_uses_again_after_walking_off()
    {
        using var s = new Shopping();
        InventoryManager.instance!.AddItem(ItemType.GreenSeeds, 3);
        var pad = PadOf(s);
        var slot = Button(s, "Slot1");
        pad.Choose(slot);
        Assert.True(GameManager.instance!.PickedObj, "the seeds from the bar are in hand");
        Assert.Same(slot, pad.Ui.LivePadFocus);

        // The stick is pushed directly and not brought back to rest: with no screen up this is
        // walking, which must drop the focus from the slot.
        pad.Router.Stick(new Vector2(0, -1), 1f / 60f);
        Assert.Null(pad.Ui.PadFocus);
    }

    [Fact]
    public void With_only_a_pad_the_player_moves_goods_from_the_bar_onto_a_shelf()
    {
        using var s = new Shopping();
        var screen = ShelfUIManager.instance!;
        var shelf = screen.shelfStorage!;
        InventoryManager.instance!.AddItem(ItemType.Minty, 3);
        s.AimAt(shelf.Owner);
        var pad = PadOf(s);
        pad.Choose(Button(s, "ShelfStorage_Btn"));
        Assert.True(screen._IsShelfOpen);

        pad.Press("Right"); // the first bar slot that answers
        Assert.True(s.Shown("QuantityPanel"));
        // Two presses of A and one of LB leave the amount at 1, so of the 3 Minty one goes onto
        // the shelf and 2 stay in the inventory.
        pad.Press("A");
        pad.Press("A");
        pad.Press("LB");
        Assert.Equal("Qty: 1", s.Text("QuantityTxt"));
        pad.Choose(Button(s, "ShelfOkBtn"));
        Assert.Equal(1, shelf.CountOf(ItemType.Minty));
        Assert.True(InventoryManager.instance.HasItem(ItemType.Minty, 2));
        s.AssertNoErrors();
    }

    [Fact]
    public void With_only_a_pad_the_player_opens_a_message_and_accepts_the_deal()
    {
        using var d = new Deals();
        // At least one message must have arrived before Entries[0] is read.
        d.WaitForMessages(1);
        var pad = new PadPlayer(d.Host.Engine, () => d.Host.Step());
        pad.Choose(d.Host.Find("PhoneBtn").GetComponent<UiButton>()!);
        Assert.True(d.Host.IsShown("MobilePanel"));
        var entry = d.Entries[0];
        pad.Choose(entry.GetComponent<UiButton>()!);
        Assert.True(d.ChatShown);
        pad.Choose(d.Chat.ReplyButton!);
        Assert.NotNull(entry.CustomerObject);
        Assert.True(entry.CustomerObject!.ActiveInHierarchy, "the accepted customer waits in the town");
        d.Host.AssertNoErrors();
    }

    [Fact]
    public void A_stray_bumper_on_the_menu_or_the_pause_panel_neither_quits_nor_restarts_while_the_focus_still_reaches_quit()
    {
        // Counts close requests over both halves: the menu's Quit brings it to 1, so the pause
        // panel must hold it at 1 through the bumpers and reach 2 with its own Quit.
        int asked = 0;
        // The block disposes the menu's host before the garden is created, so the two never run
        // side by side.
        using (var g = new GameTestHost())
        {
            g.Engine.CloseRequested += () => asked++;
            g.LoadScene(GameScenes.Menu);
            var menuPad = new PadPlayer(g.Engine, () => g.Step());
            // LB is put-down and RB the punch: the letters Quit and Rate Us show on the keyboard.
            menuPad.Press("LB");
            menuPad.Press("RB");
            Assert.Equal(0, asked);
            Assert.False(g.IsShown("AddressPanel"));
            Assert.Equal(GameScenes.Menu, g.ActiveSceneIndex);
            menuPad.Choose(g.Button("QuitBtn"));
            Assert.Equal(1, asked);
            g.AssertNoErrors();
        }

        using var play = new Cultivation.Garden();
        play.Engine.CloseRequested += () => asked++;
        var pad = new PadPlayer(play.Engine, () => play.Host.Step());
        pad.Press("Start");
        Assert.True(play.Host.IsShown("PausePanel"));
        // The scene object is kept because a restart would load the same scene again, which a
        // comparison of scene numbers would miss.
        var scene = play.Engine.ActiveScene;
        pad.Press("LB");
        pad.Press("RB");
        // Thirty steps give a delayed quit or restart time to show itself before the checks.
        play.Host.Step(30);
        Assert.Equal(1, asked);
        Assert.Same(scene, play.Engine.ActiveScene);
        Assert.True(play.Host.IsShown("PausePanel"));
        pad.Choose(play.Host.Button("QuitBtn"));
        Assert.Equal(2, asked);
        play.AssertClean();
    }

    /// <summary>
    /// "walking" has no case in the switch below, so it tests the interface with no panel opened.
    /// </summary>
    public static TheoryData<string> Panels() => new() { "walking", "shop", "cart", "shelf", "quantity", "pause", "day report" };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Every_live_button_of_a_panel_is_in_reach_of_the_pads_focus(string panel)
    {
        using var s = new Shopping();
        // Goods go into the inventory first, so that the bar has filled slots to reach and
        // "quantity" has something in Slot1 to tap.
        InventoryManager.instance!.AddItem(ItemType.Minty, 3);
        InventoryManager.instance.AddItem(ItemType.GreenSeeds, 2);
        var pad = PadOf(s);
        switch (panel)
        {
            case "shop": s.OpenShop(); break;
            case "cart": s.OpenShop(); s.Add("Green Seeds", 2); s.Tap("ViewCartBtn"); break;
            case "shelf" or "quantity":
                s.AimAt(ShelfUIManager.instance!.shelfStorage!.Owner);
                s.Tap("ShelfStorage_Btn");
                if (panel == "quantity") s.Tap("Slot1");
                break;
            case "pause": s.Tap("PauseBtn"); break;
            // The button is switched on by hand, which spares the test from playing through a day.
            case "day report": s.Find("StartNewDayBtn").SetActive(true); s.Tap("StartNewDayBtn"); break;
        }
        s.Step();
        var live = new List<UiButton>();
        pad.Ui.LiveButtons(live);
        // Without this check a panel with no live buttons would pass, since Unreachable would have
        // nothing to report.
        Assert.True(live.Count >= 1, $"the {panel} shows no live button");
        // The list's last row is out of sight until the focus brings it in.
        if (panel == "shop") Assert.Contains(Shopping.ButtonOf(Shopping.Child(s.Row("Mixing Station"), "AddToCartBtn")), live);
        Assert.Empty(pad.Unreachable());
    }
}

public class PadReachTests
{
    public static TheoryData<string> Screens() => new() { "phone", "chat", "haggle", "mixer", "mixer picker", "packer" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_live_button_of_the_phone_and_the_stations_is_in_reach_of_the_pads_focus(string screen)
    {
        // These three build on each other: "phone" stops at the open phone, "chat" taps the first
        // entry, and "haggle" goes on to the counter offer.
        if (screen.StartsWith("phone", StringComparison.Ordinal) || screen is "chat" or "haggle")
        {
            using var d = new Deals();
            d.WaitForMessages(2);
            d.OpenPhone();
            if (screen != "phone") Assert.True(d.Entries[0].GetComponent<UiButton>()!.Tap());
            if (screen == "haggle") d.Tap(d.Chat.CounterOfferButton, "Haggle");
            d.Host.Step();
            AssertAllInReach(new PadPlayer(d.Host.Engine, () => d.Host.Step()), screen);
            return;
        }
        using var g = Production.Workshop.Open(bags: 5);
        Production.Workshop.Give(g, (ItemType.GreenAid, 3), (ItemType.Zap, 2));
        // Both "mixer" and "mixer picker" match the prefix; the picker then needs the extra key
        // press below.
        if (screen.StartsWith("mixer", StringComparison.Ordinal)) Production.Workshop.EnterMixing(g);
        else Production.Workshop.EnterPacking(g);
        if (screen == "mixer picker") Assert.True(UiSystem.Of(g.Engine).PressKey("1"));
        g.Step();
        AssertAllInReach(new PadPlayer(g.Engine, () => g.Step()), screen);
    }

    private static void AssertAllInReach(PadPlayer pad, string screen)
    {
        var live = new List<UiButton>();
        pad.Ui.LiveButtons(live);
        Assert.True(live.Count >= 2, $"the {screen} shows {live.Count} live button(s)");
        // Unreachable picks stick or cross by ScreenUp, so if this were false the search would
        // test the walking route instead.
        Assert.True(pad.Ui.ScreenUp(), $"the {screen} counts as a screen, where the stick moves the focus");
        Assert.Empty(pad.Unreachable());
    }
}
