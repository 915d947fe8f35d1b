using Orekeep.Engine.Physics;

namespace Orekeep.Game.Content;

/// <summary>
/// The physics layers and which of them touch. Heroes (6 "Player", 7 "Enemy") touch everything that matters to them;
/// soldiers (8, 9) fight by range and walk around each other, so they skip each other and the buildings; pieces
/// touch nothing but the floor; rocks are mined by heroes alone. Whoever creates a host for the game's scenes hands
/// <see cref="Configure"/> to it (<c>HostOptions.Layers</c>), which runs it once for that host.
/// </summary>
public static class GameLayers
{
    public const int Default = 0;

    public static void Configure()
    {
        Layers.Reset();
        Layers.SetName(Figures.PlayerHeroLayer, "Player");
        Layers.SetName(Figures.EnemyHeroLayer, "Enemy");
        Layers.SetName(Figures.PlayerUnitLayer, "PlayerUnits");
        Layers.SetName(Figures.EnemyUnitLayer, "EnemyUnits");
        Layers.SetName(RockTemplates.RockLayer, "Rocks");
        Layers.SetName(TowerTemplates.BuildingLayer, "Buildings");
        Layers.SetName(RockTemplates.PieceLayer, "Pieces");
        Layers.SetName(TowerTemplates.ZoneLayer, "Zones");

        for (var layer = 0; layer < Layers.Count; layer++) Layers.SetCollision(RockTemplates.PieceLayer, layer, false);
        foreach (var soldiers in new[] { Figures.PlayerUnitLayer, Figures.EnemyUnitLayer })
        {
            Layers.SetCollision(soldiers, Figures.PlayerUnitLayer, false);
            Layers.SetCollision(soldiers, Figures.EnemyUnitLayer, false);
            Layers.SetCollision(soldiers, RockTemplates.RockLayer, false);
            Layers.SetCollision(soldiers, TowerTemplates.BuildingLayer, false);
        }
        Layers.SetCollision(RockTemplates.RockLayer, TowerTemplates.BuildingLayer, false);
        Layers.SetCollision(RockTemplates.RockLayer, TowerTemplates.ZoneLayer, false);
        Layers.SetCollision(RockTemplates.RockLayer, RockTemplates.RockLayer, false);
        Layers.SetCollision(TowerTemplates.BuildingLayer, TowerTemplates.BuildingLayer, false);
        Layers.SetCollision(TowerTemplates.BuildingLayer, TowerTemplates.ZoneLayer, false);
        Layers.SetCollision(TowerTemplates.ZoneLayer, TowerTemplates.ZoneLayer, false);
    }
}
