using System.Numerics;

namespace Orekeep.Game.Content.Levels;

/// <summary>A rock respawner: puts a random rock of <paramref name="Rocks"/> down <paramref name="Delay"/> s after the last one is gone.</summary>
public sealed record LevelRespawner(IReadOnlyList<string> Rocks, float Delay, Vector2 At);
