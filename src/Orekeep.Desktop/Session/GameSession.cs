using System.Globalization;
using Orekeep.Desktop.Launch;
using Orekeep.Desktop.RenderTest;
using Orekeep.Desktop.Replays;
using Orekeep.Desktop.Runs;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Platform;
using Orekeep.Game.Autoplay;
using Orekeep.Game.Content;
using Orekeep.Game.Match;
using Orekeep.Game.UI;

namespace Orekeep.Desktop.Session;

/// <summary>
/// The game host as the program runs it, in a window or headless: the chosen art's scene catalog, the data folders,
/// the seed, the first scene, the bot, and the run driver that steps it.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly int startIndex;
    private readonly ReplayRun replays;
    private readonly BotSkill bot;

    /// <summary>
    /// The session <paramref name="options"/> ask for, its data under <paramref name="paths"/>, random numbers from
    /// <paramref name="seed"/>. It plays at <paramref name="chosen"/>, the difficulty of the settings (if the player chose
    /// one), unless --difficulty (or a replay's own) says otherwise; runs of a fixed length play Normal unless told.
    /// </summary>
    public GameSession(LaunchOptions options, DataPaths paths, ulong seed, Difficulty? chosen = null)
    {
        Difficulty = options.Difficulty ?? (options.FixedLength ? null : chosen) ?? Difficulty.Normal;
        var catalog = Catalog(options, () => Difficulty);
        startIndex = SceneIndex(options.Scene, catalog.Select(s => s.Name).ToList());
        Autoplay = options.Autoplay;
        bot = options.Bot;
        Seed = seed;
        // A replay's progress is its own, kept in memory: playing it back never touches the player's files.
        Host = new GameHost(new HostOptions { Scenes = catalog, Paths = options.PlayBack != null ? null : paths, Seed = seed, Layers = GameLayers.Configure });
        replays = new ReplayRun(options, Host, () => Difficulty, d => Difficulty = d);
    }

    public GameHost Host { get; }

    public ulong Seed { get; }

    /// <summary>The difficulty of the main scene built next (a match being played keeps its own, <see cref="GameManager.difficulty"/>).</summary>
    public Difficulty Difficulty { get; set; }

    /// <summary>The bot plays the hero (--autoplay).</summary>
    public bool Autoplay { get; }

    /// <summary>Loads the first scene (after the caller has set the screen size its canvas fits to).</summary>
    public Scene Start()
    {
        replays.BeforeStart(Seed);
        var scene = Host.Start(startIndex);
        if (Autoplay) AutoplayBot.Attach(Host, bot == BotSkill.Expert ? null : b => b.Play(bot));
        replays.AfterStart();
        return scene;
    }

    /// <summary>
    /// The run's frames, ended by the match's result for --until-end (or by a stop signal); <paramref name="input"/>
    /// sets each frame's input, with a recorder around it for --record, or a replay's player in its place.
    /// </summary>
    public RunDriver Drive(RunPlan plan, IFrameInput? input = null)
    {
        var (feed, run) = replays.Wrap(input, plan);
        var driver = new RunDriver(Host, run, static () => MatchResult.Decided, feed, StopSignals.Token);
        replays.Watch(driver);
        return driver;
    }

    /// <summary>
    /// A run stopped before it could show a frame: the first scene starts on a screen of the size given and the
    /// recording --record asked for is written, of no frames; false when it could not be written.
    /// </summary>
    public static bool RecordUnplayed(LaunchOptions options, DataPaths paths, ulong seed, int width, int height, float uiScale)
    {
        using var session = new GameSession(options, paths, seed);
        // The host's own screen, as the window sets it before the first scene.
        Screen.Width = width;
        Screen.Height = height;
        Screen.UiScale = uiScale;
        session.Start();
        var written = session.Finish(session.Drive(RunPlan.Window(options) with { FrameLimit = 0 }));
        // The level it started is left as closing the window leaves one (after the recording's end hash).
        Leave();
        return written;
    }

    /// <summary>Ends the run: the last state hash, the recording written, the replay checked; false when one of those failed.</summary>
    public bool Finish(RunDriver driver) => replays.Finish(driver);

    /// <summary>The state hash the run ended on, when --state-hash, --record or --replay asked for it.</summary>
    public ulong? EndHash => replays.EndHash;

    /// <summary>True while the running scene is the tutorial.</summary>
    public bool InTutorial => Host.Scene.Name == TutorialScene.Name;

    /// <summary>The stored level that the main scene plays, or null while the tutorial runs.</summary>
    public int? Level => Host.Scene.BuildIndex == GameScenes.MainIndex ? Preferences.GetInt(GameManager.LevelKey) : null;

    /// <summary>
    /// What the first scene opens, for the window's start line: the level the main scene starts ("Level 8 — name"),
    /// also when the tutorial, completed before, hands over to it at once; "the tutorial"; or a test scene.
    /// </summary>
    /// <param name="levelNames">The levels' names by number.</param>
    public string Opening(IReadOnlyList<string> levelNames)
    {
        if ((Scenes.PendingIndex ?? Host.Scene.BuildIndex) == GameScenes.MainIndex)
        {
            var level = LevelManager.LevelToStart(levelNames.Count);
            return LevelTitle.Line(level, levelNames[level]);
        }
        return InTutorial ? "the tutorial" : $"scene '{Host.Scene.Name}'";
    }

    /// <summary>
    /// Stores <paramref name="level"/> as the level counter and opens the main scene at it (after the next frame, as a
    /// button's load does); the level loaded until then is left (<see cref="Leave"/>).
    /// </summary>
    public static void PlayLevel(int level)
    {
        Leave();
        Preferences.SetInt(GameManager.LevelKey, level);
        Scenes.Load(GameScenes.MainIndex);
    }

    /// <summary>Leaves the tutorial for level 1 as its end button does (the main scene loads after the next frame).</summary>
    public void SkipTutorial()
    {
        if (!InTutorial) return;
        foreach (var tutorial in Host.Scene.FindAll<tutorial>()) tutorial.Skip();
    }

    /// <summary>
    /// Reloads the running scene from its start (the pause menu's "Restart level", and its "Quit to title", which
    /// shows the title menu over the level reloaded); the level counter stays.
    /// </summary>
    public static void Restart() => GameManager.RestartFromMenu();

    /// <summary>
    /// The player leaves the running level without a result (for another level, or by closing the game): its start
    /// ends as a manual restart unless its end was reported.
    /// </summary>
    public static void Leave() => GameManager.LeaveFromMenu();

    /// <summary>The renderer's test scenes: each joins the catalog, after the game's own scenes, only when --scene names it.</summary>
    private static readonly string[] TestScenes = { RenderTestScene.Name, RenderStressScene.Name, RenderBattleScene.Name };

    /// <summary>The test scene that <paramref name="value"/> names, ignoring case, or null.</summary>
    public static string? TestSceneNamed(string? value) =>
        Array.Find(TestScenes, n => string.Equals(n, value, StringComparison.OrdinalIgnoreCase));

    /// <summary>The scenes of a run: the game's in the chosen art (at the difficulty <paramref name="difficulty"/> gives), and the test scene --scene names.</summary>
    public static IReadOnlyList<SceneDefinition> Catalog(LaunchOptions options, Func<Difficulty>? difficulty = null)
    {
        var game = GameScenes.Catalog(options.Art, difficulty);
        SceneDefinition? test = TestSceneNamed(options.Scene) switch
        {
            RenderTestScene.Name => RenderTestScene.Definition,
            RenderStressScene.Name => RenderStressScene.Definition,
            RenderBattleScene.Name => RenderBattleScene.Definition(options.Soldiers ?? RenderBattleScene.DefaultSoldiers),
            _ => null,
        };
        return test == null ? game : [.. game, test];
    }

    /// <summary>The build index the first scene of a run has: --scene checked before anything opens.</summary>
    public static int StartIndex(LaunchOptions options) => SceneIndex(options.Scene, Catalog(options).Select(s => s.Name).ToList());

    /// <summary>
    /// The build index that <c>--scene</c> names: a whole number is an index, anything else a scene name (exact, then
    /// ignoring case); no value gives the start scene. An unknown one names every scene there is, the test scenes too.
    /// </summary>
    public static int SceneIndex(string? value, IReadOnlyList<string> names)
    {
        if (value == null) return GameScenes.StartIndex;
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
        {
            if (index < names.Count) return index;
        }
        else
        {
            for (var i = 0; i < names.Count; i++)
                if (names[i] == value) return i;
            for (var i = 0; i < names.Count; i++)
                if (string.Equals(names[i], value, StringComparison.OrdinalIgnoreCase)) return i;
        }
        var known = string.Join(", ", names.Select((n, i) => $"{i} {n}"));
        var tests = string.Join(", ", TestScenes.Where(t => !names.Contains(t)));
        throw new CommandLineException($"--scene: no scene '{value}' (the scenes are {known}" + (tests.Length > 0 ? $"; the renderer's test scenes {tests})" : ")"));
    }

    public void Dispose()
    {
        replays.Dispose();
        Host.Dispose();
    }
}
