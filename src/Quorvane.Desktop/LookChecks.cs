using Quorvane.Game.Days;
using Quorvane.Game.Scenes;
using Quorvane.Game.Tutorial;
using Quorvane.Platform;
using Quorvane.Platform.Control;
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
            if (options.StartAt is { } at)
            {
                if (scene.Find(at) is { } target) scene.CreateObject("StartAt").AddComponent(new StartBeside { Target = target.Transform });
                else engine.Log.Warning($"--start-at: the town has no object named '{at}'.");
            }
        };
    }

    /// <summary>On the first frame of play (the hub has placed the player by then): just short of the target on the way from where the player stands, facing it.</summary>
    private sealed class StartBeside : Component, IFrameTick
    {
        public Transform? Target;

        public void FrameTick()
        {
            var player = Engine.ActiveScene?.FindFirst<ThirdPersonController>();
            if (player is not null && Target is not null)
            {
                var to = Target.Position - player.Transform.Position;
                to.Y = 0f;
                var dir = to.LengthSquared() > 0.01f ? System.Numerics.Vector3.Normalize(to) : System.Numerics.Vector3.UnitZ;
                // Just clear of the thing's own collider, within reach of the aim.
                float reach = 1.2f;
                if (Target.Owner.GetComponent<Platform.Physics.Collider>() is { } c)
                {
                    var b = c.WorldBounds;
                    reach += MathF.Max(b.Max.X - b.Min.X, b.Max.Z - b.Min.Z) * 0.5f;
                }
                var centre = Target.Owner.GetComponent<Platform.Physics.Collider>() is { } cc ? (cc.WorldBounds.Min + cc.WorldBounds.Max) * 0.5f : Target.Position;
                centre.Y = Target.Position.Y;
                var spot = centre - dir * reach;
                spot.Y = player.Transform.Position.Y;
                player.Teleport(spot, Rotations.Look(dir, System.Numerics.Vector3.UnitY));
                Engine.ActiveScene?.FindFirst<FollowCamera>()?.SnapBehind();
            }
            Owner.Destroy();
        }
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
