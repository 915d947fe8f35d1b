using System.Runtime.CompilerServices;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Game.Autoplay;
using Orekeep.Game.Content;
using Orekeep.Game.Match;
using Orekeep.Game.Projectiles;

namespace Orekeep.Game.Tests.EndToEnd;

/// <summary>One host playing on through reloads, as a long session does: what an old scene leaves behind.</summary>
public class LongSessionTests
{
    [Fact]
    public void Scenes_where_arrows_flew_are_collectable_once_the_level_has_been_reloaded()
    {
        using var w = TestWorld.Game(GameScenes.MainIndex, () =>
        {
            Preferences.SetInt(GameManager.LevelKey, 1);
            Preferences.SetInt(GameManager.TutorialKey, 1);
            Scenes.Seed = 3;
        });
        AutoplayBot.Attach(w.Host);

        var old = new List<WeakReference>();
        for (var reload = 0; reload < 3; reload++)
        {
            PlayUntilArrowsHaveFlown(w);
            old.Add(Reload(w));
        }
        w.Step(2);
        Collect();

        Assert.All(old, scene => Assert.False(scene.IsAlive, "a scene played before a reload is still reachable"));
    }

    // Shots and arrows wait on pooled delayed calls: an arrow's trail call has ended a tenth of a second after launch.
    private static void PlayUntilArrowsHaveFlown(TestWorld w)
    {
        var start = Clock.TimeAsDouble;
        while (w.Scene.FindFirst<Arrow>() == null)
        {
            Assert.True(Clock.TimeAsDouble - start < 240, "no arrow flew in four minutes of play");
            w.Step();
        }
        w.StepSeconds(1);
    }

    // Out of line, so no local of the test's frame keeps the old scene.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Reload(TestWorld w)
    {
        var scene = new WeakReference(w.Scene);
        Scenes.Load(Scenes.ActiveIndex);
        w.Step(2);
        Assert.NotSame(scene.Target, w.Scene);
        return scene;
    }

    private static void Collect()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }
}
