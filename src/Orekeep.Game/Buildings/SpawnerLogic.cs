using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Physics;
using Orekeep.Engine.Platform;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Match;
using Orekeep.Game.UI;

namespace Orekeep.Game.Buildings;

/// <summary>
/// A building of a fixed side that turns a hero's gold into soldiers of one kind. Destroyed at zero health; a side
/// without spawners has lost the match.
/// </summary>
public sealed partial class SpawnerLogic : Component
{
    public enum SpawnType
    {
        Player = 0,
        Enemy = 1,
    }

    /// <summary>The spawner's side.</summary>
    public SpawnType spawnType;

    /// <summary>Side-coloured plate.</summary>
    public Renderer? colorPlate;

    /// <summary>Plate materials: [0] player, [1] enemy.</summary>
    public Material[] spawnMaterials = Array.Empty<Material>();

    /// <summary>Anchor of the health widget (child "hpBarTarg").</summary>
    public Entity? hpBarTarg;

    /// <summary>Anchor of the cost widget.</summary>
    public Entity? requiredBar;

    public hpBar? hpBa;
    public requiredBar? requiredBa;
    public float hp = 250;
    public float fullhp = 250;
    public bool side;

    /// <summary>Soldier kind: 0 sword, 1 bow, 2 mage.</summary>
    public int unit;

    /// <summary>Seconds until the next purchase may happen.</summary>
    public float timer = 0.2f;

    /// <summary>Template of the off-screen pointer.</summary>
    public Entity? pointer;

    public bool attacking;
    public float attackingTimer = 1;

    /// <summary>Chosen by the enemy hero to buy at.</summary>
    public bool wait;

    protected override void Started()
    {
        var gm = GameManager.gameManager!;
        hpBarTarg = Entity.FindChild("hpBarTarg");
        if (spawnType == SpawnType.Enemy)
        {
            colorPlate!.SharedMaterial = spawnMaterials[1];
            side = true;
            Entity.Tag = Tags.Enemy;
        }
        else
        {
            colorPlate!.SharedMaterial = spawnMaterials[0];
            side = false;
            Entity.Tag = Tags.Player;
            requiredBa = gm.GetRequiredBar(this);
            requiredBa.Show(Parameters.parameters!.GoldCost[unit]);
            var copy = Scene!.Instantiate(pointer!, new Vector3(Screen.Width / 2, Screen.Height / 2, 0), Quaternion.Identity, Scene.Find(Canvas.EntityName));
            copy.GetComponent<Follower>()!.Set(Entity, false);
        }
        hpBa = gm.GetHpBar(this);
        gm.AddToList(Entity);
        gm.towers.Add(Entity);
        gm.spawns.Add(Entity);
    }

    protected override void Update()
    {
        if (attackingTimer > 0) attackingTimer -= Clock.DeltaTime;
        else
        {
            attacking = false;
            attackingTimer = 1;
        }
        var gm = GameManager.gameManager!;
        gm.MoveToClickPoint(hpBa!.bar, hpBarTarg!.Transform.Position);
        if (Entity.Tag == Tags.Player) gm.MoveToClickPoint(requiredBa!.bar, requiredBar!.Transform.Position);
    }

    /// <summary>Takes a hit from the other side; destroyed with its widgets at zero health.</summary>
    public void Damage(int damage)
    {
        attacking = true;
        hp -= damage;
        Log.Info("Damage");
        if (hp <= 0)
        {
            GameManager.gameManager!.DestroySpawn(Entity);
            Scene!.Destroy(Entity);
            Scene.Destroy(hpBa!.Entity);
            if (requiredBa != null) Scene.Destroy(requiredBa.Entity);
        }
        hpBa!.Show(fullhp, hp, true);
    }

    // A hero of this side standing inside with enough gold buys a soldier every 0.2 s. Any failure ends the step quietly.
    protected override void TriggerStay(Collider other)
    {
        try
        {
            Purchase(other);
        }
        catch (Exception)
        {
            // Whatever cannot buy here simply does not.
        }
    }

    private void Purchase(Collider other)
    {
        // Only a hero's body buys: a strike box still reaching in after the body has left would switch itself off
        // again, and its leaving while off is not heard.
        if (other.IsTrigger) return;
        var c = other.Entity.GetComponent<SimpleSampleCharacterControl>()!;
        var cost = Parameters.parameters!.Price(spawnType == SpawnType.Enemy, unit);
        if (Entity.Tag != c.Entity.Tag || !c.alive || c.gold < cost) return;
        if (c.Entity.Tag == Tags.Enemy)
        {
            c.bc!.Enabled = false;
            if (!(c.enemySpawning && wait)) return;
        }
        else if (c.Entity.Tag == Tags.Player)
        {
            c.bc!.Enabled = false;
        }
        else return;
        if (!ContactTimer.RunsOut(ref timer, Clock.DeltaTime)) return;
        c.buyUnit(cost);
        var gm = GameManager.gameManager!;
        gm.SpawnUnit(c.Entity.Tag == Tags.Enemy, unit, Transform.Position);
        gm.stats.SoldierBought(c.Entity.Tag);
        timer = 0.2f;
    }

    // Leaving gives the hero back its strike box. Switching the strike box off is itself reported as its leaving;
    // that report is ignored, or the box would flicker on and off while the hero stands here.
    protected override void TriggerExit(Collider other)
    {
        var o = other.Entity;
        var c = o.GetComponent<SimpleSampleCharacterControl>();
        if (c?.bc == null || (other == c.bc && !other.Enabled)) return;
        if ((o.Tag == Tags.Player && o.Layer == GameLayers.PlayerHero) || (o.Tag == Tags.Enemy && o.Layer == GameLayers.EnemyHero)) c.bc.Enabled = true;
    }
}
