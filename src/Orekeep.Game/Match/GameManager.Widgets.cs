using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.UI;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.UI;

namespace Orekeep.Game.Match;

public sealed partial class GameManager
{
    /// <summary>Creates the health widget for a character, a tower or a spawner.</summary>
    public hpBar GetHpBar(Component obj)
    {
        Entity anchor;
        Entity? template;
        switch (obj)
        {
            case SimpleSampleCharacterControl c:
                anchor = c.hpBarTarg!;
                template = c.Entity.Tag == Tags.Player ? hpBarBlue : hpBarRed;
                break;
            case TowerLogic t:
                anchor = t.curc!;
                template = curc;
                break;
            case SpawnerLogic s:
                anchor = s.hpBarTarg!;
                template = s.Entity.Tag == Tags.Player ? hpBarBlue : hpBarRed;
                break;
            default:
                throw new ArgumentException($"no health widget for a {obj?.GetType().Name ?? "missing object"}", nameof(obj));
        }
        var bar = CreateWidget(template!, anchor.Transform.Position);
        // The player's own hero reads its health over every price tag and badge it walks past.
        if (obj is SimpleSampleCharacterControl { IsHero: true } hero && hero.Entity.Tag == Tags.Player && bar.GetComponent<ScreenRect>() is { } rect)
            rect.Layer = CanvasLayer.WorldTop;
        return bar.GetComponent<hpBar>()!;
    }

    /// <summary>Creates the cost widget for a tower plot (stone icon) or a spawner (gold icon and the sign of its soldiers, smaller).</summary>
    public requiredBar GetRequiredBar(Component obj)
    {
        if (obj is TowerLogic t)
        {
            var widget = CreateWidget(requiredBar!, t.hpBarTarg!.Transform.Position).GetComponent<requiredBar>()!;
            widget.Set(0);
            return widget;
        }
        var s = (SpawnerLogic)obj;
        var sw = CreateWidget(requiredBar!, s.requiredBar!.Transform.Position).GetComponent<requiredBar>()!;
        sw.Set(1);
        sw.ShowKind(s.unit);
        return sw;
    }

    private Entity CreateWidget(Entity template, Vector3 position)
    {
        var canvasEntity = Scene!.Find(Canvas.EntityName) ?? throw new InvalidOperationException("the scene has no \"Canvas\"");
        return Scene.Instantiate(template, position, Quaternion.Identity, canvasEntity);
    }

    /// <summary>Places a widget's rectangle over a world point as the main camera sees it.</summary>
    public void MoveToClickPoint(ScreenRect? hp, Vector3 objectTransformPosition) =>
        MoveToClickPoint(hp, objectTransformPosition, Vector2.Zero);

    /// <summary>Places a rectangle over a world point, shifted by <paramref name="correct"/> canvas units.</summary>
    public void MoveToClickPoint(ScreenRect? hp, Vector3 objectTransformPosition, Vector2 correct)
    {
        // Owners may still place a widget in the frame it was destroyed.
        if (!Entity.Exists(hp)) return;
        var w = canvas!.Size.X;
        var h = canvas.Size.Y;
        var v = camera!.WorldToViewportPoint(objectTransformPosition);
        hp!.Transform.LocalPosition = new Vector3(v.X * w - w * 0.5f + correct.X, v.Y * h - h * 0.5f + correct.Y, 0);
    }
}
