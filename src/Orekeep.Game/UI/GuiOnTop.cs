using Orekeep.Engine.Core;
using Orekeep.Engine.UI;

namespace Orekeep.Game.UI;

/// <summary>Keeps its interface element at a fixed drawing position among its siblings.</summary>
public sealed class GuiOnTop : Component
{
    /// <summary>The wanted sibling index (0 is drawn first, at the back).</summary>
    public int i;

    public ScreenRect? rt;

    protected override void Created() => rt = Entity.GetComponent<ScreenRect>();

    protected override void Update() => Entity.SiblingIndex = i;
}
