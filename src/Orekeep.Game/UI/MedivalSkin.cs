using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;
using Orekeep.Game.Content;
using Orekeep.Game.Content.Templates;

namespace Orekeep.Game.UI;

/// <summary>Tints every skinned part under <see cref="main"/> in its side's primary and secondary colours, once at start.</summary>
public sealed class MedivalSkin : Component
{
    /// <summary>Root of the model to tint.</summary>
    public Entity? main;

    /// <summary>Renderers found under <see cref="main"/>.</summary>
    public List<SkinnedRenderer> mr = new();

    private readonly Color mainRed = Palette.SkinMainRed;
    private readonly Color subRed = Palette.SkinSubRed;
    private readonly Color mainBlue = Palette.SkinMainBlue;
    private readonly Color subBlue = Palette.SkinSubBlue;

    protected override void Started()
    {
        GetAllChilds(mr, main);
        var player = Entity.Tag == Tags.Player;
        SkinTint.Tint(mr, player ? mainBlue : mainRed, player ? subBlue : subRed);
    }

    private static void GetAllChilds(List<SkinnedRenderer> list, Entity? obj) => SkinTint.Collect(list, obj);
}
