using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Animation;

/// <summary>
/// Plays the states of a shared <see cref="AnimatorController"/> on one figure: each layer has a current state and
/// a time, float parameters scale speeds and poses, and higher layers blend over the base layer by their weight.
/// Bones are the figure's descendants named by the clips, found once at <c>Started</c>; each frame's pose sets their
/// local rotation and position to the rest pose plus the blended clip pose.
/// </summary>
/// <remarks>
/// The pose is made at the figure's update but written into the bones only when something first looks at one of them
/// (or at a world pose below one): a figure nobody draws, hashes or reaches into costs no posing. Before anything the
/// pose is made from changes (a state played, a parameter or weight set), a pose still waiting is written as it
/// stood, and clip channels are functions of their <see cref="PoseInput"/> alone, so the bones read the same as if
/// every pose were written at once. Bones that something watches are posed at once every frame.
/// </remarks>
public sealed class Animator : Component
{
    // Per thread, so a benchmark or test that turns posing off never reaches worlds stepped on other threads.
    [ThreadStatic]
    private static bool posingOff;

    /// <summary>
    /// When false no animator on this thread binds or poses bones (headless benchmarks); states and times still run.
    /// </summary>
    public static bool PosingEnabled
    {
        get => !posingOff;
        set => posingOff = !value;
    }

    /// <summary>The figure's animation content, shared with every copy.</summary>
    public AnimatorController? Controller;

    // Playing state of each layer, in one array so that a frame's look at a figure brings in little. The arrays get
    // copies of their own in an instantiated figure.
    private AnimatorController? runtimeFor;
    private int runtimeVersion = -1;
    private LayerPlay[] plays = Array.Empty<LayerPlay>();
    // Float parameters, few a figure: found by the name's reference first, so a name set every frame costs no hashing.
    private (string Name, float Value)[] floats = Array.Empty<(string, float)>();

    // Bones by the controller's bone index and their rest poses. A copy of a bound figure keeps the original's
    // rest poses (its bones are remapped into the copy), since the copy's transforms may already be posed.
    private AnimatorController? bonesFor;
    private int bonesVersion = -1;
    private Transform?[] bones = Array.Empty<Transform?>();
    private (Vector3 Position, Quaternion Rotation)[] rest = Array.Empty<(Vector3, Quaternion)>();

    /// <summary>This frame's pose is made and waits to be written into the bones (see <see cref="WritePose"/>).</summary>
    [NotCopied] internal bool PoseDue;

    // The controller the waiting pose was made with; bones watched, or shared with another animator, pose at once.
    [NotCopied] private AnimatorController? poseFor;
    [NotCopied] private bool eager;

    /// <summary>A layer's current state (an index into its states, or −1), its time and its weight.</summary>
    private struct LayerPlay
    {
        public int State;
        public float Time;
        public float Weight;
    }

    // Scratch of one pose, shared by every animator posed on this thread: a battle's figures pose one after another,
    // and the scratch stays in the cache rather than each figure bringing in its own.
    [ThreadStatic] private static PoseScratch? scratch;
    [NotCopied] private HashSet<(int Layer, string Name)>? reported;

    private const byte RotationTouched = 1;
    private const byte OffsetTouched = 2;

    /// <summary>
    /// Plays <paramref name="state"/> on <paramref name="layer"/>. The current state goes on (a state requested every
    /// frame keeps playing); any other state starts from its beginning. An unknown name changes nothing and is
    /// logged once per animator and name.
    /// </summary>
    public void Play(string state, int layer = 0)
    {
        if (!EnsureRuntime())
        {
            ReportOnce(layer, state, $"{Entity.Name}/Animator: cannot play '{state}' without a controller");
            return;
        }
        if ((uint)layer >= (uint)plays.Length)
        {
            ReportOnce(layer, state, $"{Entity.Name}/Animator: no layer {layer} in '{Controller!.Name}' to play '{state}'");
            return;
        }
        // The state asked for every frame is the current one: known by its name's reference, without a look-up.
        var playing = plays[layer].State;
        if (playing >= 0 && ReferenceEquals(Controller!.StateTable[layer][playing].Name, state)) return;
        var index = Controller!.Layers[layer].IndexOf(state);
        if (index < 0)
        {
            ReportOnce(layer, state, $"{Entity.Name}/Animator: no state '{state}' in layer {layer} of '{Controller.Name}'");
            return;
        }
        if (plays[layer].State == index) return;
        if (PoseDue) WritePose();
        plays[layer].State = index;
        plays[layer].Time = 0;
    }

