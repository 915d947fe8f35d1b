namespace Orekeep.Game.Content;

/// <summary>
/// The tags that say whose side an object fights for: heroes, soldiers, spawners and towers carry one, the player's
/// or the enemy's (a neutral plot carries none).
/// </summary>
public static class Tags
{
    public const string Player = "Player";

    public const string Enemy = "Enemy";
}
