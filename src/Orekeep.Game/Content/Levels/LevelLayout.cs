using System.Numerics;

namespace Orekeep.Game.Content.Levels;

/// <summary>
/// One level layout: the floor (centred at the origin; x right, z away from the camera, the player's side at
/// negative z), both heroes' starts, the camera marker "came" and every building and rock the layout places.
/// Ground points are (x, z).
/// </summary>
public sealed record LevelLayout(
    int Number,
    string Name,
    Vector2 FloorSize,
    Vector2 HeroStart,
    Vector2 EnemyHeroStart,
    bool EnemyHeroActiveMode,
    Vector2 Camera,
    IReadOnlyList<LevelSpawner> Spawners,
    IReadOnlyList<LevelPlot> Plots,
    IReadOnlyList<LevelRespawner> Respawners,
    IReadOnlyList<LevelRock> Rocks);
