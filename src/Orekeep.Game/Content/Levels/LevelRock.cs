using System.Numerics;

namespace Orekeep.Game.Content.Levels;

/// <summary>A rock standing from the start (never respawned).</summary>
public sealed record LevelRock(string Rock, Vector2 At);
