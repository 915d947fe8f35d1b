using Orekeep.Engine.Core;

namespace Orekeep.Engine.Animation;

/// <summary>
/// A figure's animation content: layers of named states. Shared by every copy of the figure; each
/// <see cref="Animator"/> keeps its own playing state. Build it fully before the first animator uses it; later
/// additions are picked up the next time an animator looks at it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorLayer> layers = new();
    private string[] boneNames = Array.Empty<string>();
    private int resolvedVersion = -1;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>Creates a controller with its base layer (index 0, always at full weight).</summary>
    public AnimatorController(string name)
    {
        Name = name;
        layers.Add(new AnimatorLayer(this, "Base", 1f));
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorLayer> Layers => layers;

    /// <summary>The base layer (index 0).</summary>
    public AnimatorLayer Base => layers[0];

    /// <summary>Changes whenever content adds a layer or a state.</summary>
    internal int Version { get; private set; }

    /// <summary>Adds a layer above the others; its weight starts at <paramref name="defaultWeight"/>.</summary>
    public AnimatorLayer AddLayer(string name, float defaultWeight = 0f)
    {
        var layer = new AnimatorLayer(this, name, MathUtil.Clamp01(defaultWeight));
        layers.Add(layer);
        Version++;
        return layer;
    }

    internal void Changed() => Version++;

    /// <summary>Names of every bone the clips pose, in the order animators bind them.</summary>
    internal string[] BoneNames
    {
        get
        {
            Resolve();
            return boneNames;
        }
    }

    /// <summary>Resolves follow-ups and clip bones to indices once per content change.</summary>
    internal void Resolve()
    {
        if (resolvedVersion == Version) return;
        var names = new List<string>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var layer in layers)
        {
            foreach (var state in layer.States)
            {
                state.NextIndex = state.Next == null ? -1 : layer.IndexOf(state.Next);
                if (state.Next != null && state.NextIndex < 0 && reported.Add("next:" + state.Name))
                    Log.Error($"{Name}: state '{state.Name}' leads to unknown state '{state.Next}'");
                var channels = state.Clip?.Channels ?? Array.Empty<PoseChannel>();
                var bones = new int[channels.Count];
                for (var i = 0; i < channels.Count; i++)
                {
                    var bone = channels[i].Bone;
                    if (!index.TryGetValue(bone, out var b))
                    {
                        b = names.Count;
                        names.Add(bone);
                        index[bone] = b;
                    }
                    bones[i] = b;
                }
                state.ChannelBones = bones;
            }
        }
        boneNames = names.ToArray();
        resolvedVersion = Version;
    }

    /// <summary>Reports a bone that a figure lacks, once per controller and bone name.</summary>
    internal void ReportMissingBone(Entity figure, string bone)
    {
        if (reported.Add("bone:" + bone))
            Log.Error($"{figure.Name}/Animator: no bone '{bone}' under the figure for controller '{Name}'");
    }

    public override string ToString() => Name;
}

/// <summary>One layer of an <see cref="AnimatorController"/>: its states and the one it starts in.</summary>
public sealed class AnimatorLayer
{
    private readonly AnimatorController owner;
    private readonly List<AnimationState> states = new();
    private readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);
    private string? defaultState;

    internal AnimatorLayer(AnimatorController owner, string name, float defaultWeight)
    {
        this.owner = owner;
        Name = name;
        DefaultWeight = defaultWeight;
    }

    public string Name { get; }

    /// <summary>The weight animators start with (the base layer always poses at full weight).</summary>
    public float DefaultWeight { get; }

    public IReadOnlyList<AnimationState> States => states;

    /// <summary>The state a fresh animator starts in; the first added state unless set.</summary>
    public string? DefaultState
    {
        get => defaultState ?? (states.Count > 0 ? states[0].Name : null);
        set
        {
            if (value != null && !byName.ContainsKey(value))
                throw new ArgumentException($"layer '{Name}' of '{owner.Name}' has no state '{value}'", nameof(value));
            defaultState = value;
        }
    }

    /// <summary>Adds a state; names are unique within a layer.</summary>
    public AnimationState Add(AnimationState state)
    {
        if (!byName.TryAdd(state.Name, states.Count))
            throw new ArgumentException($"layer '{Name}' of '{owner.Name}' already has a state '{state.Name}'", nameof(state));
        states.Add(state);
        owner.Changed();
        return state;
    }

    /// <summary>Adds a state built from its parts.</summary>
    public AnimationState Add(string name, float length, bool loop = false, string? next = null, PoseClip? clip = null) =>
        Add(new AnimationState(name, length, loop, next, clip));

    /// <summary>The index of the named state, or -1.</summary>
    public int IndexOf(string name) => byName.TryGetValue(name, out var i) ? i : -1;

    internal int DefaultIndex => DefaultState is { } d ? IndexOf(d) : -1;

    public override string ToString() => Name;
}
