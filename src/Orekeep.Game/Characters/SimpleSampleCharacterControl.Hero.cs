/*
 * Runs the player hero's frame while it lives and the match is undecided, and holds the small
 * calls that change what it carries. PlayerUpdate first advances the spin cycle, then refreshes
 * the widgets, moves the camera, steers and heals. The cycle is shared with PlayerContact, which
 * starts a spin by setting spinTime and clearing allowToSpin; the countdown and the way back to
 * readiness are handled here.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Match;

namespace Orekeep.Game.Characters;

public sealed partial class SimpleSampleCharacterControl
{
    /// <summary>
    /// The strike box is centred at z 1 with depth 2, so it spans z 0 to 2; the spin box is centred
    /// on the hero and spans 1.5 to each side in x and z.
    /// </summary>
    private static readonly Vector3 StrikeCenter = new(0, 1, 1);
    private static readonly Vector3 StrikeSize = new(0.5f, 0.5f, 2);
    private static readonly Vector3 SpinCenter = new(0, 1, 0);
    private static readonly Vector3 SpinSize = new(3, 0.5f, 3);

    /// <summary>The player hero's frame: spin timing, widgets, counters, camera, joystick steering, healing.</summary>
    private void PlayerUpdate()
    {
        var dt = Clock.DeltaTime;
        var gm = GameManager.gameManager!;

        // Forget destroyed targets; the entry that moves into a freed place is looked at next frame.
        for (var i = 0; i < targs.Count; i++)
            if (!Entity.Exists(targs[i])) targs.RemoveAt(i);

        if (!allowToSpin)
        {
            // ad marks the cooldown after a spin. A spin of 3 s is followed by 5 s with the strike
            // shape, and only then is allowToSpin set again, about 8 s after the start.
            if (ad)
            {
                if (allowToSwipeTimer > 0)
                {
                    allowToSwipeTimer -= dt;
                    StrikeShape(false);
                }
                else
                {
                    StrikeShape(false);
                    spinTime = 0;
                    allowToSwipeTimer = 0;
                    ad = false;
                    allowToSpin = true;
                }
            }
            else if (spinTime > 0)
            {
                spinTime -= dt;
                PStimer += dt;
                StrikeShape(true);
                if (PStimer > 0.3f)
                {
                    PStimer = 0;
                    if (animator!.IsInState(0, "sword3")) psSpin?.Play();
                }
            }
            else
            {
                animator!.Play("Movement");
                StrikeShape(false);
                allowToSwipeTimer = 5;
                trial!.SetActive(false);
                ad = true;
            }
        }

        gm.MoveToClickPoint(hpBar!.bar, hpBarTarg!.Transform.Position);
        if (body != null) body.Velocity = default;
        stoneCounter!.Text = stone.ToString(System.Globalization.CultureInfo.InvariantCulture);
        goldCounter!.Text = gold.ToString(System.Globalization.CultureInfo.InvariantCulture);

        FollowCam!.Transform.Position = MathUtil.Slerp(FollowCam.Transform.Position, Transform.Position, 3 * dt);

        var v = joystick!.Vertical;
        var h = joystick.Horizontal;
        var k = MathUtil.Clamp01(dt * m_interpolation);
        m_currentV += (v - m_currentV) * k;
        m_currentH += (h - m_currentH) * k;

        var cam = RealCam!.Transform;
        var d = cam.Forward * m_currentV + cam.Right * m_currentH;
        // The length is taken before flattening, so the camera's tilt does not slow the hero:
        // looking 60 degrees down, a full forward push flattens to 0.5 and is scaled back to 1.
        var len = d.Length();
        d.Y = 0;
        d = MathUtil.Normalized(d) * len;

        // Below this limit the hero keeps its last facing; the eased input has by then brought
        // MoveSpeed close to zero.
        if (d.LengthSquared() >= 1e-10f)
        {
            m_currentDirection = MathUtil.Slerp(m_currentDirection, d, dt * m_interpolation);
            if (m_currentDirection.LengthSquared() > 1e-12f) Transform.Rotation = MathUtil.LookRotation(m_currentDirection, MathUtil.Up);
            Transform.Position += m_currentDirection * m_moveSpeed * dt;
            animator!.SetFloat("MoveSpeed", d.Length());
        }

        if (noDamageTimer > 0) noDamageTimer -= dt;
        else if (healDelayTimer > 0) healDelayTimer -= dt;
        else
        {
            // Damage sets noDamageTimer to 3, so healing waits for 3 s without a hit, then gives a
            // fifth of full health per second. Heal may overshoot: at 95 of 100 it gives 115, and
            // the next call snaps back to 100.
            Heal((int)(fullhp / 100f * 20f));
            healDelayTimer = 1;
        }
    }

    private void StrikeShape(bool spin)
    {
        bc!.Center = spin ? SpinCenter : StrikeCenter;
        bc.Size = spin ? SpinSize : StrikeSize;
    }

    /// <summary>One more stone carried.</summary>
    public void PlusStone() => stone++;

    /// <summary>One more gold carried.</summary>
    public void PlusGold() => gold++;

    /// <summary>Pays <paramref name="a"/> gold without a check (the spawner checks first).</summary>
    public void buyUnit(int a) => gold -= a;

    /// <summary>Shows one more backpack piece.</summary>
    public void PlusOneStack()
    {
        stack++;
        RefreshStack();
    }
}
