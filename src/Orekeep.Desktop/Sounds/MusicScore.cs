namespace Orekeep.Desktop.Sounds;

/// <summary>
/// The soundtrack, written out in notes and synthesised at start-up like the cues (no sound files): a calm layer for
/// building and a livelier one for a fight near the hero, both one loop of <see cref="Bars"/> bars in A minor at
/// <see cref="Tempo"/> beats a minute, so either can come in at any moment in step with the other; and two short
/// stings, for a level won and a level lost. Mono at <see cref="SoundSynth.SampleRate"/>.
/// </summary>
/// <remarks>
/// Every note of a loop is written into the loop's buffer round its end, so a note held over the last bar line sounds
/// on at the start: the loop has no seam. Every note has an end: each envelope falls to nothing within its release.
/// </remarks>
internal sealed class MusicScore
{
    public const int Tempo = 90;
    public const int Bars = 16;
    public const int BeatsPerBar = 4;

    /// <summary>Samples a beat: 90 beats a minute at 22,050 samples a second is a whole number, 14,700.</summary>
    public const int BeatSamples = SoundSynth.SampleRate * 60 / Tempo;

    public const int LoopSamples = Bars * BeatsPerBar * BeatSamples;

    /// <summary>The loudest sample of each layer and sting, so that calm, lively and a sting together stay below 1.</summary>
    public const float CalmPeak = 0.4f;
    public const float LivelyPeak = 0.4f;
    public const float StingPeak = 0.5f;

    /// <summary>A bar's chord, lowest note first (MIDI numbers): i–VI–III–VII and round to the dominant, which leads back to the start.</summary>
    private static readonly int[][] Chords =
    {
        Am, F, C, G, Am, F, G, E,
        F, G, Em, Am, Dm, F, G, E,
    };

    private static int[] Am => new[] { 57, 60, 64 };
    private static int[] F => new[] { 53, 57, 60 };
    private static int[] C => new[] { 55, 60, 64 };
    private static int[] G => new[] { 55, 59, 62 };
    private static int[] E => new[] { 56, 59, 64 };
    private static int[] Em => new[] { 55, 59, 64 };
    private static int[] Dm => new[] { 57, 62, 65 };

    /// <summary>The bass's root of each bar, an octave or two below the chord.</summary>
    private static readonly int[] Roots = { 45, 41, 48, 43, 45, 41, 43, 40, 41, 43, 40, 45, 38, 41, 43, 40 };

    /// <summary>The calm tune: (bar, beat in the bar, MIDI note, length in beats). Sparse, from the A minor pentatonic and the chords.</summary>
    private static readonly (int Bar, float Beat, int Note, float Beats)[] Tune =
    {
        (0, 0, 76, 1.5f), (0, 2, 72, 1), (0, 3, 74, 1),
        (1, 0, 72, 2), (1, 2, 69, 2),
        (2, 0, 67, 1), (2, 1, 72, 1), (2, 2, 76, 2),
        (3, 0, 74, 3),
        (4, 0, 76, 1.5f), (4, 2, 79, 1), (4, 3, 76, 1),
        (5, 0, 77, 2), (5, 2, 76, 1), (5, 3, 72, 1),
        (6, 0, 74, 2), (6, 2, 71, 2),
        (7, 0, 68, 2), (7, 2, 71, 2),
        (8, 0, 69, 1), (8, 1, 72, 1), (8, 2, 77, 2),
        (9, 0, 79, 1.5f), (9, 2, 74, 2),
        (10, 0, 76, 2), (10, 2, 71, 2),
        (11, 0, 72, 1), (11, 1, 76, 1), (11, 2, 81, 2),
        (12, 0, 77, 1.5f), (12, 2, 74, 1), (12, 3, 69, 1),
        (13, 0, 72, 2), (13, 2, 77, 2),
        (14, 0, 74, 1), (14, 1, 71, 1), (14, 2, 67, 2),
        (15, 0, 68, 2), (15, 2, 71, 1), (15, 3, 76, 1),
    };

    /// <summary>The loops and stings as samples; each is made once.</summary>
    public float[] Calm { get; }
    public float[] Lively { get; }
    public float[] Victory { get; }
    public float[] Defeat { get; }

    public MusicScore()
    {
        Calm = MakeCalm();
        Lively = MakeLively();
        Victory = MakeVictory();
        Defeat = MakeDefeat();
    }

