namespace Orekeep.Desktop.Sounds;

/// <summary>
/// Mixes the soundtrack sample by sample: the calm loop, the lively loop in step with it at the strength the fight
/// near the hero asks for, and a sting over both once a level is decided. The game's thread sets what it wants
/// (<see cref="Volume"/>, <see cref="Fight"/>, <see cref="Playing"/>, <see cref="Sting"/>); the sound device's
/// thread calls <see cref="Render"/>. Every change glides, so nothing clicks, and the sum never leaves −1 to 1.
/// </summary>
internal sealed class MusicMixer
{
    /// <summary>Seconds for the lively layer to come in or go out; the calm layer fades in and out over the same.</summary>
    public const float LayerGlide = 1.5f;

    /// <summary>Seconds for a change of the player's volume to take effect, short enough to feel at once.</summary>
    private const float VolumeGlide = 0.05f;

    /// <summary>How far the calm layer steps back while a fight plays at full strength.</summary>
    public const float CalmUnderFight = 0.1f;

    /// <summary>The loops go quiet this quickly once a level is decided, and the sting starts once they are mostly gone.</summary>
    private const float EndGlide = 0.25f;

    private volatile MusicScore? score;
    private readonly float layerStep;
    private readonly float volumeStep;
    private readonly float endStep;
    private volatile float volume = 1f;
    private volatile float fight;
    private volatile bool playing = true;
    private int stingAsked = -1;

    // The device thread's own state.
    private int at;
    private float calmGain;
    private float livelyGain;
    private float volumeGain;
    private float[]? sting;
    private int stingAt;

    /// <summary>A mixer that plays <paramref name="score"/>, or silence until <see cref="Play"/> hands it one.</summary>
    public MusicMixer(MusicScore? score = null)
    {
        this.score = score;
        layerStep = 1f / (LayerGlide * SoundSynth.SampleRate);
        volumeStep = 1f / (VolumeGlide * SoundSynth.SampleRate);
        endStep = 1f / (EndGlide * SoundSynth.SampleRate);
    }

    /// <summary>The player's music volume, 0 to 1 (squared, as the effects are, so that equal steps sound about equal).</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How near a fight is to the hero, 0 (calm) to 1: the lively layer's strength.</summary>
    public float Fight
    {
        get => fight;
        set => fight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False once a level is decided (the loops fade out) until the next one starts.</summary>
    public bool Playing
    {
        get => playing;
        set => playing = value;
    }

    /// <summary>Starts the soundtrack from the top of its loop (it is synthesised while the game starts up).</summary>
    public void Play(MusicScore music) => score = music;

    /// <summary>Plays the sting of a level won or lost over whatever else sounds.</summary>
    public void Sting(bool won) => Volatile.Write(ref stingAsked, won ? 1 : 0);

    /// <summary>Fills <paramref name="output"/> with the next samples.</summary>
    public void Render(Span<float> output)
    {
        if (score is not { } music)
        {
            output.Clear();
            return;
        }
        var asked = Interlocked.Exchange(ref stingAsked, -1);
        if (asked >= 0)
        {
            sting = asked == 1 ? music.Victory : music.Defeat;
            stingAt = -(int)(EndGlide * SoundSynth.SampleRate);
        }
        var calm = music.Calm;
        var lively = music.Lively;
        var targetVolume = volume * volume;
        var on = playing;
        var livelyTarget = on ? fight : 0f;
        var calmTarget = on ? 1f - CalmUnderFight * livelyTarget : 0f;
        var calmStep = on ? layerStep : endStep;
        var livelyStep = on ? layerStep : endStep;
        for (var i = 0; i < output.Length; i++)
        {
            calmGain = Toward(calmGain, calmTarget, calmStep);
            livelyGain = Toward(livelyGain, livelyTarget, livelyStep);
            volumeGain = Toward(volumeGain, targetVolume, volumeStep);
            var v = calm[at] * calmGain + lively[at] * livelyGain;
            if (sting != null)
            {
                if (stingAt >= 0) v += sting[stingAt];
                if (++stingAt >= sting.Length) sting = null;
            }
            output[i] = Limit(v) * volumeGain;
            if (++at == calm.Length) at = 0;
        }
    }

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);

    /// <summary>Leaves quiet samples alone and bends loud ones smoothly under 1, so a sting over a loop never clips.</summary>
    private static float Limit(float v)
    {
        const float knee = 0.8f;
        var size = MathF.Abs(v);
        if (size <= knee) return v;
        var over = (size - knee) / (1 - knee);
        return MathF.CopySign(knee + (1 - knee) * MathF.Tanh(over), v);
    }
}
