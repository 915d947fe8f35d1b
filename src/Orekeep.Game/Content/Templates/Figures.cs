/*
 * Assembles the heroes and soldiers as entity trees with their physics, animator and character
 * component already wired. Each public factory goes through Body, which builds the shared
 * skeleton, and then Soldier or Hero hangs weapons, headgear and launch points on it. They reach
 * the hands by name through hips, arm and hand, so Body has to run first and its names must stay
 * as they are; the clips in Animations use the bone names too. MatchScene hands the six soldiers
 * to the match controller as templates to copy.
 */
using System.Numerics;
using Orekeep.Engine.Animation;
using Orekeep.Engine.Core;
using Orekeep.Engine.Navigation;
using Orekeep.Engine.Physics;
using Orekeep.Engine.Rendering;
using Orekeep.Game.Characters;
using static Orekeep.Game.Content.Templates.Shapes;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Game.Content.Templates;

/// <summary>
/// Templates of the moving figures: the two heroes and the six soldier kinds, built from a few low-poly parts with
/// bones the animations turn ("hips", "armL", "armR", "legL", "legR").
/// </summary>
public static class Figures
{
    /// <summary>
    /// These four materials are created once and passed to the parts of every figure, so treat them
    /// as read-only: a change meant for one figure could show on others.
    /// </summary>
    private static readonly Material SkinMaterial = Palette.Solid("skin", Palette.Skin);
    private static readonly Material SteelMaterial = Palette.Solid("steel", Palette.Steel);
    private static readonly Material WoodMaterial = Palette.Solid("wood", Palette.Wood);
    private static readonly Material LegMaterial = Palette.Solid("legs", new Color(0.3f, 0.26f, 0.22f));

    /// <summary>Body materials: [0] the player's side, [1] the enemy's.</summary>
    public static Material[] BodyMaterials() => new[] { Palette.Solid("body-blue", Palette.Blue), Palette.Solid("body-red", Palette.Red) };

    /// <summary>The player's hero, named <see cref="SimpleSampleCharacterControl.PlayerHeroName"/>.</summary>
    public static Entity PlayerHero(ProjectileTemplates p) => Hero(SimpleSampleCharacterControl.PlayerHeroName, UnitType.Player, Tags.Player, p);

    /// <summary>The enemy hero.</summary>
    public static Entity EnemyHero(ProjectileTemplates p) => Hero("Enemy hero", UnitType.Enemy, Tags.Enemy, p);

    /// <summary>A soldier of the given kind.</summary>
    public static Entity Soldier(UnitType type, ProjectileTemplates p)
    {
        // Side 1 is the enemy and any other value counts as the player. Kinds are numbered as in
        // BuildingTemplates.Spawner: 0 sword, 1 bow, anything else mage.
        var enemy = SimpleSampleCharacterControl.SideOf(type) == 1;
        var kind = SimpleSampleCharacterControl.KindOf(type);
        var name = (enemy ? "Enemy " : "Player ") + kind switch { 0 => "swordsman", 1 => "archer", _ => "mage" };
        var (root, c) = Body(name, type, enemy ? Tags.Enemy : Tags.Player, scale: 0.78f, p);
        // Two projectiles go with two launch points: each case below fills arrowSpawnPoint with
        // two entries, so an index valid for one array is valid for the other.
        c.arrow = new[] { p.Bolt, p.Arrow };
        // Body has just made this path; if a bone is renamed there, the lookup finds nothing and
        // building the template fails here.
        var hand = root.FindChild("hips")!.FindChild("armR")!.FindChild("hand")!;
        var handL = root.FindChild("hips")!.FindChild("armL")!.FindChild("hand")!;
        switch (kind)
        {
            case 0:
                Part(hand, "sword", Shape.Cube, new Vector3(0.08f, 0.08f, 0.8f), new Vector3(0, 0, 0.38f), SteelMaterial);
                // The cylinder is thin along its own Y axis; a quarter turn about Z lays that axis
                // sideways, so the shield stands on edge beside the arm instead of lying flat.
                Part(handL, "shield", Shape.Cylinder, new Vector3(0.5f, 0.08f, 0.5f), new Vector3(-0.05f, 0, 0.1f), Palette.Solid("shield", Palette.Wood)).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                c.arrowSpawnPoint = new[] { Marker(root, "launch", new Vector3(0, 1.2f, 0.4f)), Marker(root, "launch", new Vector3(0, 1.2f, 0.4f)) };
                break;
            case 1:
                Part(handL, "bow", Shape.Cube, new Vector3(0.06f, 0.9f, 0.08f), new Vector3(0, 0, 0.12f), WoodMaterial);
                var bowPoint = Marker(root, "bowPoint", new Vector3(0, 1.25f, 0.5f));
                // One marker fills both entries, so either projectile leaves from the same point.
                c.arrowSpawnPoint = new[] { bowPoint, bowPoint };
                // Only archers are given this burst; the other kinds leave ps unset here.
                c.ps = Muzzle(root, new Vector3(0, 1.25f, 0.55f));
                break;
            default:
                Part(hand, "staff", Shape.Cylinder, new Vector3(0.07f, 1.3f, 0.07f), new Vector3(0, 0.2f, 0.1f), WoodMaterial);
                // The staff is 1.3 long and centred at 0.2, so its top is at 0.85; the gem, 0.2
                // across and centred at 0.9, sits over that end.
                Part(hand, "gem", Shape.Sphere, new Vector3(0.2f, 0.2f, 0.2f), new Vector3(0, 0.9f, 0.1f), new Material("gem", new Color(0.6f, 0.85f, 1f)) { Unlit = true });
                var staffPoint = Marker(root, "staffPoint", new Vector3(0.35f, 1.7f, 0.3f));
                c.arrowSpawnPoint = new[] { staffPoint, staffPoint };
                break;
        }
        // Soldiers wear a helmet in their side's colour.
        Part(root.FindChild("hips")!, "helmet", Shape.Cone, new Vector3(0.44f, 0.3f, 0.44f), new Vector3(0, 1.25f, 0), Palette.Solid(enemy ? "helmet-red" : "helmet-blue", enemy ? Palette.DarkRed : Palette.DarkBlue));
        return root;
    }

