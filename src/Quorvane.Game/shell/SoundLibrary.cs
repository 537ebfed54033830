/*
 * Synthesises the game's sound effects and two music loops as arrays of float samples at one
 * shared rate. Effects and Music hand out clips that pair a name with a generator method. A
 * generator allocates a silent buffer, mixes tones into it at times given in seconds, and masters
 * the sum. One-shot effects end in Finish, which fades both ends, while the engine and the music
 * skip it so that their end can meet their start. Random details come from seeds fixed in the
 * code, and the shared static tones and chords are only read.
 */
using Quorvane.Platform.Services;

namespace Quorvane.Game.Shell;

/// <summary>
/// Every sound of the game, made from code when a backend that can play sound loads it.
/// Nothing is generated until a clip's generator runs, so headless runs never pay for it.
/// </summary>
public static class SoundLibrary
{
    /// <summary>
    /// Limits content to frequencies below half of this, 11025 Hz. The highest bell partial, 2637 ×
    /// 4 = 10548 Hz in Coins, only just fits, so a lower rate would fold it back as a false pitch.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>
    /// Builds a new list of new clips on each call, so a caller that needs the same clip object
    /// twice must keep it. The names are what Effect matches on.
    /// </summary>
    public static IReadOnlyList<AudioClip> Effects() =>
    [
        Clip("Click", Click),
        Clip("ClickBtn", ClickBtn),
        Clip("Alert", Alert),
        Clip("Msg", Msg),
        Clip("Notify", Notify),
        Clip("Coins", Coins),
        Clip("Cut", Cut),
        Clip("Seeds", Seeds),
        Clip("Watering", Watering),
        Clip("Mixer", Mixer),
        Clip("SeedPack", SeedPack),
        Clip("SeedPack2", SeedPack2),
        Clip("PacketTrans", PacketTrans),
        Clip("Lid", Lid),
        Clip("Punch", Punch),
        Clip("PunchHit", PunchHit),
        Clip("PoliceAlert", PoliceAlert),
        Clip("Busted", Busted),
        Clip("CarEngine", CarEngine),
        Clip("Horn", Horn),
        Clip("PoliceCall", PoliceCall),
        Clip("Siren", Siren),
    ];

    /// <summary>The effect of that name; null for a name the library does not have.</summary>
    public static AudioClip? Effect(string name)
    {
        // Walks a freshly built list, which costs a few small objects and no synthesis. The match
        // is case-sensitive, and the music tracks are not in this list, so their names give null.
        foreach (var c in Effects()) if (c.Name == name) return c;
        return null;
    }

    /// <summary>
    /// The same sound under a voice name of its own, for a source playing several clips whose voices
    /// must not be shared with another object's (each police car's call and siren).
    /// </summary>
    public static AudioClip Renamed(AudioClip clip, string name) => new(name, clip.SampleRate, clip.Generate);

    /// <summary>
    /// A track added here also needs its name in IsLoop, and should end in MasterLoop rather than
    /// Finish, whose fades would leave a dip at each repeat.
    /// </summary>
    public static IReadOnlyList<AudioClip> Music() =>
    [
        Clip("MainMenu", MainMenu),
        Clip("Gameplay", Gameplay),
    ];

    /// <summary>Clips meant to repeat: their end runs straight into their start.</summary>
    public static bool IsLoop(string name) => name is "CarEngine" or "MainMenu" or "Gameplay";

    /// <summary>
    /// Stores the method itself without running it; that is what keeps building the lists cheap.
    /// </summary>
    private static AudioClip Clip(string name, Func<float[]> generate) => new(name, SampleRate, generate);

    /// <summary>
    /// New arrays are all zeros, which is the silence the tones are added to. For 0.06 s at 22050
    /// samples a second that is 1323 samples.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[Synth.Samples(seconds, SampleRate)];

    /// <summary>
    /// Mixes one tone in at the library's rate, without the wrap option. CarEngine calls Synth.Add
    /// directly because it needs that option.
    /// </summary>
    private static void Add(float[] buffer, double at, in Tone tone) => Synth.Add(buffer, SampleRate, at, tone);

    /// <summary>Effects end with fades so a sound stopped early or started late never clicks.</summary>
    private static float[] Finish(float[] buffer, float peak, float drive = 1f)
    {
        // Saturation changes the level, so it has to come before Normalise; the result then peaks
        // at the asked value whatever the drive. The default drive of 1 skips the step.
        if (drive > 1f) Synth.SoftClip(buffer, drive);
        Synth.Normalise(buffer, peak);
        Synth.FadeEnds(buffer, SampleRate);
        // This is the array that was passed in, changed in place, returned so that generators can
        // end with one call.
        return buffer;
    }

    /// <summary>
    /// Layers sounding together are given different seeds, since two noises from one seed would be
    /// the same signal and merely add up instead of thickening the sound.
    /// </summary>
    private static Tone Noise(float seconds, Adsr envelope, float gain, float lowPass = 0f, float highPass = 0f, uint seed = 1) =>
        new()
        {
            Wave = Wave.Noise, Seconds = seconds, Envelope = envelope, Gain = gain,
            LowPassHz = lowPass, HighPassHz = highPass, Seed = seed,
        };

