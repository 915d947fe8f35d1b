using System.Numerics;

namespace Orekeep.Engine.Animation;

/// <summary>
/// A procedural pose: channels that each turn (and optionally shift) one named bone — a child transform of the
/// figure — relative to its rest pose, as a function of the state's time and the animator's parameters.
/// Channels on the same bone compose in order. Build clips with the helpers of <see cref="Pose"/>.
/// </summary>
public sealed class PoseClip
{
    private readonly PoseChannel[] channels;

    public PoseClip(string name, params PoseChannel[] channels)
    {
        Name = name;
        this.channels = (PoseChannel[])channels.Clone();
    }

    public string Name { get; }

    public IReadOnlyList<PoseChannel> Channels => channels;

    public override string ToString() => Name;
}

/// <summary>
/// What one channel does to its bone: a rotation applied in the bone's own frame after its rest rotation, and
/// an offset added to its rest position (in the parent's space). Either may be null.
/// </summary>
public sealed class PoseChannel
{
    public PoseChannel(string bone, Func<PoseInput, Quaternion>? rotation = null, Func<PoseInput, Vector3>? offset = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(bone);
        Bone = bone;
        Rotation = rotation;
        Offset = offset;
    }

    /// <summary>Name of the bone: the first descendant of the animator's entity with this name.</summary>
    public string Bone { get; }

    public Func<PoseInput, Quaternion>? Rotation { get; }

    public Func<PoseInput, Vector3>? Offset { get; }
}

/// <summary>What a pose channel is computed from.</summary>
public readonly struct PoseInput
{
    internal PoseInput(float time, float phase, Animator animator)
    {
        Time = time;
        Phase = phase;
        Animator = animator;
    }

    /// <summary>Seconds into the state (within the current pass of a looping state).</summary>
    public float Time { get; }

    /// <summary>Normalised time of the current pass, 0 to 1.</summary>
    public float Phase { get; }

    /// <summary>The animator being posed (its float parameters).</summary>
    public Animator Animator { get; }

    /// <summary>A float parameter of the animator (0 when never set).</summary>
    public float GetFloat(string name) => Animator.GetFloat(name);

    /// <summary>sin(2π·(Phase·cycles + offset)): a wave that repeats <paramref name="cycles"/> times per pass.</summary>
    public float Wave(float cycles = 1f, float offset = 0f) => MathF.Sin((Phase * cycles + offset) * MathF.Tau);
}
