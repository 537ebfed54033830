using System.Collections;
using Quorvane.Game.Core;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;

namespace Quorvane.Game.Tutorial;

/// <summary>
/// Plays the intro and offers its skip button after six seconds. Skipping, or the intro running to its
/// end, hands the scene to play through the hub's cutscene-finish operation.
/// </summary>
public sealed class cutsceneManager : Component
{
    public const float SkipDelay = 6f;

    public SceneObject? SkipBtn;
    public Cutscene? StartCutScene;
    /// <summary>The cutscene player that plays <see cref="StartCutScene"/>.</summary>
    public CutscenePlayer? Player;
    /// <summary>The cutscene's own object: deactivating it ends the talk and hides its camera.</summary>
    public SceneObject? CutsceneObject;

    private Routine? _skipRoutine;
    private bool _finished;

    protected override void OnFirstActivation()
    {
        SkipBtn?.SetActive(false);
        if (Player is not null)
        {
            Player.Finished += OnCutsceneEnded;
            if (StartCutScene is not null) Player.Play(StartCutScene);
        }
        _skipRoutine = StartRoutine(ShowSkipLater());
    }

    private IEnumerator ShowSkipLater()
    {
        yield return Wait.Seconds(SkipDelay);
        SkipBtn?.SetActive(true);
    }

    public void OnSkipBtn()
    {
        Player?.Stop();
        Finish();
    }

    // The same ending as a skip, so a player who watches to the end still gets to play.
    private void OnCutsceneEnded() => Finish();

    private void Finish()
    {
        if (_finished) return;
        _finished = true;
        StopRoutine(_skipRoutine);
        _skipRoutine = null;
        SkipBtn?.SetActive(false);
        CutsceneObject?.SetActive(false);
        GameManager.instance?.OnSkipCutscene();
    }

    protected override void OnDestroyed()
    {
        if (Player is not null) Player.Finished -= OnCutsceneEnded;
    }
}
