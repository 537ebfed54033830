/*
 * Runs the guided first day as a chain of step handlers: each one updates the instruction text,
 * hands, glows and guide line, and opens the buttons or sets the flags that the next action needs.
 * BeginTut starts the chain, or has ResumePoint work out from the store, inventory, pot and van
 * how far the player got, and ResumeAt then enters the chain at the matching handler. The handlers
 * share crntItemsAded, which counts cart adds on both shop visits and later packed products, so it
 * has to be reset between those uses. The packing and order handlers also serve the second day and
 * branch on Day where the two differ. After delivery, CloseFirstDay steps through the closing
 * panels and ends the day.
 */
using Quorvane.Game.Core;
using Quorvane.Game.Cultivation;
using Quorvane.Game.Customers;
using Quorvane.Game.Items;
using Quorvane.Game.Production;
using Quorvane.Game.Shop;
using Quorvane.Platform.Physics;

namespace Quorvane.Game.Tutorial;

// The first day: pot, tools and seeds, the van, sowing, watering, harvest, bags and the packaging station,
// packing, the first order and its delivery.
public sealed partial class TutorialManager
{
    public const string Step1Panel = "Starting production is the first step toward expanding your business. Don’t worry you’ll be guided through each essential stage of the process.";
    public const string Step17Panel = "Now it's time to pack your products for delivery. Simply use the packaging station to get it done.";
    /// <summary>
    /// First-day text only: OnCloseMob shows Step27Panel2 instead when Day is 2.
    /// </summary>
    public const string Step27Panel = "The deal is sealed now make sure to deliver on time to build customer trust. Use the van to get your orders out quickly!";
    public const string Step29Panel = "Well done! You've completed the tutorial and now have the key knowledge to take your business to the next level.";
    public const string Closing1 = "Feel free to accept multiple orders during the day just be sure to steer clear of any activities that could get you on the radar of the police. Stay safe!";
    public const string Closing2 = "Remember: any orders left incomplete by night will be canceled. Plan your time wisely to complete them all in time!";
    public const string ClosingLast = "You're all set to begin a new day press 'Next Day' to continue. Good luck!";

    // ---------- 1 ----------

    public void BeginTut()
    {
        Ads?.LogTutorialStart();
        LockDown();
        // The shop is shut before the resume check, so each way in starts from a closed shop;
        // OnBuyPlant and AfterDropingCutter open it when their step needs it.
        Live(ShopBtn, false);
        // A restarted first day goes on from what the player already did.
        var resume = ResumePoint();
        if (resume == Resume.Start)
        {
            ShowTutMsg("Move towards the marked area and buy a pot");
            ShowBigInsMsg(Step1Panel, false);
            On(PlantBuyGlow, true);
            LineTo(PlantBuyGlow, shown: true);
            On(BuyPlantHand, true);
            On(BuyPlantHand2, true);
            return;
        }
        Log.Info($"First tutorial day restarted; going on from {resume}.");
        // No separate set-up for a restart: the handler of the step reached is called, and it puts
        // up its own text, hands and line.
        ResumeAt(resume);
    }

    // ---------- 2, 3: the first shop visit ----------

    public void OnBuyPlant()
    {
        ShowTutMsg("Buy a Watering Can,Plant Cutter,Green Seeds from shop");
        On(BuyPlantHand, false);
        On(BuyPlantHand2, false);
        HideLine();
        On(PlantBuyGlow, false);
        On(ShopHand, true);
        Live(ShopBtn, true);
        On(FocusPanel, true);
        // Comes before row 1 is opened below, so that row stays open. Rows 2 and 3 are opened
        // later by CheckAllItemsAded, one add at a time.
        AllEntriesDead();
        Live(ShopBackBtn, false);
        Live(BuyBtn, false);
        Live(ClearBtn, false);
        Live(Entry(1)?.addToCartButton, true);
        On(WaterCanHand, true);
        ShowRow(Entry(1));
        LogStep("On_Plant_Buy");
        // Tools bought before a restart are not sold twice: their rows are passed over.
        SkipBoughtRows();
    }

