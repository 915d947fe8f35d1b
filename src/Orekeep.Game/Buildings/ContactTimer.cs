namespace Orekeep.Game.Buildings;

/// <summary>
/// The countdown of a contact rule (a plot's payment, a spawner's purchase), run once per physics step while a
/// hero stands inside.
/// </summary>
internal static class ContactTimer
{
    /// <summary>
    /// What single-precision subtraction leaves over: 0.3 counted down by fifteen 0.02 s steps ends a few millionths
    /// above zero, which would otherwise cost a whole extra step.
    /// </summary>
    private const float Slack = 1e-4f;

    /// <summary>
    /// Counts <paramref name="timer"/> down by <paramref name="step"/> and tells whether it has run out. The step that
    /// brings it to zero is the one that acts, so an interval of 0.3 s acts every 15 steps of 0.02 s; an interval
    /// that is no whole number of steps acts at the first step past it.
    /// </summary>
    public static bool RunsOut(ref float timer, float step)
    {
        if (timer <= Slack) return true;
        timer -= step;
        return timer <= Slack;
    }
}