    /// <summary>
    /// The decay serves as both the tone's length and its envelope's fall, so a ping is over when
    /// its envelope is. Callers change the wave or add a filter using a with expression.
    /// </summary>
    private static Tone Ping(float hz, float decay, float gain, float endHz = 0f) =>
        new() { Hz = hz, EndHz = endHz, Seconds = decay, Envelope = Adsr.Pluck(decay), Gain = gain };

    // ---- interface ----

    private static float[] Click()
    {
        var b = Buffer(0.06f);
        // A quick drop from 2200 to 1400 Hz gives the tap its body, and the 8 ms of high noise
        // below gives it an edge.
        Add(b, 0, Ping(2200f, 0.03f, 0.6f, endHz: 1400f));
        Add(b, 0, Noise(0.008f, Adsr.Pluck(0.008f, 0.0005f), 0.25f, highPass: 3000f));
        return Finish(b, 0.45f);
    }

    private static float[] ClickBtn()
    {
        var b = Buffer(0.09f);
        // Half the pitch of Click and nearly twice as long, so that a button press sounds heavier
        // than a plain click.
        Add(b, 0, Ping(1100f, 0.05f, 0.6f, endHz: 700f));
        Add(b, 0, Ping(1650f, 0.02f, 0.25f) with { Wave = Wave.Triangle });
        Add(b, 0, Noise(0.006f, Adsr.Pluck(0.006f, 0.0005f), 0.2f, highPass: 2500f, seed: 7));
        return Finish(b, 0.5f);
    }

    private static float[] Alert()
    {
        // High-low twice: unmistakably a warning, short enough to repeat often.
        var b = Buffer(0.62f);
        var beep = new Tone
        {
            Wave = Wave.Square, Seconds = 0.12f, Envelope = new Adsr(0.005f, 0.03f, 0.8f, 0.03f),
            Gain = 0.5f, LowPassHz = 2500f,
        };
        // Beeps start at 0, 0.15, 0.30 and 0.45 s, even ones at 880 Hz and odd ones at 659.3 Hz.
        // Each lasts 0.12 s plus a 0.03 s release, which fills its slot exactly; the last is over
        // at 0.60 s, inside the 0.62 s buffer.
        for (var i = 0; i < 4; i++) Add(b, i * 0.15, beep with { Hz = i % 2 == 0 ? 880f : 659.3f });
        return Finish(b, 0.7f);
    }

    /// <summary>A soft bell: fundamental plus a quicker, slightly inharmonic overtone.</summary>
    private static void Bell(float[] b, double at, float hz, float decay, float gain)
    {
        // The higher partials die sooner, as in a struck bell. With a decay of 0.3 s they last
        // 0.09 s and 0.036 s, so the attack is bright and the tail is nearly pure.
        Add(b, at, Ping(hz, decay, gain));
        Add(b, at, Ping(hz * 2.76f, decay * 0.3f, gain * 0.3f));
        Add(b, at, Ping(hz * 4f, decay * 0.12f, gain * 0.15f));
    }

    private static float[] Msg()
    {
        var b = Buffer(0.5f);
        // Two bells a fifth apart, C then G. The second ends at 0.09 + 0.38 = 0.47 s, so a longer
        // decay would need a longer buffer.
        Bell(b, 0, 1046.5f, 0.3f, 0.5f);
        Bell(b, 0.09, 1568f, 0.38f, 0.5f);
        return Finish(b, 0.6f);
    }

    private static float[] Notify()
    {
        var b = Buffer(0.75f);
        // C, E and G climb a major chord. The last bell is louder and rings about twice as long,
        // which makes it the resting note and sets it apart from the two-note Msg.
        Bell(b, 0, 1046.5f, 0.25f, 0.45f);
        Bell(b, 0.08, 1318.5f, 0.25f, 0.45f);
        Bell(b, 0.16, 1568f, 0.55f, 0.55f);
        return Finish(b, 0.6f);
    }

    private static float[] Coins()
    {
        var b = Buffer(0.85f);
        // The drawer's "ka": a bright metal rattle.
        Add(b, 0, Noise(0.04f, Adsr.Pluck(0.04f, 0.001f), 0.5f, highPass: 2500f, seed: 11));
        Add(b, 0, Ping(3150f, 0.05f, 0.2f) with { Wave = Wave.Square, LowPassHz = 6000f });
        // The "ching": two ringing notes a fourth apart, then scattered coin glints.
        Bell(b, 0.05, 1975.5f, 0.25f, 0.5f);
        // Bell adds a partial at four times this pitch, 10548 Hz, so there is almost no room to
        // raise it under the 11025 Hz limit.
        Bell(b, 0.12, 2637f, 0.6f, 0.55f);
        var rng = new NoiseSource(23);
        for (var i = 0; i < 9; i++)
        {
            // Each glint takes four draws, in the order time, pitch, decay, gain; adding or moving
            // one changes all the glints after it. Draws of 0.5 would give a 3800 Hz ping of 0.1 s
            // at 0.3 s, with a gain of 0.13.
            var at = 0.1 + rng.NextUnit() * 0.4;
            Add(b, at, Ping(2600f + rng.NextUnit() * 2400f, 0.06f + rng.NextUnit() * 0.08f, 0.08f + rng.NextUnit() * 0.1f));
        }
        return Finish(b, 0.75f);
    }

