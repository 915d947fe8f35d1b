using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Platform;

/// <summary>The input of one <see cref="EngineContext"/>.</summary>
internal sealed class InputState
{
    public readonly HashSet<Key> Keys = new();
    public bool PointerDown;
    public bool PointerWasDown;
    public Vector3 PointerPosition;
    public int ExtraPointers;
    public bool PadConnected;
    public Vector2 PadStick;
    public bool PadLastUsed;

    /// <summary>Called by the host after each frame: this frame's pointer state becomes the previous one.</summary>
    public void EndFrame() => PointerWasDown = PointerDown;
}
