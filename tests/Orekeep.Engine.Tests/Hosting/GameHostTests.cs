/*
 * Checks how GameHost turns stepped frames into game time, and that it obeys only the thread that
 * made it. The tests start a world through TestWorld, step it by frames or by seconds, then
 * compare Clock and Host.Frames with the expected numbers. TimeProbe reads the clock inside
 * Update, so frame time is checked as a component sees it.
 */
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;

namespace Orekeep.Engine.Tests.Hosting;

public class GameHostTests
{
    public sealed class TimeProbe : Component
    {
        public List<(float Delta, double Time)> Frames = new();

        protected internal override void Update() => Frames.Add((Clock.DeltaTime, Clock.TimeAsDouble));
    }

    [Theory]
    [InlineData(1f, false, 1 / 60f)]
    [InlineData(2f, false, 2 / 60f)]
    [InlineData(0.5f, false, 0.5f / 60f)]
    [InlineData(0f, false, 0f)]
    [InlineData(1f, true, 0f)]
    public void Frame_time_is_scaled_and_a_paused_or_frozen_game_does_not_advance(float timeScale, bool paused, float delta)
    {
        using var w = TestWorld.Start(s => s.Create("t").AddComponent<TimeProbe>());
        w.Host.TimeScale = timeScale;
        w.Host.Paused = paused;
        w.Step(3);

        var frames = w.Scene.FindFirst<TimeProbe>()!.Frames;
        // A zero delta stands for both a zero time scale and a pause. Such frames are skipped
        // entirely: Update is not called with a delta of 0, it is not called at all.
        if (delta == 0)
        {
            Assert.Empty(frames);
            Assert.Equal(0, Clock.FrameCount);
            return;
        }
        Assert.Equal(3, frames.Count);
        Assert.All(frames, f => Assert.Equal(delta, f.Delta, 6));
        // At scale 2 each frame adds 2/60 s, so the third recorded time is 0.1.
        Assert.Equal(3 * delta, frames[^1].Time, 5);
        Assert.Equal(3 * delta, Clock.Time, 5);
    }

    /// <summary>
    /// Part of a frame is rounded up to a whole one: 0.01 s is shorter than the 1/60 s frame, yet
    /// one frame runs.
    /// </summary>
    [Theory]
    [InlineData(1.0, 60)]
    [InlineData(0.5, 30)]
    [InlineData(0.01, 1)]
    public void StepSeconds_steps_whole_headless_frames_until_the_time_has_passed(double seconds, long frames)
    {
        using var w = TestWorld.Start(_ => { });
        w.Host.StepSeconds(seconds);
        Assert.Equal(frames, w.Host.Frames);
    }

    /// <summary>
    /// The seconds asked for are game seconds, so at scale 2 one second needs only 30 frames. When
    /// the game clock stands still the call must still return, with no frame counted.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 0L)]
    [InlineData(0f, false, 0L)]
    [InlineData(2f, false, 30L)]
    public void StepSeconds_on_a_paused_or_frozen_game_steps_the_frames_of_the_wall_clock_and_returns(float timeScale, bool paused, long frames)
    {
        using var w = TestWorld.Start(_ => { });
        w.Host.TimeScale = timeScale;
        w.Host.Paused = paused;
        w.Host.StepSeconds(1.0);
        Assert.Equal(frames, w.Host.Frames);
    }

    [Fact]
    public void A_host_is_started_and_stepped_only_from_the_thread_that_made_it()
    {
        using var w = TestWorld.Start(_ => { });
        var refusals = new List<Exception?>();
        var other = new Thread(() =>
        {
            // Recording the exceptions keeps them from escaping the thread; the list is read only
            // after Join, once that thread has finished.
            refusals.Add(Record.Exception(() => w.Host.Step(GameHost.HeadlessFrame)));
            refusals.Add(Record.Exception(() => w.Host.Start(0)));
        });
        other.Start();
        Assert.True(other.Join(TimeSpan.FromSeconds(10)));

        Assert.Equal(2, refusals.Count);
        Assert.All(refusals, e => Assert.Contains("thread", Assert.IsType<InvalidOperationException>(e).Message, StringComparison.Ordinal));
        // A refused call leaves no trace: the count is still 0 and the owning thread can step as
        // usual.
        Assert.Equal(0, w.Host.Frames);
        w.Step();
        Assert.Equal(1, w.Host.Frames);
    }
}
