using System.Numerics;
using Quorvane.Game.Core;
using Quorvane.Game.Cultivation;
using Quorvane.Game.Customers;
using Quorvane.Game.Days;
using Quorvane.Game.Items;
using Quorvane.Game.Police;
using Quorvane.Game.Production;
using Quorvane.Game.Scenes;
using Quorvane.Platform;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Tests.Autoplay;

/// <summary>A broken rule of the game found while playing: the run stops on it.</summary>
public sealed class AutoplayFault(string message) : Exception(message);

/// <summary>
/// What the player owns, counted wherever it can be: the bar, piles on the ground, shelves and the van,
/// the seed box, units bought and still on the truck, the stations' holds and outputs, seeds in the soil
/// and buds still on a plant. Bags are counted as "Plastic Bag" (they are a counter, not a bar item).
/// </summary>
public static class Holdings
{
    public const string Bags = "Plastic Bag";

    private static readonly (string Name, ItemType Type)[] OnOrder =
    {
        ("Green Seeds", ItemType.GreenSeeds), ("Purple Seeds", ItemType.PurpleSeeds), ("Energex", ItemType.Energex),
        ("Hot Drop", ItemType.HotDrop), ("Fuel", ItemType.Fuel), ("ZAP", ItemType.Zap), ("Minty", ItemType.Minty),
    };

    public static Dictionary<string, long> Count(Engine engine)
    {
        var l = new Dictionary<string, long>();
        void Add(string what, long n) { if (n != 0) l[what] = l.GetValueOrDefault(what) + n; }

        var scene = engine.ActiveScene!;
        var store = engine.Store;
        var inventory = InventoryManager.instance!;
        foreach (var s in inventory.inventory) Add(s.itemType.ToString(), s.quantity);
        foreach (var o in inventory.OverflowPiles)
            if (!o.IsDestroyed && o.GetComponent<GenericItem>() is { } pile) Add(pile.itemType.ToString(), pile.quantity);
        foreach (var storage in scene.FindAll<GenericStorage>())
            foreach (var s in storage.storedItems) Add(s.itemType.ToString(), s.quantity);
        Add(nameof(ItemType.GreenSeeds), GameManager.instance!.seedsContainer!.GetSeedCount());
        foreach (var (name, type) in OnOrder) Add(type.ToString(), store.GetInt("Purchase_" + name));
        Add(Bags, store.GetInt(PackingManager.BagsKey));
        foreach (var station in new[] { PackingManager.HoldKey, MixingMachineManager.HoldKey })
        {
            var held = new StationHold(store, engine.Log, station).Read();
            foreach (var s in held.items) Add(s.itemType.ToString(), s.quantity);
            Add(Bags, held.bags);
        }
        foreach (var output in scene.FindAll<PackingOutStorage>())
            foreach (var s in output.OutputItems) Add(s.itemType.ToString(), s.quantity);
        foreach (var pot in GameManager.instance.PM!.AllPlants)
        {
            // A seed being sown is on the pot's record already, though the pot shows empty until it is in.
            if (IsSown(pot.currentState) || pot.IsSowing && pot.currentState == PotState.Empty) Add(SeedOf(pot).ToString(), 1);
            if (pot.currentState == PotState.ReadyToPlough) Add(pot.YieldType.ToString(), BaseBuilder.BudsPerPlant - pot.BudsCut);
        }
        return l;
    }

    public static bool IsSown(PotState s) => s is PotState.Seeded or PotState.NeedsWater or PotState.Growing;

    public static ItemType SeedOf(PlantHolder pot) => pot.SowedSeed == 1 ? ItemType.PurpleSeeds : ItemType.GreenSeeds;

