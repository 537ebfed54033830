/*
 * Shows one stack of a storage screen and moves it to the inventory when tapped. The screen fills
 * the slot through SetupSlot, which keeps type and quantity for the later tap; OnTransferClicked
 * passes them to InventoryManager and then asks the screen to redraw. isShelfSlot decides whether
 * shelf or van is the source.
 */
using System.Globalization;
using Quorvane.Game.Core;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Items;

/// <summary>One slot of the shelf or van screen; its button moves the whole stack into the inventory.</summary>
public sealed class ShelfSlot : Component
{
    public UiImage? icon;
    public UiText? quantityText;
    public UiButton? transferButton;
    public ItemType itemType;
    public int quantity;
    public bool isShelfSlot = true;
    public SceneObject? HandImg;

    protected override void OnCreation() => transferButton?.OnTap.Add(OnTransferClicked);

    public void SetupSlot(ItemType type, int qty, Sprite? iconSprite)
    {
        itemType = type;
        quantity = qty;
        // Type and quantity are stored before this test, so an emptied slot doesn't keep its
        // previous stack. Its button is hidden as well, leaving nothing to tap.
        if (type == ItemType.Empty || qty <= 0)
        {
            icon?.Owner.SetActive(false);
            if (quantityText is not null) quantityText.Text = "";
            transferButton?.Owner.SetActive(false);
            return;
        }
        if (icon is not null)
        {
            icon.Sprite = iconSprite;
            icon.Owner.SetActive(true);
        }
        if (quantityText is not null) quantityText.Text = "x" + qty.ToString(CultureInfo.InvariantCulture);
        transferButton?.Owner.SetActive(true);
    }

    public void OnTransferClicked()
    {
        Sfx.Play(Engine, "ClickBtn");
        var inv = InventoryManager.instance;
        if (isShelfSlot)
        {
            inv?.TransferFromShelfToInventory(itemType, quantity);
            // Refresh comes after the transfer so that the grid is drawn from the changed storage.
            ShelfUIManager.instance?.RefreshUI();
            return;
        }
        inv?.TransferFromVanToInventory(itemType, quantity);
        VanUiManager.instance?.RefreshUI();
        // The tutorial is told only about goods taken from the van; the shelf branch has already
        // returned.
        TutorialHooks.OnDay(Engine, 1).AfterTakeProduct();
        TutorialHooks.OnDay(Engine, 2).ONTakeProduct();
    }
}