    /// <summary>
    /// Counts one item in the cart and moves the guide on: a count of 1 opens row 2, 2 opens row 3,
    /// and 3 opens the buy button. SkipBoughtRows also calls it for tools already owned, so a call
    /// doesn't always mean that the player pressed something.
    /// </summary>
    public void CheckAllItemsAded()
    {
        crntItemsAded++;
        On(FocusPanel, false);
        switch (crntItemsAded)
        {
            case 1:
                On(WaterCanHand, false);
                On(PlantCutterHand, true);
                Live(Entry(2)?.addToCartButton, true);
                break;
            case 2:
                On(PlantCutterHand, false);
                On(GreenSeedsHand, true);
                Live(Entry(3)?.addToCartButton, true);
                break;
            // Reached at the third item and at any count above it. From here on the guide leads to
            // the buy button.
            default:
                On(GreenSeedsHand, false);
                Live(ShopBtn, false);
                On(ShopHand, false);
                Live(BuyBtn, true);
                On(buybtnHand, true);
                // Back and clear are shut so that the player goes on to pay with the three items
                // still in the cart.
                Live(CartBackBtn, false);
                Live(ClearCartBtn, false);
                On(BuyCartHand, true);
                break;
        }
        SkipBoughtRows();
    }

    // A tool row already bought offers no add-to-cart: count it as added so the guide moves to the next row.
    private void SkipBoughtRows()
    {
        // The next row is the count plus one, and the limit of 2 keeps the seeds in row 3 from
        // being skipped. CheckAllItemsAded calls back into here: with both tools owned, count 0
        // skips row 1, the nested call at 1 skips row 2, and at 2 every level of the loop ends
        // with row 3 open.
        while (crntItemsAded < 2 && Entry(crntItemsAded + 1) is { } row && row.GetItemData() is { isLimitedToOne: true } item
               && ShopManager.instance?.HasPurchased(item.itemName) == true)
            CheckAllItemsAded();
    }

    // ---------- 4 to 7: the delivery and the van ----------

    public void After1stBuy()
    {
        ShowTutMsg("Press the deliver now button for instant delivery");
        On(SkipDeliveryHand, true);
        Live(SkipWithADBtn, false);
        firstBuy = true;
        LogStep("First_Shop_Purchase");
    }

    public void TurnOnVanMarker()
    {
        // Lets the van step run only once, so a later delivery can't send the player back to
        // collect seeds. ResumeAt sets this flag itself when it enters at a step after the van.
        if (firstDelivery) return;
        firstDelivery = true;
        ShowTutMsg("Go and collect the green seeds from van");
        On(SkipDeliveryHand, false);
        On(DeliveryVanGlow, true);
        LineTo(DeliveryVanGlow, shown: true);
        On(DeliveryVanHand, true);
        // Leaving stays shut until AfterTakeProduct opens it, so the player can't walk off without
        // the seeds.
        Live(LeaveVanBtn, false);
    }

    public void AfterTakeProduct()
    {
        Live(LeaveVanBtn, true);
        On(LeaveVanHand, true);
        LogStep("Delivery_Van_ItemTaken");
    }

    /// <summary>
    /// Also the way in for a restart with seeds already in the inventory; the van hands and glow
    /// are then simply turned off again.
    /// </summary>
    public void AfterLeaveVan()
    {
        ShowTutMsg("Select a seed, then sow it in the soil");
        LineTo(PlantBuyGlow);
        On(PlantBuyGlow, true);
        // The hand is placed by item type, because the seeds' slot depends on what else the player
        // carries.
        Point(SelectSeedHand, SlotOf(ItemType.GreenSeeds));
        On(SelectSeedHand, true);
        On(SowBtnHand, true);
        On(LeaveVanHand, false);
        On(DeliveryVanGlow, false);
        On(DeliveryVanHand, false);
        LogStep("Leave_Delivery_Van");
    }

    public void HideSelectSeedHand() => On(SelectSeedHand, false);

    /// <summary>The tool a marker floats over.</summary>
    private static Platform.Scene.SceneObject? Thing(Platform.Scene.SceneObject? marker) => marker?.Transform.Parent?.Owner ?? marker;

    // ---------- 8 to 14: sowing, watering, the harvest ----------

    public void AfterSowingSeed()
    {
        ShowTutMsg("Grab the watering can from the table and water the soil");
        On(pickWaterHand, true);
        On(WaterCanMarker, true);
        // The line goes with the step: to the can on the table, back to the pot, to the table again.
        LineTo(Thing(WaterCanMarker));
        On(SowBtnHand, false);
        CanPickWaterCan = true;
        // Called after the flag above is set, so that it works with the new value.
        Retarget();
        LogStep("Seeds_Sowing_Done");
    }

