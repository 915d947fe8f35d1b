/*
 * Checks that the state behind static classes such as Clock, Screen, Input and Layers belongs to
 * one host on one thread, so hosts running side by side do not mix and a later host starts clean.
 * The test bodies run through OnThreads, which gives each a thread of its own, so nothing a body
 * sets or subscribes to depends on the thread of the test runner. Bodies that must stay in the
 * same frame share a Barrier and wait for each other in Meet. Chatter turns each update into a log
 * line and a sound, which the bodies collect through a log sink and Audio.Played.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Physics;
using Orekeep.Engine.Platform;
using Orekeep.Engine.UI;

namespace Orekeep.Engine.Tests.Hosting;

public class EngineContextTests
{
    /// <summary>Logs its scene's name and the frame, and asks for a sound, every frame.</summary>
    private sealed class Chatter : Component
    {
        protected internal override void Update()
        {
            Log.Info($"{Scenes.ActiveName}@{Clock.FrameCount}");
            Audio.Play(SoundCue.Click);
        }
    }

    /// <summary>Runs each body on a thread of its own, all at once; the first failure fails the test.</summary>
    private static void OnThreads(params Action<Barrier>[] bodies)
    {
        using var barrier = new Barrier(bodies.Length);
        var failures = new ConcurrentQueue<Exception>();
        var threads = bodies.Select(body => new Thread(() =>
        {
            // A failed assertion throws on the worker thread, where an unhandled exception would
            // end the whole process. It is queued here instead and rethrown by the calling thread.
            try
            {
                body(barrier);
            }
            catch (Exception e)
            {
                failures.Enqueue(e);
                // A failed body leaves the barrier so that the others can pass their next meetings
                // without it, instead of waiting until Meet times out and adding a second,
                // misleading failure.
                barrier.RemoveParticipant();
            }
        })).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(30)), "a thread did not finish");
        // Wrapping the failure keeps the assertion's own message and stack trace as the inner
        // exception.
        if (failures.TryDequeue(out var first)) throw new InvalidOperationException("a thread failed", first);
    }

    /// <summary>
    /// SignalAndWait returns false on a timeout rather than throwing, so the result has to be
    /// asserted for a missing partner to be noticed.
    /// </summary>
    private static void Meet(Barrier barrier) => Assert.True(barrier.SignalAndWait(TimeSpan.FromSeconds(10)), "the other thread did not arrive");

    [Fact]
    public void Hosts_stepped_side_by_side_on_two_threads_keep_all_their_state_apart()
    {
        // Builds the body for world n. Each setting depends on n, so a value leaking from one
        // thread to the other breaks an assertion below.
        Action<Barrier> World(int n) => barrier =>
        {
            var lines = new MemoryLogSink();
            var cues = 0;
            Log.AddSink(lines);
            Audio.Played += (_, _) => cues++;
            using var host = new GameHost(new HostOptions
            {
                Scenes = new[] { new SceneDefinition($"world{n}", s => s.Create("chatter").AddComponent<Chatter>()) },
                Layers = () => Layers.SetCollision(8, 9, n == 0),
            });
            Screen.Width = 1000 + n;
            Input.SetKey(Key.W, n == 0);
            Preferences.SetInt("n", n);
            host.Start(0);
            // Neither world steps before both have started, and the meeting after each step keeps
            // them within one frame of each other, so their states are live at the same time
            // throughout.
            Meet(barrier);
            for (var frame = 0; frame < 20; frame++)
            {
                // World 0 steps 1/60 s and world 1 steps 2/60 s, so after 20 frames their clocks
                // read about 0.333 and 0.667.
                host.Step((n + 1) / 60f);
                Meet(barrier);
            }

            Assert.Equal(20, Clock.FrameCount);
            Assert.Equal(20 * (n + 1) / 60.0, Clock.TimeAsDouble, 6);
            Assert.Equal(1000 + n, Screen.Width);
            Assert.Equal(n == 0, Input.IsKeyDown(Key.W));
            Assert.Equal(n, Preferences.GetInt("n"));
            Assert.Equal(n == 0, Layers.Collide(8, 9));
            Assert.Equal($"world{n}", Scenes.ActiveName);
            Assert.Same(host, GameHost.Current);
            Assert.Equal(Enumerable.Range(1, 20).Select(f => $"world{n}@{f}"), lines.InfoLines);
            Assert.Equal(20, cues);
        };
        OnThreads(World(0), World(1));
    }

    [Fact]
    public void A_thread_without_a_host_has_the_defaults_and_its_sinks_and_listeners_hear_the_host_made_after()
    {
        OnThreads(_ =>
        {
            Assert.Null(GameHost.Current);
            Assert.Null(Scenes.Active);
            Assert.Equal((1280, 720, 1f), (Screen.Width, Screen.Height, Screen.UiScale));
            Assert.Equal(0, Clock.FrameCount);
            Assert.True(Layers.Collide(8, 9));

            // As the program does: sinks first, the host later.
            var lines = new MemoryLogSink();
            var cues = 0;
            Log.AddSink(lines);
            Audio.Played += (_, _) => cues++;
            // Logged while the thread has no host: the sink must receive it now and still be
            // attached once the host exists.
            Log.Error("before the host");
            using var host = new GameHost(new HostOptions { Scenes = new[] { new SceneDefinition("a", s => s.Create("c").AddComponent<Chatter>()) } });
            host.Start(0);
            host.StepFrames(2);

            Assert.Equal(new[] { "before the host" }, lines.ErrorLines);
            Assert.Equal(new[] { "a@1", "a@2" }, lines.InfoLines);
            Assert.Equal(2, cues);
        });
    }

    [Fact]
    public void A_new_host_starts_from_the_defaults_with_its_own_layers_and_ends_the_one_before_it()
    {
        OnThreads(_ =>
        {
            // Not in a using statement, because creating the second host is what has to end this
            // one.
            var first = new GameHost(new HostOptions
            {
                Scenes = new[] { new SceneDefinition("a", _ => { }) },
                Layers = () =>
                {
                    Layers.SetName(6, "Player");
                    Layers.SetCollision(8, 9, false);
                },
            });
            var scene = first.Start(0);
            Screen.Width = 640;
            Input.SetPointer(true, new Vector2(5, 5));
            first.StepFrames(3);
            Assert.Equal(6, Layers.IndexOf("Player"));
            // A recorder listens to its own run's presses only.
            var presses = 0;
            // Subscribed while the first host is current, so the listener belongs to that run.
            // Listeners added before a thread has any host are instead carried into the host made
            // next.
            Button.Clicked += _ => presses++;
            scene.Create("button").AddComponent<Button>().Click();
            Assert.Equal(1, presses);

            using var second = new GameHost(new HostOptions { Scenes = new[] { new SceneDefinition("b", _ => { }) } });

            // Constructing the second host is enough to unload the first one's scene and detach
            // its context; Start has not been called on it yet.
            Assert.True(scene.Unloaded);
            Assert.Null(first.Context.Host);
            Assert.NotSame(first.Context, second.Context);
            Assert.Same(second.Context, EngineContext.Current);
            Assert.Equal(0, Clock.FrameCount);
            Assert.Equal(1280, Screen.Width);
            Assert.False(Input.PointerDown);
            Assert.Equal(-1, Layers.IndexOf("Player"));
            Assert.True(Layers.Collide(8, 9));
            // This click happens in the second host's context, so the first run's listener must
            // not hear it and the count stays at 1.
            second.Start(0).Create("button").AddComponent<Button>().Click();
            Assert.Equal(1, presses);
        });
    }
}
