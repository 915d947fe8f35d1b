using Orekeep.Engine.Core;
using Orekeep.Engine.Physics;
using Orekeep.Engine.Platform;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Match;

namespace Orekeep.Game.Resources;

/// <summary>What both rock kinds do with the hero touching them.</summary>
internal static class RockContact
{
    /// <summary>
    /// A body touching the rock: a character of either side swings its pickaxe and is returned; anything else is not
    /// a miner (null). A side-tagged body without a character fails the contact step; a rock already used up this
    /// frame (it goes at the end of the frame, but later physics steps of the frame still touch it) is mined no more.
    /// </summary>
    internal static SimpleSampleCharacterControl? Touch(Component rock, Collision collision)
    {
        var other = collision.Other.Entity;
        if (rock.Entity.DestroyPending || other.Tag is not (Tags.Player or Tags.Enemy)) return null;
        var miner = other.GetComponent<SimpleSampleCharacterControl>()
            ?? throw new InvalidOperationException($"'{other.Name}' is tagged \"{other.Tag}\" but has no character to mine with");
        miner.animator!.Play("pickaxe");
        return miner;
    }

    /// <summary>The rock is used up: the miner goes back to moving, the rock leaves the list and the scene.</summary>
    internal static void UseUp(Component rock, SimpleSampleCharacterControl miner)
    {
        Audio.Play(SoundCue.Mine, rock.Transform.Position);
        miner.animator!.Play("Movement");
        GameManager.gameManager!.mineList.Remove(rock.Entity);
        rock.Scene!.Destroy(rock.Entity);
    }

    /// <summary>A contact ended: the timer starts again; a miner goes back to moving.</summary>
    internal static void End(Entity other)
    {
        if (other.Tag is Tags.Player or Tags.Enemy) other.GetComponent<SimpleSampleCharacterControl>()!.animator!.Play("Movement");
    }
}
