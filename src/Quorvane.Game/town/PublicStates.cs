using Quorvane.Game.Police;

namespace Quorvane.Game.Town;

/// <summary>Standing a few seconds before walking on; a punch is forgotten here.</summary>
public sealed class PublicIdleState(PublicAI ai) : IPublicState
{
    public float timer;

    public void Enter()
    {
        ai.wasPunched = false;
        ai.Halt(PublicAI.WalkSpeed);
        ai.animator?.SetBool("Idle", true);
        timer = 0f;
    }

    public void Update()
    {
        timer += ai.Dt;
        if (timer > ai.idleDuration) ai.TransitionToState(ai.walkState);
    }

    public void Exit() => ai.animator?.SetBool("Idle", false);
}

/// <summary>Strolling to a random point; nobody stops to stand on a road, so a walk ending there goes on.</summary>
public sealed class PublicWalkState(PublicAI ai) : IPublicState
{
    public float searchRadius = 30f;

    public void Enter()
    {
        ai.Move(PublicAI.WalkSpeed);
        ai.animator?.SetBool("Walk", true);
        ai.ShowCanvas(false);
        NewTarget();
    }

    public void Update()
    {
        if (!ai.Arrived) return;
        if (ai.IsStandingOnRoad()) NewTarget();
        else ai.TransitionToState(ai.idleState);
    }

    public void Exit() => ai.animator?.SetBool("Walk", false);

    private void NewTarget() => ai.Aim(ai.RandomPoint(searchRadius, out var p), p);
}

/// <summary>Stopping to greet the player for two seconds.</summary>
public sealed class PublicInteractState(PublicAI ai) : IPublicState
{
    public const float Duration = 2f;
    public float timer;

    public void Enter()
    {
        ai.agent?.Stop();
        ai.animator?.SetTrigger("Interact");
        ai.FacePlayer();
        timer = 0f;
    }

    public void Update()
    {
        timer += ai.Dt;
        if (timer > Duration) ai.TransitionToState(ai.idleState);
    }

    public void Exit() { }
}

/// <summary>Running from the player who punched; still close on arriving, it runs on.</summary>
public sealed class PublicRunState(PublicAI ai) : IPublicState
{
    public void Enter()
    {
        ai.Move(PublicAI.RunSpeed);
        ai.animator?.SetBool("Run", true);
        ai.Aim(ai.FleePoint(out var p), p);
    }

    public void Update()
    {
        if (!ai.Arrived) return;
        if (ai.IsPlayerNear) ai.Aim(ai.FleePoint(out var p), p);
        else ai.TransitionToState(ai.returnState);
    }

    public void Exit() => ai.animator?.SetBool("Run", false);
}

/// <summary>Walking back to somewhere off the road after running off.</summary>
public sealed class PublicReturnState(PublicAI ai) : IPublicState
{
    public float searchRadius = 30f;

    public void Enter()
    {
        ai.Move(PublicAI.WalkSpeed);
        ai.animator?.SetBool("Walk", true);
        NewTarget();
    }

    public void Update()
    {
        if (!ai.Arrived) return;
        if (ai.IsStandingOnRoad()) NewTarget();
        else ai.TransitionToState(ai.idleState);
    }

    public void Exit() => ai.animator?.SetBool("Walk", false);

    private void NewTarget() => ai.Aim(ai.OffRoadPoint(searchRadius, out var p), p);
}