    /// <summary>True when <paramref name="layer"/> is currently in the state named <paramref name="state"/>.</summary>
    public bool IsInState(int layer, string state) => string.Equals(CurrentState(layer), state, StringComparison.Ordinal);

    /// <summary>The name of the current state of <paramref name="layer"/>, or null (no controller, no such layer, no states).</summary>
    public string? CurrentState(int layer = 0) => Current(layer)?.Name;

    /// <summary>Seconds into the current state of <paramref name="layer"/> (within the current pass of a looping state).</summary>
    public float StateTime(int layer = 0) => Current(layer) != null ? plays[layer].Time : 0f;

    /// <summary>
    /// How far the current state of <paramref name="layer"/> has run: 0 at its start, 1 at its end (a looping state
    /// starts over at 0; a held state stays at 1).
    /// </summary>
    public float NormalizedTime(int layer = 0) => Current(layer) is { } s ? Phase(s, plays[layer].Time) : 0f;

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var i = FloatIndex(name);
        // The very same value (bit for bit) changes nothing: a parameter set every frame leaves a waiting pose waiting.
        if (i >= 0 && BitConverter.SingleToInt32Bits(floats[i].Value) == BitConverter.SingleToInt32Bits(value)) return;
        if (i < 0)
        {
            i = floats.Length;
            Array.Resize(ref floats, i + 1);
            floats[i].Name = name;
        }
        floats[i].Value = value;
    }

    /// <summary>A float parameter; 0 when never set.</summary>
    public float GetFloat(string name) => FloatIndex(name ?? throw new ArgumentNullException(nameof(name))) is var i and >= 0 ? floats[i].Value : 0f;

    private int FloatIndex(string name)
    {
        var all = floats;
        for (var i = 0; i < all.Length; i++)
            if (ReferenceEquals(all[i].Name, name)) return i;
        for (var i = 0; i < all.Length; i++)
            if (string.Equals(all[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// Sets how strongly <paramref name="layer"/> poses over the layers below, clamped to 0..1. The base layer always
    /// poses at full weight; setting it changes nothing.
    /// </summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (!EnsureRuntime() || (uint)layer >= (uint)plays.Length)
        {
            ReportOnce(layer, "", $"{Entity.Name}/Animator: no layer {layer} to weigh");
            return;
        }
        if (layer == 0) return;
        var w = MathUtil.Clamp01(weight);
        if (BitConverter.SingleToInt32Bits(plays[layer].Weight) == BitConverter.SingleToInt32Bits(w)) return;
        if (PoseDue) WritePose();
        plays[layer].Weight = w;
    }

    /// <summary>The weight of <paramref name="layer"/>: 1 for the base layer, 0 for a layer that does not exist.</summary>
    public float GetLayerWeight(int layer) =>
        !EnsureRuntime() || (uint)layer >= (uint)plays.Length ? 0f : layer == 0 ? 1f : plays[layer].Weight;

    protected internal override void Started()
    {
        // A copy of a bound figure arrives bound to its own bones, with the original's rest poses.
        if (EnsureRuntime() && PosingEnabled && !BonesCurrent) BindBones();
    }

    protected internal override void UpdateComing()
    {
        AskFor(plays);
        AskFor(floats);
    }

    protected internal override void Update()
    {
        // A pose left waiting is written before a frame that makes none moves the states on.
        if (PoseDue && !PosingEnabled) WritePose();
        if (!EnsureRuntime()) return;
        var dt = Clock.DeltaTime;
        // Otherwise a pose still waiting is not wanted any more: this frame's takes its place.
        for (var l = 0; l < plays.Length; l++) Advance(l, dt);
        if (!PosingEnabled) return;
        if (!BonesCurrent) BindBones();
        if (bones.Length == 0) return;
        poseFor = Controller;
        PoseDue = true;
        if (eager) WritePose();
    }

    /// <summary>
    /// Writes the pose waiting since the last update into the bones. A channel that throws is reported as the
    /// update's error, as it would have been had the pose been written then.
    /// </summary>
    internal void WritePose()
    {
        if (WriteWaitingPose() is { } e) Scene?.ReportError(this, "Update", e);
    }

    /// <summary>
    /// Writes the pose waiting since the last update, if any, and hands back a channel's failure (null when none)
    /// instead of reporting it: a walk of the figures on helper threads reports it on the scene's own thread.
    /// </summary>
    public Exception? WriteWaitingPose()
    {
        if (!PoseDue) return null;
        PoseDue = false;
        try
        {
            ApplyPose(poseFor!);
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    /// <summary>Something watches a bone: from now on each pose is written as it is made.</summary>
    internal void PoseEagerly()
    {
        eager = true;
        if (PoseDue) WritePose();
    }

    // A copy of a bound figure is bound to its own bones.
    internal override void OnCopied() => Claim();

    private AnimationState? Current(int layer)
    {
        if (!EnsureRuntime() || (uint)layer >= (uint)plays.Length) return null;
        var s = plays[layer].State;
        return s < 0 ? null : Controller!.StateTable[layer][s];
    }

    private static float Phase(AnimationState s, float t) => s.Length > 0 ? MathUtil.Clamp01(t / s.Length) : 1f;

    /// <summary>Makes the per-layer state for the current controller; false without a controller.</summary>
    private bool EnsureRuntime()
    {
        var c = Controller;
        if (c == null) return false;
        // Content unchanged since the layers were set up: nothing to resolve or make.
        if (runtimeFor == c && runtimeVersion == c.Version) return true;
        if (PoseDue) WritePose();
        c.Resolve();
        runtimeVersion = c.Version;
        if (runtimeFor == c && plays.Length == c.Layers.Count) return true;
        var n = c.Layers.Count;
        plays = new LayerPlay[n];
        for (var l = 0; l < n; l++)
        {
            plays[l].State = c.Layers[l].DefaultIndex;
            plays[l].Weight = l == 0 ? 1f : c.Layers[l].DefaultWeight;
        }
        runtimeFor = c;
        return true;
    }

    private void Advance(int layer, float dt)
    {
        var s = plays[layer].State;
        if (s < 0) return;
        var state = Controller!.StateTable[layer][s];
        var speed = state.Speed;
        if (state.SpeedParameter != null) speed *= GetFloat(state.SpeedParameter);
        var t = plays[layer].Time + dt * speed;
        if (state.Loop)
        {
            if (state.Length <= 0) t = 0;
            else
            {
                t %= state.Length;
                if (t < 0) t += state.Length;
            }
        }
        else if (t >= state.Length)
        {
            if (state.NextIndex >= 0)
            {
                plays[layer].State = state.NextIndex;
                t = 0;
            }
            else
            {
                t = state.Length;
            }
        }
        else if (t < 0)
        {
            t = 0;
        }
        plays[layer].Time = t;
    }

    // ---- posing ----

    private bool BonesCurrent => bonesFor == Controller && bonesVersion == Controller!.Version;

    private void BindBones()
    {
        var c = Controller!;
        if (PoseDue) WritePose();
        RestoreRest();
        foreach (var t in bones)
            if (t != null && t.Poser == this) t.Poser = null;
        var names = c.BoneNames;
        bones = new Transform?[names.Length];
        rest = new (Vector3, Quaternion)[names.Length];
        for (var b = 0; b < names.Length; b++)
        {
            var bone = FindBone(Entity, names[b]);
            if (bone == null)
            {
                c.ReportMissingBone(Entity, names[b]);
                continue;
            }
            bones[b] = bone.Transform;
            rest[b] = (bone.Transform.LocalPosition, bone.Transform.LocalRotation);
        }
        bonesFor = c;
        bonesVersion = c.Version;
        Claim();
    }

    // Marks the bones as this animator's; a bone that is watched, or posed by another animator too, makes both pose at once.
    private void Claim()
    {
        foreach (var t in bones)
        {
            if (t == null) continue;
            if (t.Poser != null && t.Poser != this)
            {
                t.Poser.PoseEagerly();
                eager = true;
            }
            t.Poser = this;
            if (t.Watched) eager = true;
        }
    }

    // Bones of another controller go back to rest before a new controller takes the figure.
    private void RestoreRest()
    {
        for (var b = 0; b < bones.Length; b++)
        {
            if (bones[b] is not { } t) continue;
            t.LocalPosition = rest[b].Position;
            t.LocalRotation = rest[b].Rotation;
        }
    }

    private static Entity? FindBone(Entity root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name) return child;
            var found = FindBone(child, name);
            if (found != null) return found;
        }
        return null;
    }

    private void ApplyPose(AnimatorController c)
    {
        var n = bones.Length;
        if (n == 0) return;
        var p = scratch ??= new PoseScratch();
        p.Fit(n);
        Array.Fill(p.Rotations, Quaternion.Identity, 0, n);
        Array.Clear(p.Offsets, 0, n);
        // Left clean by every layer, unless a channel failed half-way through another figure.
        Array.Clear(p.TouchedMask, 0, n);
        for (var l = 0; l < plays.Length; l++)
        {
            var w = l == 0 ? 1f : plays[l].Weight;
            var s = plays[l].State;
            if (w <= 0 || s < 0) continue;
            var state = c.StateTable[l][s];
            if (state.Clip != null) PoseLayer(state, plays[l].Time, w, p);
        }
        var rotations = p.Rotations;
        var offsets = p.Offsets;
        for (var b = 0; b < n; b++)
        {
            if (bones[b] is not { } t) continue;
            t.LocalRotation = Quaternion.Normalize(rest[b].Rotation * rotations[b]);
            t.LocalPosition = rest[b].Position + offsets[b];
        }
    }

    // A layer claims the bones its clip touches: full weight replaces the pose below, less blends towards it.
    private void PoseLayer(AnimationState state, float t, float w, PoseScratch p)
    {
        var channels = state.Clip!.ChannelArray;
        var channelBones = state.ChannelBones;
        var input = new PoseInput(t, Phase(state, t), this);
        var touchedMask = p.TouchedMask;
        var touched = p.Touched;
        var layerRotations = p.LayerRotations;
        var layerOffsets = p.LayerOffsets;
        var count = 0;
        for (var k = 0; k < channels.Length; k++)
        {
            var b = channelBones[k];
            if (bones[b] == null) continue;
            var ch = channels[k];
            if (touchedMask[b] == 0)
            {
                touched[count++] = b;
                layerRotations[b] = Quaternion.Identity;
                layerOffsets[b] = Vector3.Zero;
            }
            if (ch.Rotation != null)
            {
                layerRotations[b] *= ch.Rotation(input);
                touchedMask[b] |= RotationTouched;
            }
            if (ch.Offset != null)
            {
                layerOffsets[b] += ch.Offset(input);
                touchedMask[b] |= OffsetTouched;
            }
        }
        var poseRotations = p.Rotations;
        var poseOffsets = p.Offsets;
        for (var i = 0; i < count; i++)
        {
            var b = touched[i];
            var mask = touchedMask[b];
            if ((mask & RotationTouched) != 0)
                poseRotations[b] = w >= 1f ? layerRotations[b] : Quaternion.Slerp(poseRotations[b], layerRotations[b], w);
            if ((mask & OffsetTouched) != 0)
                poseOffsets[b] = w >= 1f ? layerOffsets[b] : Vector3.Lerp(poseOffsets[b], layerOffsets[b], w);
            touchedMask[b] = 0;
        }
    }

    /// <summary>The working arrays of one pose, sized to the largest bone table posed so far.</summary>
    private sealed class PoseScratch
    {
        public Quaternion[] Rotations = Array.Empty<Quaternion>();
        public Vector3[] Offsets = Array.Empty<Vector3>();
        public Quaternion[] LayerRotations = Array.Empty<Quaternion>();
        public Vector3[] LayerOffsets = Array.Empty<Vector3>();
        public byte[] TouchedMask = Array.Empty<byte>();
        public int[] Touched = Array.Empty<int>();

        public void Fit(int n)
        {
            if (Rotations.Length >= n) return;
            var size = Math.Max(n, 16);
            Rotations = new Quaternion[size];
            Offsets = new Vector3[size];
            LayerRotations = new Quaternion[size];
            LayerOffsets = new Vector3[size];
            TouchedMask = new byte[size];
            Touched = new int[size];
        }
    }

    private void ReportOnce(int layer, string name, string line)
    {
        reported ??= new HashSet<(int, string)>();
        if (reported.Add((layer, name))) Log.Error(line);
    }
}
