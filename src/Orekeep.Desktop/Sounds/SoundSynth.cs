/*
 * Builds each cue as a float array by formula, so a cue has the same samples on every run. Make
 * picks a recipe per cue: Tone, Sweep and Noise generate decaying parts, Swell reshapes one, and
 * Mix layers or Join chains several. Finish then fades and limits the result in place. No state is
 * shared between calls, and SoundPlayer converts each array to 16-bit samples once, when it is
 * constructed.
 */
using Orekeep.Engine.Platform;

namespace Orekeep.Desktop.Sounds;

/// <summary>
/// The game's sound cues, synthesised at start-up (no sound files): short tones, sweeps and noise bursts, mono at
/// <see cref="SampleRate"/>. Every cue fades in and out, so none clicks, and stays within −1 to 1.
/// </summary>
internal static class SoundSynth
{
    /// <summary>
    /// SoundPlayer hands this same rate to raylib with the samples; if the two differed, pitch and
    /// duration would shift.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>Samples fading in and out at each end.</summary>
    private const int Edge = 64;

    public static float[] Make(SoundCue cue)
    {
        var s = cue switch
        {
            SoundCue.Hit => Mix(Noise(0.09f, 40, 0.8f, smooth: 0.35f), Tone(110, 0.1f, 30, 0.7f)),
            SoundCue.Arrow => Swell(Noise(0.2f, 6, 0.5f, smooth: 0.8f)),
            SoundCue.Bolt => Sweep(900, 260, 0.22f, 12, 0.45f, square: true),
            SoundCue.Mine => Mix(Tone(1250, 0.14f, 28, 0.4f), Tone(1870, 0.1f, 35, 0.25f), Noise(0.03f, 90, 0.4f, smooth: 0.2f)),
            SoundCue.PieceCounted => Sweep(880, 1320, 0.07f, 20, 0.35f, square: false),
            SoundCue.BuildStage => Mix(Tone(170, 0.12f, 25, 0.7f), Noise(0.05f, 60, 0.5f, smooth: 0.5f)),
            SoundCue.TowerFinished => Mix(Tone(523.25f, 0.6f, 5, 0.3f), Tone(659.25f, 0.6f, 5, 0.25f), Tone(783.99f, 0.6f, 5, 0.25f)),
            SoundCue.SoldierProduced => Join(Tone(440, 0.12f, 6, 0.35f, square: true), Tone(660, 0.16f, 8, 0.35f, square: true)),
            SoundCue.Win => Join(Tone(523.25f, 0.12f, 6, 0.4f), Tone(659.25f, 0.12f, 6, 0.4f), Tone(783.99f, 0.12f, 6, 0.4f), Tone(1046.5f, 0.4f, 4, 0.4f)),
            SoundCue.Loss => Join(Tone(392, 0.18f, 5, 0.4f), Tone(329.63f, 0.18f, 5, 0.4f), Tone(261.63f, 0.5f, 3, 0.4f)),
            SoundCue.Click => Tone(2000, 0.025f, 120, 0.3f),
            _ => Tone(440, 0.05f, 40, 0.2f),
        };
        Finish(s);
        return s;
    }

    /// <summary>
    /// At least 129 samples, so the two 64-sample fades never overlap and one sample keeps full
    /// level; 0.025 s gives 551.
    /// </summary>
    private static int Length(float seconds) => Math.Max(2 * Edge + 1, (int)(seconds * SampleRate));

    /// <summary>A decaying tone: sine, or a softened square.</summary>
    private static float[] Tone(float hz, float seconds, float decay, float gain, bool square = false)
    {
        var s = new float[Length(seconds)];
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            var v = MathF.Sin(MathF.Tau * hz * t);
            // The tanh flattens the sine's crests towards a square; the result peaks near 0.8
            // before gain.
            if (square) v = MathF.Tanh(v * 3f) * 0.8f;
            s[i] = v * gain * MathF.Exp(-decay * t);
        }
        return s;
    }

    private static float[] Sweep(float fromHz, float toHz, float seconds, float decay, float gain, bool square)
    {
        var s = new float[Length(seconds)];
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            var hz = fromHz + (toHz - fromHz) * i / s.Length;
            // Phase is summed step by step because the pitch changes: sin(Tau * hz * t) would
            // overshoot, ending an 880 to 1320 sweep near 1760 Hz.
            phase += MathF.Tau * hz / SampleRate;
            var v = MathF.Sin(phase);
            if (square) v = MathF.Tanh(v * 3f) * 0.8f;
            s[i] = v * gain * MathF.Exp(-decay * t);
        }
        return s;
    }

    /// <summary>A burst of noise; <paramref name="smooth"/> (0 to 1) dulls it.</summary>
    private static float[] Noise(float seconds, float decay, float gain, float smooth)
    {
        var s = new float[Length(seconds)];
        // The fixed seed makes the noise repeatable. It must not be zero, since the xorshift steps
        // below would then yield only zeros.
        var state = 0x9E3779B9u;
        var held = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = state / (float)uint.MaxValue * 2 - 1;
            // A one-pole low-pass: at smooth 0.8 the value moves a fifth of the way to each new
            // sample; at 1 it would stay silent.
            held += (white - held) * (1 - smooth);
            s[i] = held * gain * MathF.Exp(-decay * (float)i / SampleRate);
        }
        return s;
    }

    /// <summary>Rises, then falls: a passing whoosh.</summary>
    private static float[] Swell(float[] s)
    {
        for (var i = 0; i < s.Length; i++) s[i] *= MathF.Sin(MathF.PI * i / s.Length) * 1.6f;
        return s;
    }

    private static float[] Mix(params float[][] parts)
    {
        // The longest part sets the length. Sums may pass 1 here; Finish scales them down later.
        var s = new float[parts.Max(p => p.Length)];
        foreach (var p in parts)
            for (var i = 0; i < p.Length; i++) s[i] += p[i];
        return s;
    }

    private static float[] Join(params float[][] parts)
    {
        // Each part is faded to zero at its ends first, so the seams don't click.
        foreach (var p in parts) Finish(p);
        return parts.SelectMany(p => p).ToArray();
    }

    /// <summary>Fades both ends and keeps the peak below 0.95.</summary>
    private static void Finish(float[] s)
    {
        var n = Math.Min(Edge, s.Length / 2);
        for (var i = 0; i < n; i++)
        {
            var f = (float)i / n;
            s[i] *= f;
            s[^(i + 1)] *= f;
        }
        // Measured after the fades, and only ever scaled down, so quiet cues keep their level; a
        // peak of 1.9 halves every sample. Max would throw on an empty array.
        var peak = s.Length == 0 ? 0 : s.Max(MathF.Abs);
        if (peak > 0.95f)
            for (var i = 0; i < s.Length; i++) s[i] *= 0.95f / peak;
    }
}
