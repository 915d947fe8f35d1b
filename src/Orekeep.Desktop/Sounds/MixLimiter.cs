namespace Orekeep.Desktop.Sounds;

/// <summary>
/// Keeps the device's whole mix (cues and music together) under full scale: the gain drops at once to what the
/// loudest sample needs and comes back up over <see cref="Release"/>, so a crowd of cues at the same moment is made
/// softer instead of being cut off flat. Quiet sound passes untouched. Interleaved float samples, any channels.
/// </summary>
internal sealed class MixLimiter
{
    /// <summary>The loudest a sample leaves at.</summary>
    public const float Ceiling = 0.97f;

    /// <summary>Seconds the gain takes to come back up after a loud moment.</summary>
    public const float Release = 0.12f;

    private readonly int channels;
    private readonly float recover;
    private float gain = 1f;

    public MixLimiter(int sampleRate, int channels)
    {
        this.channels = channels;
        recover = 1f / (Release * sampleRate);
    }

    public void Process(Span<float> samples)
    {
        for (var i = 0; i + channels <= samples.Length; i += channels)
        {
            var loudest = 0f;
            for (var c = 0; c < channels; c++) loudest = MathF.Max(loudest, MathF.Abs(samples[i + c]));
            if (float.IsNaN(loudest)) loudest = float.PositiveInfinity;
            gain = MathF.Min(1f, gain + recover);
            if (loudest * gain > Ceiling) gain = Ceiling / loudest;
            for (var c = 0; c < channels; c++)
            {
                var v = samples[i + c] * gain;
                samples[i + c] = float.IsNaN(v) ? 0f : v;
            }
        }
    }
}