    // ---- garden and lab ----

    private static float[] Cut()
    {
        // Two blades meeting: a scrape, then the snap with a metallic ring.
        var b = Buffer(0.18f);
        Add(b, 0, Noise(0.03f, new Adsr(0.01f, 0.02f, 0f, 0.005f), 0.35f, lowPass: 8000f, highPass: 3000f, seed: 3));
        // Snap and ring share the start time 0.05 s, so they fuse into one event after the scrape.
        // Move them together.
        Add(b, 0.05, Noise(0.012f, Adsr.Pluck(0.012f, 0.0005f), 0.8f, highPass: 4000f, seed: 5));
        Add(b, 0.05, Ping(3300f, 0.05f, 0.25f));
        Add(b, 0.05, Ping(4700f, 0.03f, 0.12f));
        return Finish(b, 0.7f);
    }

    /// <summary>Many tiny clicks at random: seeds in a packet, paper crinkling.</summary>
    private static void Grains(float[] b, uint seed, int count, double from, double span, float gain,
        float lowPass, float highPass, float minDecay, float maxDecay, int shakes = 0)
    {
        // This generator only decides where, how long and how loud each grain is; the noise inside
        // a grain has its own seed, set at the end of the loop.
        var rng = new NoiseSource(seed);
        for (var i = 0; i < count; i++)
        {
            // Drawn once and used for both the choice of shake and the even spread. With shakes =
            // 4 and a span of 1.05, u = 0.6 picks slot 2; a second draw of 0.5 adds 0.5 × 0.25 =
            // 0.125, so the grain starts at 1.05 × 2.125 / 4 ≈ 0.56 s. Squaring crowds grains
            // towards the start of a slot, and the factor 0.5 leaves its second half quiet.
            var u = rng.NextUnit();
            // With shakes, grains bunch up around each shake instead of spreading evenly.
            var at = shakes > 0
                ? from + span * ((int)(u * shakes) + 0.5 * Math.Pow(rng.NextUnit(), 2)) / shakes
                : from + span * u;
            var decay = minDecay + rng.NextUnit() * (maxDecay - minDecay);
            // Loudness runs from 30 to 100 percent of the gain, so that no grain is drawn too
            // faint to matter.
            var g = gain * (0.3f + 0.7f * rng.NextUnit());
            // A seed per grain keeps the clicks from being copies of one another. For Seeds the
            // last one, i = 89, gets 31 + 89 × 977 = 86984.
            Add(b, at, Noise(decay, Adsr.Pluck(decay, 0.0005f), g, lowPass, highPass, seed + (uint)i * 977u));
        }
    }

    private static float[] Seeds()
    {
        var b = Buffer(1.2f);
        Grains(b, 31, 90, 0, 1.05, 0.5f, lowPass: 7000f, highPass: 2500f, minDecay: 0.004f, maxDecay: 0.012f, shakes: 4);
        var rng = new NoiseSource(37);
        // Small hard ticks over the paper noise, spread evenly instead of following the four
        // shakes, and drawn from their own generator so that changing the grains leaves them
        // alone.
        for (var i = 0; i < 20; i++)
            Add(b, rng.NextUnit() * 1.05, Ping(3000f + rng.NextUnit() * 2500f, 0.006f, 0.12f));
        return Finish(b, 0.6f);
    }

    private static float[] Watering()
    {
        var b = Buffer(2f);
        var stream = new Adsr(0.15f, 0.2f, 0.85f, 0.3f);
        // Two bands make up the stream, a strong low one and a fainter high one. Their tremolo
        // rates, 7 and 11 Hz, differ so that the swells do not line up into one audible pulse.
        // Length plus release, 1.7 + 0.3 s, uses the whole buffer.
        Add(b, 0, Noise(1.7f, stream, 0.6f, lowPass: 1800f, highPass: 250f, seed: 41) with { TremoloHz = 7f, TremoloDepth = 0.25f });
        Add(b, 0, Noise(1.7f, stream, 0.25f, lowPass: 4500f, highPass: 1500f, seed: 43) with { TremoloHz = 11f, TremoloDepth = 0.4f });
        // Rising bubbles give it the sound of water rather than wind.
        var rng = new NoiseSource(47);
        for (var i = 0; i < 28; i++)
        {
            // Kept in a variable because the end pitch must come from the same draw: a bubble
            // starting at 750 Hz rises to 1650 Hz.
            var hz = 450f + rng.NextUnit() * 600f;
            Add(b, 0.1 + rng.NextUnit() * 1.7, Ping(hz, 0.03f, 0.12f, endHz: hz * 2.2f));
        }
        return Finish(b, 0.6f);
    }

