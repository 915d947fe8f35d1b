/*
 * Keeps a navigation agent shuttling between the first two points of Ends, picking the other point
 * whenever the agent reports no path.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Navigation;

namespace Orekeep.Bench;

/// <summary>Walks between two points, setting its destination every frame.</summary>
public sealed class Walker : Component
{
    public Vector3[] Ends = Array.Empty<Vector3>();
    private int leg;
    private NavAgent? agent;

    protected override void Started() => agent = GetComponent<NavAgent>();

    protected override void Update()
    {
        if (agent == null || Ends.Length < 2) return;
        // leg starts at 0, so the first pathless frame heads for Ends[1].
        if (!agent.HasPath) leg ^= 1;
        agent.Destination = Ends[leg];
    }
}
