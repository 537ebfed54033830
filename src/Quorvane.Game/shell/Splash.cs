using System.Collections;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;

namespace Quorvane.Game.Shell;

/// <summary>Shows the title for a moment, then loads the main menu.</summary>
public sealed class Splash : Component
{
    public float waitTime = 1f;
    public Loading? _loading;

    protected override void OnFirstActivation() => StartRoutine(SplashCo());

    private IEnumerator SplashCo()
    {
        yield return Wait.Seconds(waitTime);
        if (_loading is null) Log.Error("Splash has no loader; the menu cannot be loaded.");
        else _loading.LoadScene(1);
    }
}