    private static Entity Hero(string name, UnitType type, string tag, ProjectileTemplates p)
    {
        var (root, c) = Body(name, type, tag, scale: 1f, p);
        var hand = root.FindChild("hips")!.FindChild("armR")!.FindChild("hand")!;
        // Centred 0.5 ahead with a length of 1, the blade starts at the hand. The trail marker
        // below sits half a length from the blade's centre, so change the two together.
        var sword = Part(hand, "sword", Shape.Cube, new Vector3(0.09f, 0.09f, 1.0f), new Vector3(0, 0, 0.5f), SteelMaterial).Entity;
        Part(hand, "guard", Shape.Cube, new Vector3(0.34f, 0.07f, 0.07f), new Vector3(0, 0, 0.02f), Palette.Solid("guard", Palette.Gold));
        // The swing trail follows the blade's tip.
        var trail = Marker(sword, "trail", new Vector3(0, 0, 0.5f));
        var tr = trail.AddComponent<TrailRenderer>();
        tr.Time = 0.25f;
        tr.Width = 0.3f;
        tr.SharedMaterials = new[] { new Material("sword-trail", new Color(1f, 1f, 0.95f, 0.7f)) { Unlit = true } };
        c.trial = trail;
        var crown = Part(root.FindChild("hips")!, "crown", Shape.Cylinder, new Vector3(0.4f, 0.14f, 0.4f), new Vector3(0, 1.27f, 0), Palette.Solid("crown", Palette.Gold));
        crown.CastShadow = false;
        // Strike box in front of the hero; the hero's frame reshapes it for a spin. Only the player's hero starts with
        // it on (its set-up switches it on): the enemy hero's comes on when it first steps out of a spawner's zone.
        var bc = root.AddComponent<BoxCollider>();
        bc.IsTrigger = true;
        bc.Enabled = type == UnitType.Player;
        // With a depth of 2 centred 1 ahead, the box reaches from the hero's own position to 2 in
        // front, 0.25 to either side, and between heights 0.75 and 1.25.
        bc.Center = new Vector3(0, 1, 1);
        bc.Size = new Vector3(0.5f, 0.5f, 2);
        c.bc = bc;
        var spin = Burst(root, "spin", new Vector3(0, 0.8f, 0), Vector3.UnitX, count: 24, lifetime: 0.45f, speed: 4f, spread: 90, size: 0.12f, new Color(1f, 0.95f, 0.7f));
        // The end colour has zero alpha, so the sparks fade out instead of vanishing at full
        // strength.
        spin.EndColor = new Color(1f, 0.8f, 0.3f, 0f);
        c.psSpin = spin;
        c.arrow = new[] { p.Bolt, p.Arrow };
        var launch = Marker(root, "launch", new Vector3(0, 1.2f, 0.4f));
        c.arrowSpawnPoint = new[] { launch, launch };
        return root;
    }

