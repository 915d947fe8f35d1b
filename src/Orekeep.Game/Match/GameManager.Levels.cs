using System.Globalization;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Game.Characters;
using Orekeep.Game.Content.Levels;

namespace Orekeep.Game.Match;

public sealed partial class GameManager
{
    /// <summary>Preferences key of the level counter (0 to 15).</summary>
    public const string LevelKey = "lvl";

    /// <summary>Preferences key set once the tutorial has been completed.</summary>
    public const string TutorialKey = "tut";

    /// <summary>Opens the death countdown screen (the dead hero asks every frame; opening it again changes nothing).</summary>
    public void DeathScreen() => ds?.SetActive(true);

    /// <summary>Revives the player's hero at the end of the countdown.</summary>
    public void PlayrAlive()
    {
        var hero = Scene!.Find(SimpleSampleCharacterControl.PlayerHeroName) ?? throw new InvalidOperationException($"there is no \"{SimpleSampleCharacterControl.PlayerHeroName}\" to revive");
        hero.GetComponent<SimpleSampleCharacterControl>()!.Respawn();
    }

    /// <summary>Moves the level counter on: 0, 1, …, 15, then back to 1.</summary>
    public void PlusLvL()
    {
        var lvl = Preferences.GetInt(LevelKey);
        Preferences.SetInt(LevelKey, lvl == LevelFile.Last ? 1 : lvl + 1);
    }

    /// <summary>Reports the end of the level (result 0 won, 1 lost) and reloads the scene after this frame.</summary>
    public void RefreshScene(bool win)
    {
        ReportEnd(win ? 0 : 1);
        Scenes.Load(Scenes.ActiveIndex);
    }

    /// <summary>
    /// The pause menu's restart: the level ends as a manual restart (the analytics kit's result 2), so every reported
    /// start has its end, and the scene reloads after this frame.
    /// </summary>
    public void RestartLevel()
    {
        LeaveLevel();
        Scenes.Load(Scenes.ActiveIndex);
    }

    /// <summary>
    /// The level is left without a result (restarted, left for the title menu or for another level): its start ends
    /// as a manual restart, result 2, unless its end was reported already. The tutorial reports its end once: after
    /// that its start is closed, and the counter already names level 1, which never started.
    /// </summary>
    public void LeaveLevel()
    {
        if (endReported || Scene!.FindFirst<tutorial>() is { IsLevelFinished: true }) return;
        ReportEnd(2);
    }

    /// <summary>Restarts the running scene from the pause menu; a scene without a match controller just reloads.</summary>
    public static void RestartFromMenu()
    {
        if (gameManager is { } gm) gm.RestartLevel();
        else if (Scenes.ActiveIndex >= 0) Scenes.Load(Scenes.ActiveIndex);
    }

    /// <summary>A menu leaves the running scene (for another level, or as the program closes): <see cref="LeaveLevel"/>, when it holds a match.</summary>
    public static void LeaveFromMenu() => gameManager?.LeaveLevel();

    private void ReportEnd(int result)
    {
        var lvl = Preferences.GetInt(LevelKey).ToString(CultureInfo.InvariantCulture);
        Analytics.LevelFinished(lvl, result, "", "", "");
        Log.Info("End" + lvl);
        endReported = true;
    }
}
