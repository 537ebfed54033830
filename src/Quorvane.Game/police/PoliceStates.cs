namespace Quorvane.Game.Police;

/// <summary>Standing still between patrol walks; never on a road unless the player is being taken away.</summary>
public sealed class PoliceIdleState(PoliceAI ai) : IPublicState
{
    public float idleTimer;

    public void Enter()
    {
        if (ai.IsStandingOnRoad() && PoliceAI.Station is not { _IsArrested: true })
        {
            ai.TransitionToState(ai.walkState);
            return;
        }
        ai.UpperBody(0f);
        ai.Halt(PoliceAI.WalkSpeed);
        ai.animator?.SetBool("Walk", false);
        idleTimer = ai.idleStateDuration;
    }

    public void Update()
    {
        if (ai.IsPlayerInChaseRange) { ai.TransitionToState(ai.chaseState); return; }
        idleTimer -= ai.Dt;
        if (idleTimer <= 0f) ai.TransitionToState(ai.walkState);
    }

    public void Exit() { }
}

/// <summary>Walking to a random point nearby; a walk that ends on a road goes straight on to another.</summary>
public sealed class PoliceWalkState(PoliceAI ai) : IPublicState
{
    public System.Numerics.Vector3 target;

    public void Enter()
    {
        ai.UpperBody(0f);
        ai.Move(PoliceAI.WalkSpeed);
        ai.animator?.SetBool("Walk", true);
        NewTarget();
    }

    public void Update()
    {
        var station = PoliceAI.Station;
        if (ai.IsPlayerInChaseRange && station is not { ArrestingPlayer: true }) { ai.TransitionToState(ai.chaseState); return; }
        if (!ai.Arrived) return;
        if (ai.IsStandingOnRoad()) NewTarget();
        else ai.TransitionToState(ai.idleState);
    }

    public void Exit() => ai.animator?.SetBool("Walk", false);

    private void NewTarget()
    {
        target = ai.GetRandomNavmeshPoint();
        ai.agent?.SetDestination(target);
    }
}

/// <summary>Running after the suspected player, the destination kept on them.</summary>
public sealed class PoliceChaseState(PoliceAI ai) : IPublicState
{
    /// <summary>The player moves less than this between path updates before a new path is asked for.</summary>
    public const float RepathDistance = 0.3f;

    private System.Numerics.Vector3 _aimedAt;
    private bool _aimed;

    public void Enter()
    {
        ai.UpperBody(0f);
        ai.animator?.SetBool("Run", true);
        ai.Move(PoliceAI.ChaseSpeed);
        _aimed = false;
        var station = PoliceAI.Station;
        if (station is null) return;
        if (!station.ArrestingPlayer) station.SetArresting(false);
        station.SetChased(true);
        station.StartSusTimerCo();
    }

    public void Update()
    {
        if (!PoliceAI.Suspected || !ai.PlayerPresent) { ai.TransitionToState(ai.walkState); return; }
        if (ai.IsPlayerInArrestRange)
        {
            ai.TransitionToState(PoliceAI.Station is { ArrestingPlayer: true } ? ai.idleState : ai.arrestState);
            return;
        }
        if (ai.IsPlayerInChaseRange) { Follow(); return; }
        ai.TransitionToState(ai.lookAroundState);
    }

    public void Exit() => ai.animator?.SetBool("Run", false);

    // A path is worked out only when the player has moved on a little, not on every frame.
    private void Follow()
    {
        var at = ai.player!.Position;
        if (_aimed && System.Numerics.Vector3.DistanceSquared(at, _aimedAt) < RepathDistance * RepathDistance) return;
        if (ai.agent?.SetDestination(at) != true) return;
        _aimedAt = at;
        _aimed = true;
    }
}

/// <summary>Cuffing the player at arm's reach.</summary>
public sealed class PoliceArrestState(PoliceAI ai) : IPublicState
{
    public void Enter()
    {
        ai.FacePlayer();
        ai.Halt(PoliceAI.ChaseSpeed);
        ai.SetArresting();
        PoliceAI.Station?.SetArresting(true);
    }

    public void Update()
    {
        var station = PoliceAI.Station;
        if (!ai.PlayerPresent)
        {
            // Got into a car under the officer's hands: the cuffing stops and the officer walks on.
            if (station is not null && station.ArrestingPlayer) station.SetArresting(false);
            ai.TransitionToState(ai.walkState);
            return;
        }
        bool suspected = PoliceAI.Suspected;
        if (suspected && !ai.IsPlayerInArrestRange)
        {
            if (station is not null) station.ArrestingPlayer = false;
            ai.TransitionToState(ai.chaseState);
            return;
        }
        if (!suspected) ai.TransitionToState(ai.idleState);
    }

    public void Exit() { }
}

/// <summary>Searching the spot where the player was lost, then back to the beat.</summary>
public sealed class PoliceLookAroundState(PoliceAI ai) : IPublicState
{
    public float lookAroundDuration = 5f;
    public float timer;

    public void Enter()
    {
        ai.agent?.Stop();
        ai.animator?.SetTrigger("LookAround");
        ai.animator?.SetBool("Idle", true);
        timer = lookAroundDuration;
        PoliceAI.Station?.SetChased(false);
    }

    public void Update()
    {
        if (PoliceAI.Suspected && ai.PlayerPresent)
        {
            if (ai.IsPlayerInChaseRange) { ai.TransitionToState(ai.chaseState); return; }
            timer -= ai.Dt;
            if (timer <= 0f) ai.TransitionToState(ai.walkState);
            return;
        }
        ai.TransitionToState(ai.walkState);
    }

    public void Exit() => ai.animator?.SetBool("Idle", false);
}
