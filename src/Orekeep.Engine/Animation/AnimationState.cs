namespace Orekeep.Engine.Animation;

/// <summary>
/// One state of an <see cref="AnimatorController"/> layer: how long it lasts, whether it loops, what follows it
/// and which pose it holds. Content data, shared by every copy of a figure.
/// </summary>
public sealed class AnimationState
{
    public AnimationState(string name, float length, bool loop = false, string? next = null, PoseClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Name = name;
        Length = length;
        Loop = loop;
        Next = next;
        Clip = clip;
    }

    /// <summary>The name content and the game play it by ("Movement", "Death", "sword11", …).</summary>
    public string Name { get; }

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length { get; }

    /// <summary>A looping state starts over at its end; a non-looping one moves to <see cref="Next"/> or holds its last pose.</summary>
    public bool Loop { get; init; }

    /// <summary>The state of the same layer that follows the end of a non-looping state, or null to hold.</summary>
    public string? Next { get; init; }

    /// <summary>The pose the state holds, or null for the figure's rest pose.</summary>
    public PoseClip? Clip { get; init; }

    /// <summary>Playback speed multiplier (1 = real time).</summary>
    public float Speed { get; init; } = 1f;

    /// <summary>A float parameter that scales the speed as well (the walk cycle by "MoveSpeed"), or null.</summary>
    public string? SpeedParameter { get; init; }

    /// <summary>The follow-up's index in the layer, resolved once the controller is complete (-1: none or unknown).</summary>
    internal int NextIndex = -1;

    /// <summary>Per clip channel, the index of its bone in the controller's bone table (-1: unknown).</summary>
    internal int[] ChannelBones = Array.Empty<int>();

    public override string ToString() => Name;
}
