using Orekeep.Engine.Physics;

namespace Orekeep.Game.Content;

/// <summary>
/// The physics layers and which of them touch. Heroes ("Player", "Enemy") touch everything that matters to them;
/// soldiers fight by range and walk around each other, so they skip each other and the buildings; pieces touch
/// nothing but the floor; rocks are mined by heroes alone. Whoever creates a host for the game's scenes hands
/// <see cref="Configure"/> to it (<c>HostOptions.Layers</c>), which runs it once for that host.
/// </summary>
public static class GameLayers
{
    /// <summary>The player's hero, and every part of it: named "Player" like its tag.</summary>
    public const int PlayerHero = 6;

    /// <summary>The enemy hero: named "Enemy" like its tag.</summary>
    public const int EnemyHero = 7;

    /// <summary>The player's soldiers.</summary>
    public const int PlayerUnits = 8;

    /// <summary>The enemy's soldiers.</summary>
    public const int EnemyUnits = 9;

    public const int Rocks = 10;

    /// <summary>Tower plots and spawners.</summary>
    public const int Buildings = 11;

    /// <summary>Resource pieces on their way from a rock to a hero.</summary>
    public const int Pieces = 12;

    /// <summary>The payment zones of tower plots.</summary>
    public const int Zones = 13;

    public static void Configure()
    {
        Layers.Reset();
        Layers.SetName(PlayerHero, "Player");
        Layers.SetName(EnemyHero, "Enemy");
        Layers.SetName(PlayerUnits, "PlayerUnits");
        Layers.SetName(EnemyUnits, "EnemyUnits");
        Layers.SetName(Rocks, "Rocks");
        Layers.SetName(Buildings, "Buildings");
        Layers.SetName(Pieces, "Pieces");
        Layers.SetName(Zones, "Zones");

        for (var layer = 0; layer < Layers.Count; layer++) Layers.SetCollision(Pieces, layer, false);
        foreach (var soldiers in new[] { PlayerUnits, EnemyUnits })
        {
            Layers.SetCollision(soldiers, PlayerUnits, false);
            Layers.SetCollision(soldiers, EnemyUnits, false);
            Layers.SetCollision(soldiers, Rocks, false);
            Layers.SetCollision(soldiers, Buildings, false);
        }
        Layers.SetCollision(Rocks, Buildings, false);
        Layers.SetCollision(Rocks, Zones, false);
        Layers.SetCollision(Rocks, Rocks, false);
        Layers.SetCollision(Buildings, Buildings, false);
        Layers.SetCollision(Buildings, Zones, false);
        Layers.SetCollision(Zones, Zones, false);
    }
}