    private static float[] Mixer()
    {
        // Motor spinning up, blades chopping the air; the game stops it when the mixing is done.
        var b = Buffer(3.5f);
        var motor = new Adsr(0.35f, 0.2f, 1f, 0.3f);
        // The motor, the square an octave above it and the air noise share one envelope and
        // length, so they spin up and stop as one machine. The sound ends at 3.15 + 0.3 = 3.45 s,
        // just inside the buffer.
        Add(b, 0, new Tone
        {
            Wave = Wave.Saw, Hz = 105f, EndHz = 150f, Seconds = 3.15f, Envelope = motor, Gain = 0.5f,
            LowPassHz = 900f, DetuneCents = 14f, TremoloHz = 23f, TremoloDepth = 0.3f,
        });
        // Both ends of this sweep are twice the saw's, 210 to 105 and 300 to 150, so the octave
        // holds all the way up. Change the two together.
        Add(b, 0, new Tone
        {
            Wave = Wave.Square, Hz = 210f, EndHz = 300f, Seconds = 3.15f, Envelope = motor, Gain = 0.15f, LowPassHz = 1200f,
        });
        // The same 23 Hz tremolo as the motor, so the chopping of the air keeps time with it.
        Add(b, 0, Noise(3.15f, motor, 0.3f, lowPass: 2500f, highPass: 400f, seed: 53) with { TremoloHz = 23f, TremoloDepth = 0.5f });
        return Finish(b, 0.65f, drive: 1.5f);
    }

    private static float[] SeedPack()
    {
        var b = Buffer(0.45f);
        Add(b, 0, Noise(0.3f, new Adsr(0.03f, 0.27f, 0f, 0.05f), 0.25f, lowPass: 4000f, highPass: 1000f, seed: 61));
        // No shakes are given, so the 14 grains scatter evenly over the 0.33 s of the rustle.
        Grains(b, 67, 14, 0, 0.33, 0.6f, lowPass: 6500f, highPass: 1800f, minDecay: 0.01f, maxDecay: 0.03f);
        return Finish(b, 0.6f);
    }

    private static float[] SeedPack2()
    {
        var b = Buffer(0.4f);
        Add(b, 0, Noise(0.15f, Adsr.Pluck(0.15f, 0.005f), 0.35f, lowPass: 3000f, highPass: 800f, seed: 71));
        // The packet lands at 0.1 s with a low thump, and the loose grains below follow from 0.12
        // s on; starting them earlier would put the rattle before the landing.
        Add(b, 0.1, Ping(180f, 0.08f, 0.8f, endHz: 90f));
        Grains(b, 73, 6, 0.12, 0.2, 0.4f, lowPass: 6500f, highPass: 1800f, minDecay: 0.01f, maxDecay: 0.025f);
        return Finish(b, 0.6f);
    }

    private static float[] PacketTrans()
    {
        // A packet slid across the table: the hiss brightens as it speeds up.
        var b = Buffer(0.6f);
        // The low-pass opens from 1200 to 5000 Hz over the slide, which is what brightens the
        // hiss.
        Add(b, 0, Noise(0.42f, new Adsr(0.08f, 0.3f, 0.4f, 0.15f), 0.5f, lowPass: 1200f, highPass: 600f, seed: 79)
            with { LowPassEndHz = 5000f });
        Grains(b, 83, 8, 0.05, 0.45, 0.3f, lowPass: 6000f, highPass: 2000f, minDecay: 0.008f, maxDecay: 0.02f);
        return Finish(b, 0.55f);
    }

    private static float[] Lid()
    {
        var b = Buffer(0.22f);
        Add(b, 0, Noise(0.01f, Adsr.Pluck(0.01f, 0.0005f), 0.6f, highPass: 2500f, seed: 89));
        Add(b, 0, Ping(700f, 0.05f, 0.5f, endHz: 450f));
        // Starts 5 ms after the click, so that the high contact is heard first and the low knock
        // still belongs to it.
        Add(b, 0.005, Ping(160f, 0.09f, 0.5f, endHz: 110f));
        return Finish(b, 0.65f);
    }

    // ---- street ----

    private static float[] Punch()
    {
        var b = Buffer(0.32f);
        // The swing comes first: 0.1 s of noise whose low-pass closes from 1500 to 400 Hz. The
        // impact tones start at 0.1 s, just as it ends, so the lead-in and their start times have
        // to change together.
        Add(b, 0, Noise(0.1f, new Adsr(0.05f, 0.05f, 0f, 0.02f), 0.5f, lowPass: 1500f, highPass: 200f, seed: 97)
            with { LowPassEndHz = 400f });
        Add(b, 0.1, Ping(140f, 0.18f, 1f, endHz: 45f));
        Add(b, 0.1, Noise(0.04f, Adsr.Pluck(0.04f, 0.001f), 0.4f, lowPass: 800f, seed: 101));
        return Finish(b, 0.85f, drive: 1.5f);
    }

    private static float[] PunchHit()
    {
        var b = Buffer(0.4f);
        // Unlike Punch there is no swing here, so the blow is heard as soon as the sound is
        // played. The stronger drive and the pitch falling to 38 Hz make it the heavier of the
        // two.
        Add(b, 0, Ping(110f, 0.28f, 1f, endHz: 38f));
        Add(b, 0, Ping(220f, 0.08f, 0.4f, endHz: 70f) with { Wave = Wave.Triangle });
        Add(b, 0, Noise(0.07f, Adsr.Pluck(0.07f, 0.001f), 0.7f, lowPass: 2500f, highPass: 150f, seed: 103));
        return Finish(b, 0.9f, drive: 2f);
    }

