using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Tests.Cultivation;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tests.Production;

/// <summary>
/// Both stations worked from entering to leaving with key presses only: the hints a keyboard or a pad sends,
/// never a tap. Every button on the way has to answer its key while it is shown.
/// </summary>
public class StationKeysTests
{
    private static void Press(Garden g, string key, bool claimed = true)
    {
        g.Step();
        Assert.True(UiSystem.Of(g.Engine).PressKey(key) == claimed, $"'{key}' {(claimed ? "reached no button" : "was taken")}");
        g.Step();
    }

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

        Press(g, "C");
        Assert.True(g.Find("MixingChartPanel").ActiveInHierarchy);
        Press(g, "Escape");
        Assert.False(g.Find("MixingChartPanel").ActiveInHierarchy);
        Assert.True(Workshop.Mixer.OnMixingTable, "closing the chart leaves the station up");

        g.RunUntil(() => !Workshop.Mixer.Mixing, "the first mix ends", 10f);
        Press(g, "Space");
        g.RunUntil(() => !Workshop.Mixer.Mixing, "the second mix ends", 10f);
        Press(g, "T");
        Assert.Equal(2, g.Held(ItemType.VoltGrass));
        Press(g, "Escape");
        Assert.False(Workshop.Mixer.OnMixingTable);
        Assert.Equal(1, g.Held(ItemType.GreenAid));
        g.Host.AssertNoErrors();
    }

    [Fact]
    public void The_packing_table_is_worked_with_keys_alone_and_a_held_key_runs_the_count()
    {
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
        for (int f = 0; f < 180; f++) { ui.HoldKeys(new[] { "E" }, 1f / 60f); g.Step(); }
        Assert.Equal(25, QuantityPanelOf(g).currentQuantity);
        Press(g, "Enter");
        Press(g, "Space");
        g.RunUntil(() => !Workshop.Packer.Packing, "the pack ends", 5f);
        Press(g, "T");
        Press(g, "Escape");
        Assert.False(Workshop.Packer.OnPackingTable);
        Assert.Equal(24, g.Held(ItemType.LimeRush));
        Assert.Equal(1, g.Inventory.inventory.Where(s => s.itemType != ItemType.LimeRush).Sum(s => s.quantity));
        g.Host.AssertNoErrors();
    }

    private static QuantityPanelManager QuantityPanelOf(Garden g) => g.Engine.ActiveScene!.FindFirst<QuantityPanelManager>()!;

    private const float MixingMachineManagerEnter = Game.Production.MixingMachineManager.EnterSeconds + 0.05f;
    private const float PackingManagerEnter = Game.Production.PackingManager.EnterSeconds + 0.05f;
}
