namespace Orekeep.Engine.Core;

/// <summary>
/// Game time. <see cref="DeltaTime"/> is the frame time, except inside physics callbacks where it is the physics
/// step. Everything is scaled game time: a paused game does not advance it.
/// </summary>
public static class Clock
{
    /// <summary>The fixed physics step in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Seconds of the current frame, or the physics step inside physics callbacks.</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Game seconds since the host started.</summary>
    public static float Time => (float)TimeAsDouble;

    /// <summary>Game seconds since the host started, at full precision (routine waits use it).</summary>
    public static double TimeAsDouble { get; internal set; }

    /// <summary>Frames stepped since the host started.</summary>
    public static long FrameCount { get; internal set; }

    /// <summary>The frame rate the game asks the desktop loop for; headless runs ignore it.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>True while a physics step runs and <see cref="DeltaTime"/> is the physics step.</summary>
    public static bool InPhysicsStep { get; internal set; }

    internal static void Reset()
    {
        DeltaTime = 0;
        TimeAsDouble = 0;
        FrameCount = 0;
        TargetFrameRate = 60;
        InPhysicsStep = false;
    }
}
