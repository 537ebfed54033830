using System.Collections;
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Shop;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Tutorial;

// The second day: the mixing station and Energex, mixing the first day's harvest, packing the mix and selling it.
public sealed partial class TutorialManager
{
    public const string Step27Panel2 = "Nice work closing the deal! Now make sure it gets delivered on time your van’s ready to roll!";
    public const string D15Panel = "Products made with premium ingredients are in higher demand and sell for a higher price.";
    public const string D17Panel = "Awesome! You’ve learned the basics of mixing ingredients to craft higher-value drugs.";
    public const string Closing2nd1 = "Now you can experiment with other ingredients to discover new types of drugs.";
    public const string Closing2nd2 = "Tip: Plant purple seeds to unlock new drug varieties and scale up your mixing options with multiple ingredients!";

    private bool _tut2Begun;

    // ---------- D1 to D4: the shop ----------

    public void BeginTut2()
    {
        // Only the opening panel's close starts the day; a later close must not start it over.
        if (_tut2Begun) return;
        _tut2Begun = true;
        ShowTutMsg("Buy a Mixing Station & mixing items from shop");
        if (plantHolder is not null) plantHolder.Enabled = false;
        canUsePacking = false;
        LockDown();
        On(ShopHand, true);
        Live(ShopBtn, true);
        On(FocusPanel, true);
        On(MixingMHand, true);
        AllEntriesDead();
        Live(ShopBackBtn, false);
        Live(BuyBtn, false);
        Live(ClearBtn, false);
        Live(Entry(6)?.addToCartButton, true);
    }

    public void OpenShopPanel()
    {
        On(FocusPanel, false);
        On(ShopHand, false);
        Live(ShopBtn, false);
        crntItemsAded = 0;
        StartRoutine(ScrollShopCo(Entry(6)));
    }

