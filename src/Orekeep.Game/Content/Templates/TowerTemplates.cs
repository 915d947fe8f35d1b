using System.Numerics;
using Orekeep.Engine.Animation;
using Orekeep.Engine.Core;
using Orekeep.Engine.Navigation;
using Orekeep.Engine.Physics;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;
using Orekeep.Game.Buildings;
using Orekeep.Game.UI;
using static Orekeep.Game.Content.Templates.Shapes;

namespace Orekeep.Game.Content.Templates;

/// <summary>
/// Tower plot templates. Each plot holds both tower sets (bare plot, three construction pieces, body, figure) and
/// shows the set of its own kind; a payment pad lies in front of it, toward −z, and its zone reaches round the plot.
/// </summary>
public static class TowerTemplates
{
    /// <summary>Where the payment pad sits relative to the plot.</summary>
    public static readonly Vector3 PadOffset = new(0, 0, -2.2f);

    private static readonly Material Stone = Palette.Solid("stone", new Color(0.8f, 0.77f, 0.7f));
    private static readonly Material Trim = Palette.Solid("r-trim", Palette.Neutral);
    private static readonly Material Wood = Palette.Solid("wood", Palette.Wood);

    public static Entity Plot(TowerLogic.BuildingType kind, ProjectileTemplates shots, Entity pointer)
    {
        var root = new Entity(kind == TowerLogic.BuildingType.Archer ? "Archer plot" : "Mage plot") { Layer = GameLayers.Buildings };
        var t = root.AddComponent<TowerLogic>();
        t.buildType = kind;
        t.towerType = TowerLogic.TowerType.None;
        t.materials = new[] { new Material("side-blue", Palette.Blue) { Unlit = true }, new Material("side-red", Palette.Red) { Unlit = true } };
        t.charMaterials = Figures.BodyMaterials();
        t.harsMaterials = new[] { Palette.Solid("roof-blue", Palette.DarkBlue), Palette.Solid("roof-red", Palette.DarkRed) };
        t.plateMaterials = new[] { Palette.Solid("plate-blue", Color.Lerp(Palette.Blue, Palette.Neutral, 0.55f)), Palette.Solid("plate-red", Color.Lerp(Palette.Red, Palette.Neutral, 0.55f)) };
        t.arrow = new[] { shots.Bolt, shots.Arrow };
        t.pointer = pointer;

        // Swordsmen strike a tower from within 1.5 of its centre. The grid carves 0.5 beyond an obstacle, so walkers
        // keep at least 1.05 from the centre and the walkable point nearest to it lies closer than 1.5; the solid
        // part stops a hero's body (radius 0.2) just inside that ring.
        var solid = root.AddComponent<BoxCollider>();
        solid.Size = new Vector3(1.6f, 3f, 1.6f);
        solid.Center = new Vector3(0, 1.5f, 0);
        var obstacle = root.AddComponent<NavObstacle>();
        obstacle.Size = new Vector3(1.5f, 3f, 1.5f);
        obstacle.Center = new Vector3(0, 1.5f, 0);

        t.plate = Part(root, "plate", Shape.Disc, new Vector3(3.4f, 0.03f, 3.4f), new Vector3(0, 0.015f, 0), Palette.Solid("plate", Palette.Neutral), shadow: false);
        Part(root, "pole", Shape.Cylinder, new Vector3(0.07f, 1.6f, 0.07f), new Vector3(1.35f, 0.8f, -1.35f), Wood);
        t.sphere = Part(root, "flag", Shape.Cube, new Vector3(0.5f, 0.32f, 0.04f), new Vector3(1.6f, 1.42f, -1.35f), Palette.Solid("flag", Palette.Neutral));

        var archer = BuildSet(root, "archer-set", archerKind: true, t, out var bowPoint, out var archerRoof);
        var mage = BuildSet(root, "mage-set", archerKind: false, t, out var staffPoint, out var mageRoof);
        t.archer = archer;
        t.mage = mage;
        // The roof that takes the side colour is the one of the set the plot shows.
        t.hats = kind == TowerLogic.BuildingType.Archer ? archerRoof : mageRoof;
        t.arrowSpawnPoint = new[] { staffPoint, bowPoint };
        foreach (var e in archer.Concat(mage)) e.SetActive(false);

        Marker(root, "hpBarTarg", new Vector3(0, 1.3f, 0));
        Marker(root, "curc", new Vector3(0, 5.3f, 0));

        var ring = Marker(root, "ring", Vector3.Zero).AddComponent<LineRenderer>();
        ring.Width = 0.07f;
        ring.SharedMaterials = new[] { t.materials[0] };
        t.lr = ring;

        var dust = Marker(root, "dust", new Vector3(0, 0.4f, 0)).AddComponent<ParticleSystem>();
        dust.Count = 18;
        dust.Lifetime = 0.8f;
        dust.StartSpeed = 1.6f;
        dust.Spread = 70;
        dust.Radius = 0.9f;
        dust.Gravity = -1.5f;
        dust.StartSize = 0.32f;
        dust.StartColor = new Color(0.78f, 0.7f, 0.55f, 0.85f);
        dust.EndColor = new Color(0.78f, 0.7f, 0.55f, 0f);
        dust.SharedMaterials = new[] { Palette.Solid("dust", Color.White) };
        t.dust = dust;

        var zone = Marker(root, "payment zone", PadOffset);
        zone.Layer = GameLayers.Zones;
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The zone takes in the pad and every spot within 2 of the plot: the enemy hero, sent to the plot itself,
        // stops walking within 2 of it on whichever side it arrives and pays from there.
        trigger.Size = new Vector3(4f, 2f, 5f);
        trigger.Center = new Vector3(0, 1f, -PadOffset.Z - 0.5f);
        var pad = zone.AddComponent<MeshRenderer>();
        pad.Shape = Shape.Disc;
        pad.Size = new Vector3(1.6f, 0.03f, 1.6f);
        pad.Offset = new Vector3(0, 0.02f, 0);
        pad.SharedMaterials = new[] { Palette.Solid("pad", new Color(0.93f, 0.86f, 0.6f)) };
        pad.CastShadow = false;
        zone.AddComponent<TowerTrigger>().tl = t;
        return root;
    }

