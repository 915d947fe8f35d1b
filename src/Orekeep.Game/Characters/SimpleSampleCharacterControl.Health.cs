using System.Collections;
using Orekeep.Engine.Core;
using Orekeep.Game.Content;
using Orekeep.Game.Match;

namespace Orekeep.Game.Characters;

public sealed partial class SimpleSampleCharacterControl
{
    /// <summary>
    /// Takes <paramref name="damage"/>, alive or not. At zero health a soldier freezes, sinks and is removed 1.5 s later;
    /// a hero falls (the enemy hero revives by itself after 5 s, the player's hero through the death countdown).
    /// </summary>
    public void Damage(float damage, SimpleSampleCharacterControl? en)
    {
        hp -= damage;
        if (hp <= 0)
        {
            GameManager.gameManager!.DestroyUnit(Entity);
            if (IsSoldier)
            {
                alive = false;
                Freeze();
                StartRoutine(D(Kind));
                StartRoutine(lol());
            }
            else
            {
                animator?.Play("Death");
                alive = false;
                enemyDeathtimer = 5;
                if (unitType == UnitType.Enemy)
                {
                    Freeze();
                    Transform.Position -= new System.Numerics.Vector3(0, 0.18f, 0);
                    if (navAgent != null) navAgent.IsStopped = true;
                    hpBar!.bar!.Entity.SetActive(false);
                }
            }
        }
        else if (unitType == UnitType.Enemy && en != null && !Entity.Exists(enemy))
        {
            OnEnemyHeroAttacked(en);
        }
        noDamageTimer = 3;
        if (IsHero) hpBar!.Show(fullhp, hp, true);
    }

    /// <summary>The enemy hero was hurt by <paramref name="attacker"/> while it had no opponent.</summary>
    partial void OnEnemyHeroAttacked(SimpleSampleCharacterControl attacker);

    private void Freeze()
    {
        if (body != null) body.IsKinematic = true;
        if (navAgent != null) navAgent.Enabled = false;
        if (capsule != null) capsule.Enabled = false;
    }

    /// <summary>A dying soldier sinks once and plays the fall of its kind.</summary>
    private IEnumerator D(int i)
    {
        yield return Wait.Seconds(0.5);
        if (!a)
        {
            Transform.Position -= new System.Numerics.Vector3(0, 0.18f, 0);
            a = true;
        }
        var state = i switch { 0 => "sworda", 1 => "bowa", 2 => "magea", _ => null };
        if (state != null) animator?.Play(state);
    }

    /// <summary>Removes a dead soldier from the scene.</summary>
    private IEnumerator lol()
    {
        yield return Wait.Seconds(1.5);
        Scene!.Destroy(Entity);
    }

    /// <summary>Adds <paramref name="damage"/> health below full (it may overshoot); above full it snaps back to full.</summary>
    public void Heal(int damage)
    {
        if (hp < fullhp) hp += damage;
        else if (hp > fullhp) hp = fullhp;
        if (IsHero) hpBar!.Show(fullhp, hp, true);
    }

    /// <summary>Brings the player's hero back at its start, while the match has no result.</summary>
    public void Respawn()
    {
        var gm = GameManager.gameManager!;
        if (gm.win != 0) return;
        alive = true;
        hp = fullhp;
        Transform.Position = startPos;
        animator?.Play("Movement");
        Log.Info(Entity.Name);
        hpBar!.Show(fullhp, hp, true);
        gm.towerList.Add(Entity);
        gm.targetList.Add(Entity);
    }

    // A soldier's frame reads its body, agent and animator, and the target it last chose.
    protected override void UpdateComing()
    {
        AskFor(body);
        AskFor(navAgent);
        AskFor(animator);
        AskFor(unitTarg);
    }

    protected override void Update()
    {
        if (body != null) body.Velocity = default;
        if (!go || unitType == UnitType.None) return;
        var win = GameManager.gameManager!.win;
        switch (unitType)
        {
            case UnitType.Player:
                if (alive)
                {
                    if (win == 0) PlayerUpdate();
                    else if (win == 1) animator?.Play("Cheering");
                }
                else if (win == 0)
                {
                    if (body != null) body.Velocity = default;
                    GameManager.gameManager.DeathScreen();
                }
                break;
            case UnitType.Enemy:
                if (!alive) ReviveCountdown();
                else if (win == 0) EnemyUpdate();
                else if (win == 2) animator?.Play("Cheering");
                break;
            default:
                if (!alive) break;
                if (win == 0) Unit();
                else if (win == (Entity.Tag == Tags.Player ? 1 : 2)) animator?.Play("Cheering");
                break;
        }
    }

    private void ReviveCountdown()
    {
        animator?.Play("Death");
        if (enemyDeathtimer > 0)
        {
            enemyDeathtimer -= Clock.DeltaTime;
            return;
        }
        if (navAgent != null) navAgent.IsStopped = false;
        if (body != null) body.IsKinematic = false;
        if (navAgent != null) navAgent.Enabled = true;
        if (capsule != null) capsule.Enabled = true;
        alive = true;
        hp = fullhp;
        Transform.Position = startPos;
        animator?.Play("Movement");
        hpBar!.bar!.Entity.SetActive(true);
        hpBar.Show(fullhp, hp, true);
        var gm = GameManager.gameManager!;
        gm.towerList.Add(Entity);
        gm.targetList.Add(Entity);
    }
}
