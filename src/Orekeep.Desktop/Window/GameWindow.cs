using System.Diagnostics;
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
/// The window and its frame loop: screen size and input into the engine, one host step, the 3D scene, the canvas.
/// Fixed-length runs (--frames, --screenshot, --bench-render) step exactly 1/60 s a frame so they repeat exactly;
/// play steps the real frame time. Esc pauses, F11 toggles full screen.
/// </summary>
internal static class GameWindow
{
    /// <summary>The canvas is laid out for this screen; other sizes scale it (the whole layout stays visible).</summary>
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    private const int BenchWarmUp = 60;
    private const int BenchFrames = 600;

    /// <summary>Canvas scale for a screen: the reference layout scaled to fit inside it.</summary>
    public static float UiScaleFor(int width, int height) =>
        Math.Max(0.5f, Math.Min((float)width / ReferenceWidth, (float)height / ReferenceHeight));

    public static int Run(LaunchOptions options, DataPaths paths, ulong seed)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("orekeep: no display (DISPLAY and WAYLAND_DISPLAY are unset); use --headless --frames N to run without a window");
            return 1;
        }

        var (settings, problem) = WindowSettings.Load(paths.SettingsFile);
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
            Raylib.SetWindowMinSize(320, 240);
            if (settings.Fullscreen) Raylib.ToggleBorderlessWindowed();
            return Loop(options, paths, seed, settings);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(LaunchOptions options, DataPaths paths, ulong seed, WindowSettings settings)
    {
        using var scene3D = new SceneRenderer();
        using var canvas = new CanvasRenderer();
        using var session = new GameSession(options, paths, seed);
        using var sound = options.NoSound ? null : SoundPlayer.Open();
        var host = session.Host;
        SetScreen();
        var first = session.Start();
        Console.WriteLine($"orekeep: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} window, scene '{first.Name}', seed {seed}; {canvas.Describe()}");

        var bench = options.BenchRender;
        var limit = bench ? BenchWarmUp + BenchFrames
            : options.Frames ?? (options.Screenshot != null ? CommandLine.DefaultScreenshotFrames : options.UntilEnd ? RunHooks.UntilEndCap : int.MaxValue);
        var targetFps = bench ? 0 : Clock.TargetFrameRate;
        Raylib.SetTargetFPS(targetFps);

        var frameTimes = new FrameStats(BenchFrames);
        var simTimes = new FrameStats(BenchFrames);
        var drawTimes = new FrameStats(BenchFrames);
        long drawAllocated = 0, allocatedAtStart = 0;
        var lastFrameStart = 0L;
        var fullscreen = settings.Fullscreen;
        var frame = 0;
        var result = 0;
        // Ctrl+C or a polite kill closes the window like its close button: settings are saved, the window shut.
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
            var measuring = bench && frame >= BenchWarmUp;
            if (bench && frame == BenchWarmUp) allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            if (measuring && lastFrameStart != 0) frameTimes.Add(Stopwatch.GetElapsedTime(lastFrameStart, frameStart).TotalMilliseconds);
            lastFrameStart = frameStart;

            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                Raylib.ToggleBorderlessWindowed();
                fullscreen = !fullscreen;
            }
            if (Raylib.IsKeyPressed(KeyboardKey.Escape)) host.Paused = !host.Paused;
            var (width, height) = SetScreen();
            InputBridge.Feed(height);
            if (!host.Paused && Raylib.IsMouseButtonPressed(MouseButton.Left)) ClickAt(host, InputBridge.Pointer(height));

            var dt = options.FixedLength ? GameHost.HeadlessFrame : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
            if (dt <= 0) dt = GameHost.HeadlessFrame;
            var simStart = Stopwatch.GetTimestamp();
            host.Step(dt);
            var simEnd = Stopwatch.GetTimestamp();
            if (!bench && Clock.TargetFrameRate != targetFps)
            {
                targetFps = Clock.TargetFrameRate;
                Raylib.SetTargetFPS(targetFps);
            }

            var allocBeforeDraw = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            var scene = host.Scene;
            var camera = Camera.Main;
            if (sound != null && camera != null) sound.Listener = camera.Transform.Position;
            scene3D.Draw(scene, camera, width, height);
            if (scene.Find(Canvas.EntityName) is { } canvasEntity) canvas.Draw(canvasEntity, height);
            if (host.Paused) DrawPaused(canvas, width, height);
            frame++;
            var last = frame >= limit;
            if (last && options.Screenshot != null && !SaveScreenshot(options.Screenshot, width, height)) result = 1;
            if (measuring) drawAllocated += GC.GetAllocatedBytesForCurrentThread() - allocBeforeDraw;
            Raylib.EndDrawing();
            if (measuring)
            {
                simTimes.Add(Stopwatch.GetElapsedTime(simStart, simEnd).TotalMilliseconds);
                drawTimes.Add(Stopwatch.GetElapsedTime(simEnd).TotalMilliseconds);
            }
            if (last || (options.UntilEnd && GameSession.Finished)) break;
        }

        if (bench)
        {
            var frames = Math.Max(1, simTimes.Count);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
            Console.WriteLine($"bench-render: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, scene '{host.Scene.Name}', {scene3D.Drawn} renderers drawn, {scene3D.Culled} culled, uncapped");
            Console.WriteLine($"  frame:      {frameTimes.Summary()}");
            Console.WriteLine($"  simulation: {simTimes.Summary()}");
            Console.WriteLine($"  drawing:    {drawTimes.Summary()} (including the buffer swap)");
            Console.WriteLine($"  allocated:  {allocated / frames} bytes per frame, {drawAllocated / frames} of them while drawing");
        }
        if (!options.FixedLength)
        {
            settings.Fullscreen = fullscreen;
            if (!fullscreen)
            {
                settings.Width = Raylib.GetScreenWidth();
                settings.Height = Raylib.GetScreenHeight();
            }
            if (settings.Save(paths.SettingsFile) is { } problem) Log.Error(problem);
        }
        return result;
    }

    private static (int Width, int Height) SetScreen()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Screen.Width = w;
        Screen.Height = h;
        Screen.UiScale = UiScaleFor(w, h);
        return (w, h);
    }

    private static void ClickAt(GameHost host, Vector2 pointer)
    {
        if (host.Scene.Find(Canvas.EntityName) is { } canvas && UiTree.ButtonAt(canvas, pointer) is { } button) button.Click();
    }

    private static void DrawPaused(CanvasRenderer canvas, int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(12, 18, 30, 150));
        float big = Math.Max(28, height / 10f), small = Math.Max(14, height / 32f);
        canvas.DrawCentred("Paused", new Vector2(width / 2f, height / 2f - big * 0.4f), big, Raylib_cs.Color.RayWhite);
        canvas.DrawCentred("Esc to resume", new Vector2(width / 2f, height / 2f + big * 0.5f), small, new Raylib_cs.Color(220, 226, 235, 255));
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