    public void AfterPickingWaterCan()
    {
        // Keeps the can in the player's hands until the soil is watered; AfterWater allows
        // dropping again.
        CanDropObj = false;
        On(WaterCanMarker, false);
        On(pickWaterHand, false);
        // Only now: the pot offers Water to empty hands too, where pressing it does nothing.
        On(WaterBtnHand, true);
        LineTo(PlantBuyGlow);
        // Growth is set to the guided speed before watering, so it already applies when the plant
        // starts to grow. Without a current plant the step still goes on.
        if (CrntPlant is not null) CrntPlant.growthSpeed = GuidedGrowthSpeed;
        Retarget();
        LogStep("Water_Picked");
    }

    public void AfterWater()
    {
        ShowTutMsg("Place the watering can back on the table");
        On(WaterBtnHand, false);
        LineTo(StorageTable);
        CanDropObj = true;
        Retarget();
        LogStep("Plant_Watered");
    }

    public void AfterReturningWaterCan()
    {
        ShowTutMsg("Now pick up the plant cutter from the table");
        On(CutterMaker, true);
        LineTo(Thing(CutterMaker));
        CanDropObj = false;
        // The two pick-up flags change over together: with the can back on the table, the cutter
        // becomes the tool to take.
        CanPickWaterCan = false;
        CanPickCutter = true;
        Retarget();
        LogStep("WaterCan_Droped");
    }

    /// <summary>
    /// Sets no drop flag of its own: AfterReturningWaterCan has already turned dropping off, so the
    /// cutter stays in hand until AfterPlough.
    /// </summary>
    public void AfterPickingCutter()
    {
        ShowTutMsg("Now wait for the plant to fully grow and be ready for ploughing");
        On(PloughBtnHand, true);
        On(CutterMaker, false);
        LineTo(PlantBuyGlow);
        LogStep("Cutter_Picked");
    }

