using System.Numerics;
using Orekeep.Engine.Animation;
using Orekeep.Engine.Core;
using Orekeep.Engine.Physics;
using Orekeep.Engine.Platform;
using Orekeep.Game.Content;
using Orekeep.Game.Match;

namespace Orekeep.Game.Resources;

/// <summary>
/// A rock mined in four steps shared by both heroes: each step of the player's side (0.25 s of contact) throws out one
/// piece, each step of the enemy's side (its mining time, 0.5 s on Normal) credits one unit; the fourth step ends the rock.
/// </summary>
public sealed class mineCubeNew : Component
{
    private static readonly Vector3[] Impulses = { new(1, 2.5f, 1), new(-1, 2.5f, 1), new(1, 2.5f, -1), new(-1, 2.5f, -1) };

    /// <summary>Seconds of contact toward the next mining step.</summary>
    public float counter;

    /// <summary>True for a stone rock (what the enemy hero is credited).</summary>
    public bool stone;

    /// <summary>The hidden piece inside the rock; copies of it are what the player gets.</summary>
    public Ore? cc;

    /// <summary>Mining steps completed so far, by either hero.</summary>
    public int g;

    protected override void Created() => cc!.Entity.SetActive(false);

    protected override void CollisionStay(Collision collision)
    {
        var miner = RockContact.Touch(this, collision);
        if (miner == null) return;
        counter += Clock.DeltaTime;
        if (miner.Entity.Tag == Tags.Player)
        {
            if (counter < 0.25f) return;
            var a = g;
            Entity.GetComponent<Animator>()!.Play("ore");
            Audio.Play(SoundCue.Mine, Transform.Position);
            miner.animator!.Play("pickaxe");
            counter = 0;
            g++;
            var copy = Scene!.Instantiate(cc!.Entity, cc.Transform.Position, Quaternion.Identity);
            copy.SetActive(true);
            copy.GetComponent<RigidBody>()!.AddImpulse(Impulses[Scene.Rng.Range(0, 4)]);
            if (a < 3) return;
        }
        else
        {
            if (counter < Parameters.parameters!.EnemyMineTime) return;
            if (g < 3)
            {
                g++;
                counter = 0;
                Credit(miner);
                return;
            }
            Credit(miner);
        }
        RockContact.UseUp(this, miner);
    }

    private void Credit(Characters.SimpleSampleCharacterControl miner)
    {
        if (stone) miner.PlusStone();
        else miner.PlusGold();
    }

    protected override void CollisionExit(Collision collision)
    {
        counter = 0;
        RockContact.End(collision.Other.Entity);
    }
}
