using System.Numerics;
using Orekeep.Engine.Animation;
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;
using Orekeep.Game.Content.Templates;
using Orekeep.Game.Match;
using Orekeep.Game.UI;
using static Orekeep.Game.Content.Templates.UiBuilder;

namespace Orekeep.Game.Content;

/// <summary>The in-match interface: resource counters, the floating joystick and the death countdown.</summary>
public static class Hud
{
    /// <summary>Builds the counters and the joystick under <paramref name="hud"/> and the death screen on the canvas.</summary>
    public static void Build(Entity canvas, Entity hud, GameManager gm)
    {
        // Gold is counted by the first "anim" object, stone by the second: create them in that order.
        // Counters keep their distance from the screen's corners at any UI scale; so does the joystick's rest place,
        // where it waits, unseen, for the first press.
        Counter(hud, "gold", "gold", new Vector2(-560, 310));
        Counter(hud, "stone", "stone", new Vector2(-420, 310));

        var stick = Rect("joystick", new Vector2(170, 170), new Vector2(-420, -190), hud);
        Pin(stick, new Vector2(-1, -1), new Vector2(220, 170));
        stick.Tag = "joystick";
        var stickBase = stick.AddComponent<Image>();
        stickBase.Sprite = "joystick-base";
        stickBase.Color = new Color(1, 1, 1, 0.55f);
        var joystick = stick.AddComponent<VirtualJoystick>();
        var handle = Image("handle", "joystick-handle", new Color(1, 1, 1, 0.85f), new Vector2(76, 76), parent: stick);
        joystick.Handle = handle.Entity.GetComponent<ScreenRect>();
        var move = hud.AddComponent<InputMove>();
        move.jst = joystick;
        move.joystick = stick.GetComponent<ScreenRect>();
        move.canvas = canvas.GetComponent<ScreenRect>();
        // After the floating behaviour, so that a press shows the joystick in the frame that places it.
        var fade = hud.AddComponent<JoystickFade>();
        fade.move = move;
        fade.images = new[] { stickBase, handle };

        // The first red pointer of a match is explained once, at the top in the middle, just below the counters' row
        // and clear of the tutorial's tips at the bottom.
        var line = Image("attack notice", "panel", Palette.UiPanel, new Vector2(440, 50), parent: hud).Entity;
        Pin(line, new Vector2(0, 1), new Vector2(0, -102));
        Image("arrow", "arrow", Palette.Pointer, new Vector2(26, 30), new Vector2(-190, 0), line);
        Label("text", "Your building is under attack", 26, new Vector2(380, 40), new Vector2(14, 0), line);
        hud.AddComponent<AttackNotice>().line = line;

        var ds = Rect("DeathScreen", new Vector2(1280, 720), parent: canvas);
        ds.AddComponent<EdgePin>().Stretch = true;
        ds.AddComponent<Image>().Sprite = "panel";
        ds.GetComponent<Image>()!.Color = new Color(0.05f, 0.02f, 0.02f, 0.62f);
        Label("title", "You have fallen", 44, new Vector2(600, 70), new Vector2(0, 80), ds);
        var screen = ds.AddComponent<DeathScreen>();
        screen.timer_ = Label("count", "5", 96, new Vector2(200, 120), new Vector2(0, -20), ds);
        Label("hint", "Back in a moment…", 26, new Vector2(600, 40), new Vector2(0, -110), ds);
        ds.SetActive(false);
        gm.ds = ds;
    }

    /// <summary>
    /// The banner that names the level and its goal for its first seconds, high in the middle over the field ahead,
    /// and the counter of the enemy spawners left, at the top in the middle between the resources and the speed badge.
    /// </summary>
    public static void BuildLevelBanner(Entity hud)
    {
        // Clear of the attack note above it and, at the largest UI scale, of the hero's health bar below it.
        var panel = Image("level banner", "panel", Palette.UiPanel, new Vector2(560, 132), new Vector2(0, 150), hud).Entity;
        Pin(panel, new Vector2(0, 1), new Vector2(0, -196));
        var banner = hud.AddComponent<LevelBanner>();
        banner.banner = panel;
        banner.number = Label("number", "Level", 40, new Vector2(520, 50), new Vector2(0, 34), panel);
        banner.number.Color = Palette.Gold;
        banner.title = Label("name", "", 26, new Vector2(520, 36), new Vector2(0, -6), panel);
        banner.goal = Label("goal", "", 22, new Vector2(520, 30), new Vector2(0, -40), panel);
        banner.goal.Color = Palette.UiTextDim;
        // The difficulty in the banner's top right corner, clear of the centred lines.
        banner.difficulty = Label("difficulty", "", 20, new Vector2(130, 28), new Vector2(195, 46), panel, TextAlign.Right);
        banner.difficulty.Color = Palette.UiTextDim;
        panel.SetActive(false);

        // The same row as the resource counters, clear of the attack note below it, and of the stone counter on the
        // narrowest canvas.
        var box = Image("spawner counter", "panel", Palette.UiPanel, new Vector2(210, 48), new Vector2(0, 310), hud).Entity;
        Pin(box, new Vector2(0, 1), new Vector2(0, -50));
        Label("name", "Enemy spawners", 20, new Vector2(150, 40), new Vector2(-20, 0), box, TextAlign.Left).Color = Palette.UiTextDim;
        var counter = hud.AddComponent<SpawnerCounter>();
        counter.box = box;
        counter.count = Label("count", "", 28, new Vector2(40, 40), new Vector2(78, 0), box);
        counter.count.Color = Palette.Gold;
    }

    private static void Counter(Entity hud, string tag, string sprite, Vector2 at)
    {
        var box = Image(tag + " counter", "panel", Palette.UiPanel, new Vector2(124, 52), at, hud);
        Pin(box.Entity, new Vector2(-1, 1), at + new Vector2(640, -360));
        var animated = Rect(tag + " icon", new Vector2(40, 40), new Vector2(-36, 0), box.Entity);
        animated.Tag = "anim";
        var animator = animated.AddComponent<Animator>();
        animator.Controller = Animations.Counter();
        Image("icon", sprite, Color.White, new Vector2(38, 38), parent: animated);
        var label = Label(tag, "0", 32, new Vector2(70, 44), new Vector2(22, 0), box.Entity, TextAlign.Left);
        label.Entity.Tag = tag;
    }

}
