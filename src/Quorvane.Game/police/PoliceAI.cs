using System.Numerics;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Police;

/// <summary>
/// An officer on the beat: patrols the walkable ground near where it stands, runs after a suspected
/// player within <see cref="chaseDistance"/>, cuffs them within <see cref="arrestDistance"/> and looks
/// around for a while when they get away. A small machine of <see cref="IPublicState"/> states drives
/// the agent and the animator.
/// </summary>
public sealed class PoliceAI : Component, IFrameTick, IPunchableOfficer
{
    public const string RoadTag = "Road";
    public const float WalkSpeed = 1.5f, ChaseSpeed = 3.5f;
    /// <summary>How close to its destination the agent counts as arrived.</summary>
    public const float ArrivedDistance = 0.5f;
    public const int PatrolAttempts = 10;

    public Transform? player;
    public Animator? animator;
    public NavigationAgent? agent;
    public float chaseDistance = 20f;
    public float arrestDistance = 2.5f;
    public float searchRadius = 30f;
    public float idleStateDuration = 3f;

    /// <summary>
    /// The officer's beat: patrol targets stay within <see cref="beatRadius"/> of it, and an officer a chase
    /// took outside only takes targets that bring it nearer. Without it the random walk drifts across the
    /// town into the player's yard and out to the fields. A radius of 0 means no beat.
    /// </summary>
    public Vector3 beatCentre;
    public float beatRadius;

    public IPublicState? currentState;
    public PoliceIdleState idleState = null!;
    public PoliceWalkState walkState = null!;
    public PoliceChaseState chaseState = null!;
    public PoliceArrestState arrestState = null!;
    public PoliceLookAroundState lookAroundState = null!;

    internal static PoliceStationManager? Station => PoliceStationManager.instance;
    internal static bool Suspected => Station is { isUnderSuspicion: true };
    internal float Dt => Time.DeltaTime;

    protected override void OnFirstActivation()
    {
        idleState = new PoliceIdleState(this);
        walkState = new PoliceWalkState(this);
        chaseState = new PoliceChaseState(this);
        arrestState = new PoliceArrestState(this);
        lookAroundState = new PoliceLookAroundState(this);
        TransitionToState(idleState);
    }

    public void FrameTick() => currentState?.Update();

    public void TransitionToState(IPublicState newState) => OnFoot.Switch(ref currentState, newState);

    /// <summary>
    /// The player is on foot where the officer can see them. Sitting in a car hides the player's object
    /// at the spot they got in, and nobody may be chased or cuffed there.
    /// </summary>
    public bool PlayerPresent => player is not null && player.Owner.ActiveInHierarchy;

    public float PlayerDistance => player is null ? float.PositiveInfinity : Vector3.Distance(Transform.Position, player.Position);

    public bool IsPlayerInChaseRange => Suspected && PlayerPresent && PlayerDistance < chaseDistance;

    public bool IsPlayerInArrestRange => PlayerPresent && PlayerDistance < arrestDistance;

    public void OnPunched() => TransitionToState(IsPlayerInArrestRange ? arrestState : chaseState);

    /// <summary>A walkable point within <see cref="searchRadius"/>, or where the officer stands after 10 misses.</summary>
    public Vector3 GetRandomNavmeshPoint()
    {
        var mesh = OnFoot.MeshOf(agent, Engine);
        var here = Transform.Position;
        if (mesh is null) return here;
        for (int i = 0; i < PatrolAttempts; i++)
            if (OnFoot.SampleNear(mesh, Random, here, searchRadius, out var found) && OnBeat(here, found)) return found;
        return here;
    }

    private bool OnBeat(Vector3 here, Vector3 point)
    {
        if (beatRadius <= 0f) return true;
        float to = FlatDistance(point, beatCentre);
        return to <= beatRadius || to < FlatDistance(here, beatCentre);
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    public bool IsStandingOnRoad() => OnFoot.IsOnRoad(Engine, Transform.Position);

    public void SetArresting()
    {
        animator?.SetLayerWeight(1, 1f);
        animator?.SetTrigger("Arrest");
    }

    // ---------- shared by the states ----------

    internal void UpperBody(float weight) => animator?.SetLayerWeight(1, weight);

    internal void Move(float speed) => OnFoot.Move(agent, speed);

    internal void Halt(float speed) => OnFoot.Halt(agent, speed);

    internal bool Arrived => OnFoot.Arrived(agent, ArrivedDistance);

    internal void FacePlayer() => OnFoot.Face(Transform, player);
}
