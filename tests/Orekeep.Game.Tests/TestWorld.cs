using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Rendering;
using Orekeep.Game.Content;
using Orekeep.Game.Match;

namespace Orekeep.Game.Tests;

/// <summary>
/// A small world for rule tests: a scene built by the test (by default the common match parts: canvas, camera,
/// match controller, tuning table, floor), stepped frame by frame with the log kept in memory.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private TestWorld(GameHost host, MemoryLogSink log)
    {
        Host = host;
        Log = log;
    }

    public GameHost Host { get; }

    public MemoryLogSink Log { get; }

    public Scene Scene => Host.Scene;

    public GameManager Manager => GameManager.gameManager!;

    public Parameters Tuning => Parameters.parameters!;

    /// <summary>A world whose scene is built by <paramref name="build"/> under the name <paramref name="sceneName"/>.</summary>
    public static TestWorld Create(Action<Scene> build, string sceneName = "Main", Action? beforeStart = null) =>
        Create(new[] { new SceneDefinition(sceneName, build) }, 0, beforeStart);

    /// <summary>A world with the game's own scene catalog ("tut", then the main scene), started at <paramref name="buildIndex"/>.</summary>
    public static TestWorld Game(int buildIndex = GameScenes.StartIndex, Action? beforeStart = null) =>
        Create(GameScenes.Catalog(), buildIndex, beforeStart);

    private static TestWorld Create(IReadOnlyList<SceneDefinition> scenes, int buildIndex, Action? beforeStart)
    {
        var log = new MemoryLogSink();
        Engine.Core.Log.ClearSinks();
        Engine.Core.Log.AddSink(log);
        var host = new GameHost(new HostOptions { Scenes = scenes, Layers = GameLayers.Configure });
        var world = new TestWorld(host, log);
        beforeStart?.Invoke();
        host.Start(buildIndex);
        return world;
    }

    /// <summary>A world with the common match parts and whatever <paramref name="extra"/> adds.</summary>
    public static TestWorld Match(Action<Scene, MatchScene.SceneParts>? extra = null, string sceneName = "Main", Vector2? floor = null) =>
        Create(scene =>
        {
            var parts = MatchScene.BuildCommon(scene, floor ?? new Vector2(30, 30));
            extra?.Invoke(scene, parts);
        }, sceneName);

    public void Step(int frames = 1, float dt = Frame) => Host.StepFrames(frames, dt);

    public void StepSeconds(double seconds, float dt = Frame) => Host.StepSeconds(seconds, dt);

    public Camera Camera => Camera.Main!;

    public Entity Canvas => Scene.Find(Engine.UI.Canvas.EntityName)!;

    public IEnumerable<string> Errors => Log.ErrorLines;

    public void Dispose()
    {
        Host.Dispose();
        Engine.Core.Log.ClearSinks();
    }
}