    // Six elements: bare plot, three construction pieces, body, figure.
    private static Entity[] BuildSet(Entity root, string name, bool archerKind, TowerLogic t, out Entity launch, out Renderer[] roof)
    {
        var set = Marker(root, name, Vector3.Zero);
        var e = new Entity[6];
        e[0] = Piece(set, "bare", Shape.Cube, new Vector3(2.3f, 0.22f, 2.3f), 0.11f, Stone, Trim);
        e[1] = Piece(set, "t-footing", Shape.Cube, new Vector3(2.1f, 0.8f, 2.1f), 0.4f, Stone, Trim);
        e[2] = Piece(set, "t-walls", archerKind ? Shape.Cube : Shape.Cylinder, new Vector3(1.9f, 0.9f, 1.9f), 1.25f, Stone, Trim);
        e[3] = Piece(set, "t-scaffold", Shape.Cube, new Vector3(2.0f, 0.5f, 2.0f), 1.95f, Wood, Trim);

        // The body's own renderer is the crenellated crown in the side colour; the shaft and roof hang under it.
        var body = Piece(set, "body", Shape.Cylinder, new Vector3(2.1f, 0.45f, 2.1f), 3.1f, Trim, Trim);
        Part(body, "shaft", archerKind ? Shape.Cube : Shape.Cylinder, new Vector3(1.8f, 3.1f, 1.8f), new Vector3(0, -1.55f, 0), Stone);
        Part(body, "door", Shape.Cube, new Vector3(0.55f, 0.9f, 0.06f), new Vector3(0, -2.65f, -0.92f), Wood, shadow: false);
        var hat1 = Part(body, "hat", Shape.Cone, archerKind ? new Vector3(2.3f, 1.1f, 2.3f) : new Vector3(1.7f, 2.0f, 1.7f), new Vector3(0, archerKind ? 1.25f : 1.55f, 0), Palette.Solid("roof", Palette.Roof));
        var hat2 = Part(body, "hat-tip", Shape.Cone, new Vector3(0.4f, 0.6f, 0.4f), new Vector3(0, archerKind ? 2.05f : 2.8f, 0), Palette.Solid("roof", Palette.Roof));
        e[4] = body;
        roof = new Renderer[] { hat1, hat2 };

        // The figure stands on the crown, in front of the roof.
        var figure = new Entity("figure");
        set.AddChild(figure);
        figure.Transform.LocalPosition = new Vector3(0, 3.35f, -0.55f);
        var animator = figure.AddComponent<Animator>();
        animator.Controller = Animations.TowerFigure();
        var hips = Marker(figure, "hips", new Vector3(0, 0.3f, 0));
        var torso = new Entity("torso");
        hips.AddChild(torso);
        torso.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
        var skin = torso.AddComponent<SkinnedRenderer>();
        skin.Shape = Shape.Cube;
        skin.Size = new Vector3(0.42f, 0.5f, 0.28f);
        skin.SharedMaterials = new[] { t.charMaterials[0] };
        Part(hips, "head", Shape.Sphere, new Vector3(0.3f, 0.3f, 0.3f), new Vector3(0, 0.68f, 0), Palette.Solid("skin", Palette.Skin));
        foreach (var (bone, x) in new[] { ("armL", -0.29f), ("armR", 0.29f) })
        {
            var arm = Marker(hips, bone, new Vector3(x, 0.45f, 0));
            Part(arm, "arm", Shape.Cube, new Vector3(0.13f, 0.42f, 0.14f), new Vector3(0, -0.2f, 0), Palette.Solid("skin", Palette.Skin));
        }
        if (archerKind)
        {
            Part(hips.FindChild("armL")!, "bow", Shape.Cube, new Vector3(0.05f, 0.7f, 0.06f), new Vector3(0, -0.4f, 0.12f), Wood);
            launch = Marker(figure, "bow point", new Vector3(0, 0.8f, 0.4f));
        }
        else
        {
            Part(hips.FindChild("armR")!, "staff", Shape.Cylinder, new Vector3(0.06f, 1.0f, 0.06f), new Vector3(0, -0.1f, 0.1f), Wood);
            Part(hips.FindChild("armR")!, "gem", Shape.Sphere, new Vector3(0.18f, 0.18f, 0.18f), new Vector3(0, 0.45f, 0.1f), new Material("gem", new Color(0.6f, 0.85f, 1f)) { Unlit = true });
            launch = Marker(figure, "staff point", new Vector3(0.3f, 1.2f, 0.2f));
        }
        e[5] = figure;
        return e;
    }

    private static Entity Piece(Entity set, string name, Shape shape, Vector3 size, float y, Material main, Material accent)
    {
        var r = Part(set, name, shape, size, new Vector3(0, y, 0), main);
        r.SharedMaterials = new[] { main, accent };
        return r.Entity;
    }

    /// <summary>The off-screen pointer: a rectangle at the screen centre whose arrow child lights up.</summary>
    public static Entity Pointer()
    {
        var root = UiBuilder.WorldRect("pointer", new Vector2(10, 10));
        var f = root.AddComponent<Follower>();
        f.rt = root.GetComponent<ScreenRect>();
        var arrow = UiBuilder.Image("arrow", "arrow", Palette.Pointer, new Vector2(46, 54), new Vector2(0, 190), root);
        arrow.Enabled = false;
        f.pointer = arrow;
        var anim = root.AddComponent<Animator>();
        anim.Controller = Animations.Pointer();
        anim.Enabled = false;
        f.anim = anim;
        return root;
    }
}
