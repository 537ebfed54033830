/*
 * Plays the mixing station the way a player would, on a game opened by Workshop.Open, and checks
 * what each visit leaves behind. A visit runs in a fixed order: give items, EnterMixing, choose
 * the harvest, choose the ingredient, mix, then take the product or leave. Time only moves when
 * the test runs it, so timed effects can be checked just before and just after they are due.
 * Results are read from the output store, the inventory, the saved DrugType keys and the analytics
 * events.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Production;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Cultivation;
using Quorvane.Platform.Services;

namespace Quorvane.Game.Tests.Production;

public class MixingStationTests
{
    /// <summary>
    /// Each mix uses up one harvest and one ingredient. With 3 GreenAid and 2 Zap loaded, two mixes
    /// leave 1 GreenAid and 0 Zap at the machine, and leaving puts that 1 back in the bar.
    /// </summary>
    [Fact]
    public void Three_GreenAid_with_two_Zap_make_two_VoltGrass_one_six_second_mix_each_and_leaving_returns_the_GreenAid()
    {
        using var g = Workshop.Open();
        g.Give((ItemType.GreenAid, 3), (ItemType.Zap, 2), (ItemType.Energex, 1), (ItemType.GreenSeeds, 1));
        // Read before entering, so the distance check compares the player with where the spot was
        // before anything moved.
        var spot = g.Find("MixingStandSpot").Transform.Position;
        g.EnterMixing();
        Assert.True(Workshop.Mixer.OnMixingTable);
        Assert.True(g.Game.DisableRay);
        Assert.Equal("MixingCam", g.DrawingCamera?.Owner.Name);
        Assert.True(System.Numerics.Vector3.Distance(spot, g.Player.Transform.Position) < 0.01f, "the player stands at the machine");
        Assert.False(g.Find(PlayerBuilder.OverlayName).ActiveSelf);
        Assert.True(g.Player.GetComponent<Presentation.BodyFade>()!.Opacity < 0.5f, "the body does not hide the machine in the close-up");
        Assert.False(g.Find("Minimap").ActiveSelf, "the corner map would cover the panel's Leave button");
        Assert.False(g.Find("PunchBtn").ActiveInHierarchy);
        // Only harvest and ingredients answer taps at the machine.
        Assert.False(g.Inventory.inventorySlots.First(s => s.itemType == ItemType.GreenSeeds).Button!.Interactable);

        // Choosing takes the units out of the bar at once: all 3 GreenAid are loaded here, so Held
        // drops to 0. The mix button stays hidden until the ingredient side is filled too.
        g.ChooseToMix(ItemType.GreenAid, 3);
        Assert.Equal("x3", g.TextIn("MixingPanel", "ProductCount"));
        Assert.False(g.Find("MixButton").ActiveInHierarchy);
        g.ChooseToMix(ItemType.Zap, 2);
        Assert.True(g.CanTap("MixingPanel", "MixButton"));
        Assert.Equal(0, g.Held(ItemType.GreenAid));
        // With both sides loaded no slot answers, so nothing more can be added until one side runs
        // out.
        Assert.All(g.Inventory.inventorySlots, s => Assert.False(s.Button!.Interactable));

        g.TapIn("MixingPanel", "MixButton");
        Assert.False(g.CanTap("MixingPanel", "MixButton"));
        Assert.False(g.CanTap("MixingPanel", "LeaveMixingBtn"));
        // The runs add up to 2 + 3.9 = 5.9 s, then 6.05 s, which brackets the six-second mix from
        // both sides. The particles are already gone at 5.9 s, before the product is delivered.
        g.Run(2f);
        Assert.True(g.Find("MixingParticles").ActiveInHierarchy);
        Assert.Equal(1, g.Host.Audio.CountOf("Sfx_Mixer"));
        Assert.True(g.Find("Blades").GetComponent<BladeSpin>()!.Spinning);
        g.Run(3.9f);
        Assert.Equal(0, Workshop.MixOutput.CountOf(ItemType.VoltGrass)); // still on the machine at 5.9 s
        Assert.False(g.Find("MixingParticles").ActiveInHierarchy);
        g.Run(0.15f);
        Assert.Equal(1, Workshop.MixOutput.CountOf(ItemType.VoltGrass));
        Assert.True(g.CanTap("MixingPanel", "LeaveMixingBtn"));

        g.MixOne();
        Assert.Equal(2, Workshop.MixOutput.CountOf(ItemType.VoltGrass));
        Assert.Equal("VoltGrass", g.TextIn("MixingPanel", "OutputName"));
        // The ingredient ran out: its slots answer again, the harvest's do not.
        Assert.False(g.Find("MixButton").ActiveInHierarchy);
        Assert.True(g.Inventory.inventorySlots.First(s => s.itemType == ItemType.Energex).Button!.Interactable);

        g.TapIn("MixingPanel", "LeaveMixingBtn");
        // Leaving has to undo what entering changed: the checks from here on mirror those made
        // after EnterMixing, for the ray, camera, overlay, slots, minimap and punch button.
        Assert.Equal(1, g.Held(ItemType.GreenAid));
        Assert.Equal(0, g.Held(ItemType.Zap));
        Assert.False(Workshop.Mixer.OnMixingTable);
        Assert.False(g.Game.DisableRay);
        Assert.NotEqual("MixingCam", g.DrawingCamera?.Owner.Name);
        Assert.True(g.Find(PlayerBuilder.OverlayName).ActiveSelf);
        Assert.All(g.Inventory.inventorySlots, s => Assert.True(s.Button!.Interactable));
        Assert.True(g.Find("Minimap").ActiveSelf);
        Assert.True(g.Find("PunchBtn").ActiveInHierarchy);
        g.Host.AssertNoErrors();
    }

    /// <summary>
    /// Index is both the place on the chart and the suffix of the saved key, so row 3 writes
    /// DrugType3. The reported name depends on the ingredient alone: Zap sends Zap_Mixed for
    /// VoltGrass and VoltVine alike. The names are compared exactly, including EnergexMixed, which
    /// has no underscore.
    /// </summary>
    [Fact]
    public void Every_row_of_the_recipe_table_makes_its_product_marks_its_chart_place_and_reports_its_name()
    {
        using var g = Workshop.Open();
        var analytics = g.Host.Analytics;
        (ItemType Base, ItemType Ingredient, ItemType Product, int Index, string Name)[] table =
        {
            (ItemType.GreenAid, ItemType.Energex, ItemType.LimeRush, 0, "EnergexMixed"),
            (ItemType.GreenAid, ItemType.HotDrop, ItemType.SpiceBud, 1, "HotDrop_Mixed"),
            (ItemType.GreenAid, ItemType.Fuel, ItemType.FocusAid, 2, "Fuel_Mixed"),
            (ItemType.GreenAid, ItemType.Zap, ItemType.VoltGrass, 3, "Zap_Mixed"),
            (ItemType.GreenAid, ItemType.Minty, ItemType.FrostBud, 4, "Minty_Mixed"),
            (ItemType.PurpleAid, ItemType.Energex, ItemType.VioletRush, 5, "EnergexMixed"),
            (ItemType.PurpleAid, ItemType.HotDrop, ItemType.ChilliBloom, 6, "HotDrop_Mixed"),
            (ItemType.PurpleAid, ItemType.Fuel, ItemType.FocusBloom, 7, "Fuel_Mixed"),
            (ItemType.PurpleAid, ItemType.Zap, ItemType.VoltVine, 8, "Zap_Mixed"),
            (ItemType.PurpleAid, ItemType.Minty, ItemType.FrostVibe, 9, "Minty_Mixed"),
        };
        foreach (var (b, ing, product, index, name) in table)
        {
            g.Give((b, 1), (ing, 1));
            // Once both sides ran out only ingredients answer, and after an ingredient only GreenAid: a fresh
            // visit starts each row from its harvest.
            g.EnterMixing();
            g.ChooseToMix(b, 1);
            g.ChooseToMix(ing, 1);
            g.MixOne();
            Assert.Equal(1, Workshop.MixOutput.CountOf(product));
            Assert.Equal(1, g.Store.GetInt("DrugType" + index));
            // Reads the newest event, so nothing else may be logged between the mix report and the
            // end of MixOne.
            Assert.Equal(new AnalyticsEvent("On_Cus_Order", "Cus_Order_", Text: name), analytics.Events[^1]);
            // An output holds one kind at a time, so this product must be taken before the next
            // row can deliver a different one.
            g.TakeOutput("MixingPanel");
            Assert.Equal(1, g.Held(product));
            g.TapIn("MixingPanel", "LeaveMixingBtn");
            g.Inventory.RemoveItem(product, 1); // keeps the nine-slot bar free for the next row
        }
        Assert.Equal(10, analytics.Named("On_Cus_Order").Count);
        // Ten keys each holding exactly 1 show that the key is a found mark for its own row.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => 1), Enumerable.Range(0, 10).Select(i => g.Store.GetInt("DrugType" + i)));
        g.Host.AssertNoErrors();
    }

    [Fact]
    public void The_chart_shows_a_mystery_until_a_product_is_first_mixed_and_a_second_mix_logs_again_without_changing_the_key()
    {
        using var g = Workshop.Open();
        var analytics = g.Host.Analytics;
        // Written after the scene has opened, so the chart can only show place 7 if it reads the
        // store later than that. Place 4 comes from the mixes below.
        g.Store.SetInt("DrugType7", 1); // FocusBloom was found in an earlier run
        g.Give((ItemType.GreenAid, 2), (ItemType.Minty, 2));
        g.EnterMixing();
        g.ChooseToMix(ItemType.GreenAid, 2);
        g.ChooseToMix(ItemType.Minty, 2);
        g.MixOne();
        // Taken between the two mixes, so the last check ignores the saves made by the first one.
        int saves = g.Store.SaveCount;
        g.MixOne();
        // The key is a flag and not a count: two mixes leave it at 1, while the event is logged
        // both times.
        Assert.Equal(1, g.Store.GetInt("DrugType4"));
        Assert.Equal(2, analytics.Named("On_Cus_Order").Count);

        g.TapIn("MixingPanel", "ChartBtn");
        var chart = g.Find("MixingChartPanel").GetComponent<MixingChartManager>()!;
        var known = Enumerable.Range(0, 10).Where(i => chart.ProductIcons[i].ActiveSelf).ToArray();
        Assert.Equal(new[] { 4, 7 }, known);
        // Unequal flags mean that exactly one of the two pictures, product or mystery, shows at
        // each of the ten places.
        Assert.All(Enumerable.Range(0, 10), i => Assert.NotEqual(chart.ProductIcons[i].ActiveSelf, chart.MysteryImg[i].ActiveSelf));
        Assert.Equal("FrostBud", chart.ProductIcons[4].Transform.Find("FrostBudName")!.Owner.GetComponent<Platform.UI.UiText>()!.PlainText);
        Assert.True(saves < g.Store.SaveCount);
    }

    [Fact]
    public void Mix_with_no_harvest_held_warns_Add_Product_Quantity()
    {
        using var g = Workshop.Open();
        g.EnterMixing();
        Workshop.Mixer.MixFunBtn(); // the button is hidden then; the operation still refuses on its own
        Assert.Equal("Add Product Quantity", g.Warning);
        // The refusal must come before any mix starts, or an empty machine would be left running.
        Assert.False(Workshop.Mixer.Mixing);
    }
}
