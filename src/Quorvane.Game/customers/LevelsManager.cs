using Quorvane.Game.Core;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Customers;

/// <summary>A fixed level: how many deliveries it asks for and the customers it shows, one at a time.</summary>
public sealed class Level : Component
{
    public int DeliveriesToDo = 1;
    public CustomerController[] customers = Array.Empty<CustomerController>();

    /// <summary>Shows the customer the hub counts up to and writes its request into the HUD.</summary>
    public void initializeLevel()
    {
        foreach (var c in customers) c?.Owner.SetActive(false);
        int index = GameManager.instance?.CrntCompletedOrders ?? 0;
        if (index < 0 || index >= customers.Length || customers[index] is null)
        {
            Log.Warning($"Level '{Name}' has no customer {index} (it has {customers.Length}); nobody is shown.");
            return;
        }
        customers[index].Owner.SetActive(true);
        customers[index].InitializeObj();
    }
}

/// <summary>
/// Start-up of a fixed level chosen by the stored "CurrentLevel": shows it and its first customer and
/// opens the phone. The town scene holds none; the customers of the day come from the demand instead.
/// </summary>
public sealed class LevelsManager : Component
{
    public static LevelsManager? instance;

    public List<Level> levels = new();
    public int CrntOrders;

    protected override void OnCreation() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnFirstActivation()
    {
        int index = Store.GetInt("CurrentLevel", 0);
        foreach (var l in levels) l?.Owner.SetActive(false);
        if (index < 0 || index >= levels.Count || levels[index] is null)
        {
            Log.Warning($"Stored level {index} does not exist ({levels.Count} levels); no level starts.");
            return;
        }
        var level = levels[index];
        if (level.customers.Length == 0)
        {
            Log.Warning($"Level {index} has no customers; it does not start.");
            return;
        }
        level.Owner.SetActive(true);
        CrntOrders = level.DeliveriesToDo;
        GameUIManager.Instance?.MobilePanel?.SetActive(true);
        level.initializeLevel();
    }
}
