namespace Orekeep.Engine.Tests;

/// <summary>A probe that is also updated every frame.</summary>
public class UpdatingProbe : Probe
{
    /// <summary>Runs inside this probe's update (instantiating, destroying, loading).</summary>
    public Action<UpdatingProbe>? OnUpdate;

    public int Updates;

    protected internal override void Update()
    {
        Updates++;
        Note("Update");
        OnUpdate?.Invoke(this);
    }
}