    private static float[] PoliceAlert()
    {
        // A wail: the pitch swings up and down twice and a half.
        var b = Buffer(1.6f);
        // The wail is made by a very slow, deep vibrato, 1.6 cycles a second over 5 semitones,
        // rather than by separate sweeps. The thinner square layer copies it an octave up and so
        // bends in step with it.
        var wail = new Tone
        {
            Wave = Wave.Saw, Hz = 950f, Seconds = 1.4f, Envelope = new Adsr(0.05f, 0.1f, 1f, 0.18f), Gain = 0.5f,
            LowPassHz = 2500f, VibratoHz = 1.6f, VibratoSemitones = 5f, DetuneCents = 10f,
        };
        Add(b, 0, wail);
        Add(b, 0, wail with { Wave = Wave.Square, Hz = 1900f, Gain = 0.12f, LowPassHz = 3500f });
        return Finish(b, 0.7f);
    }

    private static float[] Busted()
    {
        // A hard stab, then a brassy line that sinks and sags at the end.
        var b = Buffer(1.5f);
        var brass = new Tone
        {
            Wave = Wave.Saw, Seconds = 0.16f, Envelope = new Adsr(0.02f, 0.1f, 0.7f, 0.06f), Gain = 0.45f,
            LowPassHz = 1500f, DetuneCents = 8f,
        };
        // The stab is keys 48 and 54 together, six semitones apart: a tritone, the harshest
        // interval to open on.
        Add(b, 0, brass with { Hz = Synth.NoteHz(48), Seconds = 0.08f, Envelope = Adsr.Pluck(0.4f, 0.003f), Gain = 0.5f });
        Add(b, 0, brass with { Hz = Synth.NoteHz(54), Seconds = 0.08f, Envelope = Adsr.Pluck(0.4f, 0.003f), Gain = 0.5f });
        Add(b, 0, Noise(0.5f, Adsr.Pluck(0.5f, 0.001f), 0.2f, highPass: 3000f, seed: 107));
        int[] line = [64, 63, 62];
        // Three notes start at 0.12, 0.32 and 0.52 s, each a semitone below the one before. The
        // held note at 0.72 s carries on both the spacing and the fall, so a longer line would run
        // into it.
        for (var i = 0; i < line.Length; i++) Add(b, 0.12 + i * 0.2, brass with { Hz = Synth.NoteHz(line[i]) });
        var last = Synth.NoteHz(61);
        // Sliding to 0.94 of the pitch is a sag of about one semitone. With its release the note
        // ends at 0.72 + 0.5 + 0.2 = 1.42 s, within the buffer.
        Add(b, 0.72, brass with
        {
            Hz = last, EndHz = last * 0.94f, Seconds = 0.5f, Envelope = new Adsr(0.02f, 0.2f, 0.7f, 0.2f),
            VibratoHz = 5.5f, VibratoSemitones = 0.25f,
        });
        return Finish(b, 0.8f);
    }

    private static float[] CarEngine()
    {
        // One second that repeats: every periodic part completes whole cycles, and filtering is done
        // over the loop so the join is as smooth as the rest. The game pitches it with speed.
        var b = Buffer(1f);
        // No attack, no release and full sustain: any rise or fall in level would be heard once a
        // second as the loop repeats.
        var held = new Adsr(0f, 0f, 1f, 0f);
        // Rates must be whole numbers of hertz, since the loop is one second long: 36, 18 and the
        // 36 Hz tremolo all come out even. At 36.5 Hz the wave would reach the join half a cycle
        // off and tick on every repeat.
        Synth.Add(b, SampleRate, 0, new Tone { Wave = Wave.Saw, Hz = 36f, Seconds = 1f, Envelope = held, Gain = 0.6f }, wrap: true);
        Synth.Add(b, SampleRate, 0, new Tone { Wave = Wave.Square, Hz = 18f, Seconds = 1f, Envelope = held, Gain = 0.25f }, wrap: true);
        Synth.Add(b, SampleRate, 0, new Tone
        {
            Wave = Wave.Noise, Seconds = 1f, Envelope = held, Gain = 0.35f, TremoloHz = 36f, TremoloDepth = 0.8f, Seed = 109,
        }, wrap: true);
        Synth.LowPass(b, 700f, SampleRate, loop: true);
        // A second pass of the same filter makes the cut above 700 Hz steeper.
        Synth.LowPass(b, 700f, SampleRate, loop: true);
        Synth.HighPass(b, 30f, SampleRate, loop: true);
        Synth.Normalise(b, 0.7f);
        // Returned without Finish, whose end fades would open a gap in the loop.
        return b;
    }

