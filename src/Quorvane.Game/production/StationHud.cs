using Quorvane.Platform.Scene;

namespace Quorvane.Game.Production;

/// <summary>
/// HUD pieces that have no business at a machine step aside while a station is in use and come back
/// after: the corner map sits where the panel opens and would cover its Leave button, and the punch is a
/// street control.
/// </summary>
internal static class StationHud
{
    public static readonly string[] Names = { "Minimap", "PunchBtn" };

    /// <summary>Hide those of them shown beside <paramref name="panel"/>; returns what to give back.</summary>
    public static List<SceneObject>? HideBeside(SceneObject? panel)
    {
        if (panel?.Transform.Parent is not { } hud) return null;
        var hidden = new List<SceneObject>(Names.Length);
        foreach (var name in Names)
            if (hud.Find(name)?.Owner is { ActiveSelf: true } o)
            {
                o.SetActive(false);
                hidden.Add(o);
            }
        return hidden;
    }

    public static void Restore(ref List<SceneObject>? hidden)
    {
        if (hidden is not null)
            foreach (var o in hidden) o.SetActive(true);
        hidden = null;
    }
}
