namespace Orekeep.Desktop.Tests;

/// <summary>
/// Tests that catch the process's standard error, run alone: whatever another test wrote to it meanwhile would be
/// caught with theirs.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StandardErrorCollection
{
    public const string Name = "standard error";
}
