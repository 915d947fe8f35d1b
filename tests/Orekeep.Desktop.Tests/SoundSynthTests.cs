/*
 * Runs every SoundCue value through SoundSynth.Make and checks the samples' length, peak and
 * silent ends, so a newly added cue is tested without a change here.
 */
using Orekeep.Desktop.Sounds;
using Orekeep.Engine.Platform;

namespace Orekeep.Desktop.Tests;

public class SoundSynthTests
{
    public static TheoryData<SoundCue> Cues => new(Enum.GetValues<SoundCue>());

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_cue_is_short_never_clips_and_starts_and_ends_silent(SoundCue cue)
    {
        var s = SoundSynth.Make(cue);
        // Samples divided by the sample rate give seconds.
        Assert.InRange(s.Length / (float)SoundSynth.SampleRate, 0.02f, 1.5f);
        Assert.All(s, v => Assert.InRange(v, -0.95f, 0.95f));
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        // Not silence: something is heard.
        Assert.True(s.Max(MathF.Abs) > 0.1f);
    }
}
