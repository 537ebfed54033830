using Quorvane.Platform.Animation;
using Quorvane.Platform.Scene;

namespace Quorvane.Game.Presentation;

/// <summary>The phone in a character's hand, shown and hidden by events of the phone pose.</summary>
public sealed class AnimTrigger : Component, IAnimationEventReceiver
{
    public const string On = "TurnonMob", Off = "TurnoffMob";

    public SceneObject? HandMob;

    public void TurnonMob() => HandMob?.SetActive(true);
    public void TurnoffMob() => HandMob?.SetActive(false);

    public void AnimationEvent(string name)
    {
        if (name == On) TurnonMob();
        else if (name == Off) TurnoffMob();
    }
}

/// <summary>The water pouring from the can, started and stopped by events of the watering pose.</summary>
public sealed class AnimEventTrigger : Component, IAnimationEventReceiver
{
    public const string Play = "PlayWater", Stop = "StopWater";

    public SceneObject? WaterPart;

    public void PlayWater() => WaterPart?.SetActive(true);
    public void StopWater() => WaterPart?.SetActive(false);

    public void AnimationEvent(string name)
    {
        if (name == Play) PlayWater();
        else if (name == Stop) StopWater();
    }
}

/// <summary>The burning cigarette in the hand and the smoke at the mouth of a smoking character.</summary>
public sealed class CharacterCiggrreteManager : Component
{
    public SceneObject? HandCigBurned;
    public SceneObject? MouthSmoke;
}
