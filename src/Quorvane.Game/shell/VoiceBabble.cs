using Quorvane.Platform.Services;

namespace Quorvane.Game.Shell;

/// <summary>How a speaker sounds: pitch, how fast the syllables come, how rough and how lively.</summary>
public readonly record struct VoiceKind(float BaseHz, float SyllableSeconds, float Breath, float Lilt, float Brightness)
{
    /// <summary>The old man: low, slow, a little gravelly.</summary>
    public static readonly VoiceKind Elder = new(BaseHz: 112f, SyllableSeconds: 0.17f, Breath: 0.35f, Lilt: 2.5f, Brightness: 1500f);

    /// <summary>The player: younger and quicker.</summary>
    public static readonly VoiceKind Young = new(BaseHz: 178f, SyllableSeconds: 0.13f, Breath: 0.15f, Lilt: 4f, Brightness: 2300f);
}

/// <summary>
/// Talk without recordings: a babble of syllables whose count follows the line's text and whose tune
/// follows the speaker, falling at a full stop and rising at a question. The same line always sounds
/// the same.
/// </summary>
public static class VoiceBabble
{
    /// <param name="maxSeconds">The babble stops short of this, so a line never runs into the next one.</param>
    public static AudioClip Clip(string name, string line, VoiceKind voice, float maxSeconds) =>
        new(name, SoundLibrary.SampleRate, () => Generate(line, voice, maxSeconds));

    /// <summary>Syllables in the line: vowel groups, at least one per word.</summary>
    public static int Syllables(string line)
    {
        int count = 0;
        foreach (var word in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int groups = 0;
            bool inVowel = false;
            foreach (char c in word)
            {
                bool v = "aeiouyAEIOUY".Contains(c);
                if (v && !inVowel) groups++;
                inVowel = v;
            }
            if (groups == 0 && word.Any(char.IsLetterOrDigit)) groups = 1;
            count += groups;
        }
        return count;
    }

    /// <summary>Seconds the babble lasts for <paramref name="line"/>: its syllables at the voice's pace, capped.</summary>
    public static float Seconds(string line, VoiceKind voice, float maxSeconds)
    {
        int pauses = line.Count(c => c is ',' or '.' or '!' or '?' or '—' or ';');
        float s = Syllables(line) * voice.SyllableSeconds + pauses * voice.SyllableSeconds * 0.8f + 0.15f;
        return Math.Clamp(s, 0.3f, Math.Max(0.3f, maxSeconds));
    }

    public static float[] Generate(string line, VoiceKind voice, float maxSeconds)
    {
        int rate = SoundLibrary.SampleRate;
        float total = Seconds(line, voice, maxSeconds);
        var buffer = new float[Synth.Samples(total + 0.1f, rate)];
        var rng = new NoiseSource((uint)StableHash(line) | 1u);
        bool question = line.TrimEnd().EndsWith('?');
        int syllables = Math.Max(1, Syllables(line));
        double at = 0.04;
        int index = 0;
        foreach (char c in line)
        {
            if (c is ',' or ';' or '—') { at += voice.SyllableSeconds * 0.8; continue; }
            if (c is '.' or '!' or '?') { at += voice.SyllableSeconds * 0.8; continue; }
            if (!"aeiouyAEIOUY".Contains(c)) continue;
            if (at > total - 0.08) break;
            // Tune: a gentle lilt, drifting down through the line (up at the end of a question).
            float progress = index / (float)syllables;
            float contour = question && progress > 0.7f ? 1f + (progress - 0.7f) * 1.4f : 1.06f - 0.12f * progress;
            float hz = voice.BaseHz * contour * (1f + (rng.NextUnit() - 0.5f) * 0.16f);
            float len = voice.SyllableSeconds * (0.6f + rng.NextUnit() * 0.45f);
            Syllable(buffer, rate, at, len, hz, voice, ref rng);
            at += voice.SyllableSeconds * (0.85f + rng.NextUnit() * 0.35f);
            index++;
        }
        Synth.LowPass(buffer, voice.Brightness * 1.6f, rate);
        Synth.HighPass(buffer, 90f, rate);
        Synth.SoftClip(buffer, 1.4f);
        Synth.Normalise(buffer, 0.55f);
        Synth.FadeEnds(buffer, rate, outSeconds: 0.04f);
        return buffer;
    }

    // A vowel: a buzzy tone through a closing mouth (falling filter), with a soft consonant puff before it.
    private static void Syllable(float[] b, int rate, double at, float seconds, float hz, VoiceKind voice, ref NoiseSource rng)
    {
        var mouth = new Adsr(0.025f, seconds * 0.4f, 0.7f, 0.06f);
        float open = voice.Brightness * (0.8f + rng.NextUnit() * 0.5f);
        Synth.Add(b, rate, at, new Tone
        {
            Wave = Wave.Saw, Hz = hz, EndHz = hz * (0.93f + rng.NextUnit() * 0.1f), Seconds = seconds,
            Envelope = mouth, Gain = 0.5f, LowPassHz = open, LowPassEndHz = open * 0.55f,
            VibratoHz = voice.Lilt, VibratoSemitones = 0.25f, DetuneCents = 9f,
        });
        Synth.Add(b, rate, at, new Tone
        {
            Wave = Wave.Triangle, Hz = hz * 2f, Seconds = seconds, Envelope = mouth, Gain = 0.12f,
        });
        if (rng.NextUnit() < 0.7f)
        {
            float puff = 0.02f + rng.NextUnit() * 0.03f;
            Synth.Add(b, rate, Math.Max(0, at - puff * 0.6), new Tone
            {
                Wave = Wave.Noise, Seconds = puff, Envelope = Adsr.Pluck(puff, 0.003f), Gain = 0.14f,
                HighPassHz = 1800f, LowPassHz = 6500f, Seed = rng.NextBits(),
            });
        }
        if (voice.Breath > 0f)
        {
            Synth.Add(b, rate, at, new Tone
            {
                Wave = Wave.Noise, Seconds = seconds, Envelope = mouth, Gain = 0.06f * voice.Breath,
                LowPassHz = 2500f, HighPassHz = 500f, Seed = rng.NextBits(), TremoloHz = hz * 0.25f, TremoloDepth = 0.5f,
            });
        }
    }

    // string.GetHashCode changes between runs; the voice of a line must not.
    private static int StableHash(string s)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in s) h = (h ^ c) * 16777619;
            return h;
        }
    }
}
