using System.Collections;
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Platform;
using Orekeep.Engine.UI;
using Orekeep.Game.Characters;
using Orekeep.Game.Match;

namespace Orekeep.Game.Autoplay;

/// <summary>
/// Plays the player's hero the way a player does: it drags the floating joystick and presses the buttons of the
/// result and tutorial panels, nothing else. It never moves an entity or changes a counter itself.
/// </summary>
/// <remarks>
/// Timing: the bot thinks in a routine, and routines resume after every <c>Update</c> of a frame. The pointer it
/// sets at the end of frame N−1 is therefore what the joystick reads in every <c>Update</c> of frame N, whatever
/// the order of the update list, and it decides from the state frame N−1 left behind. No hook in the host is
/// needed. One consequence: the host marks the pointer as "was down" right after the routines, so
/// <see cref="Input.PointerPressed"/> never reports the bot's presses (nothing in the game reads it).
/// A program that feeds its own pointer into <see cref="Input"/> must leave it alone while <see cref="Driving"/>.
/// </remarks>
public sealed partial class AutoplayBot : Component
{
    /// <summary>Name of the entity the bot lives on.</summary>
    public const string EntityName = "Autoplay";

    /// <summary>Seconds between two plans; steering runs every frame.</summary>
    public float ThinkInterval = 0.2f;

    /// <summary>Press the button of a result panel once it shows (the match then reloads).</summary>
    public bool PressResultButton = true;

    /// <summary>Seconds a result or end panel stays up before the bot presses its button.</summary>
    public float PanelDelay = 1.5f;

    /// <summary>Own soldiers alive from which the hero joins the attack on the enemy's buildings.</summary>
    public int PushArmy = 6;

    /// <summary>Gold carried before the hero walks to a spawner; it always waits for at least the spawner's price.</summary>
    public int BuyGold;

    /// <summary>Share of full health below which the hero backs off while enemies are near.</summary>
    public float RetreatBelow = 0.3f;

    /// <summary>Share of full health at which a retreat ends.</summary>
    public float RetreatUntil = 0.75f;

    /// <summary>Called with a short line whenever the bot takes up a new job (for logs of a run).</summary>
    public Action<string>? Trace;

    private SimpleSampleCharacterControl? hero;
    private VirtualJoystick? stick;
    private Vector2 pressPoint;
    private bool pressing;
    private float panelTimer;
    private bool panelPressed;

    [ThreadStatic] private static AutoplayBot? playing;

    /// <summary>True while a bot is playing in the active scene.</summary>
    public static bool Driving => playing is { IsActiveAndEnabled: true } b && Entity.Exists(b.Entity) && b.Scene == Scenes.Active;

    /// <summary>What the bot is doing now, in a word or two.</summary>
    public string Activity => job == Job.None ? "idle" : job.ToString().ToLowerInvariant();

