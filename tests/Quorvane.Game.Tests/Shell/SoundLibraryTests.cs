/*
 * Checks the game's sounds as data, without playing them: which clips SoundLibrary offers, how
 * long and loud they are, how their ends behave and how large their WAV form is. Names and special
 * lengths are kept here as tables. AllNames feeds every clip of the library into one theory, which
 * generates the samples and judges loops by their seam and one-shots by their silence at both
 * ends.
 */
using Quorvane.Game.Shell;
using Quorvane.Platform.Services;

namespace Quorvane.Game.Tests.Shell;

public class SoundLibraryTests
{
    /// <summary>
    /// Compared sorted, so order is free, but a missing, extra or repeated effect fails. A new
    /// effect must be added here too.
    /// </summary>
    private static readonly string[] EffectNames =
    [
        "Click", "ClickBtn", "Alert", "Msg", "Notify", "Coins", "Cut", "Seeds", "Watering", "Mixer",
        "SeedPack", "SeedPack2", "PacketTrans", "Lid", "Punch", "PunchHit", "PoliceAlert", "Busted",
        "CarEngine", "Horn", "PoliceCall", "Siren",
    ];

    [Fact]
    public void Every_sound_the_game_plays_exists_once()
    {
        var effects = SoundLibrary.Effects().Select(c => c.Name).ToList();
        var music = SoundLibrary.Music().Select(c => c.Name).ToList();

        Assert.Equal(EffectNames.Order(), effects.Order());
        Assert.Equal(["Gameplay", "MainMenu"], music.Order());
        Assert.All(SoundLibrary.Effects().Concat(SoundLibrary.Music()), c => Assert.Equal(SoundLibrary.SampleRate, c.SampleRate));
    }

    /// <summary>
    /// Shortest and longest length in seconds; a clip without a row must last 0.05 to 4.
    /// </summary>
    public static TheoryData<string, double, double> Lengths() => new()
    {
        { "MainMenu", 16, 24 },
        { "Gameplay", 20, 30 },
        { "CarEngine", 0.5, 4 },
        // As long as a police car's lights flash.
        { "Siren", 5.5, 6.5 },
    };

    public static TheoryData<string> AllNames() => new(SoundLibrary.Effects().Concat(SoundLibrary.Music()).Select(c => c.Name));

    private static AudioClip Find(string name) => SoundLibrary.Effects().Concat(SoundLibrary.Music()).Single(c => c.Name == name);

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Each_clip_is_audible_in_range_repeatable_and_clean_at_its_ends(string name)
    {
        var clip = Find(name);
        var s = clip.Generate();
        var seconds = s.Length / (double)clip.SampleRate;

        Assert.All(s, v => Assert.True(float.IsFinite(v) && v >= -1f && v <= 1f, $"sample {v}"));
        Assert.True(Synth.Rms(s) > 0.02f, $"RMS {Synth.Rms(s)}");
        // A second run must give the same samples, so a generator may not draw on unseeded
        // randomness.
        Assert.Equal(s, clip.Generate());

        var lengths = Lengths().FirstOrDefault(row => (string)row[0] == name);
        if (lengths is null) Assert.InRange(seconds, 0.05, 4);
        else Assert.InRange(seconds, (double)lengths[1], (double)lengths[2]);

        if (SoundLibrary.IsLoop(name))
        {
            // The join from last sample to first may jump no more than the clip's ordinary steps do.
            var steps = new float[s.Length - 1];
            for (var i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
            Array.Sort(steps);
            var seam = Math.Abs(s[^1] - s[0]);
            // The limit is the step at the 99 percent mark of the sorted list: index 990 of 1000
            // steps. For quiet clips 0.02 is the floor.
            Assert.True(seam <= Math.Max(0.02f, steps[(int)(steps.Length * 0.99)]), $"seam jump {seam}");
        }
        else
        {
            // One-shots start and stop at rest, so cutting or restarting them does not click.
            Assert.InRange(Math.Abs(s[0]), 0f, 0.01f);
            Assert.InRange(Math.Abs(s[^1]), 0f, 0.01f);
        }
    }

    [Fact]
    public void Every_clip_renders_to_a_wav()
    {
        foreach (var clip in SoundLibrary.Effects().Concat(SoundLibrary.Music()))
        {
            using var ms = new MemoryStream();
            var samples = clip.Generate();
            Synth.WriteWav(ms, clip.SampleRate, samples);
            // A 44-byte header and two bytes per sample: 1000 samples make 2044 bytes.
            Assert.Equal(44 + 2 * samples.Length, ms.Length);
        }
    }
}