    /// <summary>Stacks, counters and balances that can never go below zero; each one that does is named.</summary>
    public static IEnumerable<string> Negatives(Engine engine)
    {
        var inventory = InventoryManager.instance!;
        foreach (var s in inventory.inventory)
            if (s.quantity <= 0) yield return $"a bar stack of {s.itemType} holds {s.quantity}";
        foreach (var storage in engine.ActiveScene!.FindAll<GenericStorage>())
            foreach (var s in storage.storedItems)
                if (s.quantity <= 0) yield return $"{storage.Owner.Name} holds {s.quantity} {s.itemType}";
        foreach (var output in engine.ActiveScene!.FindAll<PackingOutStorage>())
            foreach (var s in output.OutputItems)
                if (s.quantity <= 0) yield return $"{output.Owner.Name} holds {s.quantity} {s.itemType}";
        var store = engine.Store;
        foreach (var k in store.Keys)
            if (store.HasInt(k) && store.GetInt(k) < 0) yield return $"the stored '{k}' is {store.GetInt(k)}";
        if (DayReportManager.Instance is { } r && (r.TotalProfit < 0 || r.TotalExpencse < 0 || r.TotalDealsMade < 0 || r.TotalIncompleteOrders < 0))
            yield return $"the day report holds {r.TotalProfit}/{r.TotalExpencse}/{r.TotalDealsMade}/{r.TotalIncompleteOrders}";
    }

    /// <summary>Everything that moves and can be lost: finite, and on or near the town's walkable ground.</summary>
    public static IEnumerable<string> StrayPositions(Engine engine)
    {
        var mesh = NavigationSystem.Of(engine).Mesh;
        var scene = engine.ActiveScene!;
        IEnumerable<(string, Vector3)> Movers()
        {
            if (scene.Find(PlayerBuilder.PlayerName) is { } p) yield return ("the player", p.Transform.Position);
            foreach (var o in scene.FindAll<PoliceAI>()) yield return (o.Owner.Name, o.Transform.Position);
            foreach (var c in scene.FindAll<CustomerController>())
                if (c.Owner.ActiveInHierarchy) yield return (c.Owner.Name, c.Transform.Position);
            if (GameManager.instance?._currentCar is { } car) yield return (car.Name, car.Transform.Position);
        }
        foreach (var (name, at) in Movers())
        {
            if (!float.IsFinite(at.X) || !float.IsFinite(at.Y) || !float.IsFinite(at.Z)) yield return $"{name} is at {at}";
            // Kerbs, doorways and a parked car stand off the walkable ground by a little, never by a block.
            else if (mesh is not null && !mesh.SamplePosition(at, 12f, out _)) yield return $"{name} is outside the town at {at}";
            else if (at.Y < -5f || at.Y > 60f) yield return $"{name} is at height {at.Y}";
        }
    }
}

/// <summary>
/// The player's own books: the coins and units it should have from what it has seen happen (its
/// purchases, the prices it agreed, quest rewards, fines, crops ripening, mixes and packs made, goods
/// handed over). Compared with what the game holds, any difference is a unit or coin lost or made.
/// </summary>
public sealed class Books
{
    public long Coins;
    public readonly Dictionary<string, long> Units = new();

    public void Move(string what, long n)
    {
        if (n == 0) return;
        long v = Units.GetValueOrDefault(what) + n;
        if (v == 0) Units.Remove(what); else Units[what] = v;
    }

    public void Move(ItemType what, long n) => Move(what.ToString(), n);

    public void Reset(long coins, Dictionary<string, long> units)
    {
        Coins = coins;
        Units.Clear();
        foreach (var (k, v) in units) if (v != 0) Units[k] = v;
    }

    /// <summary>"GreenAid +2, Zap -1": what the game holds beyond the books (blank when they agree).</summary>
    public string Difference(Dictionary<string, long> counted)
    {
        var keys = Units.Keys.Union(counted.Keys).OrderBy(k => k, StringComparer.Ordinal);
        var parts = new List<string>();
        foreach (var k in keys)
        {
            long d = counted.GetValueOrDefault(k) - Units.GetValueOrDefault(k);
            if (d != 0) parts.Add($"{k} {(d > 0 ? "+" : "")}{d}");
        }
        return string.Join(", ", parts);
    }
}
