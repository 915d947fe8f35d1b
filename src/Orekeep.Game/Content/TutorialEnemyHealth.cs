using Orekeep.Engine.Core;
using Orekeep.Game.Characters;

namespace Orekeep.Game.Content;

/// <summary>Lowers a tutorial enemy's health once its own set-up has given it a swordsman's.</summary>
public sealed class TutorialEnemyHealth : Component
{
    public float health = TutorialScene.EnemyHealth;

    // Added after the character component, so it starts after the character's set-up.
    protected override void Started()
    {
        var c = Entity.GetComponent<SimpleSampleCharacterControl>()!;
        c.hp = c.fullhp = health;
    }
}
