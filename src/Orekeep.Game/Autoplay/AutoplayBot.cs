using System.Collections;
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Navigation;
using Orekeep.Engine.Platform;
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
/// needed. A program that feeds its own pointer into <see cref="Input"/> leaves it alone while a bot plays (the
/// desktop's input bridge is told so by its session).
/// </remarks>
[NotSimulated]
public sealed class AutoplayBot : Component
{
    /// <summary>Name of the entity the bot lives on.</summary>
    public const string EntityName = "Autoplay";

    /// <summary>Press the button of a result panel once it shows (the match then reloads).</summary>
    public bool PressResultButton = true;

    /// <summary>Every number the bot plays by; read when it starts.</summary>
    public BotTuning Tuning = new();

    /// <summary>The hero is left standing where it starts (an idle player); panels are still pressed.</summary>
    public bool StandStill;

    /// <summary>Sets the bot up to play as <paramref name="skill"/> says.</summary>
    public void Play(BotSkill skill)
    {
        Tuning = BotTuning.For(skill);
        StandStill = skill == BotSkill.Idle;
    }

    // The parts, made when the bot starts (after its tuning is set): what it sees, what it decides, how it
    // walks there, and the finger on the screen.
    private readonly BotSnapshot view = new();
    private BotPlanner? planner;
    private BotSteering? steering;
    private JoystickDriver? driver;

    private SimpleSampleCharacterControl? hero;

    /// <summary>The tutorial of the scene, when it has one: its step says what to do next.</summary>
    private tutorial? tutor;

    private double now;
    private float thinkTimer;
    private Vector3? manualGoal;
    private float panelTimer;
    private bool panelPressed;

    /// <summary>Adds a bot to <paramref name="scene"/>.</summary>
    public static AutoplayBot AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // The bot is on its entity before the scene takes it, so the entity is known to stand outside the simulation.
        var entity = new Entity(EntityName);
        var bot = entity.AddComponent<AutoplayBot>();
        scene.Add(entity);
        return bot;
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
        FindTutorial();
        driver = new JoystickDriver(Tuning);
        steering = new BotSteering(Tuning, () => NavGrid.Of(Scene));
        planner = new BotPlanner(Tuning);
        StartRoutine(Drive());
    }

    // A scene that ends with the pointer held would start the next one pressed.
    protected override void Destroyed()
    {
        Release();
    }

    private void FindTutorial() => tutor = Scene!.FindFirst<tutorial>();

    /// <summary>Walks the hero to <paramref name="point"/> and keeps it there, ignoring the match (tests, demos).</summary>
    internal void GoTo(Vector3 point)
    {
        manualGoal = point;
        thinkTimer = 0;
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
        if (!Entity.Exists(hero?.Entity)) hero = Scene!.Find(SimpleSampleCharacterControl.PlayerHeroName)?.GetComponent<SimpleSampleCharacterControl>();
        if (gm == null || hero == null || !hero.go)
        {
            Release();
            return;
        }
        driver!.Stick ??= hero.joystick;
        if (PanelUp(gm, dt)) return;
        if (!hero.alive || StandStill)
        {
            Release();
            steering!.Drop();
            return;
        }
        now += dt;
        thinkTimer -= dt;
        if (thinkTimer <= 0)
        {
            thinkTimer = Tuning.ThinkInterval;
            Think(gm, hero);
        }
        Steer(dt, hero);
    }

    // One look at the scene, one job.
    private void Think(GameManager gm, SimpleSampleCharacterControl h)
    {
        var st = steering!;
        view.Read(Tuning, Scene!, gm, h, tutor, st.Job, st.Age, st.OnSite, now);
        var job = manualGoal is { } m ? BotJob.Walk(m, Tuning.SpotWithin) : planner!.Plan(view);
        st.Take(job, view.Position);
    }

    // Every frame: the joystick as steering asks; a target the hero got stuck on is left alone for a while.
    private void Steer(float dt, SimpleSampleCharacterControl h)
    {
        var st = steering!;
        switch (st.Step(dt, h.Transform.Position))
        {
            case BotSteering.Move.Press:
                driver!.Press(st.Direction, st.Deflection, h.RealCam?.Transform);
                break;
            case BotSteering.Move.Stuck:
                planner!.Avoid(st.Job.Target, Tuning.StuckAvoid, now);
                st.Drop();
                thinkTimer = 0;
                Release();
                break;
            default:
                Release();
                break;
        }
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
        if (panelTimer < Tuning.PanelDelay) return true;
        if (JoystickDriver.ButtonToTap(Scene!, panel) is { } button)
        {
            panelPressed = true;
            button.Click();
        }
        return true;
    }

    private void Release() => driver?.Release();
}
