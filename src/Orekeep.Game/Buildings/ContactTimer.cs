namespace Orekeep.Game.Buildings;

/// <summary>
/// The countdown of a contact rule (a hero's strike and repair, a plot's payment, a spawner's purchase), run once per
/// physics step and contact while it lasts.
/// </summary>
internal static class ContactTimer
{
    /// <summary>
    /// What single-precision subtraction leaves over: 0.3 counted down by fifteen 0.02 s steps ends a few millionths
    /// above or below zero, and above it would cost a whole extra step.
    /// </summary>
    private const float Slack = 1e-4f;

    /// <summary>
    /// Counts <paramref name="timer"/> down by <paramref name="step"/> while it is above zero and tells whether this
    /// step finds it run out, in which case the caller acts and sets it again. The step that brings it to zero only
    /// counts; the next one acts: an interval of 0.3 s acts every 16 steps of 0.02 s, 0.2 s every 11, 0.5 s every 26.
    /// </summary>
    public static bool RunsOut(ref float timer, float step)
    {
        if (timer <= Slack) return true;
        timer -= step;
        return false;
    }
}