    public void AfterPlough()
    {
        ShowTutMsg("Drop the plant cutter on table");
        // With its box collider off, the ploughed pot can no longer be hit through that box.
        if (CrntPlant?.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        On(PloughBtnHand, false);
        LineTo(StorageTable);
        CanDropObj = true;
        Retarget();
        LogStep("Ploughing_Done");
    }

    public void AfterDropingCutter()
    {
        ShowTutMsg("Buy some bags and a packaging station from shop");
        Live(ShopBtn, true);
        On(ShopHand, true);
        On(FocusPanel, true);
        On(PlusBtnHand, true);
        Live(Entry(0)?.plusButton, true);
        On(buybtnHand, false);
        Live(BuyBtn, false);
        // The station in row 5 waits until the bags are in the cart, and row 6 is not opened until
        // the second day.
        Live(Entry(5)?.addToCartButton, false);
        Live(Entry(6)?.addToCartButton, false);
        On(PlantBuyGlow, false);
        HideLine();
        CanDropObj = false;
        CanPickCutter = false;
        // Arms CheckBagCounter, which ignores plus presses until this is set.
        buyBags = true;
        // The first visit left the count at 3 or more. OnPlasticBAgAddCart takes a count of 1 to
        // mean the bags, so it has to start from zero here.
        crntItemsAded = 0;
        ShowRow(Entry(0));
        Retarget();
        LogStep("Cutter_Dropped");
    }

    // ---------- 15 to 17: the second shop visit ----------

    /// <summary>Presses of the bags row's plus before its add-to-cart opens.</summary>
    public const int BagPresses = 5;

    /// <summary>
    /// Counts presses of plus, not the quantity shown. Presses 1 to 4 leave only the bags row's
    /// plus open; the fifth closes it and opens add-to-cart, which fixes the amount.
    /// </summary>
    public void CheckBagCounter()
    {
        if (!buyBags) return;
        crntAdedBags++;
        // All rows are shut, minus buttons included, so that the quantity can't fall behind the
        // number of presses counted. The bags row's plus is opened again after the loop.
        foreach (var e in ShopButtons)
        {
            Live(e?.plusButton, false);
            Live(e?.minusButton, false);
        }
        Live(Entry(0)?.plusButton, true);
        if (crntAdedBags != BagPresses) return;
        On(PlusBtnHand, false);
        Live(Entry(0)?.plusButton, false);
        Live(Entry(0)?.addToCartButton, true);
        On(PlasticBagHand, true);
        On(FocusPanel, false);
    }

    /// <summary>
    /// Serves both adds of the second visit and tells them apart by the count: 1 is the bags, which
    /// opens the station's row, and 2 is the station, which opens the buy button.
    /// </summary>
    public void OnPlasticBAgAddCart()
    {
        crntItemsAded++;
        foreach (var e in ShopButtons) Live(e?.minusButton, false);
        if (crntItemsAded == 1)
        {
            Live(Entry(0)?.addToCartButton, false);
            On(PlasticBagHand, false);
            // A station bought before a restart is not sold twice: the bags alone open the buy button.
            if (Entry(5)?.GetItemData() is { } station && ShopManager.instance?.HasPurchased(station.itemName) == true)
            {
                OpenSecondBuy();
                return;
            }
            Live(Entry(5)?.addToCartButton, true);
            On(PackingMHand, true);
            return;
        }
        OpenSecondBuy();
    }

    /// <summary>
    /// Reached after the station is added, or straight after the bags when the station is already
    /// owned.
    /// </summary>
    private void OpenSecondBuy()
    {
        On(PackingMHand, false);
        Live(BuyBtn, true);
        On(buybtnHand, true);
        On(BuyCartHand, true);
        LogStep("Bags_PackingStation_Added");
    }

    public void onSecondBuy()
    {
        ShowTutMsg("Now move on the marked area and pack your products");
        ShowBigInsMsg(Step17Panel, false);
        On(BuyCartHand, true);
        On(buybtnHand, false);
        On(PackingStationGlow, true);
        LineTo(PackingStationGlow, shown: true);
        On(StartPackingHand, true);
        // The first day needs no more purchases, and none of its later steps opens the shop again.
        Live(ShopBtn, false);
        On(ShopHand, false);
        LogStep("Second_Shop_Purchase");
    }

    // ---------- 18 to 23: packing (both days) ----------

    public void OnStartPackBtn()
    {
        ShowTutMsg("Select product to pack");
        // The product to pack depends on the day: the first day's harvest, or on the second day
        // the mix made from it.
        Point(SelectSeedHand, SlotOf(Day == 2 ? ItemType.LimeRush : ItemType.GreenAid));
        On(SelectSeedHand, true);
        On(StartPackingHand, false);
        Live(PackingOkBtn, false);
        // The way out stays shut through the whole packing lesson; onTakeProduct opens it once the
        // packed goods are taken.
        Live(LeavePackingBtn, false);
    }

    public void CheckQuantity()
    {
        ShowTutMsg("Set product quantity to max");
        On(SelectSeedHand, false);
        // More than 2 means at least the three products that CheckPackedProducts waits for: 2
        // keeps OK shut, 3 opens it. A missing panel counts as not enough.
        bool enough = QuantityPanel is { currentQuantity: > 2 };
        On(packingOkHand, enough);
        Live(PackingOkBtn, enough);
    }

    public void OnSetMaxOk()
    {
        ShowTutMsg("Now pack all your products");
        On(packBtnHand, true);
        On(packingOkHand, false);
        Live(takeoutbtn, false);
        Live(LeavePackingBtn, false);
        // The shop visit left its own count here. Without the reset, take-out would open before
        // three products were packed.
        crntItemsAded = 0;
        LogStep("Max_Weed_Selected");
    }

    public void HidePackBtnHand() => On(packBtnHand, false);

    /// <summary>Products the stations make before their take-out opens.</summary>
    public const int ProductsPerLesson = 3;

    /// <summary>
    /// Called once for each packed product. The first and second bring the pack hand back for
    /// another press; the third hides it and opens take-out.
    /// </summary>
    public void CheckPackedProducts()
    {
        crntItemsAded++;
        Live(LeavePackingBtn, false);
        if (crntItemsAded < ProductsPerLesson)
        {
            On(packBtnHand, true);
            return;
        }
        On(packBtnHand, false);
        On(TakeoutPutHand, true);
        Live(takeoutbtn, true);
        LogStep("All_Products_Packed");
    }

    public void onTakeProduct()
    {
        Live(LeavePackingBtn, true);
        On(LeavePackHand, true);
        On(TakeoutPutHand, false);
        LogStep("Packed_Products_Taken");
    }

    /// <summary>
    /// First day only; OnLeavePacking2 does the same for the second day with its own text and
    /// panel. It is also where a restart with packed goods comes in.
    /// </summary>
    public void OnLeavePacking()
    {
        ShowTutMsg("Check your phone and accept your 1st order");
        SendToPhone();
        LogStep("Packing_Station_Leaved");
    }

    // Steps 23 and D15: the order arrives on the phone and only accepting it is open.
    private void SendToPhone()
    {
        On(MobileHand, true);
        Live(MobileBtn, true);
        On(AcceptHand, true);
        On(LeavePackHand, false);
        canUsePacking = false;
        // The order can't be turned down, since the steps that follow depend on its being
        // accepted.
        Live(RejectBtn, false);
        Live(chatbackbtn, false);
        SetCloseMob(false);
        HideLine();
        On(PackingStationGlow, false);
        // Without CDM the phone is still set up, but no customer is asked for.
        if (CDM is null) return;
        // The owner is switched on before it is asked for a customer.
        CDM.Owner.SetActive(true);
        CDM.CreateRandomCustomer();
    }

    // ---------- 24 to 29: the order (both days) ----------

    public void SetMSgUi(CustomerMsgUI entry)
    {
        // Kept so that OnChatBackBtn can hide this entry's hand when the chat is left.
        msgUI = entry;
        On(entry.handImg, true);
        Live(RejectBtn, false);
    }

    public void OnAcceptOffer()
    {
        // Shut by SendToPhone, so the chat can be left only once the offer is accepted.
        Live(chatbackbtn, true);
        On(BackChatHand, true);
        On(MobileHand, false);
        On(AcceptHand, false);
        LogStep("Cus_Offer_Accepted", "Cus2_Offer_Accepted");
    }

    public void OnChatBackBtn()
    {
        // Takes back the block set in SendToPhone: the phone can be closed only after the chat has
        // been left.
        SetCloseMob(true);
        On(CloseMobHand, true);
        On(BackChatHand, false);
        On(msgUI?.handImg, false);
    }

    public void OnCloseMob()
    {
        ShowTutMsg("Move on the marked location and use Van for delivery");
        ShowBigInsMsg(Day == 2 ? Step27Panel2 : Step27Panel, false);
        On(EnterVanHand, true);
        On(VanMarker, true);
        On(MyVanGlow, true);
        LineTo(MyVanGlow, shown: true);
        On(CloseMobHand, false);
        Live(MobileBtn, false);
        // Set only now, so the van comes into play after the order is accepted and the phone put
        // away.
        canUseVan = true;
        Retarget();
        LogStep("Mobile_Closed");
    }

    public void AfterSitting()
    {
        ShowTutMsg("Use mini map to navigate your customer's location");
        // Each day has its own customer spot, so both the glow and the marker are picked by day;
        // AfterDelivery and AfterDelivery2 each hide their own pair.
        bool second = Day == 2;
        On(second ? CustomerGlow2 : CustomerGlow, true);
        On(second ? CustomerMarker2 : CustomerMarker, true);
        On(TalkCusHand, true);
        On(EnterVanHand, false);
        HideLine();
        On(VanMarker, false);
        On(MyVanGlow, false);
        LogStep("Sitted_In_Van");
    }

    public void AfterDelivery()
    {
        ShowTutMsg("Congrats!!! 1st order is successfully delivered ");
        ShowBigInsMsg(Step29Panel, true);
        On(CustomerMarker, false);
        On(CustomerGlow, false);
        On(TalkCusHand, false);
        GameManager.instance?.Cf2Canvas?.SetActive(false);
        // Both in one write: a kill here keeps either the whole first day done or none of it.
        using (Store.HoldSaves())
        {
            // ResumePoint reads this first, so a restart after the delivery goes straight to the
            // closing panels.
            Store.SetInt("TutPlayed", 1);
            // Written only when absent, so a value already stored is kept.
            if (!Store.HasKey("1stTimePlayed")) Store.SetInt("1stTimePlayed", 1);
        }
        // Stands after the using block, so the hold has been released by the time the save is
        // asked for.
        Store.Save();
        LogStep("Order_Delivered");
    }

    // ---------- 30 to 32: the closing panels ----------

    private void CloseFirstDay()
    {
        Sfx.Play(Engine, "Click");
        // Each close moves one panel on: 0 shows Closing1, 1 shows Closing2, 2 ends the day. At 3
        // no case matches, so further closes only play the click and the ending can't run twice.
        switch (instrCount)
        {
            case 0:
                instrCount = 1;
                ShowBigInsMsg(Closing1, true);
                break;
            case 1:
                instrCount = 2;
                ShowBigInsMsg(Closing2, true);
                break;
            case 2:
                instrCount = 3;
                EndGuidedDay();
                Ads?.LogTutorialComplete();
                // The second day opens with this balance.
                Store.SetInt("Day1Currency", Core.CurrencyManager.instance?.GetCoins() ?? Store.GetInt("Coins", 0));
                Store.Save();
                break;
        }
    }

    // The last closing panel of either day: the clock runs out and only the next day is left to press.
    private void EndGuidedDay()
    {
        if (HeadingTxt is not null) HeadingTxt.Text = CompletedHeading;
        ShowBigInsMsg(ClosingLast, false);
        DNC?.SetTimeOfDay(239f);
        CDM?.EndOfDayCleanup();
        On(StartNewDayHand, true);
        GameUIManager.Instance?.StartNewDayBtn?.SetActive(true);
    }

    // ---------- a restarted first day ----------

    private enum Resume { Start, PotBought, Delivering, VanHolds, Sow, Water, Cutter, BuyBags, Pack, Phone, Closing }

    /// <summary>
    /// Tests from the latest progress back to the earliest, and the first match wins, so the order
    /// matters. A player holding packed goods has usually bought the station too; testing the
    /// station first would send them back to packing.
    /// </summary>
    private Resume ResumePoint()
    {
        if (Store.GetInt("TutPlayed", 0) == 1) return Resume.Closing;
        var inv = InventoryManager.instance;
        // Adds up all stacks of a type; without an inventory the answer is 0.
        int Has(ItemType t) => inv?.inventory.Where(i => i.itemType == t).Sum(i => i.quantity) ?? 0;
        if (Has(ItemType.GreenAidPack) > 0) return Resume.Phone;
        if (Store.GetInt("Purchase_Packaging Station", 0) > 0) return Resume.Pack;
        if (Has(ItemType.GreenAid) > 0) return Resume.BuyBags;
        // A missing plant counts as a locked pot, which leads to the very start unless an earlier
        // test has matched.
        var pot = CrntPlant?.currentState ?? PotState.Locked;
        switch (pot)
        {
            // Both states come after watering, so the can is passed over and the guide goes on to
            // the cutter.
            case PotState.Growing or PotState.ReadyToPlough: return Resume.Cutter;
            case PotState.Seeded or PotState.NeedsWater: return Resume.Water;
            case PotState.Locked: return Resume.Start;
        }
        // An unlocked pot with nothing growing gets this far. The seeds are then looked for in the
        // player's hands, next in the van, and last among the purchases.
        if (Has(ItemType.GreenSeeds) > 0) return Resume.Sow;
        if (GameManager.instance?.VanStorage is { } van && van.CountOf(ItemType.GreenSeeds) > 0) return Resume.VanHolds;
        // Still on order: the delivery picks its countdown up again after this.
        if (Store.GetInt("Purchase_Green Seeds", 0) > 0) return Resume.Delivering;
        return Resume.PotBought;
    }

    /// <summary>
    /// Sets the flags that the skipped steps would have set, then calls the handler of the step
    /// reached. A new step that sets a lasting flag needs it added to every later case here.
    /// </summary>
    private void ResumeAt(Resume at)
    {
        switch (at)
        {
            case Resume.PotBought: OnBuyPlant(); break;
            case Resume.Delivering: After1stBuy(); break;
            // Leaves firstDelivery unset on purpose: TurnOnVanMarker returns at once when it is
            // already true.
            case Resume.VanHolds: firstBuy = true; TurnOnVanMarker(); break;
            case Resume.Sow: firstBuy = firstDelivery = true; AfterLeaveVan(); break;
            case Resume.Water: firstBuy = firstDelivery = true; AfterSowingSeed(); break;
            case Resume.Cutter: firstBuy = firstDelivery = true; CanPickWaterCan = true; AfterReturningWaterCan(); break;
            case Resume.BuyBags:
                firstBuy = firstDelivery = true;
                // In an unbroken run OnBuyPlant does this on the first shop visit. A restart skips
                // that visit, so the rows and buttons are shut here before AfterDropingCutter
                // opens what it needs.
                AllEntriesDead();
                Live(ShopBackBtn, false);
                Live(ClearBtn, false);
                AfterDropingCutter();
                break;
            case Resume.Pack: firstBuy = firstDelivery = buyBags = true; onSecondBuy(); break;
            case Resume.Phone:
                firstBuy = firstDelivery = buyBags = true;
                Live(ShopBtn, false);
                OnLeavePacking();
                break;
            case Resume.Closing:
                // Puts the delivery text and panel back up without repeating the store writes or
                // the logged step; the closing panels then follow from CloseFirstDay.
                ShowTutMsg("Congrats!!! 1st order is successfully delivered ");
                ShowBigInsMsg(Step29Panel, true);
                GameManager.instance?.Cf2Canvas?.SetActive(false);
                break;
        }
    }
}
