using System.Collections;
using System.Numerics;
using Orekeep.Engine.Animation;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Engine.Physics;
using Orekeep.Game.Characters;

namespace Orekeep.Game.Resources;

/// <summary>
/// A gold or stone piece thrown out of a rock: it tumbles for half a second, then glides to the collecting anchor
/// and, within 0.7 of it, counts one for the player's hero.
/// </summary>
public sealed class Ore : Component
{
    /// <summary>True for a stone piece, false for gold.</summary>
    public bool stone;

    /// <summary>The collecting anchor ("CollectingPoint").</summary>
    public Entity? cp;

    public RigidBody? rb;

    /// <summary>True once the piece homes in on the anchor.</summary>
    public bool collect;

    /// <summary>The objects tagged "anim", shown or hidden.</summary>
    public Entity[] animGO = Array.Empty<Entity>();

    /// <summary>[0] animated for gold, [1] for stone.</summary>
    public Animator?[] anim = Array.Empty<Animator?>();

    protected override void Created()
    {
        cp = Scene!.Find("CollectingPoint");
        rb = Entity.GetComponent<RigidBody>();
        StartRoutine(Tumble());
        // The counters count even while hidden: the HUD is switched off once a match is decided, and pieces thrown
        // after that must still find them. Only a scene that has no "anim" objects at all leaves a piece uncounted.
        animGO = Scene.FindAllWithTag("anim", includeInactive: true).ToArray();
        anim = new[] { animGO.Length > 0 ? animGO[0].GetComponent<Animator>() : null, animGO.Length > 1 ? animGO[1].GetComponent<Animator>() : null };
    }

    private IEnumerator Tumble()
    {
        yield return Wait.Seconds(0.5);
        collect = true;
        rb!.IsKinematic = true;
    }

    protected override void Update()
    {
        var anchor = cp!.Transform.Position;
        if (collect)
        {
            var p = Transform.Position;
            Transform.Position = p + (anchor - p) * MathUtil.Clamp01(3 * Clock.DeltaTime);
        }
        if (Vector3.Distance(Transform.Position, anchor) < 0.7f)
        {
            var hero = Scene!.Find(SimpleSampleCharacterControl.PlayerHeroName)!.GetComponent<SimpleSampleCharacterControl>()!;
            if (stone)
            {
                anim[1]!.Play("eatingRes");
                hero.stone += 1;
            }
            else
            {
                anim[0]!.Play("eatingRes");
                hero.gold += 1;
            }
            Audio.Play(SoundCue.PieceCounted);
            Scene.Destroy(Entity);
        }
    }
}
