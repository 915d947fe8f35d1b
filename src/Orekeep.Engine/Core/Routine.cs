using System.Collections;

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

/// <summary>A running timed routine.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner { get; }
    internal IEnumerator Body { get; }
    internal double ResumeAt;
    internal bool WaitingFrame;

    /// <summary>The frame it was started in; it resumes from the next frame on.</summary>
    internal long StartFrame;

    /// <summary>True until the routine finishes, fails or is stopped.</summary>
    public bool Running { get; internal set; } = true;

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop() => Running = false;
}

/// <summary>The scene's routine scheduler. Routines resume between frames, in the order they were started.</summary>
public sealed class RoutineRunner
{
    private readonly Scene scene;
    private readonly List<Routine> routines = new();
    private readonly List<Routine> added = new();

    internal RoutineRunner(Scene scene) => this.scene = scene;

    /// <summary>How many routines are waiting.</summary>
    public int Count => routines.Count + added.Count;

    /// <summary>The waiting routines in the order they resume (the state hash reads them).</summary>
    internal IEnumerable<Routine> All => routines.Concat(added);

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body) { StartFrame = Clock.FrameCount };
        // A destroyed or inactive entity runs no routine, not even its first step.
        if (!OwnerAlive(routine))
        {
            routine.Running = false;
            return routine;
        }
        Advance(routine);
        if (routine.Running)
        {
            added.Add(routine);
            owner.RoutineCount++;
        }
        return routine;
    }

    internal void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0) return;
        foreach (var r in routines) if (r.Owner == owner) r.Running = false;
        foreach (var r in added) if (r.Owner == owner) r.Running = false;
    }

    /// <summary>
    /// Resumes every routine whose wait is over. A routine resumes from the frame after the one it was started in:
    /// one started during this frame waits, one started between frames (a scene's set-up) resumes now.
    /// </summary>
    internal void Resume()
    {
        var now = Clock.TimeAsDouble;
        var frame = Clock.FrameCount;
        routines.AddRange(added);
        added.Clear();
        // Routines started by a step below go to `added` and wait for the next frame.
        foreach (var routine in routines)
        {
            if (!routine.Running || routine.StartFrame >= frame) continue;
            if (!OwnerAlive(routine)) { routine.Running = false; continue; }
            if (routine.WaitingFrame || now + 1e-9 >= routine.ResumeAt) Advance(routine);
        }
        var kept = 0;
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.Running) routines[kept++] = r;
            else r.Owner.RoutineCount--;
        }
        routines.RemoveRange(kept, routines.Count - kept);
    }

    internal void Clear()
    {
        foreach (var r in routines) r.Owner.RoutineCount--;
        foreach (var r in added) r.Owner.RoutineCount--;
        routines.Clear();
        added.Clear();
    }

    private static bool OwnerAlive(Routine routine)
    {
        var entity = routine.Owner.Entity;
        return !routine.Owner.Removed && !entity.IsDestroyed && entity.ActiveInHierarchy;
    }

    private void Advance(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception e)
        {
            scene.ReportError(routine.Owner, "routine", e);
            routine.Running = false;
            return;
        }
        if (!more) { routine.Running = false; return; }
        switch (routine.Body.Current)
        {
            case Wait wait:
                routine.WaitingFrame = false;
                routine.ResumeAt = Clock.TimeAsDouble + wait.Duration;
                break;
            default:
                routine.WaitingFrame = true;
                break;
        }
    }
}
