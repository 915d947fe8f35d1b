namespace Orekeep.Bench;

/// <summary>A mistyped option or value: the bench says so in one line rather than with a stack trace.</summary>
internal sealed class UsageException(string message) : Exception(message);
