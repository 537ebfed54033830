using Quorvane.Game.Core;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Items;

/// <summary>
/// The shelves of the base that must be bought first. Until bought, a locked placeholder stands in each
/// one's place; a purchase swaps it for the real shelf for good.
/// </summary>
public sealed class ShelvesBuyManager : Component
{
    public sealed class Shelf
    {
        public string shelfName = "";
        public SceneObject? shelfReal;
        public SceneObject? shelfLocked;
        public int price;

        public string Key => shelfName + "_Unlocked";

        public void UpdateShelfState(bool isUnlocked)
        {
            shelfReal?.SetActive(isUnlocked);
            shelfLocked?.SetActive(!isUnlocked);
        }
    }

    public static ShelvesBuyManager? instance;

    public Shelf[] shelves = Array.Empty<Shelf>();

    protected override void OnCreation()
    {
        instance = this;
        foreach (var s in shelves) s?.UpdateShelfState(IsBought(s));
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public bool IsBought(Shelf? s) => s is not null && Store.GetInt(s.Key, 0) == 1;

    /// <summary>The first record of that name, or null.</summary>
    public Shelf? Find(string? shelfName)
    {
        if (shelfName is null) return null;
        foreach (var s in shelves)
            if (s is not null && s.shelfName == shelfName) return s;
        return null;
    }

    /// <summary>Buy the shelf named <paramref name="shelfName"/>; true when bought now.</summary>
    public bool TryUnlockShelf(string? shelfName)
    {
        var shelf = Find(shelfName);
        if (shelf is null) return false;
        if (IsBought(shelf)) return false;
        var ui = GameUIManager.Instance;
        ui?.BuyShelfPanel?.SetActive(false);
        var coins = SingleInstance.In(CurrencyManager.instance, Engine);
        if (coins is null || shelf.price < 0 || coins.GetCoins() < shelf.price)
        {
            ui?.ShowWarning("Not Enough Cash", MessageColors.Red);
            ui?.ShowFreeCoinsPanel(false);
            return false;
        }
        // Both writes land in this frame's flush: the shelf is never paid for and still locked, or the reverse.
        Store.SetInt(shelf.Key, 1);
        coins.SubtractCoins(shelf.price);
        shelf.UpdateShelfState(true);
        Sfx.Play(Engine, "Coins");
        ui?.ShowWarning("Successfully Purchased", MessageColors.Green);
        return true;
    }
}

/// <summary>The placeholder of a shelf still to be bought; names the shelf it stands for.</summary>
public sealed class LockedShelf : Component
{
    public string LockedShelfId = "";
}
