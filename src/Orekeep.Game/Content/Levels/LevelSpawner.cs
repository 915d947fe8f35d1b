using System.Numerics;
using Orekeep.Game.Buildings;

namespace Orekeep.Game.Content.Levels;

/// <summary>A unit spawner of a fixed side; <paramref name="Unit"/> is the soldier kind (0 sword, 1 bow, 2 mage).</summary>
public sealed record LevelSpawner(SpawnerLogic.SpawnType Side, int Unit, Vector2 At);
