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
    // Worked out from the layers, so no state of its own (the state hash passes over it).
    [NotCopied] private AnimationState[][] stateTable = Array.Empty<AnimationState[]>();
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

    /// <summary>
    /// The states of each layer as of the last <see cref="Resolve"/>, for the animators' every-frame look-ups (a plain
    /// array rather than a call through the list's interface). Content only grows, so an index taken from an older
    /// table names the same state in a newer one.
    /// </summary>
    internal AnimationState[][] StateTable => stateTable;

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
        stateTable = new AnimationState[layers.Count][];
        for (var l = 0; l < layers.Count; l++) stateTable[l] = layers[l].States.ToArray();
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
