using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Core.Vehicles;

/// <summary>
/// A car's number and price. On a showroom display it also carries the price label and the effect shown
/// when the car is bought; on a drivable car only <see cref="carID"/> is read.
/// </summary>
public sealed class ShowroomCar : Component
{
    public int carID;
    public int CarPrice = 1000;
    public WorldLabel? PriceTxt;
    public SceneObject? UnlockParticle;

    /// <summary>Owned: the car's key holds 1. Read straight from the store, so it holds before the showroom is created.</summary>
    public bool IsOwned => ShowroomManager.CarKeyOwned(Store, carID);

    protected override void OnEnabled() => RefreshLabel();

    public void RefreshLabel()
    {
        if (PriceTxt is null) return;
        bool owned = IsOwned;
        PriceTxt.Owner.SetActive(!owned);
        if (!owned) PriceTxt.Text = PriceText(CarPrice);
    }

    public static string PriceText(int price) => "$" + price.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
