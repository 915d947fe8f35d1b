using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;

namespace Orekeep.Game.UI;

/// <summary>The side tint of skinned models, shared by the characters and <see cref="MedivalSkin"/>.</summary>
internal static class SkinTint
{
    /// <summary>
    /// Appends the skinned renderers of <paramref name="obj"/> and its descendants whose own active flag is set,
    /// depth first, parent first; the search descends into inactive children too.
    /// </summary>
    internal static void Collect(List<SkinnedRenderer> list, Entity? obj)
    {
        if (obj == null) return;
        if (obj.GetComponent<SkinnedRenderer>() is { } r && obj.ActiveSelf) list.Add(r);
        foreach (var child in obj.Children) Collect(list, child);
    }

    /// <summary>Gives each renderer's own material the primary and secondary colours.</summary>
    internal static void Tint(List<SkinnedRenderer> list, Color primary, Color secondary)
    {
        foreach (var r in list)
        {
            var m = r.Material;
            m.SetColor(MaterialKeys.PrimaryColour, primary);
            m.SetColor(MaterialKeys.SecondaryColour, secondary);
        }
    }
}
