/*
 * Checks that a rock spawner fills its spot, waits while the rock stands and puts a new one there
 * once it is gone. The test destroys the first rock and counts frames until spot.res refers to a
 * living entity again.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Content.Templates;
using Orekeep.Game.Resources;

namespace Orekeep.Game.Tests.Resources;

public class ResSpawnTests
{
    /// <summary>
    /// At 60 frames a second, 0.5 s is 30 frames, plus the one that creates the rock: 31. The check
    /// allows one more for rounding in the countdown.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 1)]
    [InlineData(0f, true, 1)]
    [InlineData(0.5f, false, 31)]
    public void A_new_rock_comes_the_respawn_time_after_the_standing_one_is_gone(float timerRespawn, bool presetRock, int framesAfter)
    {
        ResSpawn spot = null!;
        Entity? preset = null;
        using var w = Arena.Open(a =>
        {
            var rocks = RockTemplates.Build();
            spot = a.Scene.Create("respawner").AddComponent<ResSpawn>();
            spot.Transform.Position = new Vector3(4, 0, -3);
            spot.resurses = new[] { rocks["stone"], rocks["gold"] };
            spot.timerRespawn = timerRespawn;
            if (presetRock)
            {
                preset = a.Scene.Add(rocks["gold-big"]);
                preset.Transform.Position = spot.Transform.Position;
                spot.res = preset;
            }
        }, resultTest: true);

        w.Step(3);
        var first = spot.res!;
        if (presetRock)
        {
            Assert.Same(preset, first);
            // A rock handed over in advance is kept as it is, and the spawner does not list it;
            // only rocks it creates itself are added to mineList.
            Assert.Empty(w.Manager.mineList);
        }
        else
        {
            Assert.Equal(new Vector3(4, 0, -3), first.Transform.Position);
            Assert.Equal(Quaternion.Identity, first.Transform.Rotation);
            Assert.Equal(new[] { first }, w.Manager.mineList);
        }

        // Gone at the end of this frame; the countdown starts on the next.
        w.Scene.Destroy(first);
        w.Step();
        Assert.False(Entity.Exists(first));
        var frames = 0;
        // The limit of 100 keeps a spawner that never refills from hanging the test; the range
        // check below then fails.
        while (!Entity.Exists(spot.res) && frames < 100)
        {
            w.Step();
            frames++;
        }

        Assert.InRange(frames, framesAfter, framesAfter + 1);
        Assert.NotSame(first, spot.res);
        Assert.Equal(new Vector3(4, 0, -3), spot.res!.Transform.Position);
        Assert.Contains(spot.res, w.Manager.mineList);
        // The countdown is back at its full value, ready for the next loss.
        Assert.Equal(timerRespawn, spot.timer);
        Assert.Single(w.Scene.FindAll<mineCubeNew>());
    }
}
