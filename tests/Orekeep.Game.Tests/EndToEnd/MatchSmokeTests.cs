/*
 * Runs levels 1 and 8 with no input from the test for 180 one-second steps and passes if the world
 * has gathered no errors; who wins is printed but not checked.
 */
using Orekeep.Engine.Platform;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Xunit.Abstractions;

namespace Orekeep.Game.Tests.EndToEnd;

public class MatchSmokeTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void A_level_plays_itself_for_a_minute_without_errors(int level)
    {
        // The level number is stored through beforeStart, so it is in the preferences before the
        // scene starts.
        using var w = TestWorld.Create(MatchScene.BuildMain, beforeStart: () => Preferences.SetInt("lvl", level));
        w.Step();
        for (var s = 0; s < 180; s++)
        {
            w.StepSeconds(1);
            var gm = w.Manager;
            var enemy = w.Scene.FindAll<SimpleSampleCharacterControl>().FirstOrDefault(c => c.unitType == SimpleSampleCharacterControl.UnitType.Enemy);
            if (s % 15 == 0)
                output.WriteLine($"t={s}s targets={gm.targetList.Count} chars={gm.towerList.Count} mines={gm.mineList.Count} win={gm.win} enemy stone={enemy?.stone} gold={enemy?.gold} build={enemy?.towerBuilding} buy={enemy?.enemySpawning} pos={enemy?.Transform.Position}");
        }
        // Written before the assertion, since a failing Assert.Empty ends the test.
        foreach (var e in w.Errors.Take(20)) output.WriteLine(e);
        Assert.Empty(w.Errors);
    }
}
