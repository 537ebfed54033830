using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Quorvane.Platform.Services;

public enum Wave
{
    Sine,
    Square,
    Saw,
    Triangle,
    Noise,
}

/// <summary>Seeded white noise (xorshift32): the same seed always gives the same hiss.</summary>
public struct NoiseSource
{
    private uint _state;

    public NoiseSource(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextBits()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in -1..1.</summary>
    public float Next() => (NextBits() >> 8) * (2f / 16777216f) - 1f;

    /// <summary>Uniform in 0..1.</summary>
    public float NextUnit() => (NextBits() >> 8) * (1f / 16777216f);
}

/// <summary>Attack, decay, sustain level and release, in seconds (sustain is a level 0..1).</summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A hit that dies away by itself: a short attack, then a fall to silence.</summary>
    public static Adsr Pluck(float decay, float attack = 0.002f) => new(attack, decay, 0f, 0.01f);

    /// <summary>Level at <paramref name="t"/> seconds after the note starts, the key held for <paramref name="gate"/> seconds.</summary>
    public float Level(float t, float gate) => new AdsrCursor(this, gate).Level(t);
}

/// <summary>An envelope with its gate fixed and divisions done up front, for use once per sample.</summary>
internal readonly struct AdsrCursor
{
    private readonly float _attack, _invAttack, _decay, _invDecay, _sustain, _gate, _invRelease, _gateLevel;

    public AdsrCursor(Adsr env, float gate)
    {
        _attack = env.Attack;
        _invAttack = env.Attack > 0f ? 1f / env.Attack : 0f;
        _decay = env.Decay;
        _invDecay = env.Decay > 0f ? 1f / env.Decay : 0f;
        _sustain = env.Sustain;
        _gate = gate;
        _invRelease = env.Release > 0f ? 1f / env.Release : float.PositiveInfinity;
        _gateLevel = 0f;
        _gateLevel = Held(gate);
    }

    public float Level(float t)
    {
        if (t < 0f) return 0f;
        if (t < _gate) return Held(t);
        var x = (t - _gate) * _invRelease;
        if (!(x < 1f)) return 0f;
        var r = 1f - x;
        return _gateLevel * r * r;
    }

    private float Held(float t)
    {
        if (t < _attack) return t * _invAttack;
        t -= _attack;
        if (t >= _decay) return _sustain;
        // Cubic fall: closer to a natural decay than a straight line, and it still lands on the sustain.
        var r = 1f - t * _invDecay;
        return _sustain + (1f - _sustain) * r * r * r;
    }
}

/// <summary>A one-pole filter; cascade two for a steeper slope.</summary>
public struct OnePole
{
    private float _a;
    private float _low;

    public static float Coefficient(float cutoffHz, int sampleRate) =>
        1f - MathF.Exp(-2f * MathF.PI * Math.Min(cutoffHz, sampleRate * 0.49f) / sampleRate);

    public void SetCutoff(float cutoffHz, int sampleRate) => _a = Coefficient(cutoffHz, sampleRate);

    public float LowPass(float x) => _low += _a * (x - _low);

    public float HighPass(float x) => x - LowPass(x);
}

/// <summary>
/// One note or noise burst: an oscillator with a pitch sweep, vibrato, tremolo, an envelope and optional filters.
/// Frequencies of 0 turn a filter off.
/// </summary>
public readonly record struct Tone()
{
    public Wave Wave { get; init; } = Wave.Sine;
    public float Hz { get; init; } = 440f;
    /// <summary>Pitch reached at the end of the gate (exponential sweep); 0 keeps <see cref="Hz"/>.</summary>
    public float EndHz { get; init; }
    /// <summary>How long the key is held; the release follows.</summary>
    public float Seconds { get; init; } = 0.2f;
    public Adsr Envelope { get; init; } = new(0.005f, 0.05f, 0.7f, 0.05f);
    public float Gain { get; init; } = 0.5f;
    public float LowPassHz { get; init; }
    /// <summary>Low-pass cutoff reached at the end of the gate; 0 keeps <see cref="LowPassHz"/>.</summary>
    public float LowPassEndHz { get; init; }
    public float HighPassHz { get; init; }
    public float VibratoHz { get; init; }
    public float VibratoSemitones { get; init; }
    public float TremoloHz { get; init; }
    /// <summary>0..1: how far the tremolo pulls the level down.</summary>
    public float TremoloDepth { get; init; }
    /// <summary>A second oscillator this many cents sharp, for width; 0 for none.</summary>
    public float DetuneCents { get; init; }
    /// <summary>Start phase 0..1; a sine started at 0 begins silent, so there is no click.</summary>
    public float Phase { get; init; }
    public uint Seed { get; init; } = 1;

    public float TotalSeconds => Seconds + Envelope.Release;
}

