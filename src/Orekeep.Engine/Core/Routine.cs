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

/// <summary>
/// A routine that waits once and then makes one call with the state it was given: what an iterator of
/// <c>yield return wait;</c> followed by the call does, to the frame, without an iterator to allocate. Made by
/// <see cref="Call"/> and started with <see cref="Component.StartRoutine{T}(Delayed{T})"/>; it is used again, by this
/// thread, once its routine has ended, however it ended (so a routine started for every shot allocates nothing).
/// </summary>
public sealed class Delayed<T> : IEnumerator, IReusableRoutine
{
    [ThreadStatic] private static Stack<Delayed<T>>? free;

    private Wait? wait;
    private T state = default!;
    private Action<T>? call;
    private int step;

    private readonly Routine handle;

    private Delayed() => handle = new Routine(this);

    Routine IReusableRoutine.Handle => handle;

    /// <summary>A routine that waits for <paramref name="wait"/> (null: one frame), then calls <paramref name="call"/> with <paramref name="state"/>.</summary>
    public static Delayed<T> Call(Wait? wait, T state, Action<T> call)
    {
        var d = free is { Count: > 0 } f ? f.Pop() : new Delayed<T>();
        d.wait = wait;
        d.state = state;
        d.call = call;
        d.step = 0;
        return d;
    }

    object? IEnumerator.Current => step == 1 ? wait : null;

    bool IEnumerator.MoveNext()
    {
        if (step == 0)
        {
            step = 1;
            return true;
        }
        if (step == 1)
        {
            step = 2;
            call!(state);
        }
        return false;
    }

    void IEnumerator.Reset() => throw new NotSupportedException();

    void IReusableRoutine.Ended()
    {
        // What it held goes, so a finished shot keeps no target or scene alive.
        state = default!;
        call = null;
        wait = null;
        step = 2;
        (free ??= new Stack<Delayed<T>>()).Push(this);
    }
}

/// <summary>A routine body that comes with its own routine record and is handed back when the routine ends.</summary>
internal interface IReusableRoutine
{
    Routine Handle { get; }

    void Ended();
}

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

    internal void Renew(Component owner)
    {
        Owner = owner;
        ResumeAt = 0;
        WaitingFrame = false;
        Running = true;
    }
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
        Routine routine;
        if (body is IReusableRoutine reusable)
        {
            routine = reusable.Handle;
            routine.Renew(owner);
        }
        else
        {
            routine = new Routine(owner, body);
        }
        routine.StartFrame = Clock.FrameCount;
        // A destroyed or inactive entity runs no routine, not even its first step.
        if (!OwnerAlive(routine))
        {
            routine.Running = false;
            Ended(routine);
            return routine;
        }
        Advance(routine);
        if (routine.Running)
        {
            added.Add(routine);
            owner.RoutineCount++;
        }
        else
        {
            Ended(routine);
        }
        return routine;
    }

    // A routine out of the lists for good: a reusable body may be used again.
    private static void Ended(Routine routine)
    {
        if (routine.Body is IReusableRoutine reusable) reusable.Ended();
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
            else
            {
                r.Owner.RoutineCount--;
                Ended(r);
            }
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
