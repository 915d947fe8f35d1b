using System.Collections;

namespace Orekeep.Engine.Core;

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

    // A routine out of the lists for good: a reusable body may be used again. Its record waits in a pool for the
    // next start, so it lets go of its owner now, or the pool would keep the owner's whole scene alive.
    private static void Ended(Routine routine)
    {
        if (routine.Body is not IReusableRoutine reusable) return;
        routine.Release();
        reusable.Ended();
    }

    internal void StopAll(Component owner)
    {
        // The owner's routines are counted, and the latest started are nearest the ends: a shot destroyed in a
        // battle of thousands stops its few without a walk over every soldier's wind-up.
        var left = owner.RoutineCount;
        left = StopOwned(added, owner, left);
        StopOwned(routines, owner, left);
    }

    private static int StopOwned(List<Routine> list, Component owner, int left)
    {
        for (var i = list.Count - 1; i >= 0 && left > 0; i--)
        {
            var r = list[i];
            if (r.Owner != owner) continue;
            r.Running = false;
            left--;
        }
        return left;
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
        foreach (var r in routines) { r.Owner.RoutineCount--; Ended(r); }
        foreach (var r in added) { r.Owner.RoutineCount--; Ended(r); }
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
