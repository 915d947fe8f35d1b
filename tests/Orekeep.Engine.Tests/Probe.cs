using Orekeep.Engine.Core;

namespace Orekeep.Engine.Tests;

/// <summary>Writes every lifecycle hook to a journal; throws in the hook named by <see cref="ThrowIn"/>.</summary>
public class Probe : Component
{
    public Journal? Journal;
    public string Label = "";
    public string? ThrowIn;

    protected void Note(string hook)
    {
        Journal?.Add(Label, hook);
        if (ThrowIn == hook) throw new InvalidOperationException($"{hook} failed on purpose");
    }

    protected internal override void Created() => Note("Created");

    protected internal override void Started() => Note("Started");

    protected internal override void Destroyed() => Note("Destroyed");
}