/// <summary>Step-sequenced music timing: tempo, steps per beat, swing of the off-beat eighth.</summary>
public readonly record struct Sequencer(int SampleRate, double Bpm, int StepsPerBeat = 4, int BeatsPerBar = 4)
{
    /// <summary>0..1: how far each second eighth of a beat is pushed late, as a share of a step.</summary>
    public double Swing { get; init; }

    public double StepSeconds => 60.0 / Bpm / StepsPerBeat;
    public int StepsPerBar => StepsPerBeat * BeatsPerBar;

    public int SamplesFor(int bars) => (int)Math.Round(bars * StepsPerBar * StepSeconds * SampleRate);

    public double StepTime(int step)
    {
        var t = step * StepSeconds;
        var half = Math.Max(1, StepsPerBeat / 2);
        if (Swing > 0 && StepsPerBeat % 2 == 0 && step % StepsPerBeat == half) t += Swing * StepSeconds;
        return t;
    }

    /// <summary>
    /// Plays <paramref name="hit"/> on every step marked in <paramref name="pattern"/> ('X' full, 'x' softer, 'o' ghost,
    /// anything else a rest), the pattern repeated over the whole buffer. Tails wrap to the start so the loop is seamless.
    /// </summary>
    public void Pattern(Span<float> buffer, string pattern, in Tone hit)
    {
        if (pattern.Length == 0) return;
        var steps = (int)Math.Round(buffer.Length / (StepSeconds * SampleRate));
        for (var step = 0; step < steps; step++)
        {
            var velocity = pattern[step % pattern.Length] switch
            {
                'X' => 1f,
                'x' => 0.7f,
                'o' => 0.35f,
                _ => 0f,
            };
            if (velocity == 0f) continue;
            var tone = hit with { Gain = hit.Gain * velocity, Seed = hit.Seed + (uint)step * 2654435761u };
            Synth.Add(buffer, SampleRate, StepTime(step), tone, wrap: true);
        }
    }

    /// <summary>Plays notes (MIDI numbers, 69 = A 440) with the voice's sound; each note's gate is its length in steps.</summary>
    public void Notes(Span<float> buffer, ReadOnlySpan<Note> notes, in Tone voice)
    {
        foreach (var n in notes)
        {
            var hz = Synth.NoteHz(n.Key);
            var sweep = voice.EndHz > 0 ? voice.EndHz / voice.Hz : 1f;
            var tone = voice with
            {
                Hz = hz,
                EndHz = voice.EndHz > 0 ? hz * sweep : 0f,
                Seconds = (float)(n.Steps * StepSeconds),
                Gain = voice.Gain * n.Velocity,
                Seed = voice.Seed + (uint)n.Step * 2654435761u + (uint)n.Key,
            };
            Synth.Add(buffer, SampleRate, StepTime(n.Step), tone, wrap: true);
        }
    }
}

/// <summary>A note on the step grid: start step, length in steps, MIDI key, velocity 0..1.</summary>
public readonly record struct Note(int Step, int Steps, int Key, float Velocity = 1f);

/// <summary>
/// The game's own sound maker: everything adds into a caller's buffer, so the only allocation is the output itself.
/// </summary>
public static class Synth
{
    private const float TwoPi = 2f * MathF.PI;

    public static float NoteHz(int key) => 440f * MathF.Pow(2f, (key - 69) / 12f);

    /// <summary>One sample of a wave at <paramref name="phase"/> (0..1); noise draws from <paramref name="noise"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Oscillator(Wave wave, float phase, ref NoiseSource noise) => wave switch
    {
        Wave.Sine => Sine(phase),
        Wave.Square => phase < 0.5f ? 1f : -1f,
        Wave.Saw => 2f * phase - 1f,
        Wave.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        _ => noise.Next(),
    };

    /// <summary>sin(2π·phase) for phase in 0..1 by a short series: within 1e-5 of the library sine and about twice as fast here.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(float phase)
    {
        var x = phase - 0.5f; // sin(2πp) = -sin(2πx)
        if (x > 0.25f) x = 0.5f - x;
        else if (x < -0.25f) x = -0.5f - x;
        var t = TwoPi * x;
        var t2 = t * t;
        return -t * (1f + t2 * (-1f / 6f + t2 * (1f / 120f + t2 * (-1f / 5040f + t2 * (1f / 362880f)))));
    }