    private static float[] Horn()
    {
        var b = Buffer(0.55f);
        var horn = new Tone
        {
            Wave = Wave.Square, Seconds = 0.48f, Envelope = new Adsr(0.01f, 0.05f, 0.9f, 0.06f), Gain = 0.5f,
            LowPassHz = 2200f, DetuneCents = 6f,
        };
        // The two notes lie about a major third apart. They are mixed before Finish drives them,
        // so the saturation works on the sum and roughens the pair as one horn.
        Add(b, 0, horn with { Hz = 415f });
        Add(b, 0, horn with { Hz = 523f });
        return Finish(b, 0.7f, drive: 1.5f);
    }

    private static float[] PoliceCall()
    {
        // Two quick whoops: the pitch jumps up and falls back.
        var b = Buffer(0.9f);
        var whoop = new Tone
        {
            Wave = Wave.Saw, Hz = 520f, EndHz = 1450f, Seconds = 0.3f, Envelope = new Adsr(0.01f, 0.05f, 0.9f, 0.08f), Gain = 0.5f,
            LowPassHz = 2800f, DetuneCents = 8f,
        };
        Add(b, 0, whoop);
        // The first whoop and its release end at 0.38 s, which leaves a 0.04 s gap before this
        // one; it ends at 0.80 s.
        Add(b, 0.42, whoop);
        return Finish(b, 0.7f, drive: 1.4f);
    }

    private static float[] Siren()
    {
        // A slow two-tone wail, rising and falling every 1.5 s, for as long as the lights flash.
        var b = Buffer(6f);
        var up = new Tone
        {
            Wave = Wave.Saw, Hz = 640f, EndHz = 1250f, Seconds = 0.75f, Envelope = new Adsr(0.02f, 0.02f, 1f, 0.02f), Gain = 0.45f,
            LowPassHz = 2600f, DetuneCents = 12f,
        };
        for (int i = 0; i < 4; i++)
        {
            // Each pass lasts 1.5 s: 640 to 1250 Hz, then the same back. The second sweep starts
            // on the pitch where the first stops, so a change to one needs the mirrored change in
            // the other. Four passes make up the 6 s buffer.
            Add(b, i * 1.5, up);
            Add(b, i * 1.5 + 0.75, up with { Hz = 1250f, EndHz = 640f });
        }
        return Finish(b, 0.7f, drive: 1.3f);
    }

    // ---- music ----

    /// <summary>One bar's chord: bass root and the upper voicing (MIDI keys).</summary>
    private readonly record struct Chord(int Bass, int A, int B, int C, int D);

    /// <summary>
    /// In all six chords the upper keys stay between 59 and 74 and the bass between 40 and 50, so
    /// the harmony changes with small moves and never crosses the bass.
    /// </summary>
    private static readonly Chord Cmaj9 = new(48, 64, 67, 71, 74);
    private static readonly Chord Am9 = new(45, 60, 64, 67, 71);
    private static readonly Chord Dm7 = new(50, 60, 65, 69, 74);
    private static readonly Chord G7 = new(43, 62, 65, 67, 71);
    private static readonly Chord Fmaj7 = new(41, 60, 64, 65, 69);
    private static readonly Chord Em7 = new(40, 59, 62, 64, 67);

    /// <summary>Every chord voice struck at each of <paramref name="hits"/> (start step, length, velocity) per bar.</summary>
    private static Note[] Voicings(Chord[] bars, int stepsPerBar, (int Step, int Steps, float Velocity)[] hits)
    {
        // The 4 is the number of upper voices in a Chord. A fifth voice in the loop below would
        // overrun the array unless this changes too. Eight bars with two hits give 64 notes.
        var notes = new Note[bars.Length * hits.Length * 4];
        var n = 0;
        for (var bar = 0; bar < bars.Length; bar++)
        {
            var c = bars[bar];
            // Steps count from the start of the piece: a hit at step 10 of the second bar lands on
            // 1 × 16 + 10 = 26.
            foreach (var (step, steps, velocity) in hits)
                foreach (var key in (ReadOnlySpan<int>)[c.A, c.B, c.C, c.D])
                    notes[n++] = new Note(bar * stepsPerBar + step, steps, key, velocity);
        }
        return notes;
    }

    private static Note[] Bassline(Chord[] bars, int stepsPerBar, (int Step, int Steps, int Interval, float Velocity)[] pattern)
    {
        // The interval is in semitones above the chord's bass, so one pattern fits every chord.
        // For Am9 (bass 45), interval 7 at step 6 in the second bar gives key 52 at step 22.
        var notes = new Note[bars.Length * pattern.Length];
        var n = 0;
        for (var bar = 0; bar < bars.Length; bar++)
            foreach (var (step, steps, interval, velocity) in pattern)
                notes[n++] = new Note(bar * stepsPerBar + step, steps, bars[bar].Bass + interval, velocity);
        return notes;
    }

    /// <summary>Melody bars written as (step, length, key) and placed one after another.</summary>
    private static Note[] Melody(int stepsPerBar, float velocity, params (int Step, int Steps, int Key)[][] bars)
    {
        // A list, because bars may hold different numbers of notes. A bar's place among the
        // arguments sets its time, so a silent bar still needs an empty entry to keep the later
        // ones in place.
        var notes = new List<Note>();
        for (var bar = 0; bar < bars.Length; bar++)
            foreach (var (step, steps, key) in bars[bar])
                notes.Add(new Note(bar * stepsPerBar + step, steps, key, velocity));
        return [.. notes];
    }

