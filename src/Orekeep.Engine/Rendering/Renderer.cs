using Orekeep.Engine.Core;

namespace Orekeep.Engine.Rendering;

/// <summary>
/// Something drawn: materials and world bounds. <see cref="SharedMaterials"/> are the template's;
/// <see cref="Materials"/> gives this renderer's own instances, made on first use.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>The materials as placed (shared with the template and its other copies).</summary>
    public Material[] SharedMaterials = Array.Empty<Material>();

    private Material[]? instances;

    // The material slots this renderer was given as a copy or made itself: a slot set again (a projectile's trail
    // colour) is written in place there. A renderer handed another's slots (`SharedMaterials = other.SharedMaterials`)
    // sees that other's first slot set again; hand over a copy to keep them apart.
    [NotCopied] private Material[]? own;

    /// <summary>This renderer's own material instances (made from the shared ones on first use).</summary>
    public Material[] Materials
    {
        get
        {
            // The instances are valid while they are the shared set; a new shared set (skin colouring) is copied afresh.
            if (instances == null || !ReferenceEquals(instances, SharedMaterials))
            {
                instances = new Material[SharedMaterials.Length];
                for (var i = 0; i < instances.Length; i++) instances[i] = SharedMaterials[i].Clone();
                SharedMaterials = instances;
            }
            return instances;
        }
        set
        {
            SharedMaterials = value;
            instances = value;
        }
    }

    /// <summary>This renderer's own first material.</summary>
    public Material Material
    {
        get => Materials[0];
        set => Materials = new[] { value };
    }

    /// <summary>The first shared material; setting it replaces the first slot for this renderer only.</summary>
    public Material SharedMaterial
    {
        get => SharedMaterials[0];
        set
        {
            if (SharedMaterials.Length == 0) SharedMaterials = own = new[] { value };
            else if (ReferenceEquals(SharedMaterials, own) && !ReferenceEquals(own, instances))
            {
                own[0] = value;
            }
            else
            {
                var copy = (Material[])SharedMaterials.Clone();
                copy[0] = value;
                SharedMaterials = own = copy;
            }
            instances = null;
        }
    }

    /// <summary>Whether the desktop draws a soft shadow under it.</summary>
    public bool CastShadow = true;

    /// <summary>The world box the renderer fills.</summary>
    public abstract Bounds Bounds { get; }

    internal override void OnCopied()
    {
        // A copy shares the template's materials until it asks for its own; the slots themselves were copied for it.
        instances = null;
        own = SharedMaterials;
    }

    // What `own` holds is set again by OnCopied.
    internal override void ResetForReuse() { }
}
