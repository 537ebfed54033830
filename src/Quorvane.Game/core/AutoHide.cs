using Quorvane.Platform.Scene;

namespace Quorvane.Game.Core;

/// <summary>Hides its object a while after it was shown (the warning box, a slot's name popup).</summary>
public sealed class AutoHide : Component, ILateFrameTick
{
    /// <summary>Real seconds, so a message shown on the pause panel still goes away.</summary>
    public float Seconds = 2.5f;
    // A time to hide at, looked at each frame, rather than a routine: messages come often (every customer
    // calls with one) and each routine started is new garbage.
    private double _hideAt = double.PositiveInfinity;

    protected override void OnEnabled() => Restart();

    /// <summary>Start the wait again (a new message in a box that is already shown).</summary>
    public void Restart()
    {
        if (!Owner.ActiveInHierarchy) return;
        _hideAt = Time.UnscaledTimeExact + Seconds - 1e-6;
    }

    public void LateFrameTick()
    {
        if (Time.UnscaledTimeExact < _hideAt) return;
        _hideAt = double.PositiveInfinity;
        Owner.SetActive(false);
    }
}
