using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Characters;

namespace Orekeep.Game.Projectiles;

/// <summary>
/// A homing bullet that loops from its launch object to its target over a raised midpoint, one pass a second, and
/// takes 5 health from the target character within half a unit of it.
/// </summary>
public sealed class BulletLogic : Component
{
    /// <summary>The character it flies to.</summary>
    public Entity? target;

    /// <summary>The launch object; each pass starts at its current position.</summary>
    public Entity? from;

    public Vector3 ab;
    public Vector3 bc;

    /// <summary>Progress of the current pass, in [0, 1).</summary>
    public float interpolate;

    public bool on;

    public void Set(Entity? o1, Entity? o2)
    {
        target = o1;
        from = o2;
    }

    private static Vector3 GetMid(Vector3 a, Vector3 b, float y) => a + (b - a) * 0.5f + new Vector3(0, y, 0);

    protected override void Update()
    {
        if (!Entity.Exists(target) || !Entity.Exists(from))
        {
            if (on) Scene!.Destroy(Entity);
            return;
        }
        interpolate = (interpolate + Clock.DeltaTime) % 1f;
        var t = MathUtil.Clamp01(interpolate);
        var a = from!.Transform.Position;
        var tp = target!.Transform.Position;
        var m = GetMid(a, tp, 1);
        ab = a + (m - a) * t;
        bc = m + (tp - m) * t;
        Transform.Position = ab + (bc - ab) * t;
        on = true;
        if (Vector3.Distance(Transform.Position, tp) < 0.5f)
        {
            // A target that is no character is not hurt; the bullet still ends there instead of looping forever.
            target.GetComponent<SimpleSampleCharacterControl>()?.Damage(5, null);
            Scene!.Destroy(Entity);
        }
    }
}
