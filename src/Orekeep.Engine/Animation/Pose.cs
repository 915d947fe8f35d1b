using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Animation;

/// <summary>
/// Short ways to write pose channels: swings (sine waves about an axis), held angles, key poses over the state's
/// normalised time, and bobs (sine offsets). Angles are in degrees, in the bone's own frame.
/// </summary>
public static class Pose
{
    /// <summary>A clip of the given channels.</summary>
    public static PoseClip Clip(string name, params PoseChannel[] channels) => new(name, channels);

    /// <summary>
    /// Swings the bone about <paramref name="axis"/> by ±<paramref name="degrees"/> on a sine, <paramref name="cycles"/>
    /// times per pass, shifted by <paramref name="phase"/> of a cycle. With <paramref name="scaleBy"/> the swing is
    /// scaled by that float parameter, clamped to 0..1 (a walk that calms down as the figure slows).
    /// </summary>
    public static PoseChannel Swing(string bone, Vector3 axis, float degrees, float cycles = 1f, float phase = 0f, string? scaleBy = null)
    {
        var n = Vector3.Normalize(axis);
        var radians = degrees * MathUtil.Deg2Rad;
        return new PoseChannel(bone, rotation: i =>
        {
            var scale = scaleBy == null ? 1f : MathUtil.Clamp01(i.GetFloat(scaleBy));
            return Quaternion.CreateFromAxisAngle(n, radians * scale * i.Wave(cycles, phase));
        });
    }

    /// <summary>Swings the bone about its x axis (arms and legs forward and back).</summary>
    public static PoseChannel SwingX(string bone, float degrees, float cycles = 1f, float phase = 0f, string? scaleBy = null) =>
        Swing(bone, Vector3.UnitX, degrees, cycles, phase, scaleBy);

    /// <summary>Swings the bone about its y axis (a body twist).</summary>
    public static PoseChannel SwingY(string bone, float degrees, float cycles = 1f, float phase = 0f, string? scaleBy = null) =>
        Swing(bone, MathUtil.Up, degrees, cycles, phase, scaleBy);

    /// <summary>Swings the bone about its z axis (a sideways sway).</summary>
    public static PoseChannel SwingZ(string bone, float degrees, float cycles = 1f, float phase = 0f, string? scaleBy = null) =>
        Swing(bone, Vector3.UnitZ, degrees, cycles, phase, scaleBy);

    /// <summary>Holds the bone at fixed Euler angles from its rest rotation.</summary>
    public static PoseChannel Hold(string bone, Vector3 degrees)
    {
        var q = MathUtil.FromEuler(degrees);
        return new PoseChannel(bone, rotation: _ => q);
    }

    /// <summary>
    /// Key poses (Euler angles) at normalised times in increasing order; between keys the bone eases from one to the
    /// next, before the first and after the last it holds. A sword stroke: raise, strike, recover.
    /// </summary>
    public static PoseChannel Keys(string bone, params (float At, Vector3 Degrees)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a key pose channel needs at least one key", nameof(keys));
        var at = new float[keys.Length];
        var q = new Quaternion[keys.Length];
        for (var k = 0; k < keys.Length; k++)
        {
            if (k > 0 && keys[k].At < keys[k - 1].At)
                throw new ArgumentException($"key {k} of '{bone}' comes before the key ahead of it", nameof(keys));
            at[k] = keys[k].At;
            q[k] = MathUtil.FromEuler(keys[k].Degrees);
        }
        return new PoseChannel(bone, rotation: i =>
        {
            var k = Segment(at, i.Phase, out var t);
            return k < 0 ? q[0] : k >= q.Length - 1 ? q[^1] : Quaternion.Slerp(q[k], q[k + 1], t);
        });
    }

    /// <summary>Shifts the bone by ±<paramref name="offset"/> on a sine, <paramref name="cycles"/> times per pass.</summary>
    public static PoseChannel Bob(string bone, Vector3 offset, float cycles = 1f, float phase = 0f) =>
        new(bone, offset: i => offset * i.Wave(cycles, phase));

    /// <summary>Shifts the bone from <paramref name="from"/> to <paramref name="to"/> over the pass, easing in and out.</summary>
    public static PoseChannel Shift(string bone, Vector3 from, Vector3 to) =>
        new(bone, offset: i => Vector3.Lerp(from, to, Ease(i.Phase)));

    /// <summary>Smooth step of a 0..1 value (clamped).</summary>
    public static float Ease(float t)
    {
        t = MathUtil.Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    // The key segment holding the phase and the eased fraction within it; -1 before the first key.
    private static int Segment(float[] at, float phase, out float t)
    {
        t = 0;
        if (phase <= at[0]) return -1;
        for (var k = 0; k < at.Length - 1; k++)
        {
            if (phase < at[k + 1])
            {
                var span = at[k + 1] - at[k];
                t = span > 0 ? Ease((phase - at[k]) / span) : 1f;
                return k;
            }
        }
        return at.Length - 1;
    }
}
