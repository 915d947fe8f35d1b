using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;
using Orekeep.Game.UI;

namespace Orekeep.Game.Buildings;

/// <summary>
/// A tower plot: paid for in stone stage by stage, then a tower that shoots, produces soldiers and changes side
/// when it falls. Never destroyed during a match.
/// </summary>
public sealed partial class TowerLogic : Component
{
    public enum TowerType
    {
        Player = 0,
        Enemy = 1,
        None = 2,
    }

    public enum BuildingType
    {
        Archer = 0,
        Mage = 1,
    }

    public BuildingType buildType;
    public TowerType towerType = TowerType.None;

    /// <summary>Side marker renderer.</summary>
    public Renderer? sphere;

    /// <summary>Side materials for the marker and the range ring.</summary>
    public Material[] materials = Array.Empty<Material>();

    /// <summary>Side materials of the tower figures.</summary>
    public Material[] charMaterials = Array.Empty<Material>();

    public Entity? bullet;
    public float shootingDist = 3;
    public float shootingDelay = 1;
    public float shootingTimer;
    public bool side;
    public Entity? hpBarTarg;
    public Entity? curc;
    public hpBar? hpBa;
    public requiredBar? requiredBa;
    public float hp = 500;
    public float fullhp = 500;
    public bool builded;
    public int stoneNeededCounter = 20;
    public int stoneNeeded = 20;

    /// <summary>Projectile templates: [0] the mage tower's, [1] the archer tower's.</summary>
    public Entity[] arrow = Array.Empty<Entity>();
    public Entity[] arrowSpawnPoint = Array.Empty<Entity>();

    /// <summary>The mage tower set: bare plot, three construction pieces, body, figure.</summary>
    public Entity[] mage = Array.Empty<Entity>();

    /// <summary>The archer tower set.</summary>
    public Entity[] archer = Array.Empty<Entity>();

    public Renderer[] hats = Array.Empty<Renderer>();
    public Material[] harsMaterials = Array.Empty<Material>();
    public Renderer? plate;
    public Material[] plateMaterials = Array.Empty<Material>();

    /// <summary>Template of the off-screen pointer.</summary>
    public Entity? pointer;

    public Color blue = new(0.2823529f, 0.4274509f, 0.9137255f);
    public Color red = new(0.9137255f, 0.2823529f, 0.3251277f);
    public List<Renderer> mr = new();
    public Vector3 ar;
    public bool attacking;
    public float attackingTimer = 1;
    public float spawnUnitTimer = 2;
}
