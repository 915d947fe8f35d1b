using Orekeep.Game.Content.Levels;
using Orekeep.Game.Match;

namespace Orekeep.Game.Content.Loading;

/// <summary>
/// The game's data files checked as a whole at start-up, before the first frame: the tuning file and all sixteen
/// level files, so that a damaged level is reported at launch rather than when play first reaches the main scene.
/// </summary>
public static class ContentCheck
{
    /// <summary>The first problem of the program's own data folder, or null when every file is sound.</summary>
    public static string? Problem() => Problem(ContentPaths.DataDir);

    /// <summary>The first problem of the data files under <paramref name="dataDir"/>, as one line naming the file and what is wrong; null when they are sound.</summary>
    public static string? Problem(string dataDir)
    {
        try
        {
            // The levels are measured against this folder's tuning (the towers' range), not the one the game ships.
            var tuning = TuningFile.Load(Path.Combine(dataDir, ContentPaths.ParametersName));
            LevelFile.LoadAll(Path.Combine(dataDir, ContentPaths.LevelsName), tuning.Get<float>(nameof(Parameters.TowerDist)));
            return null;
        }
        catch (ContentException e)
        {
            return e.Message.ReplaceLineEndings(" ");
        }
    }
}