    /// <summary>
    /// Builds what heroes and soldiers share and returns the root with its character component for
    /// the caller to finish. The scale multiplies part sizes and offsets and leaves the root's
    /// transform alone, so whatever a caller adds afterwards is given in final size, not shrunk to
    /// the soldier's 0.78.
    /// </summary>
    private static (Entity Root, SimpleSampleCharacterControl Character) Body(string name, UnitType type, string tag, float scale, ProjectileTemplates p)
    {
        var root = new Entity(name) { Tag = tag };
        var c = root.AddComponent<SimpleSampleCharacterControl>();
        c.unitType = type;
        c.charMaterials = BodyMaterials();
        var body = root.AddComponent<RigidBody>();
        body.Mass = 70;
        body.UseGravity = false;
        var capsule = root.AddComponent<CapsuleCollider>();
        // Slim bodies: swordsmen and the enemy hero strike from within 0.5, so two bodies must fit closer than that.
        capsule.Radius = 0.2f;
        capsule.Height = 1.7f * scale;
        // The centre is half the height, which puts the capsule's foot at the root's origin: a
        // soldier's is 1.326 high and centred at 0.663.
        capsule.Center = new Vector3(0, 0.85f * scale, 0);
        var agent = root.AddComponent<NavAgent>();
        agent.Radius = 0.2f;
        // The agent starts switched off, so it has to be enabled before it can steer the figure.
        agent.Enabled = false;
        var animator = root.AddComponent<Animator>();
        animator.Controller = Animations.Figure(name);
        c.animator = animator;

        // Legs hang from the hips' height; the upper body turns at the hips.
        var s = scale;
        // The marker is the joint and the leg hangs below it, so a swing turns about the top. At
        // scale 1 the leg ends 0.81 under a joint at 0.82, just clear of the ground.
        var legL = Marker(root, "legL", new Vector3(-0.16f * s, 0.82f * s, 0));
        var legR = Marker(root, "legR", new Vector3(0.16f * s, 0.82f * s, 0));
        // The legs are skinned: the realistic art tints them in the side's colours (the torso takes the body material).
        Part<SkinnedRenderer>(legL, "leg", Shape.Cube, new Vector3(0.22f, 0.8f, 0.24f) * s, new Vector3(0, -0.41f * s, 0), LegMaterial);
        Part<SkinnedRenderer>(legR, "leg", Shape.Cube, new Vector3(0.22f, 0.8f, 0.24f) * s, new Vector3(0, -0.41f * s, 0), LegMaterial);
        // The hips are a sibling of the legs, not their parent: turning them carries torso, head,
        // arms and backpack while the legs keep their own pose.
        var hips = Marker(root, "hips", new Vector3(0, 0.82f * s, 0));
        var torso = new Entity("torso");
        hips.AddChild(torso);
        torso.Transform.LocalPosition = new Vector3(0, 0.36f * s, 0);
        var skin = torso.AddComponent<SkinnedRenderer>();
        skin.Shape = Shape.Cube;
        skin.Size = new Vector3(0.62f, 0.74f, 0.4f) * s;
        // Both sides start with entry 0, the player's blue; charMaterials gives the character the
        // enemy's red as well.
        skin.SharedMaterials = new[] { c.charMaterials[0] };
        c.skin = skin;
        c.main = root;
        Part(hips, "head", Shape.Sphere, new Vector3(0.42f, 0.42f, 0.42f) * s, new Vector3(0, 0.98f * s, 0), SkinMaterial);
        foreach (var (bone, x) in new[] { ("armL", -0.42f), ("armR", 0.42f) })
        {
            var arm = Marker(hips, bone, new Vector3(x * s, 0.66f * s, 0));
            Part(arm, "arm", Shape.Cube, new Vector3(0.18f, 0.62f, 0.2f) * s, new Vector3(0, -0.28f * s, 0), SkinMaterial);
            // The hand sits almost at the arm's lower end, 0.58 against 0.59 below the shoulder,
            // and being a child of the arm it carries the weapon through each swing.
            Marker(arm, "hand", new Vector3(0, -0.58f * s, 0.05f));
        }

        // The backpack shows as many stones as the hero's stack; soldiers hide theirs.
        var pack = Marker(hips, "backpack", new Vector3(0, 0.3f * s, -0.3f * s));
        for (var i = 0; i < 3; i++)
        {
            // Pieces are added from the bottom up, 0.2 apart and 0.18 tall, which leaves a thin
            // gap between them; the child order is therefore also the stacking order.
            var piece = Part(pack, "piece", Shape.Cube, new Vector3(0.3f, 0.18f, 0.2f) * s, new Vector3(0, (i * 0.2f) * s, 0), Palette.Solid("pack", Palette.Stone)).Entity;
            var marker = piece.AddComponent<BoxCollider>();
            // Switched off from the start, so the pieces of the pack take no part in collisions.
            marker.Enabled = false;
            marker.IsTrigger = true;
        }
        c.backpack = pack;
        // Scales with the body to stay above the head: 2.25 up for a hero, 1.755 for a soldier.
        Marker(root, "hpBarTarg", new Vector3(0, 2.25f * s, 0));
        return (root, c);
    }

    private static ParticleSystem Muzzle(Entity root, Vector3 at) =>
        Burst(root, "muzzle", at, Vector3.UnitZ, count: 8, lifetime: 0.25f, speed: 1.5f, spread: 40, size: 0.1f, new Color(1f, 0.9f, 0.6f));

    // A glowing burst of sparks, played on demand.
    private static ParticleSystem Burst(Entity root, string name, Vector3 at, Vector3 direction, int count, float lifetime, float speed, float spread, float size, Color color)
    {
        // The particle system gets a child marker of its own, so its position is relative to the
        // figure and moves with it. EndColor is left to the caller: Hero sets it for the spin, and
        // Muzzle keeps the component's default.
        var ps = Marker(root, name, at).AddComponent<ParticleSystem>();
        ps.Count = count;
        ps.Lifetime = lifetime;
        ps.StartSpeed = speed;
        ps.Spread = spread;
        ps.Direction = direction;
        ps.StartSize = size;
        ps.StartColor = color;
        ps.SharedMaterials = new[] { new Material(name, Color.White) { Unlit = true } };
        return ps;
    }
}
