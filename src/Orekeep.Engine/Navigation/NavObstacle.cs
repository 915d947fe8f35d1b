using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Navigation;

/// <summary>
/// A static box that agents walk around. When it starts it carves the scene's <see cref="NavGrid"/> under its
/// footprint, widened by the grid's agent radius; disabling or destroying it gives the cells back (each cell counts
/// its carves, so overlapping obstacles free a cell only when the last one goes).
/// </summary>
/// <remarks>
/// The box is taken as upright: its footprint is the rectangle of its x and z sides, turned by the entity's yaw.
/// It carves once, with the pose it has then; to carve a moved obstacle, disable and enable it again.
/// Deactivating its entity leaves the carve in place: disabling the component is what gives the cells back.
/// </remarks>
public sealed class NavObstacle : Component
{
    /// <summary>Centre of the box in the entity's local space.</summary>
    public Vector3 Center;

    /// <summary>Size of the box in the entity's local space (scaled by the entity's scale).</summary>
    public Vector3 Size = Vector3.One;

    [NotCopied] private NavSpace? space;
    [NotCopied] private NavGrid? carvedGrid;
    [NotCopied] private readonly List<int> carved = new();


    protected internal override void Started()
    {
        space = Scene!.Navigation;
        space.AddObstacle(this);
        if (space.Grid is { } grid) CarveInto(grid);
    }

    protected internal override void Destroyed()
    {
        Uncarve();
        space?.RemoveObstacle(this);
    }

    protected override void OnEnabledChanged()
    {
        if (space == null) return;
        if (Enabled && space.Grid is { } grid) CarveInto(grid);
        else if (!Enabled) Uncarve();
    }

    internal void CarveInto(NavGrid grid)
    {
        if (carvedGrid != null || !IsActiveAndEnabled || !grid.IsBuilt) return;
        var t = Transform;
        var center = t.TransformPoint(Center);
        var right = t.Right;
        var forward = t.Forward;
        var axisX = Flat(right);
        var axisZ = Flat(forward);
        if (axisX == Vector2.Zero || axisZ == Vector2.Zero)
        {
            axisX = Vector2.UnitX;
            axisZ = new Vector2(0, 1);
        }
        var scale = t.LossyScale;
        var halfX = MathF.Abs(Size.X * scale.X) * 0.5f;
        var halfZ = MathF.Abs(Size.Z * scale.Z) * 0.5f;
        carved.Clear();
        grid.CollectBoxCells(new Vector2(center.X, center.Z), axisX, axisZ, halfX, halfZ, carved);
        grid.Carve(carved);
        carvedGrid = grid;
    }

    private void Uncarve()
    {
        if (carvedGrid == null) return;
        carvedGrid.Uncarve(carved);
        carved.Clear();
        carvedGrid = null;
    }

    private static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        var len = f.Length();
        return len > 1e-4f ? f / len : Vector2.Zero;
    }
}
