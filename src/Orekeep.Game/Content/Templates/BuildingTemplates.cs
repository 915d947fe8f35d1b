using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Navigation;
using Orekeep.Engine.Physics;
using Orekeep.Engine.Rendering;
using Orekeep.Game.Buildings;
using Orekeep.Game.UI;
using static Orekeep.Game.Content.Templates.Shapes;

namespace Orekeep.Game.Content.Templates;

/// <summary>Templates of the buildings: spawners of the three soldier kinds.</summary>
public static class BuildingTemplates
{
    /// <summary>A spawner of soldier kind <paramref name="unit"/> (0 sword, 1 bow, 2 mage); its side is set when placed.</summary>
    public static Entity Spawner(int unit, Entity? pointer = null)
    {
        var root = new Entity(unit switch { 0 => "Barracks", 1 => "Archery", _ => "Mage Hall" }) { Layer = GameLayers.Buildings };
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
        Emblem(root, unit);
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

    // What the spawner sells, laid flat on the free front of its plate like a painted sign, so that the camera sees it
    // from above whichever way the spawner faces: a sword, a bow with an arrow on the string, or a staff with a
    // glowing orb.
    private static void Emblem(Entity root, int unit)
    {
        var sign = Marker(root, "emblem", new Vector3(0, 0.05f, 0.5f));
        sign.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, 35 * MathUtil.Deg2Rad);
        var steel = Palette.Solid("emblem-steel", new Color(0.88f, 0.9f, 0.95f));
        var wood = Palette.Solid("emblem-wood", new Color(0.88f, 0.7f, 0.46f));
        var brass = Palette.Solid("emblem-brass", Palette.Gold);
        void Flat(string name, Shape shape, float length, float width, float x, float z, Material m, float turn = 0)
        {
            var part = Part(sign, name, shape, new Vector3(length, 0.03f, width), new Vector3(x, 0, z), m, shadow: false);
            if (turn != 0) part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, turn * MathUtil.Deg2Rad);
        }
        switch (unit)
        {
            case 0:
                Flat("blade", Shape.Cube, 1.1f, 0.18f, 0.12f, 0, steel);
                Flat("tip", Shape.Cube, 0.13f, 0.13f, 0.67f, 0, steel, 45);
                Flat("hilt", Shape.Cube, 0.11f, 0.62f, -0.46f, 0, brass);
                Flat("grip", Shape.Cube, 0.26f, 0.09f, -0.64f, 0, wood);
                Flat("pommel", Shape.Cylinder, 0.17f, 0.17f, -0.8f, 0, brass);
                break;
            case 1:
                Flat("bow", Shape.Cube, 0.1f, 0.56f, -0.26f, 0, wood);
                Flat("limb", Shape.Cube, 0.1f, 0.46f, -0.12f, 0.44f, wood, 35);
                Flat("limb", Shape.Cube, 0.1f, 0.46f, -0.12f, -0.44f, wood, -35);
                Flat("string", Shape.Cube, 0.03f, 1.3f, 0.02f, 0, steel);
                Flat("arrow", Shape.Cube, 1.05f, 0.05f, 0.08f, 0, steel);
                Flat("head", Shape.Cube, 0.14f, 0.14f, 0.62f, 0, brass, 45);
                Flat("fletching", Shape.Cube, 0.16f, 0.16f, -0.42f, 0, Palette.Solid("emblem-feather", new Color(0.95f, 0.95f, 0.9f)), 45);
                break;
            default:
                Flat("staff", Shape.Cube, 1.3f, 0.1f, -0.12f, 0, wood);
                Flat("collar", Shape.Cube, 0.08f, 0.26f, 0.52f, 0, brass);
                Part(sign, "orb", Shape.Sphere, new Vector3(0.42f, 0.2f, 0.42f), new Vector3(0.72f, 0.05f, 0), new Material("orb", new Color(0.55f, 0.85f, 1f)) { Unlit = true }, shadow: false);
                break;
        }
    }
}
