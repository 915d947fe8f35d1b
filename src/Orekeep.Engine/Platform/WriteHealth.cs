using Orekeep.Engine.Core;

namespace Orekeep.Engine.Platform;

/// <summary>
/// Whether the writes of one file are failing, so that a read-only or full disk gives one log line when the writes
/// start failing and one when they work again, not a line for every write in between.
/// </summary>
public sealed class WriteHealth
{
    public bool Failing { get; private set; }

    /// <summary>A write failed: <paramref name="line"/> goes to the log as an error unless the last write failed too.</summary>
    public void Failed(string line)
    {
        if (Failing) return;
        Failing = true;
        Log.Error(line);
    }

    /// <summary>A write of <paramref name="path"/> worked: one line says so when the writes before it were failing.</summary>
    public void Succeeded(string path)
    {
        if (!Failing) return;
        Failing = false;
        Log.Info($"{path}: written again");
    }
}