    /// <summary>
    /// A parabolic sine for slow modulation, where a fraction of a percent of error is inaudible and
    /// a library sine per sample would be the most expensive part of a note.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float LfoSine(float phase)
    {
        // sin(2πp) = -sin(πu) with u = 2p - 1 in -1..1; parabola, then one refining step.
        phase -= (int)phase;
        if (phase < 0f) phase += 1f;
        var u = 2f * phase - 1f;
        var y = 4f * u * (1f - Math.Abs(u));
        y += 0.225f * (y * Math.Abs(y) - y);
        return -y;
    }

    public static int Samples(float seconds, int sampleRate) => (int)Math.Round(seconds * sampleRate);

    /// <summary>
    /// Adds <paramref name="tone"/> into <paramref name="buffer"/> from <paramref name="startSeconds"/>.
    /// With <paramref name="wrap"/> the part past the end lands at the start (for loops); without, it is cut.
    /// </summary>
    // Sounds are made once, at load: compile the sample loops fully the first time rather than
    // running them slowly while the runtime decides they are hot.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Add(Span<float> buffer, int sampleRate, double startSeconds, in Tone tone, bool wrap = false)
    {
        if (buffer.Length == 0) return;
        var start = (int)Math.Round(startSeconds * sampleRate);
        var count = Samples(tone.TotalSeconds, sampleRate);
        if (!wrap) count = Math.Min(count, buffer.Length - start);
        if (count <= 0) return;

        var dt = 1f / sampleRate;
        var gate = tone.Seconds;
        var gateSamples = Math.Max(1, Samples(gate, sampleRate));
        var noise = new NoiseSource(tone.Seed);
        var envelope = new AdsrCursor(tone.Envelope, gate);
        var wave = tone.Wave;
        var gain = tone.Gain;

        // Sweeps are exponential, stepped by a constant ratio per sample; they stop at the end of the gate.
        var step = tone.Hz * dt;
        var stepRatio = tone.EndHz > 0 ? (float)Math.Pow(tone.EndHz / tone.Hz, 1.0 / gateSamples) : 1f;
        var lpOn = tone.LowPassHz > 0;
        var lpHz = tone.LowPassHz;
        var lpRatio = lpOn && tone.LowPassEndHz > 0 ? (float)Math.Pow(tone.LowPassEndHz / tone.LowPassHz, 1.0 / gateSamples) : 1f;
        OnePole lp1 = default, lp2 = default, hp = default;
        if (lpOn)
        {
            lp1.SetCutoff(lpHz, sampleRate);
            lp2.SetCutoff(lpHz, sampleRate);
        }
        var hpOn = tone.HighPassHz > 0;
        if (hpOn) hp.SetCutoff(tone.HighPassHz, sampleRate);

        var vibrato = tone.VibratoHz > 0 && tone.VibratoSemitones != 0;
        var vibratoDepth = tone.VibratoSemitones / 12f * MathF.Log(2f);
        var vibratoStep = tone.VibratoHz * dt;
        var detune = tone.DetuneCents != 0 ? MathF.Pow(2f, tone.DetuneCents / 1200f) : 0f;
        var tremoloDepth = tone.TremoloDepth;
        var tremoloStep = tone.TremoloHz * dt;
        var phase = tone.Phase - MathF.Floor(tone.Phase);
        var phase2 = phase + 0.37f;
        if (phase2 >= 1f) phase2 -= 1f;
        float lfo = 0f, tremLfo = 0f;
        var len = buffer.Length;
        // Without wrap, samples that would fall before the start of the buffer are skipped.
        var index = wrap ? (start % len + len) % len : start;

        // Envelope, tremolo, vibrato and filter sweeps change slowly: they are worked out once per block
        // (the level ramps linearly across it), which keeps the per-sample work to the oscillator itself.
        const int Block = 8;
        var level = 0f;
        var levelStep = 0f;
        var vibratoFactor = 1f;
        for (var i = 0; i < count; i++)
        {
            if ((i & (Block - 1)) == 0)
            {
                var next = i + Block;
                var target = envelope.Level(next * dt) * gain;
                if (tremoloDepth > 0f)
                {
                    tremLfo += tremoloStep * Block;
                    if (tremLfo >= 1f) tremLfo -= 1f;
                    target *= 1f - tremoloDepth * (0.5f - 0.5f * LfoSine(tremLfo + 0.25f));
                }
                level = i == 0 ? envelope.Level(0f) * gain : level;
                levelStep = (target - level) * (1f / Block);
                if (vibrato)
                {
                    vibratoFactor = MathF.Exp(vibratoDepth * LfoSine(lfo));
                    lfo += vibratoStep * Block;
                    if (lfo >= 1f) lfo -= 1f;
                }
                if (lpRatio != 1f && i < gateSamples)
                {
                    lpHz *= MathF.Pow(lpRatio, Block);
                    lp1.SetCutoff(lpHz, sampleRate);
                    lp2.SetCutoff(lpHz, sampleRate);
                }
            }

            var inc = step * vibratoFactor;
            var s = Oscillator(wave, phase, ref noise);
            // Per-sample increments are below one cycle, so one subtraction wraps (and MathF.Floor is slow here).
            phase += inc;
            if (phase >= 1f) phase -= 1f;
            if (detune != 0f)
            {
                s = 0.5f * (s + Oscillator(wave, phase2, ref noise));
                phase2 += inc * detune;
                if (phase2 >= 1f) phase2 -= 1f;
            }

            if (lpOn) s = lp2.LowPass(lp1.LowPass(s));
            if (hpOn) s = hp.HighPass(s);

            if (index >= 0) buffer[index] += s * level;
            level += levelStep;
            if (++index >= len)
            {
                if (!wrap) break;
                index = 0;
            }
            if (i < gateSamples) step *= stepRatio;
        }
    }