    private static float[] MakeCalm()
    {
        var loop = new float[LoopSamples];
        for (var bar = 0; bar < Bars; bar++)
        {
            var start = bar * BarSamples;
            // A soft pad under the whole bar, swelling in and dying away into the next.
            foreach (var note in Chords[bar]) Add(loop, start, Pad(note, BarSamples, 0.05f), wrap: true);
            // The bass on beats one and three.
            Add(loop, start, Pluck(Roots[bar], 1.6f * BeatSamples, 0.22f, decay: 2.2f), wrap: true);
            Add(loop, start + 2 * BeatSamples, Pluck(Roots[bar], 1.2f * BeatSamples, 0.15f, decay: 2.6f), wrap: true);
        }
        foreach (var (bar, beat, note, beats) in Tune)
            Add(loop, bar * BarSamples + (int)(beat * BeatSamples), Bell(note, beats * BeatSamples, 0.12f), wrap: true);
        return Normalise(loop, CalmPeak);
    }

    private static float[] MakeLively()
    {
        var loop = new float[LoopSamples];
        var noise = new NoiseSource(0x51F15EEDu);
        var eighth = BeatSamples / 2;
        var sixteenth = BeatSamples / 4;
        for (var bar = 0; bar < Bars; bar++)
        {
            var start = bar * BarSamples;
            for (var beat = 0; beat < BeatsPerBar; beat++)
            {
                var at = start + beat * BeatSamples;
                if (beat % 2 == 0) Add(loop, at, Kick(0.5f), wrap: true);
                else Add(loop, at, Snare(noise, 0.3f), wrap: true);
            }
            // A push into the next bar on the last off-beat of every other bar.
            if (bar % 2 == 1) Add(loop, start + 3 * BeatSamples + eighth, Kick(0.35f), wrap: true);
            for (var e = 0; e < 2 * BeatsPerBar; e++)
                Add(loop, start + e * eighth, Hat(noise, e % 2 == 0 ? 0.12f : 0.08f), wrap: true);
            // Eighth-note bass pulses on the root, and a sixteenth-note run up and down the chord an octave higher.
            for (var e = 0; e < 2 * BeatsPerBar; e++)
                Add(loop, start + e * eighth, Pluck(Roots[bar] + 12, 0.45f * BeatSamples, 0.22f, decay: 7f, square: true), wrap: true);
            var chord = Chords[bar];
            int[] run = { chord[0] + 12, chord[1] + 12, chord[2] + 12, chord[1] + 12 };
            for (var s = 0; s < 4 * BeatsPerBar; s++)
                Add(loop, start + s * sixteenth, Pluck(run[s % run.Length], 0.22f * BeatSamples, s % 4 == 0 ? 0.15f : 0.11f, decay: 12f, square: true), wrap: true);
        }
        return Normalise(loop, LivelyPeak);
    }

    private static float[] MakeVictory()
    {
        // C major rising, then the chord held and dying away.
        var s = new float[(int)(3.2f * SoundSynth.SampleRate)];
        int[] rise = { 72, 76, 79, 84 };
        var step = (int)(0.13f * SoundSynth.SampleRate);
        for (var i = 0; i < rise.Length; i++) Add(s, i * step, Brass(rise[i], 0.3f * SoundSynth.SampleRate, 0.3f), wrap: false);
        var held = rise.Length * step;
        foreach (var note in new[] { 60, 64, 67, 72, 76 }) Add(s, held, Brass(note, 2.2f * SoundSynth.SampleRate, 0.16f), wrap: false);
        Add(s, held, Kick(0.8f), wrap: false);
        Add(s, 0, Kick(0.5f), wrap: false);
        return Normalise(s, StingPeak);
    }

    private static float[] MakeDefeat()
    {
        // A minor falling slowly, then a low chord that fades.
        var s = new float[(int)(3.6f * SoundSynth.SampleRate)];
        int[] fall = { 76, 72, 69, 64 };
        var step = (int)(0.32f * SoundSynth.SampleRate);
        for (var i = 0; i < fall.Length; i++) Add(s, i * step, Bell(fall[i], 0.5f * SoundSynth.SampleRate, 0.22f), wrap: false);
        var held = fall.Length * step;
        foreach (var note in new[] { 45, 52, 57, 60 }) Add(s, held, Pad(note, 1.6f * SoundSynth.SampleRate, 0.14f), wrap: false);
        Add(s, held, Pluck(33, 1.8f * SoundSynth.SampleRate, 0.3f, decay: 1.6f), wrap: false);
        return Normalise(s, StingPeak);
    }

    private const int BarSamples = BeatsPerBar * BeatSamples;

    private static float Hz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Adds a voice into the buffer from <paramref name="at"/>; with <paramref name="wrap"/> what passes the end goes on at the start.</summary>
    private static void Add(float[] into, int at, float[] voice, bool wrap)
    {
        for (var i = 0; i < voice.Length; i++)
        {
            var j = at + i;
            if (j >= into.Length)
            {
                if (!wrap) break;
                j %= into.Length;
            }
            into[j] += voice[i];
        }
    }

