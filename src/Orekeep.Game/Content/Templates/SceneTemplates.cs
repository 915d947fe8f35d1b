/*
 * Builds a match's templates once, in the constructor, and shares them: both plots hold the same
 * shots, and the plots and spawners the same pointer.
 */
using Orekeep.Engine.Core;
using Orekeep.Game.Buildings;

namespace Orekeep.Game.Content.Templates;

/// <summary>The templates a match scene places from: figures, buildings, rocks, projectiles, the pointer.</summary>
public sealed class SceneTemplates
{
    public SceneTemplates()
    {
        // Shots and Pointer must be assigned before the plots and spawners that take them, or
        // those would receive null.
        Shots = ProjectileTemplates.Build();
        Rocks = RockTemplates.Build();
        Pointer = TowerTemplates.Pointer();
        ArcherPlot = TowerTemplates.Plot(TowerLogic.BuildingType.Archer, Shots, Pointer);
        MagePlot = TowerTemplates.Plot(TowerLogic.BuildingType.Mage, Shots, Pointer);
        Spawners = new[] { BuildingTemplates.Spawner(0, Pointer), BuildingTemplates.Spawner(1, Pointer), BuildingTemplates.Spawner(2, Pointer) };
    }

    public ProjectileTemplates Shots { get; }

    public Dictionary<string, Entity> Rocks { get; }

    public Entity Pointer { get; }

    public Entity ArcherPlot { get; }

    public Entity MagePlot { get; }

    /// <summary>Spawner templates by soldier kind.</summary>
    public Entity[] Spawners { get; }
}
