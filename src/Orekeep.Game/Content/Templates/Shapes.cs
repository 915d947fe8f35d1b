using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;

namespace Orekeep.Game.Content.Templates;

/// <summary>Builds models from small shape parts.</summary>
public static class Shapes
{
    /// <summary>A child entity drawn as <paramref name="shape"/> of <paramref name="size"/> at a local position.</summary>
    public static MeshRenderer Part(Entity parent, string name, Shape shape, Vector3 size, Vector3 position, Material material, bool shadow = true) =>
        Part<MeshRenderer>(parent, name, shape, size, position, material, shadow);

    /// <summary>A part drawn by a renderer of kind <typeparamref name="T"/> (a <see cref="SkinnedRenderer"/> for what skin tinting reaches).</summary>
    public static T Part<T>(Entity parent, string name, Shape shape, Vector3 size, Vector3 position, Material material, bool shadow = true)
        where T : MeshRenderer, new()
    {
        var e = new Entity(name);
        parent.AddChild(e);
        e.Transform.LocalPosition = position;
        var r = e.AddComponent<T>();
        r.Shape = shape;
        r.Size = size;
        r.SharedMaterials = new[] { material };
        r.CastShadow = shadow;
        return r;
    }

    /// <summary>An empty child marker (an anchor or a launch point).</summary>
    public static Entity Marker(Entity parent, string name, Vector3 position)
    {
        var e = new Entity(name);
        parent.AddChild(e);
        e.Transform.LocalPosition = position;
        return e;
    }
}
