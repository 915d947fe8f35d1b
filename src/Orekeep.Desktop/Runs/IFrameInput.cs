namespace Orekeep.Desktop.Runs;

/// <summary>Where a run's input comes from: it sets the engine's input once a frame, just before the frame is stepped.</summary>
internal interface IFrameInput
{
    void Feed();

    /// <summary>The game time the coming step takes: <paramref name="planned"/>, unless the input plays back its own.</summary>
    float FrameTime(float planned) => planned;

    /// <summary>Called after the frame (stepped or not), before the next one is fed.</summary>
    void Stepped() { }
}
