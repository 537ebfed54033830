/*
 * Follows harvest through the packing station: it is loaded from the bar, put into plastic bags
 * one pack at a time, and delivered to the packing output. The number of bags lives in the store
 * under Purchase_Plastic Bag, and the panel text, the models on the table and the limit on loading
 * must agree with it. QuestCounter takes the quest manager's place to record what packing reports.
 * Further tests cover purchases, the second tutorial day and the button offered at the table.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Days;
using Quorvane.Game.Items;
using Quorvane.Game.Production;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tests.Core;
using Quorvane.Game.Tests.Cultivation;

namespace Quorvane.Game.Tests.Production;

/// <summary>
/// Keeps each reported type in order, duplicates included, so a test can check both how many
/// reports were sent and which.
/// </summary>
public sealed class QuestCounter : IQuestManager
{
    public List<Quest.questType> Reports { get; } = new();
    public void CheckQuestLimit(Quest.questType Type) => Reports.Add(Type);
}

public class PackagingStationTests
{
    /// <summary>
    /// The loading limit is the smaller of harvest and bags: with 5 LimeRush and 2 bags, 2 are
    /// loaded and 3 stay in the bar.
    /// </summary>
    [Fact]
    public void Two_bags_with_five_LimeRush_allow_two_and_packing_both_gives_two_packs_and_an_empty_stock()
    {
        using var g = Workshop.Open(bags: 2);
        var quests = new QuestCounter();
        QuestReports.Register(g.Engine, quests);
        g.Give((ItemType.LimeRush, 5), (ItemType.Energex, 1));
        var spot = g.Find("PackagingStandSpot").Transform.Position;
        g.EnterPacking();
        Assert.Equal("PackingCam", g.DrawingCamera?.Owner.Name);
        Assert.True(System.Numerics.Vector3.Distance(spot, g.Player.Transform.Position) < 0.01f);
        Assert.Equal("x2", g.TextIn("PackingPanel", "BagsCount"));
        Assert.False(g.Inventory.inventorySlots.First(s => s.itemType == ItemType.Energex).Button!.Interactable);

        g.TapSlot(ItemType.LimeRush);
        // Tries four taps although only two can count. The CanTap check skips the rest once the
        // button stops answering at the limit.
        for (int i = 0; i < 4; i++)
            if (g.Find("AddItem").GetComponent<Platform.UI.UiButton>()!.CanTap) g.TapObject(g.Find("AddItem"), "AddItem");
        Assert.Equal("Qty: 2", g.Host.Text("QuantityTxt"));
        g.TapObject(g.Find("PackingOkBtn"), "PackingOkBtn");
        Assert.Equal(3, g.Held(ItemType.LimeRush));
        Assert.Equal("x2", g.TextIn("PackingPanel", "ProductCount"));

        g.TapIn("PackingPanel", "PackButton");
        // The bag is spent when the pack starts, 2 down to 1, well before the product arrives
        // between 2.6 and 2.8 s. Leaving is blocked during that time.
        Assert.Equal(1, g.Store.GetInt("Purchase_Plastic Bag"));
        Assert.False(g.CanTap("PackingPanel", "LeavePackingBtn"));
        g.Run(2.6f);
        Assert.Equal(0, Workshop.PackOutput.CountOf(ItemType.LimeRushPack));
        g.Run(0.2f);
        Assert.Equal(1, Workshop.PackOutput.CountOf(ItemType.LimeRushPack));
        foreach (var sound in new[] { "SeedPack", "SeedPack2", "PacketTrans" }) Assert.Equal(1, g.Host.Audio.CountOf("Sfx_" + sound));
        Assert.Equal(2, g.Host.Audio.CountOf("Sfx_Lid"));

        g.PackOne();
        Assert.Equal(2, Workshop.PackOutput.CountOf(ItemType.LimeRushPack));
        Assert.Equal("x0", g.TextIn("PackingPanel", "BagsCount"));
        Assert.Equal(0, g.Store.GetInt("Purchase_Plastic Bag"));
        Assert.False(g.Find("PackButton").ActiveInHierarchy);
        // One report for each finished pack, so two packs give two entries of the same type.
        Assert.Equal(new[] { Quest.questType.PackProducts, Quest.questType.PackProducts }, quests.Reports);

        // No bags left: choosing is refused.
        g.TapSlot(ItemType.LimeRush);
        Assert.Equal("Out of Packaging", g.Warning);
        Assert.False(g.Find("QuantityPanel").ActiveInHierarchy);

        Assert.True(g.Find("PackingRig").ActiveInHierarchy, "the last pack lies on the pile");
        g.TakeOutput("PackingPanel");
        Assert.Equal(2, g.Held(ItemType.LimeRushPack));
        Assert.Empty(Workshop.PackOutput.OutputItems);
        // The message describes the failure: taking the packs must also hide the rig, which was
        // still shown one step earlier.
        Assert.False(g.Find("PackingRig").ActiveInHierarchy, "a pack the player took stays on the table");
        g.TapIn("PackingPanel", "LeavePackingBtn");
        // Both loaded units were packed, so leaving returns nothing and the bar keeps the 3 that
        // were never loaded.
        Assert.Equal(3, g.Held(ItemType.LimeRush));
        Assert.False(g.Game.DisableRay);
        g.Host.AssertNoErrors();
    }

    /// <summary>
    /// Three units are loaded and one is packed, so 2 go back to the bar. Only the finished pack
    /// costs a bag, 5 down to 4; loading alone costs none.
    /// </summary>
    [Fact]
    public void Leaving_after_packing_one_of_three_returns_two()
    {
        using var g = Workshop.Open(bags: 5);
        g.Give((ItemType.VoltVine, 3));
        g.EnterPacking();
        g.ChooseToPack(ItemType.VoltVine, 3);
        g.PackOne();
        g.TapIn("PackingPanel", "LeavePackingBtn");
        Assert.Equal(2, g.Held(ItemType.VoltVine));
        Assert.Equal(4, g.Store.GetInt("Purchase_Plastic Bag"));
        Assert.Equal(1, Workshop.PackOutput.CountOf(ItemType.VoltVinePack));
        // With the loaded units back in the bar, the store must not keep a HoldKey entry from this
        // visit.
        Assert.False(g.Store.HasKey(PackingManager.HoldKey));
    }

    [Fact]
    public void The_table_shows_at_most_its_bag_models_while_the_text_shows_the_whole_stock_and_a_purchase_refreshes_it()
    {
        using var g = Workshop.Open(bags: 3);
        var packer = Workshop.Packer;
        Assert.Equal(3, packer.Bags.Count(b => b.ActiveSelf));
        // Sets the stock directly and leaves the table to be refreshed by OnPurchaseComp, as after
        // a real purchase.
        g.Store.SetInt("Purchase_Plastic Bag", 25); // what a checkout writes
        g.Game.OnPurchaseComp("Plastic Bag");
        // The models stop at BagModels while the text goes on to x25, so the number of models is
        // not a count of the stock.
        Assert.Equal(ProductionBuilder.BagModels, packer.Bags.Count(b => b.ActiveSelf));
        Assert.Equal("x25", g.TextIn("PackingPanel", "BagsCount"));
        // Each shown bag lies exactly on the slot with the same index, with no tolerance allowed.
        for (int i = 0; i < ProductionBuilder.BagModels; i++)
            Assert.Equal(packer.BagSlots[i].Position, packer.Bags[i].Transform.Position);
    }

    [Fact]
    public void The_second_tutorial_day_starts_with_an_empty_packing_output_and_exactly_three_bags()
    {
        // Starts with 40 bags and, below, 4 stored packs, so that ending with 3 bags and no packs
        // can only be a reset and not a top-up.
        var keys = Workshop.Keys(bags: 40);
        keys["TutPlayed"] = 1;
        keys["TutPlayed2"] = 0;
        keys["TotalDays"] = 2;
        var record = Platform.Storage.JsonCodec.Encode(new OutputStorageData
        {
            OutputItems = { new InventoryItem { itemType = ItemType.GreenAidPack, quantity = 4, itemData = new ItemData { type = ItemType.GreenAidPack } } },
        });
        using var g = new Garden(keys, new() { [PackingOutStorage.KeyPrefix + ProductionBuilder.PackingOutputId] = record });
        // Proves that the planted record was loaded; otherwise the empty output after ShowUI would
        // prove nothing.
        Assert.Equal(4, Workshop.PackOutput.CountOf(ItemType.GreenAidPack));
        g.Game.tutorialManager = g.Engine.ActiveScene!.CreateObject("Tutorial");
        g.Game.ShowUI();
        Assert.Empty(Workshop.PackOutput.OutputItems);
        Assert.Equal(3, g.Store.GetInt("Purchase_Plastic Bag"));
        Assert.Equal(3, Workshop.Packer.Bags.Count(b => b.ActiveSelf));
    }

    [Fact]
    public void Aiming_at_a_bought_station_offers_its_button_and_leaving_offers_it_again()
    {
        using var g = Workshop.Open(bags: 1);
        g.AimAt(g.Game.PackagingTable!);
        Assert.Contains(BtnType.Start_Packing, g.ShownButtons);
        g.EnterPacking();
        Assert.DoesNotContain(BtnType.Start_Packing, g.ShownButtons);
        g.TapIn("PackingPanel", "LeavePackingBtn");
        // There is no second AimAt: the button has to come back by itself within two steps.
        g.Step(2);
        Assert.Contains(BtnType.Start_Packing, g.ShownButtons);
    }
}
