namespace Orekeep.Desktop;

/// <summary>Where a run's input comes from: it sets the engine's input once a frame, just before the frame is stepped.</summary>
internal interface IFrameInput
{
    void Feed();
}