    /// <summary>The dust on an old record: sparse, quiet pops.</summary>
    private static void Crackle(float[] b, uint seed, int count, float gain)
    {
        var rng = new NoiseSource(seed);
        for (var i = 0; i < count; i++)
        {
            // Stopping 64 samples short of the end leaves room for a whole pop: 0.002 s is about
            // 44 samples. A pop cut off at the join would click on each repeat.
            var at = rng.NextUnit() * (b.Length - 64) / SampleRate;
            Add(b, at, Noise(0.002f, Adsr.Pluck(0.002f, 0.0003f), gain * (0.3f + 0.7f * rng.NextUnit()), highPass: 1500f, seed: seed + (uint)i));
        }
    }

    /// <summary>
    /// The drum tones are shared by both tracks. Gameplay softens them through with expressions,
    /// which make changed copies, so edits here are heard in both pieces.
    /// </summary>
    private static readonly Tone Kick = new()
    {
        Hz = 130f, EndHz = 45f, Seconds = 0.12f, Envelope = new Adsr(0.002f, 0.12f, 0f, 0.12f), Gain = 0.9f,
    };

    private static readonly Tone SnareNoise = new()
    {
        Wave = Wave.Noise, Seconds = 0.16f, Envelope = Adsr.Pluck(0.16f, 0.001f), Gain = 0.35f, LowPassHz = 5000f, HighPassHz = 900f,
    };

    /// <summary>
    /// The pitched part of the snare, kept apart from the noise so that a pattern can strike the
    /// noise alone.
    /// </summary>
    private static readonly Tone SnareBody = new()
    {
        Hz = 185f, EndHz = 160f, Seconds = 0.07f, Envelope = Adsr.Pluck(0.07f, 0.001f), Gain = 0.3f,
    };

    private static readonly Tone Hat = new()
    {
        Wave = Wave.Noise, Seconds = 0.035f, Envelope = Adsr.Pluck(0.035f, 0.0005f), Gain = 0.14f, HighPassHz = 6500f,
    };

    /// <summary>Electric-piano keys: a warm body with a gentle wobble and a quick bell on top.</summary>
    private static void Keys(float[] b, Sequencer seq, Note[] chords, float gain, float decay)
    {
        seq.Notes(b, chords, new Tone
        {
            Seconds = 1f, Envelope = new Adsr(0.008f, decay, 0.35f, 0.25f), Gain = gain, DetuneCents = 7f,
            TremoloHz = 4.5f, TremoloDepth = 0.2f,
        });
        var bell = new Note[chords.Length];
        // Copies each note an octave up (12 keys) and one step long, keeping its start and
        // velocity, so the bell sounds only on the attack.
        for (var i = 0; i < chords.Length; i++) bell[i] = chords[i] with { Key = chords[i].Key + 12, Steps = 1 };
        seq.Notes(b, bell, new Tone { Envelope = Adsr.Pluck(0.18f), Gain = gain * 0.25f });
    }

    private static float[] MainMenu()
    {
        // 84 beats a minute, 8 bars: about 22.9 s, a swung lo-fi groove in C major.
        var seq = new Sequencer(SampleRate, 84) { Swing = 0.28 };
        // 32 beats at 84 a minute last about 22.86 s, or 504000 samples. Chords, bass and lead are
        // all written for these 8 bars, so another length means changing every one of them.
        var b = new float[seq.SamplesFor(8)];
        Chord[] bars = [Cmaj9, Am9, Dm7, G7, Cmaj9, Am9, Fmaj7, G7];

        Keys(b, seq, Voicings(bars, 16, [(0, 10, 1f), (10, 6, 0.6f)]), 0.11f, 1.2f);
        // The bass plays root, fifth, root, then the octave on step 14, which leads into the next
        // bar.
        seq.Notes(b, Bassline(bars, 16, [(0, 5, 0, 1f), (6, 2, 7, 0.7f), (8, 5, 0, 0.9f), (14, 2, 12, 0.6f)]), new Tone
        {
            Wave = Wave.Triangle, Envelope = new Adsr(0.005f, 0.25f, 0.6f, 0.06f), Gain = 0.42f, LowPassHz = 700f,
        });

        // Steps are sixteenths, 16 to a bar. Bars four and six stop at step 14, leaving the lead a
        // short breath.
        var lead = Melody(16, 1f,
            [(0, 3, 76), (3, 3, 79), (6, 2, 81), (8, 4, 79), (12, 2, 76), (14, 2, 74)],
            [(0, 4, 72), (4, 2, 76), (6, 2, 74), (8, 6, 72), (14, 2, 69)],
            [(0, 3, 74), (3, 3, 77), (6, 4, 81), (10, 2, 79), (12, 2, 77), (14, 2, 76)],
            [(0, 6, 74), (6, 2, 71), (8, 6, 67)],
            [(0, 3, 76), (3, 3, 79), (6, 2, 81), (8, 4, 84), (12, 2, 83), (14, 2, 81)],
            [(0, 4, 79), (4, 2, 76), (6, 2, 74), (8, 6, 76)],
            [(0, 3, 81), (3, 3, 79), (6, 2, 77), (8, 4, 76), (12, 4, 74)],
            [(0, 4, 74), (4, 2, 76), (6, 2, 74), (8, 4, 71), (12, 4, 67)]);
        seq.Notes(b, lead, new Tone
        {
            Wave = Wave.Triangle, Envelope = new Adsr(0.015f, 0.2f, 0.6f, 0.12f), Gain = 0.2f, LowPassHz = 2600f,
            VibratoHz = 5f, VibratoSemitones = 0.12f,
        });

        seq.Pattern(b, "X......x..X.....", Kick);
        // This has one more hit than the body pattern below, on the last step: noise without the
        // drum's pitch, a light pickup into the next bar.
        seq.Pattern(b, "....X.......X..o", SnareNoise);
        seq.Pattern(b, "....X.......X...", SnareBody);
        seq.Pattern(b, "x.o.x.o.x.o.x.oo", Hat);
        Crackle(b, 131, 60, 0.08f);

        return MasterLoop(b, lowPass: 5500f, peak: 0.8f);
    }

