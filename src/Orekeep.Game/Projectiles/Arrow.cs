using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Engine.Rendering;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;

namespace Orekeep.Game.Projectiles;

/// <summary>
/// An arrow or a magic bolt: it flies straight to a point half a unit above where its aim object stood at launch and
/// hurts its target if the aim object is still there on arrival. Gone on arrival, when its target or launch point is
/// gone, or after 5 s.
/// </summary>
public sealed class Arrow : Component
{
    /// <summary>A glowing ball without a trail (a magic bolt).</summary>
    public bool sphere;

    /// <summary>What it flies to.</summary>
    public Entity? target;

    /// <summary>The launch point; the projectile lives only while it exists.</summary>
    public Entity? from;

    /// <summary>Side effects of a bolt: [0] shown when the target is not player-tagged, [1] when it is.</summary>
    public Entity[] particles = Array.Empty<Entity>();

    /// <summary>Trail materials: [0] a player-side shooter, [1] an enemy-side one.</summary>
    public Material[] materials = Array.Empty<Material>();

    /// <summary>The trail object.</summary>
    public Entity? trail;

    public int dm;
    public int ii;
    public int gg;

    /// <summary>The target that takes the damage.</summary>
    public Entity? cc;

    /// <summary>The shooting character; none for a tower's shot.</summary>
    public SimpleSampleCharacterControl? sc;

    public Vector3 tar;
    public bool on;
    public float speed = 2.5f;
    public float y = 0.5f;
    public bool lol;

    /// <summary>Launches the projectile at aim object <paramref name="o1"/> from <paramref name="o2"/>; <paramref name="o"/> takes the damage.</summary>
    public void Set(Entity? o1, Entity? o2, int i, int tag, int dmg, Entity? o, SimpleSampleCharacterControl? sscc)
    {
        target = o1;
        if (Entity.Exists(o1)) tar = o1!.Transform.Position;
        cc = o;
        from = o2;
        on = true;
        sc = sscc;
        dm = dmg;
        ii = tag;
        gg = i;
        StartRoutine(Delayed<Arrow>.Call(TrailDelay, this, ShowTrail));
        StartRoutine(Delayed<Arrow>.Call(Lifetime, this, Die));
        Audio.Play(sphere ? SoundCue.Bolt : SoundCue.Arrow, Transform.Position);
    }

    // An arrow's trail shows a moment after the launch; every projectile is gone after its lifetime.
    private static readonly Wait TrailDelay = Wait.Seconds(0.1);
    private static readonly Wait Lifetime = Wait.Seconds(5);

    private static readonly Action<Arrow> ShowTrail = static a =>
    {
        if (a.sphere) return;
        a.trail!.SetActive(true);
        a.trail.GetComponent<TrailRenderer>()!.SharedMaterial = a.materials[a.ii == 0 ? 0 : 1];
    };

    private static readonly Action<Arrow> Die = static a => a.Scene!.Destroy(a.Entity);

    protected override void Update()
    {
        if (!Entity.Exists(target) || !Entity.Exists(from))
        {
            if (on) Scene!.Destroy(Entity);
            return;
        }
        on = true;
        if (!ArtVariant.Military.IsActive)
        {
            if (gg == 0)
            {
                var player = cc!.Tag == Tags.Player;
                particles[0].SetActive(!player);
                particles[1].SetActive(player);
            }
        }
        else if (Entity.Exists(sc) && sc!.Kind == 1 && !lol)
        {
            speed = 10;
            if (sc.ps != null)
            {
                sc.ps.Play();
                lol = true;
            }
        }

        var aim = tar + new Vector3(0, y, 0);
        Transform.LookAt(aim);
        Transform.Position = MathUtil.MoveTowards(Transform.Position, aim, speed * Clock.DeltaTime);

        if (Vector3.Distance(Transform.Position, target!.Transform.Position + new Vector3(0, y, 0)) < 0.1f && Hit())
            Scene!.Destroy(Entity);
        if (Vector3.Distance(Transform.Position, aim) < 0.1f) Scene!.Destroy(Entity);
    }

    // The first rule that applies hurts the target; a tower only takes hits that carry a shooter's side.
    private bool Hit()
    {
        if (cc == null) return false;
        if (cc.GetComponent<TowerLogic>() is { } tower && sc != null)
        {
            tower.Damage(dm, sc.Entity.Tag);
            return true;
        }
        if (cc.GetComponent<SimpleSampleCharacterControl>() is { } character)
        {
            character.Damage(dm, sc);
            return true;
        }
        if (cc.GetComponent<SpawnerLogic>() is { } spawner)
        {
            spawner.Damage(dm);
            return true;
        }
        return false;
    }
}
