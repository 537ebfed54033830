using Quorvane.Game.Shell;
using Quorvane.Platform.Control;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Core.Vehicles;

/// <summary>
/// A drivable car as the hub sees it: where the player gets out, its driving physics, its own minimap
/// camera and marker, and an engine whose note follows the speed while it runs.
/// </summary>
public sealed class CarController : Component, IFrameTick
{
    /// <summary>Where the player is put on leaving the car (position and rotation).</summary>
    public Transform? DoorPoint;
    public CarPhysicsController? Physics;
    public RigidBody? Body;
    public SceneObject? MapCam;
    public SceneObject? MapMarker;
    public SoundSource? EngineSound;
    public OutlineHighlight? Outline;

    /// <summary>Pitch of the engine at idle and at full load.</summary>
    public float IdlePitch = 0.7f, TopPitch = 1.9f;

    private float _pitch;

    protected override void OnFirstActivation()
    {
        Physics ??= GetComponent<CarPhysicsController>();
        Body ??= GetComponent<RigidBody>();
        Outline ??= GetComponent<OutlineHighlight>();
    }

    public bool EngineRunning => Physics is { IsEngineRunning: true };

    public void StartEngine()
    {
        Physics?.StartEngine();
        _pitch = IdlePitch;
        if (EngineSound is { } s) { s.Pitch = _pitch; s.Play(); }
    }

    public void StopEngine()
    {
        Physics?.StopEngine();
        EngineSound?.Stop();
    }

    /// <summary>Driving: a free body pushed by the controller. Parked: a kinematic body that stays put.</summary>
    public void SetDriven(bool driven)
    {
        if (Body is not null)
        {
            Body.IsKinematic = !driven;
            if (driven) Body.WakeUp();
        }
        if (Physics is not null) Physics.Enabled = driven;
    }

    public void FrameTick()
    {
        if (!EngineRunning || EngineSound is null || Physics is null) return;
        float want = IdlePitch + (TopPitch - IdlePitch) * Physics.EngineLoad;
        float k = MathF.Min(1f, Time.DeltaTime * 6f);
        float next = _pitch + (want - _pitch) * k;
        if (MathF.Abs(next - _pitch) < 0.002f) return;
        _pitch = next;
        EngineSound.Pitch = _pitch;
        GameAudio.Backend(Engine).SetPitch(EngineSound.VoiceName, _pitch);
    }
}
