using System.Collections;

namespace Orekeep.Engine.Core;

/// <summary>A running timed routine.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    // The record of a reusable body, set up again at each start.
    internal Routine(IEnumerator body)
    {
        Owner = null!;
        Body = body;
        Running = false;
    }

    internal Component Owner { get; private set; }
    internal IEnumerator Body { get; }
    internal double ResumeAt;
    internal bool WaitingFrame;

    /// <summary>The frame it was started in; it resumes from the next frame on.</summary>
    internal long StartFrame;

    /// <summary>True until the routine finishes, fails or is stopped.</summary>
    public bool Running { get; internal set; } = true;

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop() => Running = false;

    // A reusable record between two uses holds nothing of the scene it ran in.
    internal void Release()
    {
        Owner = null!;
        Running = false;
    }

    internal void Renew(Component owner)
    {
        Owner = owner;
        ResumeAt = 0;
        WaitingFrame = false;
        Running = true;
    }
}
