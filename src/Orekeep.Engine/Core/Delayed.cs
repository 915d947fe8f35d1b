using System.Collections;

namespace Orekeep.Engine.Core;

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
