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

    // The channels as the animator walks them every pose, without a call through the list's interface.
    internal PoseChannel[] ChannelArray => channels;

    public override string ToString() => Name;
}
