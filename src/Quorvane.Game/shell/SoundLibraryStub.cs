/*
 * Turns two fixed name lists into sine-tone clips: Effects and Music pick pitch and length, and
 * Tone defers sample generation to a delegate.
 */
using Quorvane.Platform.Services;

namespace Quorvane.Game.Shell;

// Stand-in until the generated sound library lands; remove this file then. Short quiet tones only.
public static class SoundLibrary
{
    private static readonly string[] EffectNames =
    [
        "Click", "ClickBtn", "Alert", "Msg", "Notify", "Coins", "Cut", "Seeds", "Watering", "Mixer", "SeedPack",
        "SeedPack2", "PacketTrans", "Lid", "Punch", "PunchHit", "PoliceAlert", "Busted", "CarEngine", "Horn",
    ];

    private static readonly string[] MusicNames = ["MainMenu", "Gameplay"];

    /// <summary>
    /// Pitch follows list position, from 440 Hz for "Click" to 1200 Hz for "Horn", so inserting a
    /// name shifts those after it.
    /// </summary>
    public static IReadOnlyList<AudioClip> Effects() => EffectNames.Select((n, i) => Tone(n, 440f + 40f * i, 0.08f)).ToArray();

    /// <summary>
    /// One second holds whole cycles (220 and 275), so a looped clip joins smoothly.
    /// </summary>
    public static IReadOnlyList<AudioClip> Music() => MusicNames.Select((n, i) => Tone(n, 220f + 55f * i, 1f)).ToArray();

    private static AudioClip Tone(string name, float hz, float seconds) => new(name, 22050, () =>
    {
        var samples = new float[(int)(22050 * seconds)];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(2 * MathF.PI * hz * i / 22050f);
        return samples;
    });
}
