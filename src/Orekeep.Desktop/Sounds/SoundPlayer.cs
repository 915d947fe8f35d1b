using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orekeep.Engine.Platform;
using Raylib_cs;

namespace Orekeep.Desktop.Sounds;

/// <summary>
/// Plays the game's sound cues through raylib: each cue synthesised once, with a few voices so that quick repeats
/// overlap, repeats of one cue within <see cref="MinGap"/> seconds dropped (a battle's many hits stay a rattle, not
/// a roar), and cues from far from the camera played softer. The device's whole mix, music included, passes a
/// <see cref="MixLimiter"/>. Without a sound device it stays silent.
/// </summary>
internal sealed class SoundPlayer : IDisposable
{
    private const int VoicesPerCue = 4;
    private const double MinGap = 0.045;

    private readonly Sound[][] voices;
    private readonly int[] nextVoice;
    private readonly double[] lastPlayed;

    /// <summary>
    /// raylib mixes in 32-bit floats, two channels, at the device's own rate (44.1 or 48 kHz: the release's length
    /// hardly differs).
    /// </summary>
    private static readonly MixLimiter Limiter = new(48000, 2);

    private unsafe SoundPlayer()
    {
        var cues = Enum.GetValues<SoundCue>();
        voices = new Sound[cues.Length][];
        nextVoice = new int[cues.Length];
        lastPlayed = new double[cues.Length];
        foreach (var cue in cues)
        {
            var source = Load(SoundSynth.Make(cue));
            var set = new Sound[VoicesPerCue];
            set[0] = source;
            for (var v = 1; v < VoicesPerCue; v++) set[v] = Raylib.LoadSoundAlias(source);
            voices[(int)cue] = set;
            lastPlayed[(int)cue] = double.NegativeInfinity;
        }
        Audio.Played += OnCue;
        Raylib.AttachAudioMixedProcessor(&Limit);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void Limit(void* buffer, uint frames)
    {
        try
        {
            Limiter.Process(new Span<float>(buffer, (int)frames * 2));
        }
        catch (Exception)
        {
            // Nothing may escape onto the device's thread; the mix then goes out as it was.
        }
    }

    /// <summary>The player's volume, 0 to 1, applied to every cue (squared, so that equal steps sound about equal).</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Where the listener is (the camera); far cues are softer. Set every frame.</summary>
    public Vector3 Listener { get; set; }

    /// <summary>Opens the sound device; null when there is none (the reason is printed once).</summary>
    public static SoundPlayer? Open()
    {
        if (!MaySound())
        {
            Console.Error.WriteLine("orekeep: no sound device; playing without sound");
            return null;
        }
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new SoundPlayer();
        Console.Error.WriteLine("orekeep: no sound device; playing without sound");
        return null;
    }

    /// <summary>
    /// False on a Linux machine with neither a sound card nor a sound server (a CI box, a container), where opening
    /// the device only prints the sound library's complaints.
    /// </summary>
    private static bool MaySound()
    {
        if (!OperatingSystem.IsLinux() || Directory.Exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) &&
               (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    private void OnCue(SoundCue cue, Vector3? at)
    {
        var i = (int)cue;
        if ((uint)i >= (uint)voices.Length || Volume <= 0) return;
        var now = Raylib.GetTime();
        if (now - lastPlayed[i] < MinGap) return;
        lastPlayed[i] = now;
        var volume = at is { } p ? Math.Clamp(1.25f - Vector3.Distance(p, Listener) / 40f, 0.2f, 1f) : 1f;
        var voice = voices[i][nextVoice[i]];
        nextVoice[i] = (nextVoice[i] + 1) % VoicesPerCue;
        Raylib.SetSoundVolume(voice, volume * MathF.Pow(Math.Clamp(Volume, 0f, 1f), 2));
        Raylib.PlaySound(voice);
    }

    private static unsafe Sound Load(float[] samples)
    {
        var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (var i = 0; i < samples.Length; i++) data[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    public unsafe void Dispose()
    {
        Audio.Played -= OnCue;
        Raylib.DetachAudioMixedProcessor(&Limit);
        foreach (var set in voices)
        {
            for (var v = 1; v < set.Length; v++) Raylib.UnloadSoundAlias(set[v]);
            Raylib.UnloadSound(set[0]);
        }
        Raylib.CloseAudioDevice();
    }
}
