using System.Numerics;
using Orekeep.Engine.Animation;
using Orekeep.Engine.Core;
using Orekeep.Engine.Navigation;
using Orekeep.Engine.Physics;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;
using Orekeep.Game.Buildings;
using Orekeep.Game.Content;
using Orekeep.Game.Content.Templates;
using Orekeep.Game.Match;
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

    /// <summary>
    /// The name of the player's hero in a scene: the death screen's revival, pointers, pieces on their way to it
    /// and the bot find it by this name.
    /// </summary>
    public const string PlayerHeroName = "Player new";

    /// <summary>Role of this character, set on the template.</summary>
    public UnitType unitType = UnitType.None;

    /// <summary>Body materials by side: [0] player, [1] enemy.</summary>
    public Material[] charMaterials = Array.Empty<Material>();

    /// <summary>Body renderer that takes the side material at set-up.</summary>
    public SkinnedRenderer? skin;

    /// <summary>Plays the figure's states ("Movement", "Death", …).</summary>
    public Animator? animator;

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

    /// <summary>Steering input of the player hero.</summary>
    public VirtualJoystick? joystick;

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

    /// <summary>The object's navigation agent.</summary>
    public NavAgent? navAgent;

    public float attackDist;
    public float attackDelay;
    public Vector3 startPos;

    /// <summary>Weapon trail of the player hero.</summary>
    public Entity? trial;

    /// <summary>Muzzle effect of an archer, played by its arrow in the military art variant.</summary>
    public ParticleSystem? ps;

    public Color mainRed = Palette.SkinMainRed;
    public Color subRed = Palette.SkinSubRed;
    public Color mainBlue = Palette.SkinMainBlue;
    public Color subBlue = Palette.SkinSubBlue;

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

    /// <summary>Strike box of a hero (a trigger in front of it).</summary>
    public BoxCollider? bc;

    /// <summary>Spin effect of the player hero.</summary>
    public ParticleSystem? psSpin;

    /// <summary>Repair cadence of the player hero.</summary>
    public float timer = 0.3f;

    public bool ad;
    public bool allowToSpin = true;
    public float spinTime;
    public float allowToSwipeTimer;

    /// <summary>Characters that touched the player hero.</summary>
    public List<SimpleSampleCharacterControl> targs = new();

    private RigidBody? body;
    private CapsuleCollider? capsule;

    /// <summary>True for the six soldier kinds.</summary>
    public bool IsSoldier => IsSoldierType(unitType);

    /// <summary>True for the two heroes.</summary>
    public bool IsHero => IsHeroType(unitType);

    /// <summary>The soldier kind: 0 sword, 1 bow, 2 mage (heroes and None read 0).</summary>
    public int Kind => KindOf(unitType);

    /// <summary>True for the six soldier kinds.</summary>
    public static bool IsSoldierType(UnitType type) => type is >= UnitType.PlayerSword and <= UnitType.EnemyMage;

    /// <summary>True for the two heroes.</summary>
    public static bool IsHeroType(UnitType type) => type is UnitType.Player or UnitType.Enemy;

    /// <summary>The side index of a role: 1 for the enemy hero and the enemy's soldiers, 0 for the rest.</summary>
    public static int SideOf(UnitType type) => type is UnitType.Enemy or UnitType.EnemySword or UnitType.EnemyBow or UnitType.EnemyMage ? 1 : 0;

    /// <summary>The soldier kind of a role: 0 sword, 1 bow, 2 mage (heroes and None read 0).</summary>
    public static int KindOf(UnitType type) => type switch
    {
        UnitType.PlayerBow or UnitType.EnemyBow => 1,
        UnitType.PlayerMage or UnitType.EnemyMage => 2,
        _ => 0,
    };

    /// <summary>The soldier of side index <paramref name="side"/> (0 the player's, 1 the enemy's) and kind <paramref name="kind"/>.</summary>
    public static UnitType SoldierType(int side, int kind) => (side, kind) switch
    {
        (0, 0) => UnitType.PlayerSword,
        (0, 1) => UnitType.PlayerBow,
        (0, _) => UnitType.PlayerMage,
        (_, 0) => UnitType.EnemySword,
        (_, 1) => UnitType.EnemyBow,
        _ => UnitType.EnemyMage,
    };

    protected override void Created()
    {
        body = Entity.GetComponent<RigidBody>();
        capsule = Entity.GetComponent<CapsuleCollider>();
    }

    protected override void Started()
    {
        if (ArtVariant.Realistic.IsActive)
        {
            GetAllChilds(mr, main);
            var player = Entity.Tag == Tags.Player;
            SkinTint.Tint(mr, player ? mainBlue : mainRed, player ? subBlue : subRed);
        }
        OnStart();
    }

    /// <summary>The set-up: configures the character from its type and the tuning table and registers it.</summary>
    public void OnStart()
    {
        startPos = Transform.Position;
        navAgent = Entity.GetComponent<NavAgent>();
        hpBarTarg = Entity.FindChild("hpBarTarg");
        var gm = GameManager.gameManager!;
        var p = Parameters.parameters!;
        var scene = Scene!;
        switch (unitType)
        {
            case UnitType.Player:
                trial!.SetActive(false);
                navAgent!.Enabled = false;
                SetLayerRecursively(Entity, GameLayers.PlayerHero);
                m_moveSpeed = p.PlayerSpeed;
                stoneCounter = scene.FindWithTag("stone")!.GetComponent<Label>();
                goldCounter = scene.FindWithTag("gold")!.GetComponent<Label>();
                hpBar = gm.GetHpBar(this);
                joystick = scene.FindWithTag("joystick")!.GetComponent<VirtualJoystick>();
                FollowCam = scene.FindWithTag("FollowCam");
                RealCam = scene.FindWithTag(Camera.MainTag)!.GetComponent<Camera>();
                CollectBackpack(hide: false);
                skin!.SharedMaterial = charMaterials[0];
                Entity.Tag = Tags.Player;
                attackDist = 2;
                attackDelay = 0.5f;
                hp = fullhp = p.PlayerHP[0];
                bc!.Enabled = true;
                RefreshStack();
                gm.towerList.Add(Entity);
                gm.targetList.Add(Entity);
                break;
            case UnitType.Enemy:
                SetLayerRecursively(Entity, GameLayers.EnemyHero);
                navAgent!.Enabled = true;
                navAgent.Speed = p.EnemySpeed;
                hpBar = gm.GetHpBar(this);
                CollectBackpack(hide: false);
                skin!.SharedMaterial = charMaterials[1];
                Entity.Tag = Tags.Enemy;
                attackDist = 2;
                attackDelay = 0.5f;
                hp = fullhp = p.PlayerHP[1];
                RefreshStack();
                gm.towerList.Add(Entity);
                gm.targetList.Add(Entity);
                break;
            case UnitType.None:
                break;
            default:
                SetUpSoldier(gm, p);
                break;
        }
        go = true;
        attackDelayCounter = 0;
    }

    private void SetUpSoldier(GameManager gm, Parameters p)
    {
        var side = SideOf(unitType);
        var enemySide = side == 1;
        var kind = Kind;
        SetLayerRecursively(Entity, enemySide ? GameLayers.EnemyUnits : GameLayers.PlayerUnits);
        navAgent!.Enabled = true;
        navAgent.Speed = (enemySide ? p.EnemyUnitSpeed : p.PlayerUnitSpeed)[kind];
        gm.AddToList(Entity);
        CollectBackpack(hide: true);
        skin!.SharedMaterial = charMaterials[side];
        Entity.Tag = enemySide ? Tags.Enemy : Tags.Player;
        attackDelay = 1;
        switch (kind)
        {
            case 0:
                attackDist = 1.5f;
                hp = fullhp = p.SwordManHP[side];
                dmg = p.SwordManDMG[side];
                break;
            case 1:
                attackDist = p.ArcherAttackDist;
                hp = fullhp = p.ArcherHP[side];
                dmg = p.ArcherDMG[side];
                break;
            default:
                attackDist = p.MageAttackDist;
                hp = fullhp = p.MageHP[side];
                dmg = p.MageDMG[side];
                break;
        }
    }

    // The backpack pieces are the box colliders on active objects under the backpack, in hierarchy order.
    private void CollectBackpack(bool hide)
    {
        var colliders = backpack!.GetComponentsInChildren<BoxCollider>();
        stacks = new Entity[colliders.Count];
        for (var i = 0; i < colliders.Count; i++)
        {
            stacks[i] = colliders[i].Entity;
            if (hide) stacks[i].SetActive(false);
        }
    }

    /// <summary>Appends the skinned renderers of <paramref name="obj"/> and its descendants whose own flag is active.</summary>
    private static void GetAllChilds(List<SkinnedRenderer> list, Entity? obj) => SkinTint.Collect(list, obj);

    private static void SetLayerRecursively(Entity? obj, int newLayer)
    {
        if (obj == null) return;
        obj.Layer = newLayer;
        foreach (var child in obj.Children) SetLayerRecursively(child, newLayer);
    }

    /// <summary>Shows the first <see cref="stack"/> backpack pieces (heroes only).</summary>
    private void RefreshStack()
    {
        if (!IsHero) return;
        foreach (var s in stacks) s.SetActive(false);
        for (var i = 0; i < stack && i < stacks.Length; i++) stacks[i].SetActive(true);
    }
}
