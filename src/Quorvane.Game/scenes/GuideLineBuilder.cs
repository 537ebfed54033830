using Quorvane.Game.Tutorial;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Scenes;

/// <summary>The guidance line rides on the player, hidden until the tutorial shows it.</summary>
public static class GuideLineBuilder
{
    public const string ObjectName = "GuidePath";

    public static NavmeshPathDraw? Build(Platform.Scene.Scene scene)
    {
        var player = scene.Find(PlayerBuilder.PlayerName);
        if (player is null) return null;
        // A child, so hiding the line is hiding its object and never the player.
        var obj = scene.CreateObject(ObjectName, player.Transform);
        obj.AddComponent<LineRenderer>();
        var draw = obj.AddComponent<NavmeshPathDraw>();
        obj.SetActive(false);
        return draw;
    }
}