    // Brings the row the day needs into view: the list scrolls from its top to targetValue of its travel,
    // the travel that puts that row at the top (the list runs downwards).
    private IEnumerator ScrollShopCo(ItemUI? row, bool fromHere = false)
    {
        if (scrollRect is null) yield break;
        // A shop opened for the first time is laid out at the end of its first frame.
        yield return null;
        yield return null;
        targetValue = TravelTo(row);
        float from = fromHere ? 1f - scrollRect.VerticalNormalizedPosition : 0f;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            SetScroll(from + (targetValue - from) * Math.Min(1f, elapsed / duration));
            yield return null;
        }
        SetScroll(targetValue);
    }

    /// <summary>The share of the list's travel that brings a row to the top of the view.</summary>
    private float TravelTo(ItemUI? row)
    {
        if (scrollRect?.Content is not { } content || row?.Owner.GetComponent<UiRect>() is not { } r) return targetValue;
        float overflow = scrollRect.Overflow.Y;
        if (overflow <= 0f) return 0f;
        return Math.Clamp((r.Box.Y - content.Box.Y - RowMargin) / overflow, 0f, 1f);
    }

    private const float RowMargin = 12f;

    // The list scroll view counts 1 as its top.
    private void SetScroll(float travelled)
    {
        if (scrollRect is not null) scrollRect.VerticalNormalizedPosition = 1f - travelled;
    }

    private ItemUI? _rowToShow;

    /// <summary>The row the next opening of the shop brings into view (the first day's visits).</summary>
    private void ShowRow(ItemUI? row) => _rowToShow = row;

    public void ShopShown()
    {
        if (Day != 1 || _rowToShow is not { } row) return;
        StartRoutine(ShowRowCo(row));
    }

    private IEnumerator ShowRowCo(ItemUI row)
    {
        // After the first layout of the opened shop.
        yield return null;
        yield return null;
        SetScroll(TravelTo(row));
    }

    /// <summary>Presses of the Energex row's plus before its add-to-cart opens.</summary>
    public const int EnergexPresses = 2;

    public void CheckAllMixingItemsAded()
    {
        crntItemsAded++;
        Log.Detail("CrntItemsINcARt" + crntItemsAded);
        Live(Entry(7)?.minusButton, false);
        switch (crntItemsAded)
        {
            case 1:
                On(MixingMHand, false);
                Live(Entry(6)?.addToCartButton, false);
                Live(Entry(7)?.plusButton, true);
                On(EnergexPlusHand, true);
                // The Energex row sits higher up the list than the station's.
                StartRoutine(ScrollShopCo(Entry(7), fromHere: true));
                break;
            case 1 + EnergexPresses:
                Live(Entry(7)?.plusButton, false);
                Live(Entry(7)?.minusButton, false);
                On(EnergexPlusHand, false);
                Live(Entry(7)?.addToCartButton, true);
                On(EnergexHand, true);
                break;
            case 2 + EnergexPresses:
                On(EnergexHand, false);
                Live(BuyBtn, true);
                On(buybtnHand, true);
                Live(BuyCartBtn, true);
                On(BuyCartHand, true);
                Live(CartBackBtn, false);
                Live(ClearCartBtn, false);
                break;
        }
    }

    public void OnBuyMixingStation()
    {
        ShowTutMsg("Press deliver now for instant delivery");
        On(buybtnHand, false);
        On(DeliveryVanHand, true);
        On(SkipDeliveryHand, true);
        LogStep("Items_Purchased");
    }

    // ---------- D5 to D7: the van ----------

    public void TurnOnDVanMarker()
    {
        ShowTutMsg("Go and collect the products from van");
        On(SkipDeliveryHand, false);
        On(DeliveryVanGlow, true);
        LineTo(DeliveryVanGlow, shown: true);
        On(DeliveryVanHand, true);
        Live(LeaveVanBtn, false);
    }

    public void ONTakeProduct()
    {
        Live(LeaveVanBtn, true);
        On(LeaveVanHand, true);
        LogStep("Van_Item_Taken");
    }

    public void OnLeaveVan()
    {
        ShowTutMsg("Move towards the marked area and use mixing station");
        LineTo(MixingStationGlow);
        On(MixingStationGlow, true);
        On(UseMixingMHand, true);
        On(LeaveVanHand, false);
        On(DeliveryVanGlow, false);
        On(DeliveryVanHand, false);
        CanUseMixing = true;
        Retarget();
    }

    // ---------- D8 to D13: mixing ----------

    public void OnUseMixing()
    {
        ShowTutMsg("Select the product");
        foreach (var s in AllSlots) Live(s, false);
        // By what the slot holds: the bar closes up when a stack leaves it.
        Live(SlotOf(ItemType.GreenAid), true);
        Point(SelectSeedHand, SlotOf(ItemType.GreenAid));
        On(SelectSeedHand, true);
        On(UseMixingMHand, false);
        GameUIManager.Instance?.OpenPanelWithScrollAnimation();
        // Shown only while the chart is up (a hand hides with its button).
        On(ChartCloseHand, true);
        Live(MixingOkBtn, false);
        Live(LeaveMixingBtn, false);
        LogStep("Mixing_Station_Interact");
    }

    public void CheckMixingQuantity()
    {
        ShowTutMsg(productSelected == 1 ? "Set ingredient quantity to max" : "Set product quantity to max");
        On(SelectSeedHand, false);
        On(ChartCloseHand, false);
        bool enough = QuantityPanel is { currentQuantity: > 2 };
        On(mixingOkHand, enough);
        Live(MixingOkBtn, enough);
    }

    public void OnSetMixMaxOk()
    {
        On(mixingOkHand, false);
        if (productSelected == 0)
        {
            ShowTutMsg("Now select the mixing ingredient");
            // The harvest has left the bar, so the ingredient may have moved up into its slot.
            Live(SlotOf(ItemType.Energex), true);
            Point(SelectSeedHand, SlotOf(ItemType.Energex));
            On(SelectSeedHand, true);
            productSelected = 1;
            On(mixBtnHand, false);
            crntItemsAded = 0;
            Live(takeoutMixingBtn, false);
            Live(LeaveMixingBtn, false);
            return;
        }
        ShowTutMsg("Now mix all your products");
        On(mixBtnHand, true);
    }

    public void HideMixBtnHand() => On(mixBtnHand, false);

    public void CheckMixedProducts()
    {
        crntItemsAded++;
        Live(LeaveMixingBtn, false);
        if (crntItemsAded < ProductsPerLesson)
        {
            On(mixBtnHand, true);
            return;
        }
        On(mixBtnHand, false);
        On(TakeMixOutPutHand, true);
        Live(takeoutMixingBtn, true);
        LogStep("All_Products_Mixed");
    }

    public void onTakeMixedProduct()
    {
        Live(LeaveMixingBtn, true);
        On(LeaveMixHand, true);
        On(TakeMixOutPutHand, false);
        CanUseMixing = false;
        LogStep("Mixed_Products_Taken");
    }

    public void OnLeaveMixing()
    {
        ShowTutMsg("Now move on the marked area and pack your products");
        On(PackingStationGlow, true);
        LineTo(PackingStationGlow);
        On(StartPackingHand, true);
        On(MixingStationGlow, false);
        On(LeaveMixHand, false);
        canUsePacking = true;
        CanTakeProduct2 = true;
        // The mixing lesson held the bar to two slots; the mix may have landed in any other.
        foreach (var s in AllSlots) Live(s, true);
        Retarget();
        LogStep("Mixing_Station_Leaved");
    }

    // ---------- D15 and D17 ----------

    public void OnLeavePacking2()
    {
        ShowTutMsg("Check your phone and accept the order");
        ShowBigInsMsg(D15Panel, false);
        SendToPhone();
        LogStep("Packing_Station_Leaved");
    }

    public void AfterDelivery2()
    {
        ShowTutMsg("Congrats!!! Order is successfully delivered ");
        ShowBigInsMsg(D17Panel, true);
        On(CustomerMarker2, false);
        On(CustomerGlow2, false);
        On(TalkCusHand, false);
        GameManager.instance?.Cf2Canvas?.SetActive(false);
        Store.SetInt("TutPlayed2", 1);
        Store.Save();
        LogStep("Order_Delivered");
    }

    private void CloseSecondDay()
    {
        Sfx.Play(Engine, "Click");
        switch (instrCount)
        {
            case 0:
                instrCount = 1;
                ShowBigInsMsg(Closing2nd1, true);
                break;
            case 1:
                instrCount = 2;
                ShowBigInsMsg(Closing2nd2, true);
                break;
            case 2:
                instrCount = 3;
                EndGuidedDay();
                Ads?.LogTutorial2Complete();
                break;
        }
    }
}
