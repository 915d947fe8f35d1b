using System.Numerics;

namespace Orekeep.Engine.Animation;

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
