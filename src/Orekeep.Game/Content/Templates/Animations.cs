/*
 * Builds the animator controllers for heroes and soldiers, tower figures, counter icons, rocks and
 * the off-screen pointer. The private methods each make one pose clip out of channels addressed to
 * a named child, and the public methods register those clips as named states with a length, a loop
 * flag and perhaps a follow-up state. Figures.Body attaches the result of Figure and creates the
 * children its clips name, so a bone renamed on one side must be renamed on the other.
 */
using System.Numerics;
using Orekeep.Engine.Animation;
using Orekeep.Engine.Core;
using static Orekeep.Engine.Animation.Pose;

namespace Orekeep.Game.Content.Templates;

/// <summary>
/// The animation controllers of the game's figures. Bones are named children of a figure: "hips" (the upper body),
/// "armL", "armR", "legL", "legR"; tower figures and icons have their own.
/// </summary>
public static class Animations
{
    /// <summary>
    /// Turns the bone about the vertical axis in step with the phase: with turns = 1, phase 0.25
    /// gives a quarter turn. A looping state needs a whole number of turns, or the bone jumps when
    /// the loop restarts.
    /// </summary>
    private static PoseChannel Spin(string bone, float turns) =>
        new(bone, rotation: i => Quaternion.CreateFromAxisAngle(MathUtil.Up, i.Phase * turns * MathF.Tau));

    /// <summary>
    /// Each arm shares its phase with the opposite leg, so legL goes with armR and legR with armL,
    /// half a cycle later. The swings are scaled by "MoveSpeed"; the hips bob twice per cycle, once
    /// for each step, and take no such scale.
    /// </summary>
    private static PoseClip Walk() => Clip("walk",
        SwingX("legL", 38, scaleBy: "MoveSpeed"), SwingX("legR", 38, phase: 0.5f, scaleBy: "MoveSpeed"),
        SwingX("armL", 28, phase: 0.5f, scaleBy: "MoveSpeed"), SwingX("armR", 28, scaleBy: "MoveSpeed"),
        Bob("hips", new Vector3(0, 0.04f, 0), cycles: 2));

    /// <summary>
    /// Only the sign of the hips' roll depends on side: 1 rolls by 10, -1 by -10. No key returns to
    /// zero, unlike in the strikes, so the clip ends in the fallen pose.
    /// </summary>
    private static PoseClip Fall(float side) => Clip("fall",
        Keys("hips", (0, Vector3.Zero), (0.7f, new Vector3(-80, 0, side * 10))),
        Shift("hips", Vector3.Zero, new Vector3(0, -0.55f, -0.3f)),
        Keys("legL", (0, Vector3.Zero), (0.7f, new Vector3(-70, 0, 0))),
        Keys("legR", (0, Vector3.Zero), (0.7f, new Vector3(-60, 0, 0))),
        Keys("armL", (0, Vector3.Zero), (0.7f, new Vector3(-150, 0, -20))),
        Keys("armR", (0, Vector3.Zero), (0.7f, new Vector3(-150, 0, 20))));

    /// <summary>
    /// The sideways angle changes sign between wind-up and blow: 30 takes the arm to 30 at 0.35 and
    /// across to -30 at 0.6, and -30 mirrors it. The last keys are zero so that the next state
    /// starts from the rest pose.
    /// </summary>
    private static PoseClip Strike(string name, float sideways) => Clip(name,
        Keys("armR", (0, Vector3.Zero), (0.35f, new Vector3(-150, 0, sideways)), (0.6f, new Vector3(-40, 0, -sideways)), (1, Vector3.Zero)),
        Keys("hips", (0, Vector3.Zero), (0.35f, new Vector3(0, -20, 0)), (0.6f, new Vector3(8, 25, 0)), (1, Vector3.Zero)));

    /// <summary>
    /// The arms come down at 0.7, just when the hips reach their deepest bend of 18.
    /// </summary>
    private static PoseClip Chop() => Clip("pickaxe",
        Keys("armR", (0, Vector3.Zero), (0.4f, new Vector3(-160, 0, 0)), (0.7f, new Vector3(-20, 0, 0)), (1, Vector3.Zero)),
        Keys("armL", (0, Vector3.Zero), (0.4f, new Vector3(-120, 0, 0)), (0.7f, new Vector3(-30, 0, 0)), (1, Vector3.Zero)),
        Keys("hips", (0, Vector3.Zero), (0.7f, new Vector3(18, 0, 0)), (1, Vector3.Zero)));

    private static PoseClip Cheer() => Clip("cheer",
        SwingZ("armL", 12, cycles: 2), SwingZ("armR", 12, cycles: 2, phase: 0.5f),
        Hold("armL", new Vector3(0, 0, -160)), Hold("armR", new Vector3(0, 0, 160)),
        Bob("hips", new Vector3(0, 0.12f, 0), cycles: 2));

