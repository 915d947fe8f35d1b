/*
 * Follows one bullet from the origin to a target 4 units away and checks its flight time, the
 * height of its arc and the damage. Set gives the bullet its target and launch entity, and
 * stepping runs until the bullet's entity is gone.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Projectiles;

namespace Orekeep.Game.Tests.Projectiles;

public class BulletTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a target without a character takes nothing; the bullet still ends there
    public void A_bullet_reaches_a_target_4_units_away_about_0_89_s_into_its_pass(bool character)
    {
        Entity? from = null, target = null;
        using var w = Arena.Open(a =>
        {
            from = a.Scene.Create("launch");
            target = character ? a.Dummy("Player", new Vector3(4, 0, 0)).Entity : a.Scene.Create("post");
            target.Transform.Position = new Vector3(4, 0, 0);
        }, win: 2);
        w.Step();
        var b = w.Scene.Instantiate(Arena.In(w).Shots.Bullet, Vector3.Zero, Quaternion.Identity).GetComponent<BulletLogic>()!;
        b.Set(target, from);
        var start = Clock.TimeAsDouble;
        var top = 0f;
        // The stop condition also samples the height on each frame, and reads it only while the
        // bullet exists. The highest sample must come just under 0.5.
        var end = Arena.StepUntil(w, () =>
        {
            if (Entity.Exists(b.Entity)) top = MathF.Max(top, b.Transform.Position.Y);
            return !Entity.Exists(b.Entity);
        }, 2);
        Assert.InRange(end - start, 0.87, 0.92);
        Assert.InRange(top, 0.49f, 0.5f);
        if (character) Assert.Equal(95, target!.GetComponent<Orekeep.Game.Characters.SimpleSampleCharacterControl>()!.hp);
        Assert.Empty(w.Errors);
    }
}
