using System.Numerics;
using Orekeep.Engine.Animation;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using BuildingType = Orekeep.Game.Buildings.TowerLogic.BuildingType;
using SpawnType = Orekeep.Game.Buildings.SpawnerLogic.SpawnType;
using TowerType = Orekeep.Game.Buildings.TowerLogic.TowerType;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Game.Tests;

/// <summary>
/// The soldier's frame and launch, the tower's scan and shot and the spawner's purchase end quietly whatever fails
/// inside them: here a launch point that is missing, a sound device that is gone or a log that can no longer be
/// written (a console on a closed pipe), each failing with an exception of its own kind.
/// </summary>
public class QuietFailureTests
{
    private sealed class BrokenLog(string failOn) : ILogSink
    {
        public void Write(LogLevel level, string line)
        {
            if (line.Contains(failOn, StringComparison.Ordinal)) throw new IOException("the log cannot be written");
        }
    }

    // Rows: the site, what fails there.
    [Theory]
    [InlineData("soldier frame", "sound Hit")]
    [InlineData("soldier launch", "no launch point")]
    [InlineData("soldier launch", "sound Arrow")]
    [InlineData("tower scan", "log")]
    [InlineData("tower shot", "sound Arrow")]
    [InlineData("spawner purchase", "sound SoldierProduced")]
    public void A_failure_inside_ends_the_step_without_an_error(string site, string failure)
    {
        var failingCue = failure.StartsWith("sound ", StringComparison.Ordinal) ? Enum.Parse<SoundCue>(failure[6..]) : (SoundCue?)null;
        void Fail(SoundCue cue, Vector3? at)
        {
            if (cue == failingCue) throw new IOException("the sound device is gone");
        }

        SimpleSampleCharacterControl? target = null;
        TowerLogic? tower = null;
        using var w = Arena.Open(a =>
        {
            switch (site)
            {
                case "soldier frame":
                    a.Figure(UnitType.PlayerSword, 0, 0);
                    target = a.Dummy("Enemy", new Vector3(0, 0, 1));
                    break;
                case "soldier launch":
                    var archer = a.Template(UnitType.PlayerBow);
                    if (failure == "no launch point") archer.GetComponent<SimpleSampleCharacterControl>()!.arrowSpawnPoint = [];
                    a.Place(archer);
                    target = a.Dummy("Enemy", new Vector3(0, 0, 3));
                    break;
                case "tower scan" or "tower shot":
                    a.StandInHero();
                    tower = a.Plot(BuildingType.Archer, 0, 0, TowerType.Player, built: true);
                    target = a.Dummy("Enemy", new Vector3(0, 0, -4));
                    break;
                default:
                    a.Spawner(SpawnType.Player);
                    a.Figure(UnitType.Player, Vector3.Zero).gold = 20;
                    break;
            }
        });
        if (target != null) w.Manager.targetList.Add(target.Entity);
        if (tower != null)
        {
            tower.spawnUnitTimer = float.MaxValue;
            // The figure cannot play its shot, and the line saying so cannot be written.
            if (failure == "log") tower.archer[5].GetComponentInChildren<Animator>()!.Controller = null;
        }
        Log.AddSink(new BrokenLog("cannot play"));
        Audio.Played += Fail;
        try
        {
            w.StepSeconds(2.5);
        }
        finally
        {
            Audio.Played -= Fail;
        }

        Assert.DoesNotContain(w.Errors, l => l.Contains("Exception", StringComparison.Ordinal));
        if (site == "soldier frame") Assert.True(Arena.Find(w, UnitType.PlayerSword).attackDelayCounter > 0, "the swordsman struck");
    }
}