    /// <summary>Adds a bot to <paramref name="scene"/>.</summary>
    public static AutoplayBot AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Create(EntityName).AddComponent<AutoplayBot>();
    }

    /// <summary>The same scenes, each of which gets a bot when it is built (one bot, however often it is wrapped).</summary>
    public static IReadOnlyList<SceneDefinition> WithBot(IReadOnlyList<SceneDefinition> catalog, Action<AutoplayBot>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        return catalog.Select(d => new SceneDefinition(d.Name, scene =>
        {
            d.Build(scene);
            if (scene.FindFirst<AutoplayBot>() != null) return;
            var bot = AddTo(scene);
            configure?.Invoke(bot);
        })).ToList();
    }

    /// <summary>
    /// Lets a bot play in the host's running scene and in every scene loaded after it (the program's --autoplay).
    /// </summary>
    public static void Attach(GameHost host, Action<AutoplayBot>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var wrapped = WithBot(Scenes.Catalog.ToList(), configure);
        for (var i = 0; i < wrapped.Count; i++) Scenes.SetScene(i, wrapped[i]);
        if (Scenes.Active is not { } scene || scene.FindFirst<AutoplayBot>() != null) return;
        var bot = AddTo(scene);
        configure?.Invoke(bot);
    }

    protected override void Started()
    {
        playing = this;
        FindTutorial();
        StartRoutine(Drive());
    }

    // A scene that ends with the pointer held would start the next one pressed.
    protected override void Destroyed()
    {
        Release();
        if (playing == this) playing = null;
    }

    private IEnumerator Drive()
    {
        while (true)
        {
            try
            {
                Tick(Clock.DeltaTime);
            }
            catch (Exception e) when (e is NullReferenceException or InvalidOperationException or ArgumentException or IndexOutOfRangeException)
            {
                Scene!.ReportError(this, "autoplay", e);
                Release();
            }
            yield return null;
        }
    }

    private void Tick(float dt)
    {
        var gm = GameManager.gameManager;
        if (!Entity.Exists(hero?.Entity)) hero = Scene!.Find("Player new")?.GetComponent<SimpleSampleCharacterControl>();
        if (gm == null || hero == null || !hero.go)
        {
            Release();
            return;
        }
        stick ??= hero.joystick;
        if (PanelUp(gm, dt)) return;
        if (!hero.alive)
        {
            Release();
            Drop();
            return;
        }
        now += dt;
        thinkTimer -= dt;
        if (thinkTimer <= 0)
        {
            thinkTimer = ThinkInterval;
            Plan(gm);
        }
        Move(dt);
    }

    // A result panel (or the tutorial's end panel) is showing: stand still and, after a moment, press its button.
    private bool PanelUp(GameManager gm, float dt)
    {
        var panel = gm.win == 0 ? null : gm.wl.FirstOrDefault(p => p.ActiveInHierarchy);
        if (panel == null && tutor?.tutorEnd is { ActiveInHierarchy: true } end) panel = end;
        if (gm.win == 0 && panel == null) return false;
        Release();
        if (panel == null || panelPressed || (gm.win != 0 && !PressResultButton)) return true;
        panelTimer += dt;
        if (panelTimer < PanelDelay) return true;
        if (panel.GetComponentsInChildren<Button>() is [var button, ..] && button.Entity.GetComponent<ScreenRect>() is { } rect)
        {
            // Click where a finger would: the centre of the button, through the canvas's hit test.
            var canvas = Scene!.Find(Canvas.EntityName);
            var hit = canvas == null ? null : UiTree.ButtonAt(canvas, rect.ScreenCenter);
            panelPressed = true;
            Say("press " + panel.Name);
            (hit ?? button).Click();
        }
        return true;
    }

    /// <summary>Holds the joystick toward <paramref name="ground"/> (a horizontal world direction) at a deflection of 0 to 1.</summary>
    private void Press(Vector3 ground, float deflection)
    {
        if (!pressing)
        {
            // First frame of a press: the base jumps under the finger, steering starts with the next frame.
            pressPoint = new Vector2(Screen.Width * 0.22f, Screen.Height * 0.3f);
            Input.SetPointer(true, pressPoint);
            pressing = true;
            return;
        }
        var axes = Axes(ground) * Math.Clamp(deflection, 0f, 1f);
        Input.SetPointer(true, pressPoint + axes * HandleRadius());
    }

    private void Release()
    {
        if (!pressing && !Input.PointerDown) return;
        Input.SetPointer(false, Vector2.Zero);
        pressing = false;
    }

    // Pixels from the base's centre to full deflection.
    private float HandleRadius()
    {
        var rect = stick?.Entity.GetComponent<ScreenRect>();
        if (stick == null || rect == null) return 80f;
        return MathF.Max(rect.ScreenSize.X * 0.5f * stick.HandleRange, 1f);
    }

    /// <summary>
    /// The joystick axes (horizontal, vertical), of length 1, that move the hero along <paramref name="ground"/>: the
    /// hero goes along the camera's forward axis times the vertical axis plus its right axis times the horizontal
    /// one, flattened, so the two flattened axes are solved for the wanted direction.
    /// </summary>
    private Vector2 Axes(Vector3 ground)
    {
        var cam = hero?.RealCam?.Transform;
        var g = new Vector2(ground.X, ground.Z);
        if (g.LengthSquared() < 1e-8f) return Vector2.Zero;
        if (cam == null) return Vector2.Normalize(g);
        var f = cam.Forward;
        var r = cam.Right;
        var det = f.X * r.Z - r.X * f.Z;
        Vector2 axes;
        if (MathF.Abs(det) < 1e-4f)
        {
            // A camera looking straight down moves the hero by the horizontal axis alone.
            var side = g.X * r.X + g.Y * r.Z;
            axes = new Vector2(MathF.Sign(side), 0);
        }
        else
        {
            var v = (g.X * r.Z - r.X * g.Y) / det;
            var h = (f.X * g.Y - g.X * f.Z) / det;
            axes = new Vector2(h, v);
        }
        return axes.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(axes);
    }

    private void Say(string line) => Trace?.Invoke($"{now,7:0.0}s {line}");
}
