using System.Numerics;

namespace Quorvane.Game.Town;

/// <summary>
/// The box every real place of the town lies in, with a wide margin. A position read from the store
/// outside it is no place the game ever put anything.
/// </summary>
public static class TownBounds
{
    public static readonly Vector3 Min = new(-1000f, -100f, -1000f);
    public static readonly Vector3 Max = new(1000f, 500f, 1000f);

    public static bool Contains(Vector3 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
        && p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}
