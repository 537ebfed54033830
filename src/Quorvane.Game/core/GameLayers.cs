using Quorvane.Platform.Physics;

namespace Quorvane.Game.Core;

/// <summary>Collider layers the game uses.</summary>
public static class GameLayers
{
    public const int Default = 0;
    /// <summary>Things the player can target and use: pots, tools, tables, shelves.</summary>
    public const int Interactable = 6;
    /// <summary>Loose bits that only fall and roll (cut buds); never targeted.</summary>
    public const int Loose = 7;

    // Whatever moves about the streets has a layer of its own, so a car in traffic can stop for it
    // without stopping for the road under it or the houses beside it.
    public const int Player = 8;
    public const int Pedestrians = 9;
    public const int Officers = 10;
    public const int Customers = 11;
    /// <summary>The town's traffic.</summary>
    public const int Traffic = 12;
    /// <summary>The player's own cars, parked or driven.</summary>
    public const int Vehicles = 13;
    /// <summary>
    /// A body only the traffic meets, never aimed at: the supply truck's while it drives, when its van box
    /// (what the player opens) is off.
    /// </summary>
    public const int RoadBody = 14;

    /// <summary>What the targeting ray can hit: people and the world as well, so they are named and outlined.</summary>
    public static readonly int Targetable = Layers.Bit(Default) | Layers.Bit(Interactable) | Layers.Bit(Pedestrians)
        | Layers.Bit(Officers) | Layers.Bit(Customers) | Layers.Bit(Traffic) | Layers.Bit(Vehicles);

    /// <summary>What stops a car in traffic: anyone on foot and any car.</summary>
    public static readonly int RoadUsers = Layers.Bit(Player) | Layers.Bit(Pedestrians) | Layers.Bit(Officers)
        | Layers.Bit(Customers) | Layers.Bit(Traffic) | Layers.Bit(Vehicles) | Layers.Bit(RoadBody);
}
