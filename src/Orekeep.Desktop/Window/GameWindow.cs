using System.Diagnostics;
using Orekeep.Desktop.Launch;
using Orekeep.Desktop.Native;
using Orekeep.Desktop.Rendering;
using Orekeep.Desktop.Runs;
using Orekeep.Desktop.Session;
using Orekeep.Desktop.Sounds;
using Orekeep.Desktop.UI;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;
using Orekeep.Game.Content.Levels;
using Orekeep.Game.Content.Loading;
using Orekeep.Game.Match;
using Raylib_cs;

namespace Orekeep.Desktop.Window;

/// <summary>
/// The window: it opens, shows the title menu in play, gathers the devices at every poll (<see cref="InputCollector"/>;
/// what the presses mean is <see cref="ControlMapper"/>'s), hands each frame to the run driver (input through
/// <see cref="InputBridge"/>), draws the 3D scene, the canvas and the menus, swaps, saves a screenshot after the
/// last frame, keeps its size and mode, and closes.
/// </summary>
internal sealed class GameWindow
{
    /// <summary>The canvas is laid out for this height; the UI scale follows the window's height.</summary>
    public const int ReferenceHeight = 720;

    /// <summary>The fewest canvas units across: on narrow windows the width caps the scale so centred panels fit.</summary>
    public const int NarrowestCanvas = 800;

    /// <summary>Whether the game asked Mesa for its GL thread (the environment did not say).</summary>
    private static bool GlThreadAsked;

    private readonly LaunchOptions options;
    private readonly DataPaths paths;
    private readonly Settings settings;
    private readonly GameSession session;
    private readonly SceneRenderer scene3D;
    private readonly CanvasRenderer canvas;
    private readonly SoundPlayer? sound;
    private readonly MusicPlayer? music;
    private readonly MusicDirector? musicDirector;
    private readonly OverlayTarget overlay;
    private readonly PauseScreen pause = new();
    private readonly PanelFocus panels = new();
    private TitleScreen title = null!;
    private SaveNotice? notice;
    private bool titlePending;
    private bool fullscreen;
    private bool closeRequested;

    // Frames the window has begun, from 1 (a scripted gamepad's clock).
    private int frames;

    private GameWindow(LaunchOptions options, DataPaths paths, Settings settings, GameSession session, SceneRenderer scene3D, OverlayTarget overlay, CanvasRenderer canvas, SoundPlayer? sound, MusicPlayer? music)
    {
        this.options = options;
        this.paths = paths;
        this.settings = settings;
        this.session = session;
        this.scene3D = scene3D;
        this.overlay = overlay;
        this.canvas = canvas;
        this.sound = sound;
        this.music = music;
        if (music != null) musicDirector = new MusicDirector(music.Mixer);
        fullscreen = settings.Fullscreen;
    }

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

    public static int Run(LaunchOptions options, DataPaths paths, ulong seed, Func<bool> dataSound)
    {
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            if (dataSound()) Console.Error.WriteLine(noDisplay);
            return 1;
        }

        var (settings, problem) = Settings.Load(paths.SettingsFile);
        if (problem != null) Log.Error(problem);
        settings.Apply(options);
        if (StopSignals.Requested)
        {
            // Stopped before the window opened: what the command line asked to remember is still kept, and so is
            // the recording asked for, of no frames, from the first scene at the size the window would have had.
            if (!options.FixedLength) settings.Save(paths.SettingsFile);
            if (options.Record == null) return 0;
            var (width, height) = (settings.Width, settings.Height);
            return GameSession.RecordUnplayed(options, paths, seed, width, height, UiScaleFor(width, height, settings.UiScale)) ? 0 : 1;
        }

