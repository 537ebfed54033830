using Quorvane.Platform.Scene;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Items;

/// <summary>Marks a scene object or template as an item of a type (a product lying in the world, a bar icon's source).</summary>
public sealed class GenericItem : Component
{
    public ItemType itemType = ItemType.GreenAidPack;
    public Sprite? icon;
    public ItemCategory category = ItemCategory.Consumable;
    public bool isStackable = true;
    public int maxStackSize = 99;

    /// <summary>How many units this object stands for. Templates and ordinary pickups are 1; a pile dropped
    /// off a full bar carries what could not be held.</summary>
    public int quantity = 1;

    /// <summary>A pile the inventory put down (and saves): taking it moves its units back and removes it. Other
    /// products lying in the world are removed when taken as well, but are not part of the saved piles.</summary>
    public bool removeWhenTaken;

    public void AddInInventory()
    {
        if (InventoryManager.instance is not { } inv)
            Log.Warning($"'{Name}' could not go into the inventory: there is no inventory in this scene.");
        else if (removeWhenTaken) inv.TakePile(this);
        else
        {
            // Taken once: the object goes with its units, so tapping again cannot make more.
            if (!IsAlive || !Owner.ActiveInHierarchy) return;
            Owner.SetActive(false);
            Owner.Destroy();
            inv.AddItem(itemType, Math.Max(1, quantity));
        }
    }
}
