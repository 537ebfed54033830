/*
 * Checks that the stations can be worked without a mouse, by sending key hints to UiSystem, which
 * hands each one to a shown button. Two tests play a full visit, one at the mixer and one at the
 * packing table, and check the goods at the end. The third uses taps to bring up each screen in
 * turn and runs CheckButtons on it. CheckButtons also collects the names of the buttons it passed,
 * and a closing list makes sure the expected ones were met.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Tests.Cultivation;
using Quorvane.Platform.Input;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Production;

/// <summary>
/// Both stations worked from entering to leaving with key presses only: the hints a keyboard or a pad sends,
/// never a tap. Every button on the way has to answer its key while it is shown.
/// </summary>
public class StationKeysTests
{
    /// <summary>
    /// Steps once before the press so that the buttons shown are up to date, and once after it so
    /// that the effect is in place for the next check. With claimed set to false, the key must be
    /// taken by no button.
    /// </summary>
    private static void Press(Garden g, string key, bool claimed = true)
    {
        g.Step();
        Assert.True(UiSystem.Of(g.Engine).PressKey(key) == claimed, $"'{key}' {(claimed ? "reached no button" : "was taken")}");
        g.Step();
    }

    /// <summary>
    /// Slots count from 0 and keys from 1, so the item in slot 0 answers to 1. The item must be in
    /// the bar, since First throws otherwise.
    /// </summary>
    private static int SlotKeyOf(Garden g, ItemType type) =>
        g.Inventory.inventorySlots.First(s => s.itemType == type).SlotID + 1;

    [Fact]
    public void The_mixer_is_worked_with_keys_alone_chart_included()
    {
        using var g = Workshop.Open();
        g.Give((ItemType.GreenAid, 3), (ItemType.Zap, 2));
        g.AimAt(g.Game.MixingTable!);
        Press(g, "E");
        g.Run(MixingMachineManagerEnter);
        Assert.True(Workshop.Mixer.OnMixingTable);

        Press(g, SlotKeyOf(g, ItemType.GreenAid).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // E opened the station from the table a moment ago and now raises the picker's count: a
        // key goes to whichever shown button carries it.
        for (int i = 0; i < 2; i++) Press(g, "E");
        // Escape with the picker up closes the picker, not the station.
        Press(g, "Escape");
        Assert.False(g.Find("QuantityPanel").ActiveInHierarchy);
        Assert.True(Workshop.Mixer.OnMixingTable);

        Press(g, SlotKeyOf(g, ItemType.GreenAid).ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int i = 0; i < 2; i++) Press(g, "E");
        Press(g, "Enter");
        Press(g, SlotKeyOf(g, ItemType.Zap).ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int i = 0; i < 2; i++) Press(g, "E");
        Press(g, "Enter");
        Press(g, "Space");
        Assert.True(Workshop.Mixer.Mixing);

        // The mix is still running here, so the chart has to open and close without disturbing it.
        Press(g, "C");
        Assert.True(g.Find("MixingChartPanel").ActiveInHierarchy);
        Press(g, "Escape");
        Assert.False(g.Find("MixingChartPanel").ActiveInHierarchy);
        Assert.True(Workshop.Mixer.OnMixingTable, "closing the chart leaves the station up");

        // The limit of 10 leaves room beyond the six-second mix; a mix that never ends fails here
        // instead of hanging the test.
        g.RunUntil(() => !Workshop.Mixer.Mixing, "the first mix ends", 10f);
        Press(g, "Space");
        g.RunUntil(() => !Workshop.Mixer.Mixing, "the second mix ends", 10f);
        Assert.True(g.Find("MixingContents").ActiveInHierarchy, "the mix is in the bowl");
        // One press takes the whole output, both VoltGrass together, and the bowl must empty with
        // it.
        Press(g, "T");
        Assert.Equal(2, g.Held(ItemType.VoltGrass));
        Assert.False(g.Find("MixingContents").ActiveInHierarchy, "the bowl empties once the mix is taken");
        Press(g, "Escape");
        Assert.False(Workshop.Mixer.OnMixingTable);
        // Three GreenAid less the two mixed leaves 1.
        Assert.Equal(1, g.Held(ItemType.GreenAid));
        g.Host.AssertNoErrors();
    }

    [Fact]
    public void The_packing_table_is_worked_with_keys_alone_and_a_held_key_runs_the_count()
    {
        // There are 30 bags for 25 LimeRush, so the harvest sets the limit and the count must stop
        // at 25.
        using var g = Workshop.Open(bags: 30);
        g.Give((ItemType.LimeRush, 25));
        g.AimAt(g.Game.PackagingTable!);
        Press(g, "E");
        g.Run(PackingManagerEnter);
        Assert.True(Workshop.Packer.OnPackingTable);

        Press(g, SlotKeyOf(g, ItemType.LimeRush).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Press(g, "E");
        // Held for three seconds: the count runs up to all 25 without 25 presses, and stops there.
        var ui = UiSystem.Of(g.Engine);
        // 180 frames of 1/60 s make three seconds. The held keys are passed again on each frame,
        // followed by a step. The single press before gave 1, so holding has to add the other 24.
        for (int f = 0; f < 180; f++) { ui.HoldKeys(new[] { "E" }, 1f / 60f); g.Step(); }
        Assert.Equal(25, QuantityPanelOf(g).currentQuantity);
        Press(g, "Enter");
        Press(g, "Space");
        g.RunUntil(() => !Workshop.Packer.Packing, "the pack ends", 5f);
        Press(g, "T");
        Press(g, "Escape");
        Assert.False(Workshop.Packer.OnPackingTable);
        Assert.Equal(24, g.Held(ItemType.LimeRush));
        // Sums everything that is not LimeRush: the one pack made is all that may have been added.
        // The other 24 units came back unpacked.
        Assert.Equal(1, g.Inventory.inventory.Where(s => s.itemType != ItemType.LimeRush).Sum(s => s.quantity));
        g.Host.AssertNoErrors();
    }

    /// <summary>
    /// The screens searched when a caller names none; those not shown at the time are skipped.
    /// </summary>
    private static readonly string[] StationScreens = { "MixingPanel", "PackingPanel", "QuantityPanel", "MixingChartPanel" };

    /// <summary>The hints the default pad buttons press; the cross's left and right step the bar's digits at a station.</summary>
    private static readonly HashSet<string> PadReaches = PadHints();

    /// <summary>
    /// Gathers the hints that the default bindings give to each pad button and to Start, then adds
    /// the digits 1 to 9, which a pad reaches by stepping along the bar. Case is ignored when hints
    /// are compared.
    /// </summary>
    private static HashSet<string> PadHints()
    {
        var bindings = new KeyBindings();
        var tokens = new List<string>();
        foreach (var pad in KeyNames.Pads.Append("Start")) bindings.TokensForPad(pad, tokens);
        var reach = new HashSet<string>(tokens, StringComparer.OrdinalIgnoreCase);
        for (int d = 1; d <= 9; d++) reach.Add(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return reach;
    }

    /// <summary>Every button a player can use now: shown, live, carrying a key a pad reaches too, and reached by a click at its middle.</summary>
    private static void CheckButtons(Garden g, string stage, bool withBar, HashSet<string> seen, string[]? screens = null)
    {
        var ui = UiSystem.Of(g.Engine);
        // Lays the screen out first, because the hit test below depends on current button
        // positions.
        ui.Layout();
        var buttons = new List<UiButton>();
        foreach (var name in screens ?? StationScreens)
            if (g.Find(name) is { ActiveInHierarchy: true } screen) screen.GetComponentsInChildren(buttons);
        // The bar's slots are not part of the station panels, so they are added separately, and
        // only those that answer now.
        if (withBar) buttons.AddRange(g.Inventory.inventorySlots.Select(s => s.Button!).Where(b => b.CanTap));
        // Without this, a stage showing no buttons would pass with nothing checked.
        Assert.NotEmpty(buttons);
        foreach (var b in buttons.Where(b => b.CanTap))
        {
            Assert.False(string.IsNullOrEmpty(b.KeyHint), $"{stage}: '{b.Owner.Name}' has no key");
            Assert.True(PadReaches.Contains(b.KeyHint!), $"{stage}: no pad button reaches '{b.Owner.Name}' ({b.KeyHint})");
            var canvas = b.Owner.GetComponentInParent<UiCanvas>()!;
            // The box is in canvas units, so its centre is multiplied by the canvas scale to get
            // the point to click.
            var hit = ui.HitTest(b.Owner.GetComponent<UiRect>()!.Box.Center * canvas.Scale);
            // The click may land on a label or icon inside the button, so the search goes up to
            // the enclosing button, which must be this very one and not something covering it.
            Assert.True(ReferenceEquals(hit?.GetComponentInParent<UiButton>(), b), $"{stage}: a click on '{b.Owner.Name}' lands on '{hit?.Name}'");
            seen.Add(b.Owner.Name);
        }
    }

    /// <summary>
    /// Buttons that cannot be tapped are skipped, so each picker is checked at 0 and again at 1,
    /// and each station before and after loading and after a product is made. That way a button
    /// live in only one of those states is still met.
    /// </summary>
    [Fact]
    public void Every_button_at_either_station_answers_a_key_a_pad_button_and_a_click_at_its_middle()
    {
        using var g = Workshop.Open(bags: 5);
        g.Give((ItemType.GreenAid, 2), (ItemType.Zap, 1), (ItemType.LimeRush, 2));
        var seen = new HashSet<string>();
        g.EnterMixing();
        CheckButtons(g, "mixer", withBar: true, seen);
        g.TapSlot(ItemType.GreenAid);
        CheckButtons(g, "mixer picker", withBar: false, seen);
        g.TapObject(g.Find("AddItem"), "AddItem");
        CheckButtons(g, "mixer picker at 1", withBar: false, seen);
        // Cancels this pick so that ChooseToMix can start again from the bar.
        g.TapObject(ButtonIn(g, "QuantityPanel", "CancelBtn"), "CancelBtn");
        g.ChooseToMix(ItemType.GreenAid, 1);
        g.ChooseToMix(ItemType.Zap, 1);
        CheckButtons(g, "mixer ready", withBar: true, seen);
        g.MixOne();
        CheckButtons(g, "mixer output", withBar: true, seen);
        g.TapIn("MixingPanel", "ChartBtn");
        // The chart covers the panel under it: only its own button is there to press.
        CheckButtons(g, "chart", withBar: false, seen, new[] { "MixingChartPanel" });
        g.Step();
        g.TapObject(ButtonIn(g, "MixingChartPanel", "CloseBtn"), "CloseBtn");
        g.TapIn("MixingPanel", "LeaveMixingBtn");

        g.EnterPacking();
        CheckButtons(g, "packer", withBar: true, seen);
        g.TapSlot(ItemType.LimeRush);
        CheckButtons(g, "packer picker", withBar: false, seen);
        g.TapObject(g.Find("AddItem"), "AddItem");
        CheckButtons(g, "packer picker at 1", withBar: false, seen);
        g.TapObject(g.Find("PackingOkBtn"), "PackingOkBtn");
        CheckButtons(g, "packer ready", withBar: true, seen);
        g.PackOne();
        CheckButtons(g, "packer output", withBar: true, seen);

        // CheckButtons looks only at what is live, so this list catches a button that never became
        // usable at any stage.
        foreach (var name in new[] { "MixButton", "ChartBtn", "LeaveMixingBtn", "TakeOutputBtn", "AddItem", "SubtractItem", "MixingMachineOkBtn",
                     "PackingOkBtn", "CancelBtn", "CloseBtn", "PackButton", "LeavePackingBtn" })
            Assert.Contains(name, seen);
    }

    /// <summary>
    /// Searches inside one screen only, and Single fails if the name is missing there or used
    /// twice.
    /// </summary>
    private static Platform.Scene.SceneObject ButtonIn(Garden g, string screen, string name)
    {
        var all = new List<UiButton>();
        g.Find(screen).GetComponentsInChildren(all);
        return all.Single(b => b.Owner.Name == name).Owner;
    }

    private static QuantityPanelManager QuantityPanelOf(Garden g) => g.Engine.ActiveScene!.FindFirst<QuantityPanelManager>()!;

    /// <summary>
    /// Waits slightly longer than the entering time, so the station is up before the next key is
    /// pressed.
    /// </summary>
    private const float MixingMachineManagerEnter = Game.Production.MixingMachineManager.EnterSeconds + 0.05f;
    private const float PackingManagerEnter = Game.Production.PackingManager.EnterSeconds + 0.05f;
}
