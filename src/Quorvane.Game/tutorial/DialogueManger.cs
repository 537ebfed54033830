using System.Collections;
using Quorvane.Game.Shell;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Services;
using Quorvane.Platform.Timing;

namespace Quorvane.Game.Tutorial;

/// <summary>
/// The intro's talk: nine voiced lines with subtitles on a fixed timing. It sits on the cutscene's
/// objects, so hiding them (a skip) stops the talk and no later line plays.
/// </summary>
public sealed class DialogueManger : Component
{
    public SceneObject?[] dialogues = new SceneObject?[9];
    public Animator? MainChar;
    public Animator? OldMan;
    public AudioClip?[] audioClips = new AudioClip?[9];
    public SoundSource? _as;

    /// <summary>The line whose subtitle is shown, or -1 before the first.</summary>
    public int CurrentLine { get; private set; } = -1;

    private enum Speaker { OldMan, MainChar }

    // Line, who gestures, trigger, wait afterwards. A line of -1 changes no subtitle.
    private static readonly (int Line, Speaker Who, string Trigger, float Wait)[] Steps =
    {
        (0, Speaker.OldMan, "Talk", 3.2f),
        (1, Speaker.MainChar, "Talk0", 3.9f),
        (2, Speaker.OldMan, "Talk1", 7.6f),
        (3, Speaker.MainChar, "Talk", 2f),
        (4, Speaker.OldMan, "Talk1", 5f),
        (5, Speaker.MainChar, "Talk0", 2f),
        (6, Speaker.OldMan, "Talk1", 7.5f),
        (7, Speaker.MainChar, "Talk0", 2f),
        (-1, Speaker.MainChar, "Talk0", 3f),
        (8, Speaker.OldMan, "Talk1", 0f),
    };

    /// <summary>Seconds after the start of the talk at which each line begins.</summary>
    public static float LineStart(int line)
    {
        float t = 0f;
        foreach (var s in Steps)
        {
            if (s.Line == line) return t;
            t += s.Wait;
        }
        return float.NaN;
    }

    /// <summary>Longest a line's voice may run: until the next line begins (the last one has 4 s).</summary>
    public static float LineRoom(int line)
    {
        float next = line + 1 < 9 ? LineStart(line + 1) : LineStart(line) + 4f;
        return next - LineStart(line);
    }

    protected override void OnFirstActivation()
    {
        // Made now, not at the first line, so the talk does not stall on the synthesis.
        if (_as is null) return;
        foreach (var clip in audioClips)
        {
            if (clip is null) continue;
            _as.Clip = clip;
            _as.Preload();
        }
    }

    public Routine? DialoguesCo()
    {
        if (!IsActiveAndEnabled) return null;
        return StartRoutine(Talk());
    }

    private IEnumerator Talk()
    {
        foreach (var step in Steps)
        {
            if (step.Line >= 0)
            {
                PlayClip(step.Line);
                if (CurrentLine >= 0) dialogues[CurrentLine]?.SetActive(false);
                dialogues[step.Line]?.SetActive(true);
                CurrentLine = step.Line;
            }
            (step.Who == Speaker.OldMan ? OldMan : MainChar)?.SetTrigger(step.Trigger);
            if (step.Wait > 0f) yield return Wait.Seconds(step.Wait);
        }
    }

    public void PlayClip(int num)
    {
        if (_as is null || (uint)num >= (uint)audioClips.Length || audioClips[num] is null) return;
        _as.Clip = audioClips[num];
        _as.Play();
    }

    protected override void OnDisabled()
    {
        StopAllRoutines();
        _as?.Stop();
    }
}
