using System.Collections;
using Orekeep.Engine.Physics;

namespace Orekeep.Engine.Core;

/// <summary>
/// Base of everything attached to an <see cref="Entity"/>. A component overrides only the hooks it needs;
/// the scene keeps one list per hook, so a hook that is not overridden costs nothing per frame.
/// </summary>
public abstract class Component
{
    /// <summary>The entity this component is attached to.</summary>
    public Entity Entity { get; internal set; } = null!;

    /// <summary>The entity's transform.</summary>
    public Transform Transform => Entity.Transform;

    /// <summary>The scene the entity lives in; null for a template.</summary>
    public Scene? Scene => Entity.Scene;

    /// <summary>Disabled components receive no hooks (colliders stop touching, agents stop moving).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (value && WaitingStart) Entity.Scene?.WaitingMayStart();
            OnEnabledChanged();
        }
    }

    private bool enabled = true;
    private HookTable.Hook hooks;
    private bool hooksKnown;

    /// <summary>The hooks this component's type overrides, looked up once per component (contact dispatch reads it per call).</summary>
    internal HookTable.Hook Hooks
    {
        get
        {
            if (!hooksKnown)
            {
                hooks = HookTable.Get(GetType());
                hooksKnown = true;
            }
            return hooks;
        }
    }

    /// <summary>Sets the flag without <see cref="OnEnabledChanged"/> (a copy taking its original's state).</summary>
    internal void SetEnabledQuietly(bool value) => enabled = value;

    internal bool CreatedDone;
    internal bool StartedDone;
    internal bool Removed;

    /// <summary>Created but not started, set aside until it is active and enabled.</summary>
    internal bool WaitingStart;

    /// <summary>Routines of this component in the scheduler's lists, so stopping a component that has none is free.</summary>
    internal int RoutineCount;

    /// <summary>Place in the scene's list of updated components, kept so that a copy put back for reuse leaves it at once.</summary>
    internal int UpdaterIndex = -1;

    /// <summary>
    /// Takes a destroyed component back to what a fresh one of its kind starts with, before its fields are copied
    /// again from the template. A kind with state that copies do not take over (fields marked
    /// <see cref="NotCopiedAttribute"/>) is reused only when the class declaring that state overrides this.
    /// </summary>
    internal virtual void ResetForReuse() { }

    /// <summary>How often the component was reused: entries made in an earlier life are passed over.</summary>
    internal int Life;

    internal void ResetFrom(Component original)
    {
        Life++;
        CreatedDone = false;
        StartedDone = false;
        Removed = false;
        WaitingStart = false;
        enabled = original.enabled;
        ResetForReuse();
    }

    /// <summary>Runs once, when the entity is first active in a running scene.</summary>
    protected internal virtual void Created() { }

    /// <summary>Runs once, before the component's first <see cref="Update"/>.</summary>
    protected internal virtual void Started() { }

    /// <summary>Runs every frame while the entity is active and the component enabled.</summary>
    protected internal virtual void Update() { }

    /// <summary>
    /// Called by the update loop of a large battle a few components before this one's <see cref="Update"/>: a kind
    /// whose update reads objects of its own far in memory asks for them here with <see cref="AskFor"/>. It must
    /// change nothing.
    /// </summary>
    protected internal virtual void UpdateComing() { }

    /// <summary>Asks the processor to bring <paramref name="o"/> into its caches: a hint, which changes no value.</summary>
    protected static void AskFor(object? o) => CacheHint.Fetch(o);

    /// <summary>Every physics step while a trigger overlaps one of this entity's colliders.</summary>
    protected internal virtual void TriggerStay(Collider other) { }

    /// <summary>The physics step after a trigger overlap has ended.</summary>
    protected internal virtual void TriggerExit(Collider other) { }

    /// <summary>Every physics step while a solid collider touches one of this entity's colliders.</summary>
    protected internal virtual void CollisionStay(Collision collision) { }

    /// <summary>The physics step after a solid contact has ended.</summary>
    protected internal virtual void CollisionExit(Collision collision) { }

    /// <summary>Runs when the entity is destroyed at the end of a frame.</summary>
    protected internal virtual void Destroyed() { }

    /// <summary>Called on a fresh copy after all its fields were copied; engine components reset registrations here.</summary>
    internal virtual void OnCopied() { }

    /// <summary>Called when <see cref="Enabled"/> changes; engine components react here.</summary>
    protected virtual void OnEnabledChanged() { }

    /// <summary>True when hooks may run: enabled, attached, active in a live scene.</summary>
    public bool IsActiveAndEnabled => enabled && !Removed && Entity.ActiveInHierarchy && Entity.Scene != null;

    /// <summary>Another component on the same entity.</summary>
    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();

    /// <summary>
    /// Starts a timed routine on this component. It runs at once up to its first yield, then resumes between frames
    /// (from the next frame on) once its wait has passed; it stops when the entity is destroyed or deactivated. On a
    /// destroyed or inactive entity nothing runs and the routine returned is already stopped.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var scene = Entity.Scene ?? throw new InvalidOperationException($"'{Entity.Name}' is not in a running scene");
        return scene.Routines.Start(this, routine);
    }

    /// <summary>
    /// Starts a <see cref="Delayed{T}"/> routine, as <see cref="StartRoutine(IEnumerator)"/> starts any other; no
    /// handle comes back, as its record is used again once it ends.
    /// </summary>
    public void StartRoutine<T>(Delayed<T> routine) => StartRoutine((IEnumerator)routine);


    public override string ToString() => $"{Entity?.Name}/{GetType().Name}";
}
