using System.Collections;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;

namespace Quorvane.Game.Police;

/// <summary>
/// The light bar of a police car: each time it is enabled, red and blue take turns every
/// <see cref="blinkInterval"/> until <see cref="sirenDuration"/> has passed, then all go dark.
/// </summary>
public sealed class PoliceLightsHandler : Component
{
    public SceneObject? redLight1, redLight2, blueLight1, blueLight2;
    public float blinkInterval = 0.3f;
    public float sirenDuration = 7f;

    /// <summary>Phases shown since the last enable; a phase is one red or one blue flash.</summary>
    public int PhasesShown { get; private set; }

    protected override void OnEnabled()
    {
        if (Owner.ActiveInHierarchy) StartRoutine(BlinkCo());
    }

    protected override void OnDisabled() => StopAllRoutines();

    private IEnumerator BlinkCo()
    {
        PhasesShown = 0;
        float elapsed = 0f;
        bool red = true;
        while (elapsed < sirenDuration)
        {
            Show(red);
            PhasesShown++;
            yield return Wait.Seconds(blinkInterval);
            elapsed += blinkInterval;
            red = !red;
        }
        redLight1?.SetActive(false);
        redLight2?.SetActive(false);
        blueLight1?.SetActive(false);
        blueLight2?.SetActive(false);
    }

    private void Show(bool red)
    {
        redLight1?.SetActive(red);
        redLight2?.SetActive(red);
        blueLight1?.SetActive(!red);
        blueLight2?.SetActive(!red);
    }
}
