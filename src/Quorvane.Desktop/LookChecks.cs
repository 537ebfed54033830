using Quorvane.Game.Days;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tutorial;
using Quorvane.Platform;
using Quorvane.Platform.Scene;

namespace Quorvane.Desktop;

/// <summary>
/// The options that set up a look at the town (<c>--guide-to</c>, <c>--clock</c>): applied to each gameplay
/// scene as it goes live, so the line and the hour can be seen without playing up to them.
/// </summary>
internal static class LookChecks
{
    public static void Install(Engine engine, LaunchOptions options)
    {
        if (options.GuideTo is null && options.Clock is null && options.StartAt is null) return;
        engine.Scenes.SceneActivated += scene =>
        {
            if (scene.BuildIndex != GameScenes.Gameplay) return;
            if (options.Clock is { } units && DayNightCycle.Instance is { } clock)
            {
                clock.SetTimeOfDay(units);
            }
            if (options.GuideTo is { } name) ShowGuide(engine, scene, name);
            if (options.StartAt is { } spot) StartAt(engine, scene, spot);
        };
    }

    private static void StartAt(Engine engine, Scene scene, string name)
    {
        var target = scene.Find(name);
        var player = scene.Find(PlayerBuilder.PlayerName);
        var tpc = player?.GetComponent<Quorvane.Platform.Control.ThirdPersonController>();
        if (target is null || tpc is null)
        {
            engine.Log.Warning($"--start-at: the town has no object named '{name}'.");
            return;
        }
        var at = target.Transform.Position;
        var from = at + new System.Numerics.Vector3(1.6f, 0, 0);
        tpc.Teleport(from, Rotations.Look(-System.Numerics.Vector3.UnitX, System.Numerics.Vector3.UnitY));
        tpc.Camera?.SnapBehind();
    }

    private static void ShowGuide(Engine engine, Scene scene, string name)
    {
        var line = scene.Find(GuideLineBuilder.ObjectName)?.GetComponent<NavmeshPathDraw>();
        var target = scene.Find(name);
        if (line is null || target is null)
        {
            engine.Log.Warning($"--guide-to: the town has no object named '{name}'.");
            return;
        }
        line.destination = target.Transform;
        line.Owner.SetActive(true);
    }
}
