using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;
using Orekeep.Game.Content;
using Orekeep.Game.Content.Templates;
using Orekeep.Game.Match;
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

    /// <summary>Construction dust, played on every second payment.</summary>
    public ParticleSystem? dust;

    /// <summary>Draws the range ring.</summary>
    public LineRenderer? lr;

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

    public Color blue = Palette.Blue;
    public Color red = Palette.Red;
    public List<Renderer> mr = new();
    public Vector3 ar;
    public bool attacking;
    public float attackingTimer = 1;
    public float spawnUnitTimer = 2;

    /// <summary>The set of the plot's own kind.</summary>
    private Entity[] Set => buildType == BuildingType.Archer ? archer : mage;

    private Color SideColor => Entity.Tag == Tags.Player ? blue : red;

    protected override void Started()
    {
        var gm = GameManager.gameManager!;
        hpBarTarg = Entity.FindChild("hpBarTarg");
        curc = Entity.FindChild("curc");
        ar = hpBarTarg!.Transform.Position;
        if (requiredBa != null) Scene!.Destroy(requiredBa);
        requiredBa = gm.GetRequiredBar(this);
        gm.AddToList(Entity);
        if (buildType == BuildingType.Archer)
        {
            archer[0].SetActive(true);
            stoneNeeded = stoneNeededCounter = gm.stoneArcher;
        }
        else
        {
            mage[0].SetActive(true);
            stoneNeeded = stoneNeededCounter = gm.stoneMage;
        }
        gm.towers.Add(Entity);
    }

    /// <summary>Applies the side in <see cref="towerType"/> and reloads health, range and delay.</summary>
    public void OnStart()
    {
        var p = Parameters.parameters!;
        hp = fullhp = p.TowerHP;
        shootingDist = p.TowerDist;
        shootingDelay = p.TowerAttackDelay;
        if (towerType == TowerType.None) return;
        var i = towerType == TowerType.Enemy ? 1 : 0;
        sphere!.SharedMaterial = materials[i];
        side = i == 1;
        Entity.Tag = i == 1 ? Tags.Enemy : Tags.Player;
        plate!.SharedMaterial = plateMaterials[i];
        hats[0].SharedMaterial = harsMaterials[i];
        hats[1].SharedMaterial = harsMaterials[i];
    }

    /// <summary>The construction stage of <paramref name="cur"/> stones still owed of <paramref name="max"/>: 3, 2, 1, or 0 when finished.</summary>
    internal static int get(float cur, float max) => (int)MathF.Ceiling(cur / (max / 3f));

    /// <summary>Shows the construction stage that belongs to the stones still owed.</summary>
    public void Build()
    {
        var stage = get(stoneNeededCounter, stoneNeeded);
        Log.Info($"{stoneNeededCounter}  {stoneNeeded}  {stage}");
        var set = Set;
        var archerPlot = buildType == BuildingType.Archer;
        switch (stage)
        {
            case 3:
                if (Entity.Tag == Tags.Enemy && Entity.Exists(requiredBa)) Scene!.Destroy(requiredBa!.Entity);
                set[0].SetActive(false);
                set[1].SetActive(true);
                if (ArtVariant.Default.IsActive) Recolour(set[1]);
                if (ArtVariant.Realistic.IsActive) RealisticRecolour();
                break;
            case 2:
                set[2].SetActive(true);
                if (archerPlot && set[2].GetComponent<Renderer>() != null && ArtVariant.Default.IsActive) Recolour(set[2]);
                if (ArtVariant.Realistic.IsActive) RealisticRecolour();
                break;
            case 1:
                set[3].SetActive(true);
                if (!archerPlot && ArtVariant.Default.IsActive) Recolour(set[3]);
                if (ArtVariant.Realistic.IsActive) RealisticRecolour();
                break;
            case 0:
                Finish(set, archerPlot);
                break;
        }
        if (stoneNeededCounter % 2 == 0) dust?.Play();
        if (stage is >= 0 and <= 3) Audio.Play(stage == 0 ? SoundCue.TowerFinished : SoundCue.BuildStage, Transform.Position);
    }

    /// <summary>
    /// Pays every stone of the price at once, as a payment zone would one by one: the tower goes through each
    /// construction stage within this call and stands finished.
    /// </summary>
    public void PayOff() => PayOff(stoneNeeded, logged: false);

    // A fallen tower is rebuilt at the price it has now, with a log line per stone.
    private void PayOff(int price, bool logged)
    {
        for (var n = price - 1; n >= 0; n--)
        {
            if (logged) Log.Info($"{n} @");
            stoneNeededCounter = n;
            Build();
        }
    }

    private void Finish(Entity[] set, bool archerPlot)
    {
        set[4].SetActive(true);
        set[5].SetActive(true);
        var color = SideColor;
        if (ArtVariant.Military.IsActive)
        {
            foreach (var r in set[4].GetComponentsInChildren<Renderer>(includeInactive: true)) r.Material.Color = color;
        }
        else if (archerPlot)
        {
            var body = set[4].GetComponent<Renderer>()!.Materials;
            body[0].Color = color;
            body[1].Color = color;
        }
        var player = Entity.Tag == Tags.Player;
        mage[5].GetComponentInChildren<SkinnedRenderer>(includeInactive: true)!.SharedMaterial = charMaterials[player ? 0 : 1];
        archer[5].GetComponentInChildren<SkinnedRenderer>(includeInactive: true)!.SharedMaterial = charMaterials[player ? 0 : 1];
        hpBa = GameManager.gameManager!.GetHpBar(this);
        lr!.SharedMaterial = materials[player ? 0 : 1];
        DrawCircle(100, shootingDist);
        builded = true;
        shootingTimer = shootingDelay;
        hpBarTarg!.Transform.Position = ar + new Vector3(0, 1, 0);
        if (player)
        {
            var canvasEntity = Scene!.Find(Canvas.EntityName)!;
            var copy = Scene.Instantiate(pointer!, new Vector3(Screen.Width / 2, Screen.Height / 2, 0), Quaternion.Identity, canvasEntity);
            copy.GetComponent<Follower>()!.Set(Entity, true);
            if (Entity.Exists(requiredBa)) Scene.Destroy(requiredBa!.Entity);
        }
        hpBa.Show(fullhp, hp, player);
    }

    // The accent material (index 1) of the element's renderer takes the side colour.
    private void Recolour(Entity element) => element.GetComponent<Renderer>()!.Materials[1].Color = SideColor;

    private void RealisticRecolour()
    {
        var root = Set[0].Parent;
        GetAllChilds(mr, root);
        Log.Info(mr.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var r in mr)
        {
            foreach (var m in r.Materials)
            {
                if (!m.Name.StartsWith('r')) continue;
                Log.Info(m.Name);
                m.SetColor(MaterialKeys.AlbedoColour, SideColor);
                break;
            }
        }
        mr.Clear();
    }

    /// <summary>Appends renderers of <paramref name="obj"/> and its descendants whose object's name starts with "t".</summary>
    private static void GetAllChilds(List<Renderer> list, Entity? obj)
    {
        if (obj == null) return;
        if (obj.GetComponent<Renderer>() is { } r && obj.Name.StartsWith('t')) list.Add(r);
        foreach (var child in obj.Children) GetAllChilds(list, child);
    }

    /// <summary>The range ring: <paramref name="steps"/> + 1 points on the ground around the tower, the last closing it.</summary>
    private void DrawCircle(int steps, float radius)
    {
        var points = new Vector3[steps + 1];
        var pos = Transform.Position;
        for (var i = 0; i < steps; i++)
        {
            var angle = (float)i / steps * 2f * 3.1415927f;
            points[i] = new Vector3(MathF.Cos(angle) * radius + pos.X, 0, MathF.Sin(angle) * radius + pos.Z);
        }
        points[steps] = points[0];
        lr!.Positions = points;
    }
}
