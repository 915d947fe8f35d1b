namespace Orekeep.Engine.Core;

/// <summary>
/// Game time. <see cref="DeltaTime"/> is the frame time, except inside physics callbacks where it is the physics
/// step. Everything is scaled game time: a paused game does not advance it. The values are those of the current
/// <see cref="EngineContext"/>.
/// </summary>
public static class Clock
{
    /// <summary>The fixed physics step in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Seconds of the current frame, or the physics step inside physics callbacks.</summary>
    public static float DeltaTime
    {
        get => EngineContext.Current.Clock.DeltaTime;
        internal set => EngineContext.Current.Clock.DeltaTime = value;
    }

    /// <summary>Game seconds since the host started.</summary>
    public static float Time => (float)TimeAsDouble;

    /// <summary>Game seconds since the host started, at full precision (routine waits use it).</summary>
    public static double TimeAsDouble
    {
        get => EngineContext.Current.Clock.TimeAsDouble;
        internal set => EngineContext.Current.Clock.TimeAsDouble = value;
    }

    /// <summary>Frames stepped since the host started.</summary>
    public static long FrameCount
    {
        get => EngineContext.Current.Clock.FrameCount;
        internal set => EngineContext.Current.Clock.FrameCount = value;
    }

    /// <summary>The frame rate the game asks the desktop loop for; headless runs ignore it.</summary>
    public static int TargetFrameRate
    {
        get => EngineContext.Current.Clock.TargetFrameRate;
        set => EngineContext.Current.Clock.TargetFrameRate = value;
    }

    /// <summary>True while a physics step runs and <see cref="DeltaTime"/> is the physics step.</summary>
    public static bool InPhysicsStep
    {
        get => EngineContext.Current.Clock.InPhysicsStep;
        internal set => EngineContext.Current.Clock.InPhysicsStep = value;
    }
}