    /// <summary>Adds <paramref name="source"/> times <paramref name="gain"/> into <paramref name="target"/> from <paramref name="offset"/>.</summary>
    public static void Mix(Span<float> target, ReadOnlySpan<float> source, float gain = 1f, int offset = 0)
    {
        var n = Math.Min(source.Length, target.Length - offset);
        for (var i = 0; i < n; i++) target[offset + i] += source[i] * gain;
    }

    /// <summary>
    /// Low-pass in place. For a loop, the filter is first run over the buffer once to settle, so the
    /// start carries on from the end instead of from silence.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(Span<float> buffer, float cutoffHz, int sampleRate, bool loop = false)
    {
        OnePole f = default;
        f.SetCutoff(cutoffHz, sampleRate);
        if (loop) foreach (var x in buffer) f.LowPass(x);
        for (var i = 0; i < buffer.Length; i++) buffer[i] = f.LowPass(buffer[i]);
    }

    /// <summary>High-pass in place; see <see cref="LowPass"/> for <paramref name="loop"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HighPass(Span<float> buffer, float cutoffHz, int sampleRate, bool loop = false)
    {
        OnePole f = default;
        f.SetCutoff(cutoffHz, sampleRate);
        if (loop) foreach (var x in buffer) f.LowPass(x);
        for (var i = 0; i < buffer.Length; i++) buffer[i] = f.HighPass(buffer[i]);
    }

    /// <summary>Gentle saturation: nearly linear for quiet samples, never beyond ±1; more drive, more warmth.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftClip(Span<float> buffer, float drive = 1f)
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive);
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>; silence stays silent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalise(Span<float> buffer, float peak = 0.9f)
    {
        var max = 0f;
        foreach (var x in buffer) max = Math.Max(max, Math.Abs(x));
        if (max < 1e-9f) return;
        var k = peak / max;
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    /// <summary>Short linear fades at both ends, so a cut sound neither starts nor stops with a click.</summary>
    public static void FadeEnds(Span<float> buffer, int sampleRate, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        var nIn = Math.Min(buffer.Length, Samples(inSeconds, sampleRate));
        for (var i = 0; i < nIn; i++) buffer[i] *= (float)i / nIn;
        var nOut = Math.Min(buffer.Length, Samples(outSeconds, sampleRate));
        for (var i = 0; i < nOut; i++) buffer[buffer.Length - 1 - i] *= (float)i / nOut;
    }

    public static float Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.Length == 0) return 0f;
        double sum = 0;
        foreach (var x in buffer) sum += x * x;
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>Renders a clip to a 16-bit PCM mono WAV file, for a listen outside the game.</summary>
    public static void WriteWav(string path, AudioClip clip)
    {
        using var file = File.Create(path);
        WriteWav(file, clip.SampleRate, clip.Generate());
    }

    public static void WriteWav(Stream stream, int sampleRate, ReadOnlySpan<float> samples)
    {
        var dataBytes = samples.Length * 2;
        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        stream.Write(header);

        Span<byte> chunk = stackalloc byte[4096];
        var used = 0;
        foreach (var x in samples)
        {
            var v = (short)Math.Round(Math.Clamp(x, -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(chunk[used..], v);
            used += 2;
            if (used == chunk.Length)
            {
                stream.Write(chunk);
                used = 0;
            }
        }
        stream.Write(chunk[..used]);
    }
}