        Libc.KeepHeap();
        // Mesa's drivers hand the GL's work to a thread of their own when asked (the player's own setting stays):
        // the scene is drawn from buffers written once a frame, so the window's thread goes on with the next
        // frame's step while Mesa works out the vertices. Mesa says so on standard error as the window opens; that
        // notice is left out when the game asked.
        GlThreadAsked = Libc.SetDefault("mesa_glthread", "true");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Opened hidden while the start-up check of the game's data runs on: damaged data shows no window at all.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Libc.FilterStandardError(() => Raylib.InitWindow(settings.Width, settings.Height, "Orekeep"),
            line => GlThreadAsked && line == "ATTENTION: default value of option mesa_glthread overridden by environment.");
        if (!Raylib.IsWindowReady())
        {
            // Damaged data is said first, as it would be without a display.
            if (dataSound()) Console.Error.WriteLine("orekeep: the window could not be opened (no usable display or OpenGL 3.3); use --headless --frames N to run without a window");
            return 1;
        }
        try
        {
            if (!dataSound()) return 1;
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(Settings.MinWidth, Settings.MinHeight);
            // Its title bar on a screen, where it was last time if that is still on one (full screen leaves it there).
            var (placed, maximised) = WindowPlacer.Place(settings.Width, settings.Height, settings.Position);
            Log.Info(placed);
            if (settings.Fullscreen) Raylib.ToggleBorderlessWindowed();
            else if (!maximised) FitToScreen();
            return Open(options, paths, seed, settings);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>On Windows, a window that does not fit its monitor's work area with its frame is made to fit (<see cref="WindowFit"/>).</summary>
    private static unsafe void FitToScreen()
    {
        if (HostSystem.Kind != OsKind.Windows || User32.Placement((IntPtr)Raylib.GetWindowHandle()) is not var (client, frame, work)) return;
        if (WindowFit.Fit(client, frame, work, Settings.MinWidth, Settings.MinHeight) is not { } fitted) return;
        // Always sized: Windows may already have cut the client area short of what raylib believes it is.
        Raylib.SetWindowSize(fitted.Width, fitted.Height);
        Raylib.SetWindowPosition(fitted.Left, fitted.Top);
        Log.Info($"orekeep: the {client.Width}x{client.Height} window and its frame did not fit the screen's {work.Width}x{work.Height} work area: it opens at {fitted.Width}x{fitted.Height}");
    }

    private static int Open(LaunchOptions options, DataPaths paths, ulong seed, Settings settings)
    {
        using var scene3D = new SceneRenderer();
        using var overlay = new OverlayTarget();
        using var canvas = new CanvasRenderer();
        using var session = new GameSession(options, paths, seed, settings.Difficulty);
        using var sound = options.NoSound ? null : SoundPlayer.Open();
        if (sound != null) sound.Volume = settings.Volume / 100f;
        // Disposed before the sound device closes (declared after it).
        using var music = sound == null ? null : MusicPlayer.Open(settings.MusicVolume / 100f);
        return new GameWindow(options, paths, settings, session, scene3D, overlay, canvas, sound, music).Play();
    }

    private int Play()
    {
        OpenScene();
        var bench = options.BenchRender ? new RenderBench() : null;
        IPadSource pad = options.PadScript is { } script ? new ScriptedPad(script, () => frames) : new RaylibPad();
        var devices = new InputCollector(new RaylibDevices(), pad);
        // The devices as the window opened: the first frame's pointer has not moved.
        devices.Collect();
        devices.TakeFrame(0);
        var pacer = new FramePacer(devices);
        var input = new InputBridge(session.Host, session.Autoplay, devices);
        var driver = session.Drive(RunPlan.Window(options, bench != null ? RenderBench.TotalFrames : null), input);
        WarmUp(driver);
        // The pacer keeps the frame rate, polling the devices while it waits; raylib waits for nothing.
        Raylib.SetTargetFPS(0);
        var controls = new ControlMapper(pauseOnFocusLoss: !options.FixedLength, focused: Raylib.IsWindowFocused(), menus: options.PlayBack == null);
        var result = 0;
        var shot = false;
        var iconSet = false;
        var swapWaiting = false;
        // When the frame before was handed over, and how long it then took until it was shown.
        var handedOver = 0L;
        var toShow = TimeSpan.Zero;
        var unmeasured = 0;
        try
        {
            // A stop signal (it ends the driver's run) or Quit in the menu closes the window like its close button:
            // settings saved, window shut. The close button is read from the collector, which looked after every
            // poll: the pacer polls many times a frame, and raylib forgets the request at the poll after it.
            while (!closeRequested && !devices.CloseRequested && !driver.Done)
            {
                frames++;
                var realSeconds = pacer.BeginFrame();
                var frame = devices.TakeFrame(realSeconds);
                var bare = bench?.BeginFrame(driver.Frames) == true;
                var titleWaits = titlePending;
                var (width, height) = Control(frame, controls, input, titleWaits);
                Step(driver, realSeconds, bare, titleWaits);
                bench?.BeginDraw();
                // What the scene shows is gathered before the frame before is shown: the walk needs no GL, so it
                // too runs beside that frame's rasterising.
                scene3D.Gather(session.Host.Scene, Camera.Main, width, height);
                // The frame before was handed over late: it is shown now that this frame's step ran beside its
                // rasterising.
                if (swapWaiting)
                {
                    var swapStart = Stopwatch.GetTimestamp();
                    Raylib.SwapScreenBuffer();
                    swapWaiting = false;
                    toShow = FramePacer.ShowTime(toShow, Stopwatch.GetElapsedTime(swapStart), Stopwatch.GetElapsedTime(handedOver), ref unmeasured);
                }

                Raylib.BeginDrawing();
                Draw(width, height, frame.PadLastUsed);
                if (driver.Done && options.Screenshot != null)
                {
                    shot = true;
                    if (!SaveScreenshot(options.Screenshot, width, height)) result = 1;
                }
                bench?.BeforeSwap();
                handedOver = Stopwatch.GetTimestamp();
                // Whether the frame is late counts what showing it took last time: under Mesa's GL thread the
                // draws are only queued by now, and the swap waits for them.
                if (pacer.Late(Paced(bench), toShow) && !driver.Done)
                {
                    // Late by the time it would be shown, so nothing would wait for the next frame: its step goes
                    // ahead while the GL and the rasteriser's threads finish this one, and the swap comes after it.
                    // The devices are polled here, as the swap would.
                    Rlgl.DrawRenderBatchActive();
                    Gl.Flush();
                    Raylib.PollInputEvents();
                    swapWaiting = true;
                }
                else
                {
                    Raylib.EndDrawing();
                    toShow = Stopwatch.GetElapsedTime(handedOver);
                    unmeasured = 0;
                }
                bench?.EndFrame(driver.LastStepMilliseconds);
                // The icon is drawn once the first frame is up (nothing waits for it, and it takes a frame's time),
                // unless that frame was the run's last.
                if (!iconSet && !driver.Done)
                {
                    WindowIcon.Set();
                    iconSet = true;
                }
                pacer.EndFrame(Paced(bench));
            }
            if (swapWaiting) Raylib.SwapScreenBuffer();
            if (!Finish(driver, shot, bench)) result = 1;
            // A level left by closing the game ends as one left for another would (after the run's last state hash).
            GameSession.Leave();
        }
        finally
        {
            // What the window remembers is kept however the run ended, an error in a frame included.
            if (!options.FixedLength) Remember();
        }
        return result;
    }

    // The frame rate kept: none for the render bench, which waits for nothing.
    private static int Paced(RenderBench? bench) => bench != null ? 0 : Clock.TargetFrameRate;

    /// <summary>The menus take the settings, the first scene starts at the window's size, and the title menu is made when the run shows it.</summary>
    private void OpenScene()
    {
        var menu = pause.Menu;
        menu.Volume = settings.Volume;
        menu.MusicVolume = settings.MusicVolume;
        menu.UiScale = settings.UiScale;
        menu.Difficulty = session.Difficulty;
        SetScreen(menu.UiScale);
        // The title tells of a damaged or unreadable save, as it was found: before the first frame moves the progress on.
        var store = Preferences.Store;
        if (options.ShowsTitle) notice = SaveNotice.For(store.Problem, store.Values, settings.Problem, Environment.GetEnvironmentVariable("HOME"));
        session.Start();
        var levelNames = LevelFile.LoadAll(ContentPaths.LevelsDir).Select(l => l.Name).ToList();
        var opens = session.Opening(levelNames);
        Console.WriteLine($"orekeep: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} window opens {(options.ShowsTitle ? "the title menu over " + opens : opens)}, seed {session.Seed}");
        // How the renderer set itself up is for the log (and the console with --verbose).
        Log.Info($"orekeep: shapes drawn {scene3D.Describe()}{(GlThreadAsked ? ", Mesa's GL thread asked for" : "")}; {canvas.Describe()}");
        // The title menu waits for the stored level's first frame (see OpenTitle); until then the game is dimmed.
        // Runs that skip it at start still reach it through the pause menu's Quit to title.
        title = new TitleScreen(new TitleMenu(levelNames));
        titlePending = options.ShowsTitle;
    }

    private void WarmUp(RunDriver driver)
    {
        if (options.WarmUp == null) return;
        var started = Stopwatch.GetTimestamp();
        var stepped = driver.WarmUp();
        Console.WriteLine($"orekeep: stepped {stepped} warm-up frames in {Stopwatch.GetElapsedTime(started).TotalSeconds:F2} s");
    }

    /// <summary>
    /// The frame's presses and clicks: the window's own keys, then the menus (keys first, then the mouse), and what
    /// the game is left: its pause, speed and pointer. Returns the screen's size after what the menus did.
    /// </summary>
    private (int Width, int Height) Control(FrameInput frame, ControlMapper controls, InputBridge input, bool titleWaits)
    {
        var menu = pause.Menu;
        var host = session.Host;
        var titleOpen = title.Menu.IsOpen;
        // A click that a menu took (the menu closing on it) is not the game's too, nor one before the title shows.
        var menuHadPointer = menu.IsOpen || titleOpen || titleWaits;
        menu.InTutorial = session.InTutorial;
        panels.Refresh(menuHadPointer ? null : host.Scene.Find(Canvas.EntityName));
        // Each key's command is done before the next key is read, until another scene is on its way or the title
        // is to come (it takes no presses before it shows); the mouse has its turn when the keys gave none.
        var commands = controls.MapEach(titleWaits ? Array.Empty<Presses>() : frame.Each, Raylib.IsWindowFocused(), menu, title.Menu, panels, c =>
        {
            Apply(c);
            return !titlePending && !Scenes.LoadPending;
        });
        if (commands.ToggleFullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
            fullscreen = !fullscreen;
        }
        var (width, height) = SetScreen(menu.UiScale);
        if (commands.Menu == MenuCommand.None)
        {
            var command = pause.Update(frame, width, height, Screen.UiScale);
            if (command == MenuCommand.None && !menu.IsOpen) command = title.Update(frame, width, height, Screen.UiScale);
            Apply(command);
        }
        (width, height) = SetScreen(menu.UiScale);
        var paused = menu.IsOpen || title.Menu.IsOpen;
        host.Paused = paused;
        host.TimeScale = menu.Speed;
        input.ScreenHeight = height;
        input.PointerEnabled = !paused && !menuHadPointer;
        return (width, height);
    }

    /// <summary>Runs the frame (a bare one only counts), opens the title once the stored level has run its first frame, and tells when the match ended.</summary>
    private void Step(RunDriver driver, float realSeconds, bool bare, bool titleWaits)
    {
        var host = session.Host;
        var sceneBefore = host.Scene;
        driver.RunFrame(realSeconds, step: !bare);
        if (titleWaits && !bare && host.Scene == sceneBefore && !Scenes.LoadPending) OpenTitle();
        musicDirector?.Update(host.Scene, realSeconds);
        if (driver.DecidedAt == driver.Frames) Console.WriteLine($"orekeep: the match ended after {host.Frames} frames");
    }

    /// <summary>The end of the run: a screenshot that was never taken, the session's last word, the bench's figures; false when the run failed.</summary>
    private bool Finish(RunDriver driver, bool shot, RenderBench? bench)
    {
        var ok = true;
        if (options.Screenshot != null && !shot)
        {
            // A window closed (or a run stopped) before the last frame has no picture to save: that is a failed run.
            var why = driver.Stopped ? $"stopped by {StopSignals.Name}" : "the window was closed";
            Console.Error.WriteLine($"orekeep: --screenshot: {why} after {driver.Frames} frames, before the last one; {options.Screenshot} was not saved");
            ok = false;
        }
        if (!session.Finish(driver)) ok = false;
        bench?.Report(Console.Out, $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, scene '{session.Host.Scene.Name}', {scene3D.Drawn} renderers drawn, {scene3D.Culled} culled");
        return ok;
    }

    /// <summary>
    /// Opens the title menu over the stored level's scene once that scene has run a frame: the first frame, in
    /// which the tutorial hands over to the main scene when it was completed before, and then the level's own
    /// first one (the run's own frames, so that a recording holds them). The game waits behind the menu. Quit to
    /// title reloads the level and comes here the same way.
    /// </summary>
    private void OpenTitle()
    {
        titlePending = false;
        var inTutorial = session.InTutorial;
        title.Menu.Open(tutorialDone: !inTutorial || Preferences.HasKey(GameManager.TutorialKey), session.Level, LevelProgress.Best(),
            level => (LevelRecords.IsWon(level, session.Difficulty), LevelRecords.BestSeconds(level, session.Difficulty)),
            askDifficulty: settings.Difficulty == null && options.Difficulty == null);
    }

    /// <summary>Does what the pause menu asked (the game speed follows the menu's every frame).</summary>
    private void Apply(MenuCommand command)
    {
        switch (command)
        {
            case MenuCommand.Restart:
                GameSession.Restart();
                break;
            case MenuCommand.SettingChanged:
                var menu = pause.Menu;
                if (sound != null && settings.Volume != menu.Volume)
                {
                    sound.Volume = menu.Volume / 100f;
                    Audio.Play(SoundCue.Click);
                }
                settings.Volume = menu.Volume;
                if (music != null) music.Mixer.Volume = menu.MusicVolume / 100f;
                settings.MusicVolume = menu.MusicVolume;
                settings.UiScale = menu.UiScale;
                // The level being played keeps its difficulty; the next one (or Restart level) plays the new one.
                if (session.Difficulty != menu.Difficulty) ChooseDifficulty(menu.Difficulty, reload: false);
                break;
            case MenuCommand.SettingsClosed:
                // Runs of a fixed length (tests, screenshots, benchmarks) leave the player's settings alone.
                if (!options.FixedLength) Remember();
                break;
            case MenuCommand.Quit:
                closeRequested = true;
                break;
            case MenuCommand.SkipTutorial:
                session.SkipTutorial();
                break;
            case MenuCommand.PlayLevel:
                GameSession.PlayLevel(title.Menu.Chosen);
                break;
            case MenuCommand.QuitToTitle:
                GameSession.Restart();
                titlePending = true;
                // What the saves were like at launch is old news by now.
                notice = null;
                break;
            case MenuCommand.OpenSettings:
                pause.Menu.OpenSettings();
                break;
            case MenuCommand.DifficultyChosen:
                ChooseDifficulty(title!.Menu.Difficulty, reload: true);
                if (!options.FixedLength) Remember();
                break;
        }
    }

    /// <summary>
    /// Keeps <paramref name="difficulty"/> in the settings and plays the next scene at it; with <paramref name="reload"/>
    /// the level waiting behind the title menu starts again at it once play goes on.
    /// </summary>
    private void ChooseDifficulty(Difficulty difficulty, bool reload)
    {
        settings.Difficulty = difficulty;
        pause.Menu.Difficulty = difficulty;
        session.Difficulty = difficulty;
        if (reload && GameManager.gameManager is { } gm && !session.InTutorial && gm.difficulty != difficulty) GameSession.Restart();
    }

    /// <summary>
    /// Draws the frame: the 3D scene, then over it the 2D layer: the canvas, and the menu open, its hints for the
    /// gamepad when <paramref name="pad"/>. The 2D layer is drawn first, into a picture of its own laid over the
    /// scene once that is drawn (see <see cref="OverlayTarget"/>), where the GL can make one.
    /// </summary>
    private void Draw(int width, int height, bool pad)
    {
        canvas.BeginFrame();
        var camera = Camera.Main;
        if (sound != null && camera != null) sound.Listener = camera.Transform.Position;
        if (overlay.Begin(width, height))
        {
            DrawOverlay(width, height, pad);
            overlay.End();
            scene3D.Draw();
            overlay.LayOver();
        }
        else
        {
            scene3D.Draw();
            DrawOverlay(width, height, pad);
        }
    }

    /// <summary>The 2D layer: the canvas, and the menu open, its hints for the gamepad when <paramref name="pad"/>.</summary>
    private void DrawOverlay(int width, int height, bool pad)
    {
        var scene = session.Host.Scene;
        // A paused game keeps its canvas as it was (its widgets follow the world only while it runs); a new UI
        // scale shows in the menu at once and in the game's interface when play resumes. Under a menu only the
        // world's widgets show: the game's own counters, tips and panels would peek out round the menu's panel.
        var menuOpen = pause.Menu.IsOpen || title.Menu.IsOpen || titlePending;
        if (scene.Find(Canvas.EntityName) is { } canvasEntity) canvas.Draw(canvasEntity, height, menuOpen ? CanvasLayer.WorldTop : CanvasLayer.Screen);
        if (pause.Menu.IsOpen) pause.Draw(canvas.Font, width, height, Screen.UiScale, pad);
        else if (title.Menu.IsOpen || titlePending)
        {
            title.Draw(canvas.Font, width, height, Screen.UiScale, pad);
            if (title.Menu.IsOpen) notice?.Draw(canvas.Font, title.Panel, Screen.UiScale);
        }
        else
        {
            PauseScreen.DrawSpeedBadge(canvas.Font, session.Host.TimeScale, width, Screen.UiScale);
            if (panels.Focused is { } focused) FocusRing.Draw(focused, height, Screen.UiScale);
        }
    }

    /// <summary>
    /// Keeps the window's size, place and mode with the other settings in settings.json. A maximised window keeps
    /// its size (which opens maximised again) and the place it had before.
    /// </summary>
    private void Remember()
    {
        settings.Fullscreen = fullscreen;
        if (!fullscreen && !Raylib.IsWindowMinimized() && Settings.WindowFits(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
        {
            settings.Width = Raylib.GetScreenWidth();
            settings.Height = Raylib.GetScreenHeight();
            if (!Raylib.IsWindowMaximized())
            {
                var at = Raylib.GetWindowPosition();
                (settings.X, settings.Y) = ((int)at.X, (int)at.Y);
            }
        }
        settings.Save(paths.SettingsFile);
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
