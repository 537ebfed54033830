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

    /// <summary>What the targeting ray can hit: people and the world as well, so they are named and outlined.</summary>
    public static readonly int Targetable = Layers.Bit(Default) | Layers.Bit(Interactable);
}
