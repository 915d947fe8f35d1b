using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Orekeep.Desktop.Native;
using Orekeep.Desktop.Rendering;
using Orekeep.Desktop.Sounds;
using Orekeep.Desktop.UI;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Platform;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;
using Raylib_cs;

namespace Orekeep.Desktop.Window;

/// <summary>
/// The window and its frame loop: screen size and input into the engine, one host step, the 3D scene, the canvas,
/// the pause menu. Fixed-length runs (--frames, --screenshot, --bench-render) step exactly 1/60 s a frame so they
/// repeat exactly; play steps the real frame time. Esc opens and closes the pause menu (it is never bound to
/// anything else), Tab toggles the game speed, F11 full screen; losing the focus pauses a game being played.
/// </summary>
internal static class GameWindow
{
    /// <summary>The canvas is laid out for this height; the UI scale follows the window's height.</summary>
    public const int ReferenceHeight = 720;

    /// <summary>The fewest canvas units across: on narrow windows the width caps the scale so centred panels fit.</summary>
    public const int NarrowestCanvas = 800;

    /// <summary>Frames an --until-end window run goes on after the result, so the result panel is in the picture.</summary>
    public const int ResultLinger = 30;

    private const int BenchWarmUp = 60;
    private const int BenchFrames = 600;

    /// <summary>
    /// Canvas scale for a screen: its height over <see cref="ReferenceHeight"/>, times the player's UI scale in
    /// percent, capped so that the canvas stays at least <see cref="NarrowestCanvas"/> units wide. Never 0.
    /// </summary>
    public static float UiScaleFor(int width, int height, int percent = 100)
    {
        if (width <= 0 || height <= 0) return 1f;
        var byHeight = (float)height / ReferenceHeight * Math.Clamp(percent, Settings.MinUiScale, Settings.MaxUiScale) / 100f;
        return Math.Max(0.25f, Math.Min(byHeight, (float)width / NarrowestCanvas));
    }

