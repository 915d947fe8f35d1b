namespace Orekeep.Engine.Core;

/// <summary>The clock's values in one <see cref="EngineContext"/>.</summary>
internal sealed class ClockState
{
    public float DeltaTime;
    public double TimeAsDouble;
    public long FrameCount;
    public int TargetFrameRate = 60;
    public bool InPhysicsStep;
}
