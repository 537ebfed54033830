using Quorvane.Platform.Scene;

namespace Quorvane.Game.Production;

/// <summary>
/// The HUD's corner map sits where a station's panel opens and would cover its Leave button, and a map
/// tells the player nothing at a machine: it steps aside while a station is in use and comes back after.
/// </summary>
internal static class StationHud
{
    public const string MapName = "Minimap";

    /// <summary>Hide the map beside <paramref name="panel"/> when it is shown; returns it to give back, or null.</summary>
    public static SceneObject? HideMapBeside(SceneObject? panel)
    {
        if (panel?.Transform.Parent?.Find(MapName)?.Owner is not { ActiveSelf: true } map) return null;
        map.SetActive(false);
        return map;
    }

    public static void Restore(ref SceneObject? map)
    {
        map?.SetActive(true);
        map = null;
    }
}
