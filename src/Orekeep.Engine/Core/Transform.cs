using System.Numerics;
using System.Runtime.CompilerServices;
using Orekeep.Engine.Animation;

namespace Orekeep.Engine.Core;

/// <summary>
/// Position, rotation and scale of an entity, local to its parent. World values are derived on demand.
/// Axes: +x right, +y up, +z forward; a positive turn about +y turns forward towards +x.
/// </summary>
public sealed class Transform
{
    internal Transform(Entity entity) => Entity = entity;

    /// <summary>The entity this transform belongs to.</summary>
    public Entity Entity { get; }

    /// <summary>The parent's transform, or null at the root.</summary>
    public Transform? Parent => Entity.Parent?.Transform;

    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private List<(ITransformWatcher Watcher, int Token)>? watchers;

    /// <summary>
    /// The animator this transform is a bone of. Its pose of the frame is written when something first looks at (or
    /// sets) the bone's local pose, or a world pose below it, rather than for every figure every frame.
    /// </summary>
    internal Animator? Poser;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            Settle();
            return localPosition;
        }
        set
        {
            Settle();
            // The very same value (bit for bit) is no change: nothing watching it needs telling.
            if (Same(localPosition, value)) return;
            localPosition = value;
            Changed();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get
        {
            Settle();
            return localRotation;
        }
        set
        {
            Settle();
            // The very same value (bit for bit) is no change: nothing watching it needs telling.
            if (Same(localRotation, value)) return;
            localRotation = value;
            Changed();
        }
    }

    // A bone whose figure's pose is still to be written takes it now.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Settle()
    {
        if (Poser is { PoseDue: true } animator) animator.WritePose();
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            // The very same value (bit for bit) is no change: nothing watching it needs telling.
            if (Same(localScale, value)) return;
            localScale = value;
            Changed();
        }
    }

    /// <summary>
    /// Tells <paramref name="watcher"/> of every change of this transform (local pose, parent) and of its entity's
    /// tag, passing <paramref name="token"/>. A watcher that needs the world pose watches every ancestor as well.
    /// </summary>
    public void AddWatcher(ITransformWatcher watcher, int token)
    {
        // A watched bone must be told of each pose as it is made.
        Poser?.PoseEagerly();
        (watchers ??= new()).Add((watcher, token));
    }

    /// <summary>Stops one watch made by <see cref="AddWatcher"/>.</summary>
    public void RemoveWatcher(ITransformWatcher watcher, int token)
    {
        if (watchers == null) return;
        for (var i = 0; i < watchers.Count; i++)
        {
            if (watchers[i].Watcher != watcher || watchers[i].Token != token) continue;
            watchers.RemoveAt(i);
            return;
        }
    }

    /// <summary>True while something watches this transform.</summary>
    internal bool Watched => watchers is { Count: > 0 };

    /// <summary>Drops every watch (a copy about to be used again starts with none).</summary>
    internal void ForgetWatchers() => watchers?.Clear();

    internal void Changed()
    {
        version++;
        NotifyWatchers();
    }

    internal void NotifyWatchers()
    {
        if (watchers == null) return;
        for (var i = 0; i < watchers.Count; i++) watchers[i].Watcher.Moved(watchers[i].Token);
    }

    /// <summary>Rotation in the world.</summary>
    public Quaternion Rotation
    {
        get => Parent is { } p ? Quaternion.Normalize(p.Rotation * LocalRotation) : LocalRotation;
        set => LocalRotation = Parent is { } p ? Quaternion.Normalize(Quaternion.Inverse(p.Rotation) * value) : value;
    }

    /// <summary>Position in the world.</summary>
    public Vector3 Position
    {
        get => Parent is { } p ? p.TransformPoint(LocalPosition) : LocalPosition;
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    /// <summary>Rotation in the world as Euler angles in degrees (yaw about y applied last, roll about z first).</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(LocalRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    /// <summary>The world direction the entity faces (+z).</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The world direction to the entity's right (+x).</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The world direction above the entity (+y).</summary>
    public Vector3 Up => Vector3.Transform(MathUtil.Up, Rotation);

    /// <summary>Scale in the world, ignoring rotation's effect on non-uniform scale.</summary>
    public Vector3 LossyScale => Parent is { } p ? p.LossyScale * LocalScale : LocalScale;

    /// <summary>
    /// Local-to-world matrix (row vectors: point × matrix). Kept until this transform or an ancestor changes, so a
    /// figure standing still (or a tower) costs a look up its chain rather than the products.
    /// </summary>
    public Matrix4x4 LocalToWorld => World();

    // Counts this transform's changes; the world matrix kept (in its own object, made at the first reading, so that
    // a transform nobody draws stays small) says for which change it was worked out.
    private int version;
    private WorldMatrix? kept;

    private ref readonly Matrix4x4 World()
    {
        Settle();
        var w = kept ??= new WorldMatrix();
        // A change of parent is a change of this transform: while the count holds, so does the parent kept.
        var p = w.For == version ? w.Parent : Parent;
        if (p == null)
        {
            if (w.For != version) w.Rework(this, null, Matrix4x4.Identity);
            return ref w.Matrix;
        }
        ref readonly var parentWorld = ref p.World();
        if (w.For != version || w.OfParent != p.kept!.Number) w.Rework(this, p, parentWorld);
        return ref w.Matrix;
    }

    /// <summary>
    /// A number for the world placement as it stands (never 0): it changes whenever this transform or an ancestor
    /// changes, so something worked out from the world pose holds while the number does.
    /// </summary>
    internal int Placement
    {
        get
        {
            World();
            return kept!.Number;
        }
    }

    /// <summary>A transform's world matrix as last worked out: for its change <see cref="For"/>, under a parent whose
    /// own was then that parent's working-out number <see cref="OfParent"/>.</summary>
    private sealed class WorldMatrix
    {
        public Matrix4x4 Matrix;
        public int For = -1;
        public Transform? Parent;
        public int OfParent;
        public int Number;

        public void Rework(Transform t, Transform? parent, in Matrix4x4 parentWorld)
        {
            var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) *
                        Matrix4x4.CreateTranslation(t.LocalPosition);
            Matrix = parent != null ? local * parentWorld : local;
            For = t.version;
            Parent = parent;
            OfParent = parent?.kept!.Number ?? 0;
            Number++;
        }
    }

    /// <summary>A point in this transform's local space, in the world.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * LocalScale, LocalRotation) + LocalPosition;
        return Parent is { } parent ? parent.TransformPoint(p) : p;
    }

    /// <summary>A world point in this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is { } parent ? parent.InverseTransformPoint(world) : world;
        p = Vector3.Transform(p - LocalPosition, Quaternion.Inverse(LocalRotation));
        return new Vector3(Div(p.X, LocalScale.X), Div(p.Y, LocalScale.Y), Div(p.Z, LocalScale.Z));
    }

    /// <summary>Turns the entity so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, MathUtil.Up);

    /// <summary>Turns the entity so that its forward axis points at <paramref name="target"/>, keeping <paramref name="up"/> above.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    /// <summary>Turns the entity about a world axis by degrees.</summary>
    public void Rotate(Vector3 worldAxis, float degrees) =>
        Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), MathUtil.Deg2Rad * degrees) * Rotation);

    /// <summary>
    /// Moves the entity under a new parent (or to the root), keeping its world position and rotation.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true) => Entity.SetParent(parent?.Entity, keepWorldPose);

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    internal static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    private static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);
}
