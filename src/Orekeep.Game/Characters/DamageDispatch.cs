using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Game.Buildings;

namespace Orekeep.Game.Characters;

/// <summary>
/// A hit lands on the first damageable part the target carries: a tower (whole damage, the attacker's side; a tower
/// ignores its own side), else a character, else a spawner. A target with none is not hurt.
/// </summary>
public static class DamageDispatch
{
    /// <summary>Hurts <paramref name="target"/> by <paramref name="amount"/>; buildings take it truncated to whole points.</summary>
    public static void Hit(Entity target, float amount, SimpleSampleCharacterControl attacker)
    {
        if (amount >= 1) Audio.Play(SoundCue.Hit, target.Transform.Position);
        if (target.GetComponent<TowerLogic>() is { } tower) tower.Damage((int)amount, attacker.Entity.Tag);
        else if (target.GetComponent<SimpleSampleCharacterControl>() is { } character) character.Damage(amount, attacker);
        else if (target.GetComponent<SpawnerLogic>() is { } spawner) spawner.Damage((int)amount);
    }
}
