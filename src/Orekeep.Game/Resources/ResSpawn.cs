using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Match;

namespace Orekeep.Game.Resources;

/// <summary>Puts a random rock at its spot, and a new one <see cref="timerRespawn"/> seconds after the last is gone.</summary>
public sealed class ResSpawn : Component
{
    /// <summary>Rock templates to choose from.</summary>
    public Entity[] resurses = Array.Empty<Entity>();

    /// <summary>The rock standing here, if any.</summary>
    public Entity? res;

    /// <summary>Countdown to the next rock.</summary>
    public float timer;

    /// <summary>Delay between a rock's disappearance and the next one.</summary>
    public float timerRespawn;

    protected override void Update()
    {
        if (Entity.Exists(res)) return;
        if (timer > 0)
        {
            timer -= Clock.DeltaTime;
            return;
        }
        var template = resurses[Scene!.Rng.Range(0, resurses.Length)];
        res = Scene.Instantiate(template, Transform.Position, Quaternion.Identity);
        GameManager.gameManager!.mineList.Add(res);
        timer = timerRespawn;
    }
}
