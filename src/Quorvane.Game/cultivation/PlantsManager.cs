using Quorvane.Platform.Scene;

namespace Quorvane.Game.Cultivation;

/// <summary>All pots by index; the pot at index i has the id "i". Actions on a pot go through here.</summary>
public sealed class PlantsManager : Component
{
    public PlantHolder[] AllPlants = Array.Empty<PlantHolder>();

    protected override void OnCreation()
    {
        for (int i = 0; i < AllPlants.Length; i++)
            if (AllPlants[i].potID != i.ToString(System.Globalization.CultureInfo.InvariantCulture))
                Log.Error($"PlantsManager.AllPlants[{i}] has the id '{AllPlants[i].potID}'; pot i must have the id \"{i}\".");
    }

    private PlantHolder? At(int ID)
    {
        if ((uint)ID < (uint)AllPlants.Length) return AllPlants[ID];
        Log.Warning($"No pot with the index {ID}.");
        return null;
    }

    public void PourWater(int ID) => At(ID)?.StartWatering();
    public void PourSeed(int ID) => At(ID)?.SowSeed();
    public void Plough(int ID) => At(ID)?.PloughPlant();
    public void Unlock(int ID) => At(ID)?.UnlockPot();
}
