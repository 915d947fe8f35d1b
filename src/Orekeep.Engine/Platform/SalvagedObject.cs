namespace Orekeep.Engine.Platform;

/// <summary>
/// The members read from a saved JSON object, in their order: each name with its value's JSON text, or null when
/// the value was broken or cut short. <see cref="Damage"/> says why the file was not a clean JSON object (null when
/// it was).
/// </summary>
public sealed record SalvagedObject(IReadOnlyList<KeyValuePair<string, string?>> Members, string? Damage);
