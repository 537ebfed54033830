/*
 * Answers a tap on one slot of the inventory bar and shows the icon and count put in it. A tap
 * reaches CheckOnBtnClick, which highlights the slot and then either hands its SlotID to
 * InventoryManager, when a screen is in use, or acts by itemType itself. SetItem and ClearSlot
 * change just the picture and the text, so itemType has to be kept in step separately.
 */
using Quorvane.Game.Core;
using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Items;

/// <summary>One slot of the inventory bar.</summary>
public sealed class InventorySlot : Component
{
    public int SlotID;
    public ItemType itemType = ItemType.Empty;
    public UiText? quantityText;
    public UiImage? itemIcon;
    public ItemCategory itemCategory;
    public UiText? itemName;
    public SceneObject? DesImage;
    public SceneObject? HighlightImg;
    /// <summary>The slot's tap button.</summary>
    public UiButton? Button;

    /// <summary>
    /// The icon object is switched on even when icon is null; the count is written in the invariant
    /// culture, so 12 reads "12" in every locale.
    /// </summary>
    public void SetItem(int quantity, Sprite? icon)
    {
        if (quantityText is not null) quantityText.Text = quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (itemIcon is not null)
        {
            itemIcon.Sprite = icon;
            itemIcon.Owner.SetActive(true);
        }
    }

    public void ClearSlot()
    {
        if (quantityText is not null) quantityText.Text = "";
        if (itemIcon is not null)
        {
            itemIcon.Sprite = null;
            itemIcon.Owner.SetActive(false);
        }
    }

    public void SetTappable(bool on)
    {
        if (Button is not null) Button.Interactable = on;
    }

    public void OpenQuantityPanel() => CheckOnBtnClick();

    public void CheckOnBtnClick()
    {
        if (itemType == ItemType.Empty) return;
        var inv = InventoryManager.instance;
        if (inv is null) return;
        inv.UpdateHighLight(SlotID);
        // An open screen takes the tap before the type is looked at, so seeds tapped then are
        // selected for that screen and not picked for planting.
        if (inv.AnyScreenInUse)
        {
            inv.SelectSlot(SlotID);
            return;
        }
        switch (itemType)
        {
            case ItemType.GreenSeeds: GameManager.instance?.PickSeed(true); break;
            case ItemType.PurpleSeeds: GameManager.instance?.PickSeed(false); break;
            default:
                if (itemName is not null) itemName.Text = itemType.ToString();
                if (DesImage is not null)
                {
                    DesImage.SetActive(true);
                    DesImage.GetComponent<AutoHide>()?.Restart();
                }
                break;
        }
    }
}
