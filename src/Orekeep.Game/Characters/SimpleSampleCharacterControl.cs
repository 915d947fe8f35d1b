using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;
using Orekeep.Game.Buildings;
using Orekeep.Game.UI;

namespace Orekeep.Game.Characters;

/// <summary>
/// Every moving figure of a match: the player's hero, the enemy hero and the six soldier kinds. <see cref="unitType"/>
/// decides the role; set-up configures layer, tag, materials, speed, health, reach and registration.
/// </summary>
public sealed partial class SimpleSampleCharacterControl : Component
{
    /// <summary>Roles of a character.</summary>
    public enum UnitType
    {
        Player = 0,
        Enemy = 1,
        PlayerSword = 2,
        EnemySword = 3,
        PlayerBow = 4,
        EnemyBow = 5,
        PlayerMage = 6,
        EnemyMage = 7,
        None = 8,
    }

    /// <summary>Role of this character, set on the template.</summary>
    public UnitType unitType = UnitType.None;

    /// <summary>Body materials by side: [0] player, [1] enemy.</summary>
    public Material[] charMaterials = Array.Empty<Material>();

    /// <summary>Body renderer that takes the side material at set-up.</summary>
    public SkinnedRenderer? skin;

    /// <summary>Root of the backpack pieces.</summary>
    public Entity? backpack;

    /// <summary>Anchor of the health widget (child "hpBarTarg").</summary>
    public Entity? hpBarTarg;

    /// <summary>On-screen counters of the player hero.</summary>
    public Label? goldCounter;
    public Label? stoneCounter;

    /// <summary>Backpack pieces shown.</summary>
    public int stack;

    /// <summary>Carried resources.</summary>
    public int stone;
    public int gold;

    /// <summary>The backpack pieces in hierarchy order.</summary>
    public Entity[] stacks = Array.Empty<Entity>();

    public bool alive = true;

    /// <summary>Health widget of the heroes.</summary>
    public hpBar? hpBar;

    /// <summary>Camera rig that follows the player hero.</summary>
    public Entity? FollowCam;

    /// <summary>Camera whose axes orient the joystick.</summary>
    public Camera? RealCam;

    public Vector3 m_currentDirection;
    public float hp;
    public float fullhp;

    /// <summary>Damage of one soldier hit.</summary>
    public int dmg;

    public float m_moveSpeed = 2;
    public float m_currentV;
    public float m_currentH;
    public float m_interpolation = 25;

    /// <summary>Set-up has completed.</summary>
    public bool go;

    public float attackDist;
    public float attackDelay;
    public Vector3 startPos;

    /// <summary>Weapon trail of the player hero.</summary>
    public Entity? trial;

    public Color mainRed = new(0.5921569f, 0.2784314f, 0.2588235f);
    public Color subRed = new(0.7019608f, 0.4784313f, 0.4666666f);
    public Color mainBlue = new(0.25f, 0.31f, 0.59f);
    public Color subBlue = new(0.46f, 0.54f, 0.7f);

    /// <summary>Renderers recoloured in the realistic art variant.</summary>
    public List<SkinnedRenderer> mr = new();

    /// <summary>Root of the model searched for renderers to recolour.</summary>
    public Entity? main;

    public float noDamageTimer;
    public float healDelayTimer;
    public bool a;
    public float PStimer;
    public bool activeMode = true;
    public float attackDelayCounter;
    public Entity? unitTarg;
    public SpawnerLogic? enemyTargMemory;
    public bool enemySpawning;
    public bool towerBuilding;
    public float enemyDeathtimer;
    public TowerLogic? towerForBuilding;
    public float miningDelay;
    public SimpleSampleCharacterControl? enemy;
    public Entity? ore;
    public float enemyAgres = 5;

    /// <summary>Projectile templates: [0] the mage's bolt, [1] the archer's arrow.</summary>
    public Entity[] arrow = Array.Empty<Entity>();

    /// <summary>Launch points, indexed like <see cref="arrow"/>.</summary>
    public Entity[] arrowSpawnPoint = Array.Empty<Entity>();

    /// <summary>Repair cadence of the player hero.</summary>
    public float timer = 0.3f;

    public bool ad;
    public bool allowToSpin = true;
    public float spinTime;
    public float allowToSwipeTimer;

    /// <summary>Characters that touched the player hero.</summary>
    public List<SimpleSampleCharacterControl> targs = new();

    /// <summary>The set-up: configures the character from its type and the tuning table.</summary>
    public void OnStart()
    {
        startPos = Transform.Position;
        hpBarTarg = Entity.FindChild("hpBarTarg");
        go = true;
        attackDelayCounter = 0;
    }
}
