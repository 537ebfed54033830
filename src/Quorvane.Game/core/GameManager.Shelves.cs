using Quorvane.Game.Items;
using Quorvane.Platform.UI;

namespace Quorvane.Game.Core;

/// <summary>Buying the locked shelves of the workshop.</summary>
public sealed partial class GameManager
{
    private LockedShelf? _shelfOnOffer;

    /// <summary>The price text of the shelf purchase panel, filled from the shelf it was opened for.</summary>
    public UiText? BuyShelfPriceTxt;

    public void OpenBuyShelfPanel()
    {
        Sfx.Play(Engine, "ClickBtn");
        // The panel sells the shelf it was opened for, whatever is faced when it is confirmed.
        _shelfOnOffer = CTH?.currentTarget?.GetComponentInParent<LockedShelf>();
        var record = ShelvesBuyManager.instance?.Find(_shelfOnOffer?.LockedShelfId);
        if (BuyShelfPriceTxt is not null)
            BuyShelfPriceTxt.Text = record is null ? "Buy this shelf?" : $"Buy this shelf for {record.price} coins?";
        Hud?.BuyShelfPanel?.SetActive(true);
        Hud?.ActivateBtn(BtnType.BuyShelf_Btn, false);
    }

    public void BuyCrntShelf()
    {
        var shelf = _shelfOnOffer;
        if (shelf is null || !shelf.IsAlive) return;
        if (ShelvesBuyManager.instance?.TryUnlockShelf(shelf.LockedShelfId) == true) _shelfOnOffer = null;
    }

    public void CloseBuyShelf()
    {
        Sfx.Play(Engine, "ClickBtn");
        _shelfOnOffer = null;
        Hud?.BuyShelfPanel?.SetActive(false);
    }
}
