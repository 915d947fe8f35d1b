namespace Orekeep.Engine.Core;

/// <summary>Marks an engine field that a copy must not take over (registrations, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;