    /// <summary>
    /// A voice of <paramref name="held"/> samples plus its release: attack, hold and release in one envelope, which
    /// ends at exactly 0, so no note is ever left sounding.
    /// </summary>
    private static float[] Voice(float held, float attack, float release, Func<float, float> wave)
    {
        var attackN = Math.Max(1, (int)(attack * SoundSynth.SampleRate));
        var releaseN = Math.Max(1, (int)(release * SoundSynth.SampleRate));
        var heldN = Math.Max(attackN, (int)held);
        var s = new float[heldN + releaseN];
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SoundSynth.SampleRate;
            var envelope = i < attackN ? (float)i / attackN
                : i < heldN ? 1f
                : 1f - (float)(i - heldN) / releaseN;
            s[i] = wave(t) * envelope * envelope;
        }
        return s;
    }

    /// <summary>A soft, slightly detuned pad tone.</summary>
    private static float[] Pad(int note, float held, float gain)
    {
        var hz = Hz(note);
        return Voice(held, attack: 0.35f, release: 0.9f, t =>
            gain * (MathF.Sin(MathF.Tau * hz * 0.9985f * t) + MathF.Sin(MathF.Tau * hz * 1.0015f * t) +
                    0.25f * MathF.Sin(MathF.Tau * 2 * hz * t)) / 2.25f);
    }

    /// <summary>A bell: a sine with a quicker inharmonic overtone, dying away.</summary>
    private static float[] Bell(int note, float held, float gain)
    {
        var hz = Hz(note);
        return Voice(held, attack: 0.006f, release: 0.6f, t =>
            gain * MathF.Exp(-1.8f * t) * (MathF.Sin(MathF.Tau * hz * t) + 0.35f * MathF.Exp(-6f * t) * MathF.Sin(MathF.Tau * 2.76f * hz * t)));
    }

    /// <summary>A plucked string: a quick attack and an exponential fall; <paramref name="square"/> for a reedier tone.</summary>
    private static float[] Pluck(int note, float held, float gain, float decay, bool square = false)
    {
        var hz = Hz(note);
        return Voice(held, attack: 0.004f, release: 0.08f, t =>
        {
            var v = MathF.Sin(MathF.Tau * hz * t) + 0.3f * MathF.Sin(MathF.Tau * 2 * hz * t);
            if (square) v = MathF.Tanh(v * 2.5f) * 0.8f;
            return gain * v * MathF.Exp(-decay * t);
        });
    }

    /// <summary>A bright brass-like chord tone: a few harmonics with a short swell.</summary>
    private static float[] Brass(int note, float held, float gain)
    {
        var hz = Hz(note);
        return Voice(held, attack: 0.03f, release: 0.7f, t =>
            gain * MathF.Exp(-0.6f * t) * (MathF.Sin(MathF.Tau * hz * t) + 0.5f * MathF.Sin(MathF.Tau * 2 * hz * t) +
                                           0.25f * MathF.Sin(MathF.Tau * 3 * hz * t)) / 1.75f);
    }

    /// <summary>A kick drum: a falling sine.</summary>
    private static float[] Kick(float gain)
    {
        var phase = 0f;
        return Voice(0.02f * SoundSynth.SampleRate, attack: 0.002f, release: 0.22f, t =>
        {
            phase += MathF.Tau * (45f + 85f * MathF.Exp(-30f * t)) / SoundSynth.SampleRate;
            return gain * MathF.Sin(phase) * MathF.Exp(-9f * t);
        });
    }

    /// <summary>A snare: dulled noise over a short low tone.</summary>
    private static float[] Snare(NoiseSource noise, float gain)
    {
        var held = 0f;
        return Voice(0.01f * SoundSynth.SampleRate, attack: 0.001f, release: 0.16f, t =>
        {
            held += (noise.Next() - held) * 0.45f;
            return gain * MathF.Exp(-18f * t) * (held + 0.4f * MathF.Sin(MathF.Tau * 190f * t));
        });
    }

    /// <summary>A closed hi-hat: noise with its lows taken out, very short.</summary>
    private static float[] Hat(NoiseSource noise, float gain)
    {
        var low = 0f;
        return Voice(0.005f * SoundSynth.SampleRate, attack: 0.001f, release: 0.035f, _ =>
        {
            var white = noise.Next();
            low += (white - low) * 0.3f;
            return gain * (white - low);
        });
    }

    private static float[] Normalise(float[] s, float peak)
    {
        var most = 0f;
        foreach (var v in s) most = MathF.Max(most, MathF.Abs(v));
        if (most > 0)
            for (var i = 0; i < s.Length; i++) s[i] *= peak / most;
        return s;
    }

    /// <summary>White noise from a fixed seed, so the soundtrack is the same at every start.</summary>
    private sealed class NoiseSource(uint seed)
    {
        private uint state = seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2 - 1;
        }
    }
}