    private static float[] Gameplay()
    {
        // 72 beats a minute, 8 bars: about 26.7 s; sparser and softer so it sits under the game.
        var seq = new Sequencer(SampleRate, 72) { Swing = 0.18 };
        // 32 beats at 72 a minute are about 26.67 s, or 588000 samples.
        var b = new float[seq.SamplesFor(8)];
        Chord[] bars = [Fmaj7, Em7, Dm7, Cmaj9, Fmaj7, Em7, Dm7, G7];

        // One chord is held for the whole bar, and the 0.5 s attack makes it swell in where the
        // menu's keys strike.
        seq.Notes(b, Voicings(bars, 16, [(0, 16, 1f)]), new Tone
        {
            Wave = Wave.Triangle, Envelope = new Adsr(0.5f, 0.8f, 0.7f, 0.6f), Gain = 0.07f, LowPassHz = 1400f,
            DetuneCents = 9f, TremoloHz = 0.5f, TremoloDepth = 0.2f,
        });
        seq.Notes(b, Bassline(bars, 16, [(0, 8, 0, 1f), (10, 4, 7, 0.7f)]), new Tone
        {
            Envelope = new Adsr(0.01f, 0.4f, 0.6f, 0.15f), Gain = 0.45f,
        });

        // The last bar has a single note, over by step 8, so the melody rests before the loop
        // comes round.
        var bells = Melody(16, 1f,
            [(0, 4, 81), (4, 2, 79), (6, 6, 76), (12, 4, 72)],
            [(0, 6, 71), (6, 2, 74), (8, 8, 76)],
            [(0, 4, 77), (4, 2, 76), (6, 6, 74), (12, 4, 69)],
            [(0, 8, 67), (8, 8, 76)],
            [(0, 4, 81), (4, 2, 84), (6, 2, 81), (8, 8, 79)],
            [(0, 4, 79), (4, 4, 76), (8, 8, 74)],
            [(0, 6, 77), (6, 2, 76), (8, 4, 74), (12, 4, 72)],
            [(0, 8, 74)]);
        seq.Notes(b, bells, new Tone { Envelope = new Adsr(0.004f, 0.9f, 0f, 0.3f), Gain = 0.16f });
        var sparkle = new Note[bells.Length];
        // An octave above the bells and one step long at a quarter of their gain: a glint on each
        // attack.
        for (var i = 0; i < bells.Length; i++) sparkle[i] = bells[i] with { Key = bells[i].Key + 12, Steps = 1 };
        seq.Notes(b, sparkle, new Tone { Envelope = Adsr.Pluck(0.25f), Gain = 0.04f });

        seq.Pattern(b, "x.........o.....", Kick with { Gain = 0.6f, LowPassHz = 900f });
        seq.Pattern(b, "........o.......", SnareNoise with { Gain = 0.25f, LowPassHz = 3500f });
        seq.Pattern(b, "o.o.o.o.o.o.o.o.", Hat with { Gain = 0.12f });
        Crackle(b, 137, 50, 0.05f);

        return MasterLoop(b, lowPass: 4500f, peak: 0.65f);
    }

    /// <summary>Warm the whole loop (soft top end, gentle saturation) without breaking the join.</summary>
    private static float[] MasterLoop(float[] b, float lowPass, float peak)
    {
        // The loop option on both filters treats the end as leading into the start; filtering from
        // silence would leave a step at the join.
        Synth.LowPass(b, lowPass, SampleRate, loop: true);
        Synth.HighPass(b, 35f, SampleRate, loop: true);
        // Brings the mix to a known level first, so the soft clip bites equally hard however many
        // layers were added. The second Normalise then sets the final peak: 0.8 for the menu, and
        // 0.65 for the track under the game.
        Synth.Normalise(b, 1.2f);
        Synth.SoftClip(b, 1.1f);
        Synth.Normalise(b, peak);
        return b;
    }
}