    public static int Run(LaunchOptions options, DataPaths paths, ulong seed)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("orekeep: no display (DISPLAY and WAYLAND_DISPLAY are unset); use --headless --frames N to run without a window");
            return 1;
        }

        var (settings, problem) = Settings.Load(paths.SettingsFile);
        if (problem != null) Log.Error(problem);
        settings.Apply(options);

        Libc.KeepHeap();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(settings.Width, settings.Height, "Orekeep");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("orekeep: the window could not be opened (no usable display or OpenGL 3.3); use --headless --frames N to run without a window");
            return 1;
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(Settings.MinWidth, Settings.MinHeight);
            if (settings.Fullscreen) Raylib.ToggleBorderlessWindowed();
            return Loop(options, paths, seed, settings);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(LaunchOptions options, DataPaths paths, ulong seed, Settings settings)
    {
        using var scene3D = new SceneRenderer();
        using var canvas = new CanvasRenderer();
        using var session = new GameSession(options, paths, seed);
        using var sound = options.NoSound ? null : SoundPlayer.Open();
        if (sound != null) sound.Volume = settings.Volume / 100f;
        var pause = new PauseScreen();
        var menu = pause.Menu;
        menu.Volume = settings.Volume;
        menu.UiScale = settings.UiScale;
        var host = session.Host;
        SetScreen(menu.UiScale);
        var first = session.Start();
        Console.WriteLine($"orekeep: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} window, scene '{first.Name}', seed {seed}; shapes drawn {scene3D.CopiesPerDraw} to a draw; {canvas.Describe()}");
        WarmUp(host, options);

        var bench = options.BenchRender;
        // A bench frame is timed when the next one starts, hence the one frame more.
        var limit = bench ? BenchWarmUp + 2 * BenchFrames + 1
            : options.Frames ?? (options.UntilEnd ? RunHooks.UntilEndCap : options.Screenshot != null ? CommandLine.DefaultScreenshotFrames : int.MaxValue);
        var targetFps = bench ? 0 : Clock.TargetFrameRate;
        Raylib.SetTargetFPS(targetFps);

        var frameTimes = new FrameStats(BenchFrames);
        var bareTimes = new FrameStats(BenchFrames);
        var simTimes = new FrameStats(BenchFrames);
        var drawTimes = new FrameStats(BenchFrames);
        long drawAllocated = 0, allocatedAtStart = 0;
        var lastFrameStart = 0L;
        var fullscreen = settings.Fullscreen;
        bool focused = Raylib.IsWindowFocused();
        var frame = 0;
        var endFrame = -1;
        var result = 0;
        // Ctrl+C, a polite kill or Quit in the menu closes the window like its close button: settings saved, window shut.
        var closeRequested = false;
        void RequestClose(PosixSignalContext context)
        {
            context.Cancel = true;
            closeRequested = true;
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestClose);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestClose);

        while (!closeRequested && !Raylib.WindowShouldClose())
        {
            var frameStart = Stopwatch.GetTimestamp();
            // Measured bench frames alternate: a game frame steps and draws, the bare frame after it draws the same
            // scene again without stepping it, so both draw the same battle as it goes on.
            var measuring = bench && frame >= BenchWarmUp && (frame - BenchWarmUp) % 2 == 0;
            var bare = bench && frame >= BenchWarmUp && (frame - BenchWarmUp) % 2 == 1;
            if (bench && frame == BenchWarmUp) allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            if (bench && lastFrameStart != 0)
            {
                var ended = frame - 1 - BenchWarmUp;
                var ms = Stopwatch.GetElapsedTime(lastFrameStart, frameStart).TotalMilliseconds;
                if (ended >= 0) (ended % 2 == 0 ? frameTimes : bareTimes).Add(ms);
            }
            lastFrameStart = frameStart;

            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                Raylib.ToggleBorderlessWindowed();
                fullscreen = !fullscreen;
            }
            // Esc is read here, before anything else, and only ever opens or leaves the menu.
            var command = MenuCommand.None;
            if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            {
                if (menu.IsOpen) command = menu.Escape();
                else menu.Open();
            }
            if (Raylib.IsKeyPressed(KeyboardKey.Tab))
            {
                menu.Speed = GameSpeed.Next(menu.Speed);
                command = command == MenuCommand.None ? MenuCommand.Speed : command;
            }
            bool nowFocused = Raylib.IsWindowFocused();
            if (focused && !nowFocused && !options.FixedLength && !menu.IsOpen) menu.Open();
            focused = nowFocused;

            var (width, height) = SetScreen(menu.UiScale);
            if (command == MenuCommand.None) command = pause.Update(width, height, Screen.UiScale);
            switch (command)
            {
                case MenuCommand.Restart:
                    Orekeep.Game.Match.GameManager.RestartFromMenu();
                    break;
                case MenuCommand.Speed:
                    host.TimeScale = menu.Speed;
                    break;
                case MenuCommand.SettingChanged:
                    if (sound != null && settings.Volume != menu.Volume)
                    {
                        sound.Volume = menu.Volume / 100f;
                        Audio.Play(SoundCue.Click);
                    }
                    settings.Volume = menu.Volume;
                    settings.UiScale = menu.UiScale;
                    (width, height) = SetScreen(menu.UiScale);
                    break;
                case MenuCommand.SettingsClosed:
                    // Runs of a fixed length (tests, screenshots, benchmarks) leave the player's settings alone.
                    if (!options.FixedLength) Remember(settings, fullscreen, paths);
                    break;
                case MenuCommand.Quit:
                    closeRequested = true;
                    break;
            }
            host.Paused = menu.IsOpen;
            InputBridge.Feed(height, pointer: !menu.IsOpen);
            if (!host.Paused && Raylib.IsMouseButtonPressed(MouseButton.Left)) ClickAt(host, InputBridge.Pointer(height));

            var dt = options.FixedLength ? GameHost.HeadlessFrame : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
            if (dt <= 0) dt = GameHost.HeadlessFrame;
            var simStart = Stopwatch.GetTimestamp();
            if (!bare) host.Step(dt);
            var simEnd = Stopwatch.GetTimestamp();
            if (!bench && Clock.TargetFrameRate != targetFps)
            {
                targetFps = Clock.TargetFrameRate;
                Raylib.SetTargetFPS(targetFps);
            }
            if (options.UntilEnd && endFrame < 0 && GameSession.Finished)
            {
                endFrame = frame + ResultLinger;
                Console.WriteLine($"orekeep: the match ended after {host.Frames} frames");
            }

            var allocBeforeDraw = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            canvas.BeginFrame();
            var scene = host.Scene;
            var camera = Camera.Main;
            if (sound != null && camera != null) sound.Listener = camera.Transform.Position;
            scene3D.Draw(scene, camera, width, height);
            // A paused game keeps its canvas as it was (its widgets follow the world only while it runs); a new UI
            // scale shows in the menu at once and in the game's interface when play resumes.
            if (scene.Find(Canvas.EntityName) is { } canvasEntity) canvas.Draw(canvasEntity, height);
            if (menu.IsOpen) pause.Draw(canvas.Font, width, height, Screen.UiScale);
            else PauseScreen.DrawSpeedBadge(canvas.Font, host.TimeScale, width, Screen.UiScale);
            frame++;
            var last = frame >= limit || (endFrame >= 0 && frame > endFrame);
            if (last && options.Screenshot != null && !SaveScreenshot(options.Screenshot, width, height)) result = 1;
            if (measuring) drawAllocated += GC.GetAllocatedBytesForCurrentThread() - allocBeforeDraw;
            Raylib.EndDrawing();
            if (measuring)
            {
                simTimes.Add(Stopwatch.GetElapsedTime(simStart, simEnd).TotalMilliseconds);
                drawTimes.Add(Stopwatch.GetElapsedTime(simEnd).TotalMilliseconds);
            }
            if (last) break;
        }

        if (bench) Report(host, scene3D, frameTimes, bareTimes, simTimes, drawTimes, GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart, drawAllocated);
        if (!options.FixedLength) Remember(settings, fullscreen, paths);
        return result;
    }

    /// <summary>Steps --warm-up frames before the first drawn frame (an --until-end run stops there if the match ends).</summary>
    private static void WarmUp(GameHost host, LaunchOptions options)
    {
        if (options.WarmUp is not { } frames) return;
        var started = Stopwatch.GetTimestamp();
        var stepped = 0;
        while (stepped < frames && !(options.UntilEnd && GameSession.Finished))
        {
            host.Step(GameHost.HeadlessFrame);
            stepped++;
        }
        Console.WriteLine($"orekeep: stepped {stepped} warm-up frames in {Stopwatch.GetElapsedTime(started).TotalSeconds:F2} s");
    }

    private static void Report(GameHost host, SceneRenderer scene3D, FrameStats game, FrameStats bare, FrameStats sim, FrameStats draw, long allocated, long drawAllocated)
    {
        var frames = Math.Max(1, sim.Count);
        static string Ratio(double a, double b) => b > 0 ? (a / b).ToString("0.00", CultureInfo.InvariantCulture) + "×" : "n/a";
        Console.WriteLine($"bench-render: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, scene '{host.Scene.Name}', {scene3D.Drawn} renderers drawn, {scene3D.Culled} culled, uncapped");
        Console.WriteLine($"  game frame: {game.Summary()}");
        Console.WriteLine($"    simulation: {sim.Summary()}");
        Console.WriteLine($"    drawing:    {draw.Summary()} (including the buffer swap)");
        Console.WriteLine($"  bare frame: {bare.Summary()} (each game frame's scene drawn again by the same renderer, not stepped)");
        Console.WriteLine($"  game / bare: median {Ratio(game.Percentile(50), bare.Percentile(50))}, p99 {Ratio(game.Percentile(99), bare.Percentile(99))}");
        Console.WriteLine($"  allocated:  {allocated / frames} bytes per game frame, {drawAllocated / frames} of them while drawing");
    }

    /// <summary>Keeps the window's size and mode with the other settings in settings.json.</summary>
    private static void Remember(Settings settings, bool fullscreen, DataPaths paths)
    {
        settings.Fullscreen = fullscreen;
        if (!fullscreen && !Raylib.IsWindowMinimized() && Settings.WindowFits(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
        {
            settings.Width = Raylib.GetScreenWidth();
            settings.Height = Raylib.GetScreenHeight();
        }
        if (settings.Save(paths.SettingsFile) is { } problem) Log.Error(problem);
    }

    /// <summary>The screen size into the engine; a minimised window (0×0) counts as 1×1 so nothing divides by zero.</summary>
    private static (int Width, int Height) SetScreen(int uiScalePercent)
    {
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        Screen.Width = w;
        Screen.Height = h;
        Screen.UiScale = UiScaleFor(w, h, uiScalePercent);
        return (w, h);
    }

    private static void ClickAt(GameHost host, Vector2 pointer)
    {
        if (host.Scene.Find(Canvas.EntityName) is { } canvas && UiTree.ButtonAt(canvas, pointer) is { } button) button.Click();
    }

    /// <summary>Saves the back buffer, exactly the window's pixels, before it is shown.</summary>
    private static bool SaveScreenshot(string path, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"orekeep: --screenshot: cannot create the folder of {path}: {e.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, Path.GetFullPath(path));
        Raylib.UnloadImage(image);
        if (ok) Console.WriteLine($"orekeep: saved {width}x{height} screenshot to {path}");
        else Console.Error.WriteLine($"orekeep: --screenshot: {path} could not be written");
        return ok;
    }
}
