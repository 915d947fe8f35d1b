using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orekeep.Desktop.Sounds;

/// <summary>
/// Plays the soundtrack through a raylib audio stream whose samples the sound device's thread asks for itself, so
/// the music never stops or stutters when a frame is slow or a level loads. The device thread calls into the mixer;
/// the game's thread only tells the mixer what it wants. Needs the sound device open (<see cref="SoundPlayer"/>).
/// </summary>
internal sealed class MusicPlayer : IDisposable
{
    /// <summary>The mixer the device thread fills from; raylib's callback carries no state of its own.</summary>
    private static volatile MusicMixer? playing;

    private readonly AudioStream stream;

    private unsafe MusicPlayer(MusicMixer mixer)
    {
        Mixer = mixer;
        playing = mixer;
        stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 32, 1);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    public MusicMixer Mixer { get; }

    /// <summary>
    /// Starts the soundtrack at <paramref name="volume"/> (0 to 1); the sound device must be open. The score is
    /// synthesised on a worker thread (a fifth of a second), so the window opens without waiting for it, and the
    /// music fades in once it is there.
    /// </summary>
    public static MusicPlayer Open(float volume)
    {
        var mixer = new MusicMixer { Volume = volume };
        Task.Run(() => mixer.Play(new MusicScore()));
        return new MusicPlayer(mixer);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            if (playing is { } mixer) mixer.Render(output);
            else output.Clear();
        }
        catch (Exception)
        {
            // Nothing may escape onto the device's thread; a silent buffer is the safe answer.
            output.Clear();
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        playing = null;
    }
}
