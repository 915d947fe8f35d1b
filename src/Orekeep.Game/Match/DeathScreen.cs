using System.Globalization;
using Orekeep.Engine.Core;
using Orekeep.Engine.UI;

namespace Orekeep.Game.Match;

/// <summary>The countdown shown while the player's hero is dead: 4, 3, 2, 1, 0, then the hero comes back.</summary>
public sealed class DeathScreen : Component
{
    /// <summary>Seconds left before the hero is revived.</summary>
    public float timer = 5;

    /// <summary>Shows the whole seconds left.</summary>
    public Label? timer_;

    protected override void Update()
    {
        if (timer > 0)
        {
            timer -= Clock.DeltaTime;
        }
        else
        {
            timer = 5;
            Entity.SetActive(false);
            GameManager.gameManager!.PlayrAlive();
        }
        timer_!.Text = ((int)timer).ToString(CultureInfo.InvariantCulture);
    }
}
