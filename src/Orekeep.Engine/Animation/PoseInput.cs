namespace Orekeep.Engine.Animation;

/// <summary>What a pose channel is computed from.</summary>
public readonly struct PoseInput
{
    internal PoseInput(float time, float phase, Animator animator)
    {
        Time = time;
        Phase = phase;
        Animator = animator;
    }

    /// <summary>Seconds into the state (within the current pass of a looping state).</summary>
    public float Time { get; }

    /// <summary>Normalised time of the current pass, 0 to 1.</summary>
    public float Phase { get; }

    /// <summary>The animator being posed (its float parameters).</summary>
    public Animator Animator { get; }

    /// <summary>A float parameter of the animator (0 when never set).</summary>
    public float GetFloat(string name) => Animator.GetFloat(name);

    /// <summary>sin(2π·(Phase·cycles + offset)): a wave that repeats <paramref name="cycles"/> times per pass.</summary>
    public float Wave(float cycles = 1f, float offset = 0f) => MathF.Sin((Phase * cycles + offset) * MathF.Tau);
}
