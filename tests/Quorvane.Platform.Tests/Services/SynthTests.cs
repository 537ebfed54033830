/*
 * Checks the sound synthesiser by drawing into plain sample buffers and measuring the result.
 * Pitch is read by counting upward zero crossings, brightness by the size of the steps between
 * samples, and timing by where silence ends. Many tests use a slow square wave, which stays at a
 * constant positive level while it sounds, so the samples show the envelope or gain directly. Most
 * drawing calls add to or change the buffer they are given, so a test that compares before and
 * after clones it first.
 */
using System.Buffers.Binary;
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Tests.Services;

public class SynthTests
{
    private const int Rate = 22050;
    /// <summary>
    /// No attack, decay or release and full sustain: the tone sits at its gain for the whole gate
    /// and then stops.
    /// </summary>
    private static readonly Adsr Held = new(0f, 0f, 1f, 0f);

    /// <summary>
    /// Counts a cycle where a negative sample is followed by one at or above zero. The run -0.2, 0,
    /// 0.3 counts once, at the 0, and silence counts nothing. A wave that begins at zero does not
    /// have its first rise counted, so totals can be one short.
    /// </summary>
    private static int RisingCrossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++) if (s[i - 1] < 0f && s[i] >= 0f) n++;
        return n;
    }

    [Theory]
    [InlineData(Wave.Sine)]
    [InlineData(Wave.Square)]
    [InlineData(Wave.Saw)]
    [InlineData(Wave.Triangle)]
    public void Waves_play_their_pitch_at_their_gain(Wave wave)
    {
        var b = new float[Rate];
        Synth.Add(b, Rate, 0, new Tone { Wave = wave, Hz = 441f, Seconds = 1f, Envelope = Held, Gain = 0.5f });

        // At 22050 samples a second, 441 Hz is exactly 50 samples a cycle. The range leaves room
        // for a cycle lost at either end of the buffer.
        Assert.InRange(RisingCrossings(b), 439, 442);
        Assert.InRange(b.Max(Math.Abs), 0.49f, 0.5001f);
    }

    [Fact]
    public void Fast_sines_track_the_library_sine()
    {
        for (var p = 0f; p < 1f; p += 0.001f)
        {
            var exact = (float)Math.Sin(2 * Math.PI * p);
            Assert.Equal(exact, Synth.Sine(p), 1e-5f);
            Assert.Equal(exact, Synth.LfoSine(p), 0.002f);
            // Three whole cycles further on must give the same value, so the phase may run past 1.
            Assert.Equal(exact, Synth.LfoSine(p + 3f), 0.002f);
        }
    }

    [Fact]
    public void Pitch_sweeps_exponentially_over_the_gate_and_holds_in_the_release()
    {
        // Holds the one-second gate and the 0.2 s release after it.
        var b = new float[(int)(1.2 * Rate)];
        Synth.Add(b, Rate, 0, new Tone { Hz = 200f, EndHz = 800f, Seconds = 1f, Envelope = new Adsr(0f, 0f, 1f, 0.2f) });
        // Counts over a tenth of a second, so ten times the count is the average pitch there in
        // hertz.
        int Window(double from) => RisingCrossings(b.AsSpan((int)(from * Rate), Rate / 10));

        // 200·4^t averages ~215 Hz over the first tenth and ~747 Hz over the last; a linear sweep would give ~230 and ~770.
        Assert.InRange(Window(0.0), 20, 23);
        Assert.InRange(Window(0.9), 73, 76);
        // This window lies inside the release, where a pitch held at 800 Hz gives 80 cycles in a
        // tenth of a second.
        Assert.InRange(Window(1.05), 79, 81);
    }

    /// <summary>
    /// Twelve keys make an octave, so 81 is twice key 69 and 45 is a quarter of it. Key 60 is nine
    /// semitones down: 440 · 2^(-9/12) is about 261.63.
    /// </summary>
    [Theory]
    [InlineData(69, 440f)]
    [InlineData(81, 880f)]
    [InlineData(60, 261.63f)]
    [InlineData(45, 110f)]
    public void Notes_are_equal_tempered_from_a_440(int key, float hz) => Assert.Equal(hz, Synth.NoteHz(key), 0.01f);

    /// <summary>
    /// The envelope is 0.1 s attack, 0.2 s decay, sustain 0.5 and 0.4 s release. The release falls
    /// with the square of the time left: at 1.2 s with a 1 s gate half of it remains, so the level
    /// is 0.5 · 0.5² = 0.125. The last row gives the same figure because the gate closed at 0.05 s,
    /// when the attack had also reached 0.5.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 1f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.05f, 1f, 0.5f)]   // attack rises in a line
    [InlineData(0.1f, 1f, 1f)]
    [InlineData(0.3f, 1f, 0.5f)]    // decay lands on the sustain
    [InlineData(0.9f, 1f, 0.5f)]
    [InlineData(1.2f, 1f, 0.125f)]  // release falls from the sustain
    [InlineData(1.4f, 1f, 0f)]
    [InlineData(3f, 1f, 0f)]
    [InlineData(0.05f, 0.05f, 0.5f)] // let go during the attack: the release starts from where the level was
    [InlineData(0.25f, 0.05f, 0.125f)]
    public void Envelope_levels(float t, float gate, float expected) =>
        Assert.Equal(expected, new Adsr(0.1f, 0.2f, 0.5f, 0.4f).Level(t, gate), 0.0001f);

    [Fact]
    public void Envelope_decay_never_rises()
    {
        var env = new Adsr(0.01f, 0.5f, 0.2f, 0.1f);
        // Starts where the attack ends and runs past the end of the decay at 0.51 s; the small
        // allowance covers float rounding.
        for (var t = 0.01f; t < 0.6f; t += 0.001f) Assert.True(env.Level(t + 0.001f, 1f) <= env.Level(t, 1f) + 1e-6f, $"rises at {t}");
    }

    [Fact]
    public void Rendered_level_follows_the_envelope()
    {
        // A 1 Hz square stays at +1 for half a second, so the samples are the envelope itself.
        var env = new Adsr(0.1f, 0.2f, 0.5f, 0.1f);
        var b = new float[Rate / 2];
        Synth.Add(b, Rate, 0, new Tone { Wave = Wave.Square, Hz = 1f, Seconds = 0.3f, Envelope = env, Gain = 1f });

        for (var i = 0; i < b.Length; i += 37) Assert.Equal(env.Level(i / (float)Rate, 0.3f), b[i], 0.01f);
    }

    [Fact]
    public void Noise_is_repeatable_by_seed_and_spread_across_the_range()
    {
        // Each call builds a new source, so equal results can come only from the seed and not from
        // a shared position.
        float[] Draw(uint seed)
        {
            var n = new NoiseSource(seed);
            var x = new float[20000];
            for (var i = 0; i < x.Length; i++) x[i] = n.Next();
            return x;
        }

        Assert.Equal(Draw(5), Draw(5));
        Assert.NotEqual(Draw(5), Draw(6));
        // Zero is tried as well because some generators, plain xorshift among them, stick at a
        // zero state.
        foreach (var seed in new uint[] { 0, 5 })
        {
            var x = Draw(seed);
            Assert.All(x, v => Assert.InRange(v, -1f, 1f));
            // The mean of 20000 evenly spread values strays by about 0.004, so 0.03 is a wide
            // margin.
            Assert.InRange(x.Average(), -0.03, 0.03);
            Assert.True(x.Min() < -0.99f && x.Max() > 0.99f);
        }
    }

    private static float[] WhiteNoise(int n, uint seed = 3)
    {
        var src = new NoiseSource(seed);
        var b = new float[n];
        for (var i = 0; i < b.Length; i++) b[i] = src.Next();
        return b;
    }

    /// <summary>
    /// Root mean square of the differences between neighbouring samples. Fast movement makes it
    /// large and slow movement small, so it stands in for treble: 0, 1, 0 gives 1, and a constant
    /// gives 0. It needs at least two samples, since one would divide zero by zero.
    /// </summary>
    private static float StepRms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        for (var i = 1; i < s.Length; i++) sum += (s[i] - s[i - 1]) * (s[i] - s[i - 1]);
        return (float)Math.Sqrt(sum / (s.Length - 1));
    }

    [Fact]
    public void Low_pass_takes_out_the_top_and_high_pass_takes_out_the_bottom()
    {
        var noise = WhiteNoise(Rate);
        // The filter works in place, so the untouched noise is kept for comparison.
        var dull = (float[])noise.Clone();
        Synth.LowPass(dull, 500f, Rate);
        Assert.True(StepRms(dull) < StepRms(noise) / 5f);

        // A constant level is the lowest frequency there is, 0 Hz, so a high-pass must bring it to
        // nothing. The first half second is skipped to let the filter settle.
        var dc = Enumerable.Repeat(1f, Rate).ToArray();
        Synth.HighPass(dc, 200f, Rate);
        Assert.InRange(dc.Skip(Rate / 2).Max(Math.Abs), 0f, 0.01f);

        // Inside a tone the filters do the same job.
        var toneLow = new float[Rate];
        Synth.Add(toneLow, Rate, 0, new Tone { Wave = Wave.Noise, Seconds = 1f, Envelope = Held, LowPassHz = 500f });
        var toneRaw = new float[Rate];
        Synth.Add(toneRaw, Rate, 0, new Tone { Wave = Wave.Noise, Seconds = 1f, Envelope = Held });
        Assert.True(StepRms(toneLow) < StepRms(toneRaw) / 5f);
    }

    [Fact]
    public void Filtering_a_loop_keeps_its_join_smooth()
    {
        // 20 whole square cycles: the loop itself is seamless; a filter started from silence would not be.
        var b = new float[Rate];
        // The quarter-cycle phase puts the join in the middle of a flat stretch and not on an edge
        // of the square, so both ends start out at the same level.
        Synth.Add(b, Rate, 0, new Tone { Wave = Wave.Square, Hz = 20f, Phase = 0.25f, Seconds = 1f, Envelope = Held }, wrap: true);
        var cold = (float[])b.Clone();
        Synth.LowPass(cold, 300f, Rate);
        Synth.LowPass(b, 300f, Rate, loop: true);

        Assert.True(Math.Abs(cold[^1] - cold[0]) > 0.1f);
        Assert.True(Math.Abs(b[^1] - b[0]) < 0.01f);
    }

    [Fact]
    public void Tones_past_the_end_are_cut_or_wrap_to_the_start()
    {
        // 0.3 s is less than the half second this wave stays positive, so each sounding sample is
        // 1.
        var tone = new Tone { Wave = Wave.Square, Hz = 1f, Seconds = 0.3f, Envelope = Held, Gain = 1f };
        var cut = new float[Rate];
        var looped = new float[Rate];
        Synth.Add(cut, Rate, 0.9, tone);
        // From 0.9 s, a third of the tone fits and 0.2 s carries over. The start therefore sounds
        // at 0.1 s and is silent again by 0.25 s.
        Synth.Add(looped, Rate, 0.9, tone, wrap: true);

        Assert.Equal(1f, cut[^1], 0.01f);
        Assert.All(cut.Take(Rate / 2), v => Assert.Equal(0f, v));
        Assert.Equal(1f, looped[Rate / 10], 0.01f);
        Assert.Equal(0f, looped[Rate / 4]);

        // A tone that starts before the buffer still leaves its tail in it.
        var early = new float[Rate];
        // Starting at -0.1 s, the tone ends at 0.2 s, so the same two positions are sounding and
        // silent.
        Synth.Add(early, Rate, -0.1, tone);
        Assert.Equal(1f, early[Rate / 10], 0.01f);
        Assert.Equal(0f, early[Rate / 4]);
        Assert.Equal(0f, early[^1]);
    }

    /// <summary>
    /// Lists each place where sound follows silence, with its first level: 0, 0.7, 0.7, 0, 0.35
    /// gives (1, 0.7) and (4, 0.35). It suits only waves that do not touch zero while sounding, and
    /// hits that join up count as one.
    /// </summary>
    private static List<(int At, float Level)> Onsets(ReadOnlySpan<float> s)
    {
        var list = new List<(int, float)>();
        for (var i = 0; i < s.Length; i++)
            if (s[i] != 0f && (i == 0 || s[i - 1] == 0f)) list.Add((i, s[i]));
        return list;
    }

    [Fact]
    public void Patterns_hit_on_their_steps_with_their_accents_and_swing()
    {
        // 120 beats a minute, four steps a beat: a step is 1/8 s; two bars are 4 s.
        var seq = new Sequencer(Rate, 120) { Swing = 0.5 };
        var b = new float[seq.SamplesFor(2)];
        // About 220 samples long against a step of 2756, so silence always separates the hits.
        var pulse = new Tone { Wave = Wave.Square, Hz = 1f, Seconds = 0.01f, Envelope = Held, Gain = 1f };
        // `X` plays at full level, `x` at 0.7 and `o` at 0.35, while a dot rests. The eight
        // characters repeat to fill the 32 steps of the buffer.
        seq.Pattern(b, "X.x...o.", pulse);

        Assert.Equal(4 * Rate, b.Length);
        var step = Rate / 8.0;
        var expected = new List<(int, float)>();
        // Each pass covers one run of the eight-step pattern, which is half a musical bar, so two
        // bars take four passes.
        for (var bar = 0; bar < 4; bar++)
        {
            var at = bar * 8 * step;
            expected.Add(((int)Math.Round(at), 1f));
            expected.Add(((int)Math.Round(at + 2.5 * step), 0.7f)); // the off-beat eighth, swung half a step late
            expected.Add(((int)Math.Round(at + 6.5 * step), 0.35f)); // step 6 is an off-beat eighth too
        }
        var seen = Onsets(b);
        Assert.Equal(expected.Count, seen.Count);
        for (var i = 0; i < seen.Count; i++)
        {
            // A step is 2756.25 samples, so rounding may move a hit by one sample.
            Assert.InRange(seen[i].At, expected[i].Item1 - 1, expected[i].Item1 + 1);
            Assert.Equal(expected[i].Item2, seen[i].Level, 0.001f);
        }
    }

    [Fact]
    public void Notes_play_at_their_pitch_for_their_steps_and_wrap_round_the_loop()
    {
        var seq = new Sequencer(Rate, 120);
        var b = new float[seq.SamplesFor(1)]; // 2 s, 16 steps
        var voice = new Tone { Envelope = Held, Gain = 0.5f };
        seq.Notes(b, [new Note(0, 8, 69), new Note(14, 4, 81, 0.5f)], voice);

        // Step 0 for a second at 440 Hz; the second note, an octave up at half velocity from 1.75 s,
        // runs two steps past the end and lands at the start.
        Assert.InRange(RisingCrossings(b.AsSpan(Rate / 4, Rate / 2)), 218, 222);
        // The first note alone peaks at 0.5; only the tail's extra 0.25 can lift the sum past 0.6.
        Assert.True(b.AsSpan(0, Rate / 4).ToArray().Max() > 0.6f, "the wrapped tail adds to the start");
        Assert.InRange(RisingCrossings(b.AsSpan((int)(1.75 * Rate), Rate / 4)), 218, 222);
        Assert.InRange(b.AsSpan((int)(1.75 * Rate), Rate / 4).ToArray().Max(), 0.24f, 0.2501f);
        // Covers the rest between the notes, with 10 ms trimmed from each end of the half second.
        Assert.All(b.AsSpan(Rate + Rate / 100, Rate / 2 - Rate / 50).ToArray(), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Drawing_sound_allocates_nothing()
    {
        var b = new float[Rate];
        var seq = new Sequencer(Rate, 90) { Swing = 0.2 };
        Note[] notes = [new(0, 4, 60), new(4, 4, 64), new(8, 8, 67)];
        var tone = new Tone
        {
            Wave = Wave.Noise, Seconds = 0.1f, LowPassHz = 800f, LowPassEndHz = 3000f, HighPassHz = 100f,
            VibratoHz = 5f, VibratoSemitones = 1f, TremoloHz = 6f, TremoloDepth = 0.5f, DetuneCents = 9f,
        };
        void Draw()
        {
            Synth.Add(b, Rate, 0.2, tone);
            seq.Pattern(b, "x.x.X..o", tone);
            seq.Notes(b, notes, tone with { Wave = Wave.Saw });
            Synth.LowPass(b, 2000f, Rate, loop: true);
            Synth.HighPass(b, 40f, Rate, loop: true);
            Synth.SoftClip(b);
            Synth.Normalise(b);
            Synth.FadeEnds(b, Rate);
        }

        // A first run gets one-time costs, such as static set-up, out of the way before counting.
        // The counter covers this thread only, so tests running in parallel do not disturb it.
        Draw();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Draw();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Soft_clip_keeps_quiet_samples_and_bounds_loud_ones()
    {
        // The inputs mirror each other around the middle zero, which lets the loop below compare
        // sample `i` with its opposite from the end.
        float[] x = [-10f, -1.5f, -1f, -0.5f, -0.05f, 0f, 0.05f, 0.5f, 1f, 1.5f, 10f];
        var y = (float[])x.Clone();
        Synth.SoftClip(y);

        Assert.All(y, v => Assert.InRange(v, -1f, 1f));
        for (var i = 1; i < y.Length; i++) Assert.True(y[i] >= y[i - 1], "order is kept");
        for (var i = 0; i < y.Length; i++) Assert.Equal(-y[i], y[x.Length - 1 - i], 1e-6f);
        Assert.Equal(0.05f, y[6], 0.0005f);
        Assert.True(y[^1] > y[^3], "louder stays louder below the ceiling");
    }

    [Fact]
    public void Normalise_sets_the_peak_and_leaves_silence_alone()
    {
        float[] b = [0.1f, -0.4f, 0.2f];
        // The largest size is 0.4, so everything is scaled by 0.8 / 0.4 = 2 and signs are kept.
        Synth.Normalise(b, 0.8f);
        Assert.Equal([0.2f, -0.8f, 0.4f], b);

        // Silence has a peak of zero, so there is no factor that could raise it, and dividing by
        // it would not give usable samples.
        var quiet = new float[8];
        Synth.Normalise(quiet);
        Assert.All(quiet, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Mix_adds_scaled_at_an_offset_and_stops_at_the_end()
    {
        float[] target = [1f, 1f, 1f, 1f];
        // Only two source samples fit from index 2: 1 + 0.5 · 1 = 1.5 and 1 + 0.5 · 2 = 2. The
        // third is dropped.
        Synth.Mix(target, [1f, 2f, 3f], gain: 0.5f, offset: 2);
        Assert.Equal([1f, 1f, 1.5f, 2f], target);
    }

    [Fact]
    public void Wav_header_and_samples_are_16_bit_mono_pcm()
    {
        using var ms = new MemoryStream();
        Synth.WriteWav(ms, 22050, [0f, 1f, -1f, 0.25f, 2f, -3f]);
        var w = ms.ToArray();

        // A 44-byte header and six samples of two bytes. The size field at byte 4 leaves out the
        // first eight bytes, hence 36 + 12 below.
        Assert.Equal(44 + 12, w.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(w, 0, 4));
        Assert.Equal(36 + 12, BinaryPrimitives.ReadInt32LittleEndian(w.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(w, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(w.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(w.AsSpan(20)));     // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(w.AsSpan(22)));     // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(w.AsSpan(24)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(w.AsSpan(28))); // bytes a second
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(w.AsSpan(32)));     // bytes a frame
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(w.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(w, 36, 4));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(w.AsSpan(40)));

        var samples = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(w.AsSpan(44 + 2 * i))).ToArray();
        // Samples are clamped to -1..1 and scaled by 32767, so 2 and -3 land on the limits and
        // 0.25 becomes 8191.75, rounded to 8192.
        Assert.Equal(new short[] { 0, 32767, -32767, 8192, 32767, -32767 }, samples);
    }

    [Fact]
    public void Wav_file_holds_the_clip_it_was_given()
    {
        // The random part of the name keeps test runs from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"synth-{Guid.NewGuid():N}.wav");
        try
        {
            Synth.WriteWav(path, new AudioClip("Beep", 11025, () => [0.5f, -0.5f, 0f]));
            var w = File.ReadAllBytes(path);
            Assert.Equal(44 + 6, w.Length);
            Assert.Equal(11025, BinaryPrimitives.ReadInt32LittleEndian(w.AsSpan(24)));
            Assert.Equal(16384, BinaryPrimitives.ReadInt16LittleEndian(w.AsSpan(44)));
        }
        finally
        {
            // Deleting a file that was never written does not throw, so an earlier failure is not
            // hidden.
            File.Delete(path);
        }
    }
}
