using System.Collections;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;

namespace Quorvane.Game.Core;

/// <summary>Hides its object a while after it was shown (the warning box, a slot's name popup).</summary>
public sealed class AutoHide : Component
{
    /// <summary>Real seconds, so a message shown on the pause panel still goes away.</summary>
    public float Seconds = 2.5f;
    private Routine? _timer;

    protected override void OnEnabled() => Restart();

    /// <summary>Start the wait again (a new message in a box that is already shown).</summary>
    public void Restart()
    {
        if (!Owner.ActiveInHierarchy) return;
        StopRoutine(_timer);
        _timer = StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return Wait.RealSeconds(Seconds);
        _timer = null;
        Owner.SetActive(false);
    }
}
