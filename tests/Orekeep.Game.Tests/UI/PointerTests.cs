using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.UI;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.UI;

namespace Orekeep.Game.Tests.UI;

public class PointerTests
{
    private sealed record View(TestWorld World, SpawnerLogic Spawner, Follower Pointer, Entity Hero);

    /// <summary>A player spawner at <paramref name="at"/> with its pointer; the hero stands at the origin, the camera looks at it.</summary>
    private static View Build(Vector3 at, Vector3 hero = default)
    {
        SpawnerLogic? sp = null;
        Entity? h = null;
        var w = Arena.Open(a =>
        {
            h = a.Figure(SimpleSampleCharacterControl.UnitType.Player, hero).Entity;
            sp = a.Spawner(SpawnerLogic.SpawnType.Player, at);
        }, win: 2);
        w.Step();
        return new View(w, sp!, w.Scene.FindAll<Follower>().Single(), h!);
    }

    // Rows: where the building lies from the hero on the ground; the pointer's screen rotation (counter-clockwise).
    [Theory]
    [InlineData(0f, 5f, 0f)] // straight ahead along +z: up
    [InlineData(5f, 0f, -90f)] // to the right along +x
    [InlineData(0f, -5f, 180f)] // behind: ±180
    [InlineData(-5f, 5f, 45f)]
    public void The_pointer_turns_from_the_hero_toward_its_building(float dx, float dz, float degrees)
    {
        var (w, _, pointer, _) = Build(new Vector3(3 + dx, 0, -2 + dz), hero: new Vector3(3, 0, -2));
        using var _ = w;
        w.Step();
        Assert.Equal(0, Math.IEEERemainder(pointer.rt!.Rotation - degrees, 360), 3);
        Assert.Equal(Vector2.Zero, pointer.rt.LocalPosition);
        Assert.Same(w.Canvas, pointer.Entity.Parent);
    }

    // Rows: whether the building is in view, whether it is under attack; whether the pointer lights up.
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, false)]
    public void The_pointer_lights_up_only_while_its_building_is_attacked_out_of_view(bool inView, bool attacked, bool lit)
    {
        var (w, sp, pointer, _) = Build(inView ? Vector3.Zero : new Vector3(60, 0, 60));
        using var _ = w;
        Assert.Equal(inView, w.Camera.IsVisible(pointer.r!.Bounds));
        sp.attacking = attacked;
        w.Step();
        Assert.Equal(lit, pointer.pointer!.Enabled);
        Assert.Equal(lit, pointer.anim!.Enabled);
    }

    [Fact]
    public void A_lit_pointer_stays_lit_in_view_until_the_attack_window_closes()
    {
        var (w, sp, pointer, _) = Build(new Vector3(60, 0, 60));
        using var _ = w;
        sp.attacking = true;
        w.Step();
        Assert.True(pointer.pointer!.Enabled);
        sp.Transform.Position = Vector3.Zero;
        w.Step();
        Assert.True(pointer.pointer.Enabled);
        Arena.StepUntil(w, () => !sp.attacking, 1.1);
        w.Step();
        Assert.False(pointer.pointer.Enabled);
    }

    [Fact]
    public void The_first_pointer_to_light_up_is_explained_once_in_a_match()
    {
        var (w, sp, pointer, _) = Build(new Vector3(60, 0, 60));
        using var _ = w;
        var notice = w.Scene.FindFirst<AttackNotice>()!;
        Assert.Same(notice, pointer.notice);
        Assert.False(notice.line!.ActiveSelf);
        w.Step(30);
        Assert.False(notice.line.ActiveSelf);

        sp.attacking = true;
        w.Step();
        Assert.True(notice.line.ActiveSelf);
        Assert.Equal("Your building is under attack", notice.line.GetComponentInChildren<Label>()!.Text);
        w.StepSeconds(notice.seconds + 0.1);
        Assert.False(notice.line.ActiveSelf);

        // The pointer goes out and lights up again: no second explanation.
        sp.attacking = false;
        w.Step();
        Assert.False(pointer.pointer!.Enabled);
        sp.attacking = true;
        w.Step();
        Assert.True(pointer.pointer.Enabled);
        Assert.False(notice.line.ActiveSelf);
    }
}
