using Orekeep.Engine.Core;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Match;

namespace Orekeep.Desktop.Sounds;

/// <summary>
/// Tells the music what the game is doing, once a frame: how near a fight is to the player's hero (enemy heroes and
/// soldiers within <see cref="Near"/>), and when a level is decided, which sting to play. A fight's music lingers a
/// few seconds after the last enemy is gone, so a skirmish does not switch it on and off.
/// </summary>
internal sealed class MusicDirector
{
    /// <summary>World units round the hero in which an enemy counts as a fight.</summary>
    public const float Near = 14f;

    /// <summary>Enemies near the hero for the lively layer at full strength.</summary>
    private const int Crowd = 4;

    /// <summary>Seconds the fight's music takes to die down after the enemies are gone.</summary>
    private const float Linger = 4f;

    private readonly MusicMixer mixer;
    private Scene? scene;
    private Entity? hero;
    private bool decided;
    private float fight;

    public MusicDirector(MusicMixer mixer) => this.mixer = mixer;

    /// <summary>Looks at the running scene after a frame of <paramref name="seconds"/> of real time.</summary>
    public void Update(Scene running, float seconds)
    {
        if (running != scene)
        {
            // A new level, a restart or the tutorial: the loops come back, calm.
            scene = running;
            hero = running.Find(SimpleSampleCharacterControl.PlayerHeroName);
            decided = false;
            fight = 0;
            mixer.Playing = true;
        }
        var match = GameManager.gameManager;
        if (match is { win: not 0 })
        {
            if (!decided)
            {
                decided = true;
                mixer.Playing = false;
                mixer.Sting(match.win == 1);
            }
            return;
        }
        var near = match != null && hero is { ActiveInHierarchy: true } ? EnemiesNear(match, hero) : 0;
        var wanted = near == 0 ? 0f : 0.35f + 0.65f * Math.Min(near, Crowd) / Crowd;
        fight = Math.Max(wanted, fight - seconds / Linger);
        mixer.Fight = fight;
    }

    private static int EnemiesNear(GameManager match, Entity hero)
    {
        var at = hero.Transform.Position;
        var count = 0;
        foreach (var character in match.towerList)
        {
            if (character.Tag != Tags.Enemy || !character.ActiveInHierarchy) continue;
            if (System.Numerics.Vector3.DistanceSquared(character.Transform.Position, at) < Near * Near) count++;
        }
        return count;
    }
}
