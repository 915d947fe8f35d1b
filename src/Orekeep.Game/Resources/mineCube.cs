using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Physics;
using Orekeep.Game.Content;
using Orekeep.Game.Match;

namespace Orekeep.Game.Resources;

/// <summary>
/// A rock that breaks all at once: after 0.5 s of contact with the player's side it releases every piece it is made
/// of; after half the enemy hero's mining time (0.25 s on Normal) with the enemy's side it credits four of its resource.
/// </summary>
public sealed class mineCube : Component
{
    private static readonly Vector3[] Impulses = { new(1, 2, 1), new(-1, 2, 1), new(1, 2, -1), new(-1, 2, -1) };

    /// <summary>The pieces that make up the rock.</summary>
    public Ore[] Coliders = Array.Empty<Ore>();

    /// <summary>Seconds of contact toward the next mining step.</summary>
    public float counter;

    /// <summary>True for a stone rock (what the enemy hero is credited).</summary>
    public bool stone;

    protected override void Created()
    {
        Coliders = Entity.GetComponentsInChildren<Ore>().ToArray();
        foreach (var piece in Coliders) piece.Entity.SetActive(false);
    }

    protected override void CollisionStay(Collision collision)
    {
        var miner = RockContact.Touch(this, collision);
        if (miner == null) return;
        counter += Clock.DeltaTime;
        if (miner.Entity.Tag == Tags.Player)
        {
            if (counter < 0.5f) return;
            for (var i = 0; i < Coliders.Length; i++)
            {
                var piece = Coliders[i].Entity;
                piece.SetParent(null);
                piece.SetActive(true);
                if (i < Impulses.Length) piece.GetComponent<RigidBody>()!.AddImpulse(Impulses[i]);
            }
        }
        else
        {
            if (counter < Parameters.parameters!.EnemyMineTime / 2) return;
            for (var i = 0; i < 4; i++)
            {
                if (stone) miner.PlusStone();
                else miner.PlusGold();
            }
        }
        RockContact.UseUp(this, miner);
    }

    protected override void CollisionExit(Collision collision)
    {
        counter = 0;
        RockContact.End(collision.Other.Entity);
    }
}
