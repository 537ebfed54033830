using System.Numerics;
using Quorvane.Game.Police;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Town;

/// <summary>
/// A passer-by: strolls the walkable ground, pauses now and then, greets a player who walks up, and runs
/// from one who punches it, then wanders back to somewhere off the road. Five <see cref="IPublicState"/>
/// states drive the agent and the animator.
/// </summary>
public sealed class PublicAI : Component, IFrameTick, ITriggerNotice, IPunchablePedestrian
{
    public const string PlayerTag = "Player";
    public const float WalkSpeed = 1.5f, RunSpeed = 3f;
    public const float ArrivedDistance = 0.5f;
    public const float FleeSampleRadius = 20f;
    public const int OffRoadAttempts = 10;

    public Transform? player;
    public Animator? animator;
    public NavigationAgent? agent;
    public float idleDuration = 3f;
    public float interactDistance = 3f;
    public float runDistance = 10f;
    /// <summary>The greeting over the head, shown while the player is close.</summary>
    public SceneObject? Canvas;

    public IPublicState? currentState;
    public PublicIdleState idleState = null!;
    public PublicWalkState walkState = null!;
    public PublicInteractState interactState = null!;
    public PublicRunState runState = null!;
    public PublicReturnState returnState = null!;
    public bool wasPunched;

    internal float Dt => Time.DeltaTime;

    protected override void OnFirstActivation()
    {
        idleState = new PublicIdleState(this);
        walkState = new PublicWalkState(this);
        interactState = new PublicInteractState(this);
        runState = new PublicRunState(this);
        returnState = new PublicReturnState(this);
        TransitionToState(idleState);
    }

    public void FrameTick() => currentState?.Update();

    public void TransitionToState(IPublicState newState) => OnFoot.Switch(ref currentState, newState);

    public void OnPunched()
    {
        EnsureStates();
        wasPunched = true;
        TransitionToState(runState);
        ShowCanvas(false);
    }

    public bool IsPlayerNear => player is not null && Vector3.Distance(Transform.Position, player.Position) < interactDistance;

    // Only the player's body counts: a zone the player carries is not the player walking up.
    private static bool IsPlayer(Collider other) => !other.IsTrigger && other.Owner.Tag == PlayerTag;

    public void TriggerEntered(Collider other)
    {
        if (!IsPlayer(other)) return;
        EnsureStates();
        TransitionToState(interactState);
        ShowCanvas(true);
    }

    public void TriggerExited(Collider other)
    {
        if (!IsPlayer(other) || wasPunched || !ReferenceEquals(currentState, interactState)) return;
        TransitionToState(walkState);
        ShowCanvas(false);
    }

    // A contact or a punch can come before the first frame tick of a pedestrian just shown.
    private void EnsureStates()
    {
        if (idleState is null) OnFirstActivation();
    }

    internal void ShowCanvas(bool on) => Canvas?.SetActive(on);

    // ---------- the shared tests ----------

    internal bool Arrived => OnFoot.Arrived(agent, ArrivedDistance);

    public bool IsOnRoad(Vector3 point) => OnFoot.IsOnRoad(Engine, point);

    public bool IsStandingOnRoad() => IsOnRoad(Transform.Position);

    private WalkableMesh? Mesh => OnFoot.MeshOf(agent, Engine);

    /// <summary>A walkable point within <paramref name="radius"/>; false when the mesh has none there.</summary>
    public bool RandomPoint(float radius, out Vector3 point)
    {
        point = default;
        var mesh = Mesh;
        return mesh is not null && OnFoot.SampleNear(mesh, Random, Transform.Position, radius, out point);
    }

    /// <summary>Away from the player by <see cref="runDistance"/>, on the walkable ground within 20 m of that.</summary>
    public bool FleePoint(out Vector3 point)
    {
        point = default;
        var mesh = Mesh;
        if (mesh is null || player is null) return false;
        var away = Transform.Position - player.Position;
        away = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.Zero;
        return mesh.SamplePosition(Transform.Position + away * runDistance, FleeSampleRadius, out point);
    }

    /// <summary>The first of ten random points off the road; failing that, one more taken as it comes.</summary>
    public bool OffRoadPoint(float radius, out Vector3 point)
    {
        for (int i = 0; i < OffRoadAttempts; i++)
            if (RandomPoint(radius, out point) && !IsOnRoad(point)) return true;
        return RandomPoint(radius, out point);
    }

    internal void Aim(bool found, Vector3 point)
    {
        // A failed sample keeps the old destination; the arrival test moves the state on later.
        if (found) agent?.SetDestination(point);
    }

    internal void Move(float speed) => OnFoot.Move(agent, speed);

    internal void Halt(float speed) => OnFoot.Halt(agent, speed);

    internal void FacePlayer() => OnFoot.Face(Transform, player);
}
