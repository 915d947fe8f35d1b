namespace Orekeep.Engine.Animation;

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
