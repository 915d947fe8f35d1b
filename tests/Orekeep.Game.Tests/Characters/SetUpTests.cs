/*
 * Checks what a character looks like once it has been set up, for a type placed from a template as
 * well as for a soldier made by SpawnUnit. Tests open a small world through Arena.Open, whose
 * callback changes tuning or the template and places the figure; the assertions then read the
 * finished component, its entity and the manager's lists. Most of them never step the world, so
 * they see set-up alone. The SpawnUnit and None tests do step it, because they depend on the
 * second set-up pass or on what the frames afterwards leave untouched.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Navigation;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Match;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Game.Tests.Characters;

public class SetUpTests
{
    // Every side and kind gets its own value, so a figure reading the wrong slot shows it.
    private static void DistinctTuning(Parameters p)
    {
        // The unit speed arrays are indexed by kind (sword, bow, mage), while the health and
        // damage arrays are indexed by side (player 0, enemy 1). An enemy bowman should therefore
        // read EnemyUnitSpeed[1] = 2.2, ArcherHP[1] = 22 and ArcherDMG[1] = 52; a swapped index
        // gives a number that matches no other slot.
        p.PlayerSpeed = 4.75f;
        p.EnemySpeed = 3.75f;
        p.PlayerUnitSpeed = new[] { 1.1f, 1.2f, 1.3f };
        p.EnemyUnitSpeed = new[] { 2.1f, 2.2f, 2.3f };
        p.PlayerHP = new[] { 301, 302 };
        p.SwordManHP = new[] { 11, 12 };
        p.ArcherHP = new[] { 21, 22 };
        p.MageHP = new[] { 31, 32 };
        p.SwordManDMG = new[] { 41, 42 };
        p.ArcherDMG = new[] { 51, 52 };
        p.MageDMG = new[] { 61, 62 };
        // The attack distances have one value per kind, shared by both sides. The swordsmen's 1.5
        // and the heroes' 2 expected below are not set here, and neither are the attack delays.
        p.ArcherAttackDist = 5.5f;
        p.MageAttackDist = 4.25f;
    }

    [Theory]
    [InlineData(UnitType.Player, GameLayers.PlayerHero, "Player", 0, false, 4.75f, 2f, 0.5f, 301, 0)]
    [InlineData(UnitType.Enemy, GameLayers.EnemyHero, "Enemy", 1, true, 3.75f, 2f, 0.5f, 302, 0)]
    [InlineData(UnitType.PlayerSword, GameLayers.PlayerUnits, "Player", 0, true, 1.1f, 1.5f, 1f, 11, 41)]
    [InlineData(UnitType.EnemySword, GameLayers.EnemyUnits, "Enemy", 1, true, 2.1f, 1.5f, 1f, 12, 42)]
    [InlineData(UnitType.PlayerBow, GameLayers.PlayerUnits, "Player", 0, true, 1.2f, 5.5f, 1f, 21, 51)]
    [InlineData(UnitType.EnemyBow, GameLayers.EnemyUnits, "Enemy", 1, true, 2.2f, 5.5f, 1f, 22, 52)]
    [InlineData(UnitType.PlayerMage, GameLayers.PlayerUnits, "Player", 0, true, 1.3f, 4.25f, 1f, 31, 61)]
    [InlineData(UnitType.EnemyMage, GameLayers.EnemyUnits, "Enemy", 1, true, 2.3f, 4.25f, 1f, 32, 62)]
    public void Set_up_configures_each_type(UnitType type, int layer, string tag, int side, bool agentOn, float speed,
        float reach, float delay, float health, int dmg)
    {
        SimpleSampleCharacterControl c = null!;
        using var w = Arena.Open(a =>
        {
            // Tuning is changed before the figure is made, so set-up cannot read the default
            // numbers.
            DistinctTuning(a.Tuning);
            c = a.Figure(type, new Vector3(2, 0, 3));
        }, resultTest: true);

        Assert.True(c.go);
        // The layer has to reach the whole entity tree, not just the root.
        Assert.All(c.Entity.SelfAndDescendants(), e => Assert.Equal(layer, e.Layer));
        Assert.Equal(tag, c.Entity.Tag);
        Assert.Same(c.charMaterials[side], c.skin!.SharedMaterial);
        var agent = c.Entity.GetComponent<NavAgent>()!;
        Assert.Same(agent, c.navAgent);
        Assert.Equal(agentOn, agent.Enabled);
        // The player's hero has its NavAgent switched off and moves by its own m_moveSpeed; the
        // other types, the enemy hero included, carry their speed on the agent.
        Assert.Equal(speed, type == UnitType.Player ? c.m_moveSpeed : agent.Speed);
        Assert.Equal(reach, c.attackDist);
        Assert.Equal(delay, c.attackDelay);
        Assert.Equal(health, c.hp);
        Assert.Equal(health, c.fullhp);
        // Heroes expect 0 here: their strikes take the amount from the tuning's PlayerDMG, not
        // from this field.
        Assert.Equal(dmg, c.dmg);
        Assert.Equal(new Vector3(2, 0, 3), c.startPos);
        Assert.Same(c.Entity.FindChild("hpBarTarg"), c.hpBarTarg);
        Assert.Equal(c.IsHero, c.hpBar != null);
        // The player's own health bar is drawn over every other widget of the world (price tags, cost badges).
        if (c.hpBar != null)
            Assert.Equal(type == UnitType.Player ? CanvasLayer.WorldTop : CanvasLayer.World, c.hpBar.Entity.GetComponent<ScreenRect>()!.Layer);
        Assert.Equal(1, Arena.Count(w.Manager.targetList, c.Entity));
        // Heroes are entered in both lists, soldiers placed this way only in targetList.
        Assert.Equal(c.IsHero ? 1 : 0, Arena.Count(w.Manager.towerList, c.Entity));
    }

    [Fact]
    public void The_player_hero_finds_its_controls_and_hides_its_trail()
    {
        SimpleSampleCharacterControl c = null!;
        using var w = Arena.Open(a => c = a.Figure(UnitType.Player), resultTest: true);

        Assert.Same(w.Scene.FindWithTag("stone")!.GetComponent<Engine.UI.Label>(), c.stoneCounter);
        Assert.Same(w.Scene.FindWithTag("gold")!.GetComponent<Engine.UI.Label>(), c.goldCounter);
        Assert.Same(w.Scene.FindWithTag("joystick")!.GetComponent<Engine.UI.VirtualJoystick>(), c.joystick);
        Assert.Same(w.Scene.FindWithTag("FollowCam"), c.FollowCam);
        Assert.Same(w.Camera, c.RealCam);
        Assert.False(c.trial!.ActiveSelf);
        Assert.True(c.bc!.Enabled);
    }

    /// <summary>
    /// The scene name decides whether renderers are recoloured, the template's tag picks the
    /// colours, and the type picks the final tag and skin. In the first row a Player tagged "Enemy"
    /// gets a red cape and the "hpBarRed" widget, yet ends up tagged "Player" with
    /// charMaterials[0].
    /// </summary>
    [Theory]
    [InlineData("MedivalRealistic", UnitType.Player, "Enemy", true)]
    [InlineData("MedivalRealistic", UnitType.Enemy, "Player", true)]
    [InlineData("MedivalRealistic", UnitType.EnemyMage, "Player", true)]
    [InlineData("Main", UnitType.Player, "Enemy", false)]
    public void A_template_tagged_against_its_type_is_coloured_by_the_old_tag_and_tagged_by_its_type(
        string sceneName, UnitType type, string templateTag, bool recoloured)
    {
        SimpleSampleCharacterControl c = null!;
        SkinnedRenderer cape = null!, hidden = null!, inner = null!;
        using var w = Arena.Open(a =>
        {
            // The tag and the extra renderers go onto the template before it is placed, so set-up
            // already finds them.
            var t = a.Template(type);
            t.Tag = templateTag;
            cape = Skinned(t, "cape");
            // Only a renderer's own flag counts: one switched off is skipped, one under a switched-off parent is not.
            var off = new Entity("hidden");
            t.AddChild(off);
            hidden = off.AddComponent<SkinnedRenderer>();
            hidden.SharedMaterials = new[] { new Material("hidden", Color.White) };
            inner = Skinned(off, "inner");
            off.SetActive(false);
            c = a.Place(t);
        }, resultTest: true, sceneName: sceneName);

        var playerColours = templateTag == "Player";
        if (recoloured)
        {
            foreach (var r in new[] { cape, inner })
            {
                Assert.Equal(playerColours ? c.mainBlue : c.mainRed, r.SharedMaterial.GetColor(MaterialKeys.PrimaryColour));
                Assert.Equal(playerColours ? c.subBlue : c.subRed, r.SharedMaterial.GetColor(MaterialKeys.SecondaryColour));
            }
            // The list mr is filled only where recolouring happens; in "Main" it stays empty and
            // the cape's material never gains the colour key.
            Assert.Contains(cape, c.mr);
        }
        else
        {
            Assert.Empty(c.mr);
            Assert.False(cape.SharedMaterial.HasColor(MaterialKeys.PrimaryColour));
        }
        Assert.False(hidden.SharedMaterial.HasColor(MaterialKeys.PrimaryColour));

        // Worked out from the type alone, so it differs from the template's tag in these rows.
        var typeSide = type is UnitType.Player or UnitType.PlayerSword or UnitType.PlayerBow or UnitType.PlayerMage ? 0 : 1;
        Assert.Equal(typeSide == 0 ? "Player" : "Enemy", c.Entity.Tag);
        Assert.Same(c.charMaterials[typeSide], c.skin!.SharedMaterial);
        // The health widget is made before the hero is retagged.
        if (c.IsHero) Assert.Equal(playerColours ? "hpBarBlue" : "hpBarRed", c.hpBar!.Entity.Name);
    }

    private static SkinnedRenderer Skinned(Entity parent, string name)
    {
        var e = new Entity(name);
        parent.AddChild(e);
        var r = e.AddComponent<SkinnedRenderer>();
        // Each renderer gets a material of its own, so a colour written through one cannot show up
        // on another and hide a skipped renderer.
        r.SharedMaterials = new[] { new Material(name, Color.White) };
        return r;
    }

    /// <summary>
    /// The stack count shows that many pieces from the front: 2 gives on, on, off. Soldiers show
    /// none, even with a stack of 3.
    /// </summary>
    [Theory]
    [InlineData(UnitType.Player, 0, new[] { false, false, false })]
    [InlineData(UnitType.Player, 2, new[] { true, true, false })]
    [InlineData(UnitType.Enemy, 2, new[] { true, true, false })]
    [InlineData(UnitType.PlayerSword, 2, new[] { false, false, false })]
    [InlineData(UnitType.EnemyMage, 3, new[] { false, false, false })]
    public void The_backpack_shows_the_heroes_stack_and_never_a_soldiers(UnitType type, int stack, bool[] shown)
    {
        SimpleSampleCharacterControl c = null!;
        using var w = Arena.Open(a =>
        {
            var t = a.Template(type);
            t.GetComponent<SimpleSampleCharacterControl>()!.stack = stack;
            c = a.Place(t);
        }, resultTest: true);

        var pieces = c.backpack!.Children;
        // After a single set-up, stacks holds the pieces in child order, hidden ones too.
        Assert.Equal(pieces.ToArray(), c.stacks);
        Assert.Equal(shown, pieces.Select(p => p.ActiveSelf).ToArray());
    }

    [Fact]
    public void A_soldier_made_by_SpawnUnit_is_set_up_twice_and_enters_the_target_list_once_by_itself()
    {
        using var w = Arena.Open(resultTest: true);
        // The arguments true and 1 yield an enemy archer, hence ArcherHP[1] and the "Enemy" tag
        // below.
        var soldier = w.Manager.SpawnUnit(true, 1, new Vector3(1, 0, 1));
        var c = soldier.GetComponent<SimpleSampleCharacterControl>()!;
        // Already true before any step, so the first pass ran inside SpawnUnit.
        Assert.True(c.go);
        // Hurt between the two passes: the engine's start sets it up again at full health.
        c.Damage(10, null);
        w.Step();

        // Without the second pass health would still be 10 short of full.
        Assert.Equal(w.Tuning.ArcherHP[1], c.hp);
        Assert.Equal(c.fullhp, c.hp);
        Assert.True(c.go);
        Assert.True(c.alive);
        Assert.Equal("Enemy", soldier.Tag);
        // One entry from the set-up (added without duplicates), one from SpawnUnit.
        Assert.Equal(2, Arena.Count(w.Manager.targetList, soldier));
        // Set-up alone leaves soldiers out of towerList, so this entry comes from SpawnUnit.
        Assert.Equal(1, Arena.Count(w.Manager.towerList, soldier));
        // The second pass only finds the pieces the first one left showing.
        Assert.Empty(c.stacks);
        Assert.All(c.backpack!.Children, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void A_character_of_type_None_is_only_marked_set_up_and_then_does_nothing()
    {
        SimpleSampleCharacterControl c = null!;
        Entity foe = null!;
        using var w = Arena.Open(a =>
        {
            var t = a.Template(UnitType.PlayerSword);
            t.GetComponent<SimpleSampleCharacterControl>()!.unitType = UnitType.None;
            t.Tag = "Untagged";
            c = a.Place(t);
            // An enemy-tagged entry in the target list gives the figure something to pick, so a
            // null unitTarg shows that it does not look for one.
            foe = a.Scene.Create("foe");
            foe.Tag = "Enemy";
            a.Manager.targetList.Add(foe);
        }, resultTest: true);
        var body = c.Entity.GetComponent<Engine.Physics.RigidBody>()!;
        body.Velocity = new Vector3(1, 0, 0);
        w.Step(3);

        Assert.True(c.go);
        Assert.Equal(0, c.hp);
        Assert.Equal(0, c.attackDist);
        Assert.Equal("Untagged", c.Entity.Tag);
        Assert.All(c.Entity.SelfAndDescendants(), e => Assert.Equal(0, e.Layer));
        Assert.False(c.navAgent!.Enabled);
        Assert.Null(c.hpBar);
        Assert.DoesNotContain(c.Entity, w.Manager.targetList);
        Assert.Null(c.unitTarg);
        // The velocity of 1 along x is cleared before it shifts the figure, which is still at the
        // origin after three frames.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, c.Transform.Position);
        Assert.Empty(w.Errors);
    }
}
