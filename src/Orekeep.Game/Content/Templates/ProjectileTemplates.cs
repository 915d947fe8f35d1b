/*
 * Builds the entities that shots are copied from: a root with its flight component and small parts
 * that cast no shadow. Build makes all three in one call. The arrow and the bolt share the Arrow
 * component and differ in its settings, while the bullet carries BulletLogic. Side variants go in
 * two-element arrays, blue first and red second, the order Palette.SidePair uses.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;
using Orekeep.Game.Projectiles;
using static Orekeep.Game.Content.Templates.Shapes;

namespace Orekeep.Game.Content.Templates;

/// <summary>The projectile templates of a scene: the archers' arrow, the mages' bolt and the homing bullet.</summary>
public sealed record ProjectileTemplates(Entity Arrow, Entity Bolt, Entity Bullet)
{
    /// <summary>Arrows fly fast enough to hit soldiers who stand to shoot.</summary>
    public const float ArrowSpeed = 9f;

    public const float BoltSpeed = 7f;

    public static ProjectileTemplates Build() => new(BuildArrow(), BuildBolt(), BuildBullet());

    private static Entity BuildArrow()
    {
        // Shots are fired many times a second: their copies are used again once gone.
        var root = new Entity("arrow") { ReuseCopies = true };
        var a = root.AddComponent<Arrow>();
        a.speed = ArrowSpeed;
        Part(root, "shaft", Shape.Cube, new Vector3(0.04f, 0.04f, 0.6f), Vector3.Zero, Palette.Solid("shaft", Palette.Wood), shadow: false);
        // The quarter turn about X lays the cone's 0.14 length along Z, the shaft's long axis; z
        // 0.33 puts it at the shaft's front end, half of 0.6.
        Part(root, "tip", Shape.Cone, new Vector3(0.09f, 0.14f, 0.09f), new Vector3(0, 0, 0.33f), Palette.Solid("tip", Palette.Steel), shadow: false)
            .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // The tail end of the shaft, so the trail starts behind the arrow.
        var trail = Marker(root, "trail", new Vector3(0, 0, -0.3f));
        var tr = trail.AddComponent<TrailRenderer>();
        tr.Time = 0.18f;
        tr.Width = 0.07f;
        tr.SharedMaterials = new[] { new Material("trail", Color.White) { Unlit = true } };
        // Starts inactive; the Arrow component holds it together with the blue and red materials
        // below.
        trail.SetActive(false);
        a.trail = trail;
        a.materials = new[]
        {
            new Material("trail-blue", new Color(0.55f, 0.7f, 1f, 0.8f)) { Unlit = true },
            new Material("trail-red", new Color(1f, 0.55f, 0.5f, 0.8f)) { Unlit = true },
        };
        return root;
    }

    private static Entity BuildBolt()
    {
        var root = new Entity("bolt") { ReuseCopies = true };
        var a = root.AddComponent<Arrow>();
        a.sphere = true;
        a.speed = BoltSpeed;
        Part(root, "glow", Shape.Sphere, new Vector3(0.26f, 0.26f, 0.26f), Vector3.Zero, new Material("bolt", new Color(0.85f, 0.95f, 1f)) { Unlit = true }, shadow: false);
        a.particles = new[] { Sparks(root, "sparks-blue", Palette.Blue), Sparks(root, "sparks-red", Palette.Red) };
        return root;
    }

    private static Entity Sparks(Entity root, string name, Color color)
    {
        var e = Marker(root, name, Vector3.Zero);
        var ps = e.AddComponent<ParticleSystem>();
        ps.Looping = true;
        // At 40 a second and 0.3 seconds of life, about 12 sparks are alive at once.
        ps.Rate = 40;
        ps.Count = 0;
        ps.Lifetime = 0.3f;
        ps.StartSpeed = 0.4f;
        ps.Spread = 180;
        ps.StartSize = 0.09f;
        ps.StartColor = color;
        // Same hue at zero alpha, so sparks fade out without shifting colour.
        ps.EndColor = color.WithAlpha(0);
        ps.PlayOnStart = true;
        ps.SharedMaterials = new[] { new Material(name, color) { Unlit = true } };
        return e;
    }

    private static Entity BuildBullet()
    {
        // ReuseCopies is not set here, unlike on the arrow and the bolt.
        var root = new Entity("bullet");
        root.AddComponent<BulletLogic>();
        Part(root, "ball", Shape.Sphere, new Vector3(0.18f, 0.18f, 0.18f), Vector3.Zero, new Material("bullet", Palette.Gold) { Unlit = true }, shadow: false);
        return root;
    }
}
