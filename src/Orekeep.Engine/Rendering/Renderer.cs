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
            if (SharedMaterials.Length == 0) SharedMaterials = new[] { value };
            else
            {
                var copy = (Material[])SharedMaterials.Clone();
                copy[0] = value;
                SharedMaterials = copy;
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
        // A copy shares the template's materials until it asks for its own.
        instances = null;
    }
}
