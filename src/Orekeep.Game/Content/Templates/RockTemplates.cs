using System.Numerics;
using Orekeep.Engine.Animation;
using Orekeep.Engine.Core;
using Orekeep.Engine.Physics;
using Orekeep.Engine.Rendering;
using Orekeep.Game.Resources;
using static Orekeep.Game.Content.Templates.Shapes;

namespace Orekeep.Game.Content.Templates;

/// <summary>
/// Rock templates: "stone" and "gold" are mined in four steps (one piece a step); "stone-big" and "gold-big" are made
/// of six pieces that fly out all at once.
/// </summary>
public static class RockTemplates
{
    /// <summary>The four rock templates by the names level files use: the "-big" ones break in one go, the others in four mining steps.</summary>
    public static readonly IReadOnlyList<string> Names = Array.AsReadOnly(["stone", "gold", "stone-big", "gold-big"]);

    public static Dictionary<string, Entity> Build() => new(StringComparer.Ordinal)
    {
        ["stone"] = Stepped(stone: true),
        ["gold"] = Stepped(stone: false),
        ["stone-big"] = Breaking(stone: true),
        ["gold-big"] = Breaking(stone: false),
    };

    private static Material RockMaterial(bool stone) =>
        stone ? Palette.Solid("rock-stone", new Color(0.52f, 0.52f, 0.56f)) : Palette.Solid("rock-gold", new Color(0.46f, 0.38f, 0.3f));

    private static Material PieceMaterial(bool stone) => stone ? Palette.Solid("piece-stone", Palette.Stone) : Palette.Solid("piece-gold", Palette.Gold);

    // Gold shows in broad veins that catch the light; stone in pale grey flecks.
    private static Material VeinMaterial(bool stone) =>
        stone ? Palette.Solid("vein-stone", new Color(0.74f, 0.74f, 0.78f)) : new Material("vein-gold", Palette.Gold) { Unlit = true };

    /// <summary>Veins on a rock's top: round gold nuggets or square stone flecks, <paramref name="count"/> of them.</summary>
    private static void Veins(Entity model, bool stone, int count, float radius, float height)
    {
        var size = stone ? 0.2f : 0.3f;
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.Tau / count + 0.4f;
            var at = new Vector3(MathF.Cos(a) * radius, height + (i % 2) * 0.1f, MathF.Sin(a) * radius);
            Part(model, "vein", stone ? Shape.Cube : Shape.Sphere, new Vector3(size, size * 0.8f, size), at, VeinMaterial(stone), shadow: false);
        }
    }

    /// <summary>A single piece: a small body that tumbles, then homes in on the collecting anchor.</summary>
    public static Entity Piece(bool stone, Vector3 at, Entity? parent = null)
    {
        var e = new Entity(stone ? "stone piece" : "gold piece") { Layer = GameLayers.Pieces };
        parent?.AddChild(e);
        e.Transform.LocalPosition = at;
        e.AddComponent<Ore>().stone = stone;
        var rb = e.AddComponent<RigidBody>();
        rb.Mass = 1;
        var col = e.AddComponent<SphereCollider>();
        col.Radius = 0.12f;
        var r = e.AddComponent<MeshRenderer>();
        r.Shape = stone ? Shape.Cube : Shape.Sphere;
        r.Size = new Vector3(0.24f, 0.2f, 0.24f);
        r.SharedMaterials = new[] { PieceMaterial(stone) };
        return e;
    }

    private static Entity Rock(string name, bool stone, float size)
    {
        var root = new Entity(name) { Layer = GameLayers.Rocks };
        var col = root.AddComponent<BoxCollider>();
        col.Size = new Vector3(size, size * 0.8f, size);
        col.Center = new Vector3(0, size * 0.4f, 0);
        return root;
    }

    private static Entity Stepped(bool stone)
    {
        var root = Rock(stone ? "stone rock" : "gold rock", stone, 1.1f);
        var rock = root.AddComponent<mineCubeNew>();
        rock.stone = stone;
        var animator = root.AddComponent<Animator>();
        animator.Controller = Animations.Rock();
        var model = Marker(root, "model", Vector3.Zero);
        Part(model, "boulder", Shape.Sphere, new Vector3(1.15f, 0.9f, 1.05f), new Vector3(0, 0.4f, 0), RockMaterial(stone));
        Part(model, "chunk", Shape.Sphere, new Vector3(0.6f, 0.5f, 0.6f), new Vector3(0.4f, 0.25f, -0.3f), RockMaterial(stone));
        Veins(model, stone, stone ? 3 : 5, 0.42f, 0.58f);
        rock.cc = Piece(stone, new Vector3(0, 1.0f, 0), root).GetComponent<Ore>();
        return root;
    }

    private static Entity Breaking(bool stone)
    {
        var root = Rock(stone ? "big stone rock" : "big gold rock", stone, 1.3f);
        root.AddComponent<mineCube>().stone = stone;
        Part(root, "body", Shape.Sphere, new Vector3(1.3f, 1.0f, 1.2f), new Vector3(0, 0.45f, 0), RockMaterial(stone));
        Veins(root, stone, stone ? 4 : 6, 0.45f, 0.7f);
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6;
            Piece(stone, new Vector3(MathF.Cos(a) * 0.3f, 0.6f + (i % 2) * 0.25f, MathF.Sin(a) * 0.3f), root);
        }
        return root;
    }
}
