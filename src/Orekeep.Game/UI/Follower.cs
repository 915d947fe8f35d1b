using Orekeep.Engine.Core;
using Orekeep.Engine.Animation;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;

namespace Orekeep.Game.UI;

/// <summary>
/// The off-screen pointer: an arrow at the screen centre that turns toward one of the player's buildings and lights
/// up while that building is attacked out of view. It removes itself when the building is captured.
/// </summary>
public sealed class Follower : Component
{
    /// <summary>The building pointed at.</summary>
    public Entity? target;

    /// <summary>The player's hero.</summary>
    public Entity? player;

    /// <summary>The rectangle turned toward the target.</summary>
    public ScreenRect? rt;

    /// <summary>The arrow image; enabled to show the pointer.</summary>
    public Image? pointer;

    /// <summary>Animates the pointer; enabled with the image.</summary>
    public Animator? anim;

    public TowerLogic? tl;
    public SpawnerLogic? sl;

    /// <summary>Renderer whose bounds decide whether the target is in view.</summary>
    public Renderer? r;

    public Camera? c;

    /// <summary>True for a tower, false for a spawner.</summary>
    public bool ll;

    /// <summary>Explains the first pointer of a match that lights up.</summary>
    public AttackNotice? notice;

    /// <summary>Binds the pointer to building <paramref name="o"/> (<paramref name="l"/> true for a tower).</summary>
    public void Set(Entity o, bool l)
    {
        target = o;
        player = Scene!.Find(SimpleSampleCharacterControl.PlayerHeroName);
        ll = l;
        if (l)
        {
            tl = o.GetComponent<TowerLogic>();
            r = o.GetComponentInChildren<TowerTrigger>()!.Entity.GetComponent<Renderer>();
        }
        else
        {
            sl = o.GetComponent<SpawnerLogic>();
            r = o.GetComponentInChildren<SpawnerLogic>()!.Entity.GetComponentInChildren<Renderer>();
        }
        c = Camera.Main;
        notice = Scene.FindFirst<AttackNotice>();
    }

    private static bool IsVisible(Camera c, Renderer t) => c.IsVisible(t.Bounds);

    protected override void Update()
    {
        if (!Entity.Exists(target)) return;
        if (target!.Tag != Tags.Player)
        {
            Scene!.Destroy(Entity);
            return;
        }
        var dx = target.Transform.Position.X - player!.Transform.Position.X;
        var dz = target.Transform.Position.Z - player.Transform.Position.Z;
        rt!.Rotation = MathF.Atan2(dx, dz) * -57.29578f;
        var attacked = ll ? tl!.attacking : sl!.attacking;
        if (!attacked)
        {
            pointer!.Enabled = false;
            return;
        }
        if (IsVisible(c!, r!)) return;
        if (!pointer!.Enabled) notice?.Explain();
        pointer.Enabled = true;
        if (anim != null) anim.Enabled = true;
    }
}
