/*
 * Keeps the seed stock under one store key and shows it as models; ownedSeeds only mirrors the
 * stored count, and every change writes the store and then redraws from it.
 */
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Cultivation;

/// <summary>The seed stock by the pots, shown as seed models on their spots; the count is kept in the store.</summary>
public sealed class SeedsContainer : Component
{
    public const string StockKey = "Purchase_Plant Seeds";

    public List<Transform> seedSlots = new();
    public List<SceneObject> seeds = new();
    private int ownedSeeds;

    protected override void OnFirstActivation()
    {
        ownedSeeds = Store.GetInt(StockKey, 0);
        UpdateSeedDisplay();
    }

    public void AddSeed()
    {
        ownedSeeds++;
        Store.SetInt(StockKey, Store.GetInt(StockKey, 0) + 1);
        UpdateSeedDisplay();
    }

    public void GetSeed()
    {
        if (ownedSeeds <= 0) return;
        ownedSeeds--;
        Store.SetInt(StockKey, Store.GetInt(StockKey, 0) - 1);
        UpdateSeedDisplay();
    }

    public void UpdateSeedDisplay()
    {
        // Reading the store again makes its count win over the field, so a change made under
        // StockKey elsewhere appears at the next redraw.
        ownedSeeds = Store.GetInt(StockKey, 0);
        foreach (var s in seeds) s.SetActive(false);
        // With 12 seeds, 8 models and 6 slots, n is 6: the surplus is owned but not shown.
        int n = Math.Min(ownedSeeds, Math.Min(seeds.Count, seedSlots.Count));
        for (int i = 0; i < n; i++)
        {
            seeds[i].Transform.Position = seedSlots[i].Position;
            seeds[i].SetActive(true);
        }
    }

    public int GetSeedCount() => ownedSeeds;
}
