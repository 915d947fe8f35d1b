namespace Orekeep.Engine.Core;

/// <summary>What a routine yields to wait; <c>yield return null</c> waits one frame.</summary>
public sealed class Wait
{
    /// <summary>Game seconds to wait.</summary>
    public double Duration { get; }

    private Wait(double duration) => Duration = duration;

    /// <summary>Resume once this many game seconds have passed.</summary>
    public static Wait Seconds(double seconds) => new(seconds);
}
