/*
 * Shows the first entry of a station's PackingOutStorage and lets the player take it. The storage
 * pushes its state in through SetupOutputSlot whenever it refreshes, and a tap runs
 * OnTransferClicked, which has the inventory take the shown amount and then informs the tutorial.
 * The type and quantity kept here only copy what was last shown; the storage owns the stock.
 */
using System.Globalization;
using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Game.Tutorial;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Production;

/// <summary>The one slot a station's panel shows its output in; its button takes all of it into the inventory.</summary>
public sealed class OutputSlot : Component
{
    public UiImage? icon;
    public UiText? quantityText;
    public UiText? NameTxt;
    public UiButton? transferButton;
    private ItemType itemType = ItemType.Empty;
    private int quantity;
    public PackingOutStorage? PackingOutStorage;

    public ItemType ShownType => itemType;
    public int ShownQuantity => quantity;

    protected override void OnCreation() => transferButton?.OnTap.Add(OnTransferClicked);

    public void SetupOutputSlot(ItemType type, int qty, Sprite? sprite)
    {
        itemType = type;
        quantity = qty;
        // Hiding the button along with the icon leaves nothing to tap while the slot is empty.
        if (type == ItemType.Empty || qty <= 0)
        {
            icon?.Owner.SetActive(false);
            if (quantityText is not null) quantityText.Text = "";
            if (NameTxt is not null) NameTxt.Text = "";
            transferButton?.Owner.SetActive(false);
            return;
        }
        if (icon is not null)
        {
            icon.Sprite = sprite;
            icon.Owner.SetActive(true);
        }
        if (quantityText is not null) quantityText.Text = "x" + qty.ToString(CultureInfo.InvariantCulture);
        if (NameTxt is not null) NameTxt.Text = type.ToString();
        transferButton?.Owner.SetActive(true);
    }

    public void OnTransferClicked()
    {
        Sfx.Play(Engine, "ClickBtn");
        if (PackingOutStorage is null) return;
        // The storage's RemoveItem refreshes this slot and resets both fields, but the arguments
        // were passed by value, so the amount stays fixed.
        InventoryManager.instance?.TransferFromOutputToInventory(itemType, quantity, PackingOutStorage);
        PackingOutStorage.RefreshUI();
        TutorialHooks.OnDay(Engine, 1).onTakeProduct();
        var day2 = TutorialHooks.OnDay(Engine, 2);
        // CanTakeProduct2 is read again on the next line, so if this call turns it on, both steps
        // run in one tap.
        if (!day2.CanTakeProduct2) day2.onTakeMixedProduct();
        if (day2.CanTakeProduct2) day2.onTakeProduct();
    }
}