    /// <summary>
    /// The left arm, which carries the soldier archer's bow, stays raised from 0.25 to 0.8 while
    /// the right arm pulls back and relaxes. In a state of 0.6 that hold runs from 0.15 to 0.48.
    /// </summary>
    private static PoseClip Draw() => Clip("draw",
        Keys("armL", (0, Vector3.Zero), (0.25f, new Vector3(-90, 56, 0)), (0.8f, new Vector3(-90, 56, 0)), (1, Vector3.Zero)),
        Keys("armR", (0, Vector3.Zero), (0.25f, new Vector3(-90, 20, 0)), (0.3f, new Vector3(-80, 40, 0)), (1, Vector3.Zero)));

    private static PoseClip Cast() => Clip("cast",
        Keys("armR", (0, Vector3.Zero), (0.5f, new Vector3(-170, 0, 0)), (0.8f, new Vector3(-90, 0, 0)), (1, Vector3.Zero)),
        Keys("armL", (0, Vector3.Zero), (0.5f, new Vector3(-60, 0, -30)), (1, Vector3.Zero)));

    /// <summary>Heroes and soldiers: walking, fighting, mining, falling and cheering.</summary>
    public static AnimatorController Figure(string name)
    {
        var c = new AnimatorController(name);
        var b = c.Base;
        b.Add("Movement", 0.8f, loop: true, clip: Walk());
        // Neither loops nor names a next state, so nothing in this table leads a dead figure back
        // to "Movement".
        b.Add("Death", 0.7f, clip: Fall(1));
        b.Add("Cheering", 0.7f, loop: true, clip: Cheer());
        b.Add("sword", 0.45f, next: "Movement", clip: Strike("sword", 20));
        b.Add("sword1", 0.45f, next: "Movement", clip: Strike("sword1", 30));
        b.Add("sword2", 0.45f, next: "Movement", clip: Strike("sword2", -30));
        // The two short swings lead into "sword3", which loops with no next state, so nothing in
        // this table ends the spin.
        b.Add("sword11", 0.25f, next: "sword3", clip: Strike("sword11", 60));
        b.Add("sword22", 0.25f, next: "sword3", clip: Strike("sword22", -60));
        // One full turn per pass of 0.5. Arms hang from the hips and sweep round with them, while
        // the legs hang from the root and do not turn.
        b.Add("sword3", 0.5f, loop: true, clip: Clip("spin", Spin("hips", 1), Hold("armR", new Vector3(-90, 0, 60)), Hold("armL", new Vector3(-60, 0, -40))));
        b.Add("pickaxe", 0.5f, next: "Movement", clip: Chop());
        b.Add("attack", 0.6f, next: "Movement", clip: Draw());
        b.Add("staff", 0.7f, next: "Movement", clip: Cast());
        b.Add("sworda", 0.6f, clip: Fall(1));
        b.Add("bowa", 0.6f, clip: Fall(-1));
        b.Add("magea", 0.6f, clip: Fall(1));
        b.DefaultState = "Movement";
        // Mages hold their staff up with a second layer in the military art.
        var upper = c.AddLayer("staff-hold");
        // Every controller built here gets this layer, whatever the figure's kind; its clip poses
        // armR alone.
        upper.Add("hold", 1f, loop: true, clip: Clip("hold", Hold("armR", new Vector3(-35, 0, 10))));
        return c;
    }

    /// <summary>The archer or mage standing on a tower: "attack" and "stuff" shots.</summary>
    public static AnimatorController TowerFigure()
    {
        var c = new AnimatorController("tower figure");
        c.Base.Add("Idle", 2f, loop: true, clip: Clip("idle", SwingY("hips", 8)));
        c.Base.Add("attack", 0.6f, next: "Idle", clip: Draw());
        // The casting state is "stuff" here but "staff" in Figure, so a caller must use the name
        // its own controller has.
        c.Base.Add("stuff", 0.7f, next: "Idle", clip: Cast());
        return c;
    }

    /// <summary>A counter icon that bounces when a piece is counted.</summary>
    public static AnimatorController Counter()
    {
        var c = new AnimatorController("counter");
        c.Base.Add("Idle", 1f, loop: true);
        // The tilt peaks at 18 halfway through, at 0.125, and is back to zero by the end.
        c.Base.Add("eatingRes", 0.25f, next: "Idle", clip: Clip("bounce", Keys("icon", (0, Vector3.Zero), (0.5f, new Vector3(0, 0, 18)), (1, Vector3.Zero)), Bob("icon", new Vector3(0, 8, 0), cycles: 0.5f)));
        return c;
    }

    /// <summary>A rock that shakes as a piece is knocked out of it.</summary>
    public static AnimatorController Rock()
    {
        var c = new AnimatorController("rock");
        c.Base.Add("Idle", 1f, loop: true);
        c.Base.Add("ore", 0.3f, next: "Idle", clip: Clip("shake", SwingZ("model", 9, cycles: 2), Bob("model", new Vector3(0, 0.06f, 0), cycles: 1)));
        return c;
    }

    /// <summary>The off-screen pointer's pulse.</summary>
    public static AnimatorController Pointer()
    {
        var c = new AnimatorController("pointer");
        c.Base.Add("pulse", 0.6f, loop: true, clip: Clip("pulse", Bob("arrow", new Vector3(0, 10, 0))));
        return c;
    }
}
