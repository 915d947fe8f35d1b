/*
 * Checks how scenes replace one another through the static Scenes class. A load request is merely
 * noted; the running frame finishes, the old scene is destroyed and the new one is set up before
 * the next frame. The tests read this order from a Journal to which the probes of both scenes
 * write. Requests for unknown scenes fail in the call itself and leave nothing pending.
 */
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Tests.Core;

public class ScenesTests
{
    /// <summary>
    /// Two scenes with build indices 0 and 1. Probe a1 is created before a2, and the expected
    /// journal order rests on that.
    /// </summary>
    private static TestWorld TwoScenes(Journal j, Action<Scene>? extraInA = null) => new(
        new SceneDefinition("a", s =>
        {
            Build.Probe<UpdatingProbe>(s, "a1", j);
            Build.Probe<UpdatingProbe>(s, "a2", j);
            extraInA?.Invoke(s);
        }),
        new SceneDefinition("b", s => Build.Probe<UpdatingProbe>(s, "b1", j)));

    [Fact]
    public void Before_any_load_there_is_no_active_scene()
    {
        // The world is built but no scene is started, so the name reads empty and the index -1.
        using var w = new TestWorld(new SceneDefinition("a", _ => { }));
        Assert.Null(Scenes.Active);
        Assert.Equal("", Scenes.ActiveName);
        Assert.Equal(-1, Scenes.ActiveIndex);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("b")]
    public void A_load_requested_during_a_frame_happens_after_it(string request)
    {
        var j = new Journal();
        string? nameDuringFrame = null;
        using var w = TwoScenes(j);
        var a = w.Host.Start(0);
        var a1 = a.FindFirst<UpdatingProbe>()!;
        a1.OnUpdate = p =>
        {
            if (Clock.FrameCount != 2) return;
            // The row decides which overload is tried: "1" loads by build index and "b" by name,
            // and both mean the second scene.
            if (int.TryParse(request, out var index)) Scenes.Load(index);
            else Scenes.Load(request);
            // Read straight after the request, still inside the frame, where the old scene must
            // remain the active one.
            nameDuringFrame = Scenes.ActiveName;
        };
        w.Step(2);

        Assert.Equal("a", nameDuringFrame);
        Assert.Equal("b", Scenes.ActiveName);
        Assert.Equal(1, Scenes.ActiveIndex);
        Assert.False(Scenes.LoadPending);
        Assert.True(a.Unloaded);
        Assert.False(Entity.Exists(a1.Entity));
        // Frame 2 of scene a ran to its end (a2 updated, both were destroyed), then b was set up before frame 3.
        Assert.Equal(
            new[] { "a1.Update@2", "a2.Update@2", "a1.Destroyed@2", "a2.Destroyed@2", "b1.Created@2", "b1.Started@2" },
            j.Lines.SkipWhile(l => l != "a1.Update@2"));

        w.Step();
        // The frame count runs on across the load: b is set up at 2 and first updates at 3.
        Assert.Equal("b1.Update@3", j.Lines[^1]);
        Assert.DoesNotContain(j.Lines, l => l.StartsWith('a') && l.EndsWith("@3", StringComparison.Ordinal));
    }

    [Fact]
    public void Reloading_the_active_scene_builds_it_afresh()
    {
        var j = new Journal();
        using var w = TwoScenes(j);
        var first = w.Host.Start("a");
        // Requested between frames, so the load waits for the next step to carry it out.
        Scenes.Load(Scenes.ActiveIndex);
        w.Step();
        Assert.NotSame(first, Scenes.Active);
        Assert.Equal("a", Scenes.ActiveName);
        // The second creation shows that the set-up ran again and that the old entities were not
        // kept.
        Assert.Equal(2, j.Lines.Count(l => l.StartsWith("a1.Created", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Loading_an_unknown_build_index_fails_at_once(int index)
    {
        using var w = TwoScenes(new Journal());
        w.Host.Start(0);
        Assert.Throws<ArgumentOutOfRangeException>(() => Scenes.Load(index));
        // The failed call must not leave a request behind for the next frame to act on.
        Assert.False(Scenes.LoadPending);
    }

    [Fact]
    public void Loading_an_unknown_name_fails_at_once()
    {
        using var w = TwoScenes(new Journal());
        w.Host.Start(0);
        Assert.Throws<ArgumentException>(() => Scenes.Load("nowhere"));
        // Looking up an unknown name gives -1, while loading it throws.
        Assert.Equal(-1, Scenes.IndexOf("nowhere"));
    }
}
