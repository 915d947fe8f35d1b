using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Navigation;
using Orekeep.Engine.Physics;
using Orekeep.Engine.Rendering;
using Orekeep.Game.Buildings;
using Orekeep.Game.UI;
using static Orekeep.Game.Content.Shapes;

namespace Orekeep.Game.Content;

/// <summary>Templates of the buildings: spawners of the three soldier kinds.</summary>
public static class BuildingTemplates
{
    /// <summary>A spawner of soldier kind <paramref name="unit"/> (0 sword, 1 bow, 2 mage); its side is set when placed.</summary>
    public static Entity Spawner(int unit, Entity? pointer = null)
    {
        var root = new Entity(unit switch { 0 => "Barracks", 1 => "Archery", _ => "Mage Hall" }) { Layer = TowerTemplates.BuildingLayer };
        var logic = root.AddComponent<SpawnerLogic>();
        logic.unit = unit;
        logic.pointer = pointer;
        // The zone a hero stands in to buy; it is the spawner's own collider, so enemies standing in it strike it.
        var zone = root.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(2.6f, 2f, 2.6f);
        zone.Center = new Vector3(0, 1f, 0);
        logic.spawnMaterials = Palette.SidePair("spawner-plate");
        logic.colorPlate = Part(root, "plate", Shape.Disc, new Vector3(3.2f, 0.04f, 3.2f), new Vector3(0, 0.02f, 0), logic.spawnMaterials[0], shadow: false);
        var stone = Palette.Solid("spawner-wall", new Color(0.78f, 0.74f, 0.66f));
        var roof = Palette.Solid("spawner-roof", Palette.Roof);
        // The hall stands at the back of the plate; walkers go round it, the front of the plate stays free.
        var hall = Part(root, "hall", Shape.Cube, new Vector3(1.7f, 1.3f, 1.1f), new Vector3(0, 0.65f, -1.25f), stone);
        var obstacle = hall.Entity.AddComponent<NavObstacle>();
        obstacle.Size = new Vector3(1.7f, 1.3f, 1.1f);
        Part(root, "roof", Shape.Cone, new Vector3(2.2f, 1.0f, 1.6f), new Vector3(0, 1.8f, -1.25f), roof);
        Part(root, "door", Shape.Cube, new Vector3(0.5f, 0.75f, 0.06f), new Vector3(0, 0.38f, -0.68f), Palette.Solid("door", Palette.Wood), shadow: false);
        var emblem = Palette.Solid("emblem", Palette.Steel);
        switch (unit)
        {
            case 0:
                Part(root, "blade", Shape.Cube, new Vector3(0.12f, 1.1f, 0.04f), new Vector3(1.05f, 1.0f, -0.9f), emblem);
                Part(root, "guard", Shape.Cube, new Vector3(0.45f, 0.08f, 0.08f), new Vector3(1.05f, 0.5f, -0.9f), Palette.Solid("guard", Palette.Gold));
                break;
            case 1:
                Part(root, "target", Shape.Cylinder, new Vector3(0.8f, 0.1f, 0.8f), new Vector3(1.1f, 0.9f, -0.9f), Palette.Solid("target", new Color(0.92f, 0.9f, 0.82f)));
                Part(root, "bullseye", Shape.Cylinder, new Vector3(0.35f, 0.12f, 0.35f), new Vector3(1.1f, 0.9f, -0.9f), Palette.Solid("bullseye", Palette.Red));
                break;
            default:
                Part(root, "staff", Shape.Cylinder, new Vector3(0.08f, 1.4f, 0.08f), new Vector3(1.05f, 0.7f, -0.9f), Palette.Solid("staff", Palette.Wood));
                Part(root, "orb", Shape.Sphere, new Vector3(0.36f, 0.36f, 0.36f), new Vector3(1.05f, 1.5f, -0.9f), new Material("orb", new Color(0.55f, 0.85f, 1f)) { Unlit = true });
                break;
        }
        // A banner guard beside the door, tinted in the spawner's side colours once the spawner has taken its side.
        var guard = Marker(root, "guard", new Vector3(-1.05f, 0, -0.55f));
        var body = guard.AddComponent<SkinnedRenderer>();
        body.Shape = Shape.Capsule;
        body.Size = new Vector3(0.45f, 1.2f, 0.45f);
        body.Offset = new Vector3(0, 0.6f, 0);
        body.SharedMaterials = new[] { Palette.Solid("guard", Palette.Neutral) };
        Part(guard, "guard-head", Shape.Sphere, new Vector3(0.34f, 0.34f, 0.34f), new Vector3(0, 1.35f, 0), Palette.Solid("skin", Palette.Skin));
        root.AddComponent<MedivalSkin>().main = guard;
        Marker(root, "hpBarTarg", new Vector3(0, 2.9f, -1.2f));
        logic.requiredBar = Marker(root, "requiredBar", new Vector3(0, 0.2f, 1.7f));
        return root;
    }
}
