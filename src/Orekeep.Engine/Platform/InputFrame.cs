namespace Orekeep.Engine.Platform;

/// <summary>One frame of engine input, read back from a recording.</summary>
public sealed class InputFrame
{
    internal InputFrame(object?[] values) => Values = values;

    internal object?[] Values { get; }
}
