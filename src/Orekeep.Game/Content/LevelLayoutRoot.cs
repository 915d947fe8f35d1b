/*
 * Turns a checked LevelLayout into entities parented to this component's entity. Created does all
 * the work in one pass: it sizes the floor, walls it in, then places the heroes, spawners, plots,
 * rock respawners, loose rocks and the "came" marker. Heroes are freshly built figures attached by
 * Add, while buildings and rocks are instances of shared templates made by Copy. Ground turns the
 * layout's (x, z) points into positions at height 0 for both.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Navigation;
using Orekeep.Engine.Physics;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Content.Levels;
using Orekeep.Game.Content.Templates;
using Orekeep.Game.Resources;

namespace Orekeep.Game.Content;

/// <summary>
/// One level layout in the main scene. It stays empty and inactive until the level manager activates it; its
/// creation hook then sizes the floor and places the layout's heroes, buildings, rocks and camera marker.
/// </summary>
public sealed class LevelLayoutRoot : Component
{
    /// <summary>
    /// Created dereferences Layout, Templates, Floor and CollectingAnchor without a null check, so
    /// all four must be assigned before this component is created.
    /// </summary>
    public LevelLayout? Layout;

    public SceneTemplates? Templates;

    /// <summary>The floor the layout sizes (its navigation grid is built when the floor is created, just after).</summary>
    public Entity? Floor;

    /// <summary>The collecting anchor the player's pieces fly to.</summary>
    public Entity? CollectingAnchor;

    protected override void Created()
    {
        var layout = Layout!;
        var t = Templates!;
        var scene = Scene!;
        Floor!.Transform.LocalScale = new Vector3(layout.FloorSize.X, 1, layout.FloorSize.Y);
        if (Floor.GetComponent<NavGrid>() is { } grid)
        {
            grid.Width = layout.FloorSize.X;
            grid.Depth = layout.FloorSize.Y;
        }

        FenceIn(layout.FloorSize);

        var hero = Add(Figures.PlayerHero(t.Shots), layout.HeroStart, 0);
        var anchorFollow = hero.AddComponent<CollectingPoint>();
        anchorFollow.v3 = new Vector3(0, 1.1f, 0);
        anchorFollow.point = CollectingAnchor;
        // Needs the hero already placed by Add, since it reads the hero's position. The anchor
        // starts 1.1 above the hero, the same offset its CollectingPoint is given.
        CollectingAnchor!.Transform.Position = hero.Transform.Position + anchorFollow.v3;

        var enemyHero = Add(Figures.EnemyHero(t.Shots), layout.EnemyHeroStart, 180);
        enemyHero.GetComponent<SimpleSampleCharacterControl>()!.activeMode = layout.EnemyHeroActiveMode;

        foreach (var s in layout.Spawners)
        {
            // Unit is an index from LevelFile's unit names (0 sword, 1 bow, 2 mage), so the
            // spawner templates must be held in that order.
            var spawner = Copy(t.Spawners[s.Unit], s.At, s.Side == SpawnerLogic.SpawnType.Enemy ? 180 : 0);
            spawner.GetComponent<SpawnerLogic>()!.spawnType = s.Side;
        }
        foreach (var p in layout.Plots)
        {
            var plot = Copy(p.Kind == TowerLogic.BuildingType.Archer ? t.ArcherPlot : t.MagePlot, p.At, 0);
            var tower = plot.GetComponent<TowerLogic>()!;
            // A neutral plot gets no StartingSide, and its Built flag is not passed on; LevelFile
            // rejects a built neutral plot, so no setting is lost.
            if (p.Side != TowerLogic.TowerType.None) plot.AddComponent<StartingSide>().Set(p.Side, p.Built);
        }
        foreach (var r in layout.Respawners)
        {
            var spot = scene.Create("rock respawner", Entity);
            spot.Transform.Position = Ground(r.At);
            var res = spot.AddComponent<ResSpawn>();
            // Names become templates here, so Templates.Rocks needs an entry for each name
            // LevelFile accepts.
            res.resurses = r.Rocks.Select(name => t.Rocks[name]).ToArray();
            res.timerRespawn = r.Delay;
        }
        foreach (var rock in layout.Rocks) Copy(t.Rocks[rock.Rock], rock.At, 0);

        var came = scene.Create("came", Entity);
        came.Transform.Position = Ground(layout.Camera);
    }

    private static Vector3 Ground(Vector2 at) => new(at.X, 0, at.Y);

    // Invisible walls along the floor's edges keep the heroes on the field.
    private void FenceIn(Vector2 size)
    {
        const float thick = 1f, height = 3f;
        // Each wall's centre lies half a thickness outside the edge, so its inner face is flush
        // with the floor. On a 20×30 floor the z walls sit at ±15.5 and are 22 long, covering the
        // corners beyond the 30-long x walls at ±10.5.
        var walls = new[]
        {
            (new Vector3(0, height / 2, size.Y / 2 + thick / 2), new Vector3(size.X + 2 * thick, height, thick)),
            (new Vector3(0, height / 2, -size.Y / 2 - thick / 2), new Vector3(size.X + 2 * thick, height, thick)),
            (new Vector3(size.X / 2 + thick / 2, height / 2, 0), new Vector3(thick, height, size.Y)),
            (new Vector3(-size.X / 2 - thick / 2, height / 2, 0), new Vector3(thick, height, size.Y)),
        };
        foreach (var (center, extent) in walls)
        {
            var wall = Scene!.Create("edge", Entity);
            wall.Transform.Position = center;
            wall.AddComponent<BoxCollider>().Size = extent;
        }
    }

    /// <summary>
    /// Takes over the given entity itself rather than copying it, so each call needs a root of its
    /// own. Yaw is in degrees.
    /// </summary>
    private Entity Add(Entity root, Vector2 at, float yaw)
    {
        root.Transform.LocalPosition = Ground(at);
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, yaw * MathUtil.Deg2Rad);
        Entity.AddChild(root);
        return root;
    }

    private Entity Copy(Entity template, Vector2 at, float yaw) =>
        Scene!.Instantiate(template, Ground(at), Quaternion.CreateFromAxisAngle(MathUtil.Up, yaw * MathUtil.Deg2Rad), Entity);
}
