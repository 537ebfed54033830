using Quorvane.Game.Core;
using Quorvane.Game.Items;
using Quorvane.Platform;

namespace Quorvane.Game.Production;

/// <summary>
/// The packaging station as the hub, the bar and the picker reach it; the packing manager implements it
/// and registers through <see cref="Stations"/>. Its own calls default to doing nothing.
/// </summary>
public interface IPackingManager : IInventoryScreen
{
    /// <summary>Show the bag stock again (bags were bought).</summary>
    void UpdateBagsDisplay() { }

    /// <summary>Set the bag stock the second tutorial day starts from.</summary>
    void ForceAddTutorialBags(int count) { }

    /// <summary>Empty the station's output storage.</summary>
    void ClearOutput() { }
}

/// <summary>The mixing station as the bar and the picker reach it; the mixing manager implements it.</summary>
public interface IMixingMachineManager : IInventoryScreen;

/// <summary>
/// The one place a station registers (in its creation step). The engine keeps the registration, so it
/// holds whether or not the hub, the bar or the picker exist yet.
/// </summary>
public static class Stations
{
    private sealed class NoStation : IPackingManager, IMixingMachineManager
    {
        public bool InUse => false;
        public void OpenQuantityPanel(InventoryItem item, InventorySlot slot) { }
    }

    private static readonly NoStation None = new();

    public static void Register(Engine engine, IPackingManager packing) => Seam.Register(engine, packing);

    public static void Register(Engine engine, IMixingMachineManager mixing) => Seam.Register(engine, mixing);

    /// <summary>The packaging station, or a stand-in that is never in use and does nothing.</summary>
    public static IPackingManager Packing(Engine engine) => Seam.Find<IPackingManager>(engine) ?? None;

    /// <summary>The mixing station, or a stand-in that is never in use.</summary>
    public static IMixingMachineManager Mixing(Engine engine) => Seam.Find<IMixingMachineManager>(engine) ?? None;
}
