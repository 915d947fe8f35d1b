using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;
using Orekeep.Game.Content;

namespace Orekeep.Game.UI;

/// <summary>Tints every skinned part under <see cref="main"/> in its side's primary and secondary colours, once at start.</summary>
public sealed class MedivalSkin : Component
{
    /// <summary>Root of the model to tint.</summary>
    public Entity? main;

    /// <summary>Renderers found under <see cref="main"/>.</summary>
    public List<SkinnedRenderer> mr = new();

    private readonly Color mainRed = new(0.5921569f, 0.2784314f, 0.2588235f);
    private readonly Color subRed = new(0.7019608f, 0.4784313f, 0.4666666f);
    private readonly Color mainBlue = new(0.25f, 0.31f, 0.59f);
    private readonly Color subBlue = new(0.46f, 0.54f, 0.7f);

    protected override void Started()
    {
        GetAllChilds(mr, main);
        var player = Entity.Tag == Tags.Player;
        SkinTint.Tint(mr, player ? mainBlue : mainRed, player ? subBlue : subRed);
    }

    private static void GetAllChilds(List<SkinnedRenderer> list, Entity? obj) => SkinTint.Collect(list, obj);
}
