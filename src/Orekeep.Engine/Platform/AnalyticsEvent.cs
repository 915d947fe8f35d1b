namespace Orekeep.Engine.Platform;

/// <summary>One reported event, as written to the analytics file.</summary>
public sealed record AnalyticsEvent(string Event, string LevelId, int? Result, string Time);
