using System.Numerics;
using Orekeep.Desktop.Session;
using Orekeep.Desktop.UI;
using Orekeep.Desktop.Window;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Platform;
using Orekeep.Engine.UI;
using Raylib_cs;

namespace Orekeep.Desktop.Tests;

/// <summary>A keyboard, mouse and gamepad that tests move between polls, as raylib's would be.</summary>
internal sealed class ScriptedDevices : IDevices, IPadSource
{
    public Queue<KeyboardKey> Pressed { get; } = new();
    public HashSet<KeyboardKey> Held { get; } = new();
    public HashSet<KeyboardKey> Repeated { get; } = new();
    public Vector2 Mouse { get; set; }
    public bool MouseDown { get; set; }
    public PadState Pad { get; set; }
    public bool CloseAsked { get; set; }

    /// <summary>
    /// Null tells the collector that the queue is empty.
    /// </summary>
    public KeyboardKey NextPressedKey() => Pressed.Count > 0 ? Pressed.Dequeue() : KeyboardKey.Null;

    public bool IsKeyDown(KeyboardKey key) => Held.Contains(key);

    public bool IsKeyRepeated(KeyboardKey key) => Repeated.Contains(key);

    public PadState Read() => Pad;

    /// <summary>A key that goes down and up again before the next poll: raylib queues it and shows it up.</summary>
    public void Tap(KeyboardKey key) => Pressed.Enqueue(key);
}

public sealed class InputTests : IDisposable
{
    private readonly ScriptedDevices devices = new();
    private readonly InputCollector input;

    /// <summary>
    /// The same object serves as keyboard and mouse and as the pad source.
    /// </summary>
    public InputTests() => input = new InputCollector(devices, devices);

    /// <summary>
    /// The host is reached through a static, so one left behind would leak into the next test.
    /// Tests that never start a host find null here.
    /// </summary>
    public void Dispose() => GameHost.Current?.Dispose();

    private FrameInput Poll(Action<ScriptedDevices> change)
    {
        change(devices);
        input.Collect();
        return input.Frame;
    }

    /// <summary>
    /// The seconds matter only to what is timed, such as the stick's repeat.
    /// </summary>
    private FrameInput Frame(float seconds = 1f / 60) => input.TakeFrame(seconds);

    /// <summary>
    /// A connected pad, even with nothing pressed; default(PadState) is a pad that is not there.
    /// </summary>
    private static PadState Pad(PadButtons down = PadButtons.None, Vector2 stick = default) => new(true, stick, down);

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void Quick_tab_presses_between_frames_each_toggle_the_speed_once(int presses)
    {
        var menu = new PauseMenu();
        var mapper = new ControlMapper(pauseOnFocusLoss: true, focused: true);
        for (var i = 0; i < presses; i++)
        {
            // Down and up again within a frame, seen at no poll as held.
            Poll(d => d.Tap(KeyboardKey.Tab));
            // A second, empty poll before the frame is taken must neither lose the tap nor count
            // it again.
            Poll(_ => { });
            var frame = Frame();
            Assert.True(frame.Tapped(KeyboardKey.Tab));
            Assert.Equal(MenuCommand.Speed, mapper.Map(frame.Presses, true, menu).Menu);
            // The next frame has nothing of it.
            Assert.Equal(Presses.None, Frame().Presses);
        }
        Assert.Equal(presses % 2 == 1 ? GameSpeed.Fast : GameSpeed.Normal, menu.Speed);
    }

    // Taps of one key quicker than a frame, at one poll or at several: each is a press of its own, in the order made.
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(3, false)]
    public void Taps_of_one_key_within_a_frame_each_count(int taps, bool onePoll)
    {
        if (onePoll) Poll(d => { for (var i = 0; i < taps; i++) d.Tap(KeyboardKey.Down); });
        else for (var i = 0; i < taps; i++) Poll(d => d.Tap(KeyboardKey.Down));
        Poll(d => d.Tap(KeyboardKey.Enter));
        var frame = Frame();
        Assert.Equal(Enumerable.Repeat(Presses.Down, taps).Append(Presses.Select), frame.Each);
        Assert.Equal(Presses.Down | Presses.Select, frame.Presses);
        Assert.Empty(Frame().Each);
    }

    // Up Up Enter typed within one frame (as xdotool types them) lands on the line two up, on the title menu and
    // the pause menu alike; a second Enter acts on the page the first one opened. Presses after Quit to title are
    // the title's, which takes none before it shows.
    [Theory]
    [InlineData("Down Down Enter", "OpenSettings")]
    [InlineData("Down Down Down Enter", "Quit")]
    [InlineData("Up Up Enter", "OpenSettings")]
    [InlineData("Down Enter Down Enter", "PlayLevel")]
    [InlineData("Down Enter Escape Down Enter", "OpenSettings")]
    [InlineData("pause Down Down Enter", "Speed")]
    [InlineData("pause Down Down Down Enter Right Right", "SettingChanged SettingChanged")]
    [InlineData("pause Down Down Down Enter Enter", "SettingChanged")]
    [InlineData("pause Up Up Enter Escape Escape", "QuitToTitle")] // the title is yet to come: nothing after it counts
    public void Presses_within_one_frame_walk_the_menus_one_by_one(string keys, string commands)
    {
        var menu = new PauseMenu();
        var title = new TitleMenu(Enumerable.Range(0, 16).Select(i => "Level " + i).ToArray());
        var pause = keys.StartsWith("pause ", StringComparison.Ordinal);
        if (pause) keys = keys["pause ".Length..];
        else title.Open(tutorialDone: true, level: 2, best: 4);
        if (pause) menu.Open();
        var mapper = new ControlMapper(pauseOnFocusLoss: true, focused: true);
        var given = new List<MenuCommand>();
        Poll(d =>
        {
            foreach (var key in keys.Split(' ')) d.Tap(Enum.Parse<KeyboardKey>(key));
        });
        mapper.MapEach(Frame().Each, true, menu, title, null, c =>
        {
            if (c != MenuCommand.None) given.Add(c);
            if (c == MenuCommand.OpenSettings) menu.OpenSettings();
            return c != MenuCommand.QuitToTitle;
        });
        Assert.Equal(commands, string.Join(' ', given));
    }

    // Enter twice within a frame on a result panel presses its button once: the button sends the game to another
    // scene, and the second press is not for the panel that goes (it moved the level counter on twice).
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    public void Presses_after_a_panel_button_that_loads_a_scene_do_not_press_it_again(int enters, int clicks)
    {
        var canvas = new Entity("Canvas");
        var button = new Entity("next");
        button.AddComponent<ScreenRect>();
        var loading = false;
        var clicked = 0;
        button.AddComponent<Button>().OnClick = () =>
        {
            clicked++;
            loading = true;
        };
        canvas.AddChild(button);
        var focus = new PanelFocus();
        focus.Refresh(canvas);
        var mapper = new ControlMapper(pauseOnFocusLoss: true, focused: true);
        Poll(d => { for (var i = 0; i < enters; i++) d.Tap(KeyboardKey.Enter); });
        mapper.MapEach(Frame().Each, true, new PauseMenu(), null, focus, _ => !loading);
        Assert.Equal(clicks, clicked);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(15)]
    public void A_close_request_seen_at_one_poll_stays_asked_after_later_polls_clear_it(int pollsAfter)
    {
        Poll(_ => { });
        Assert.False(input.CloseRequested);
        // raylib copies the window manager's close into its flag at one poll and clears it at the next.
        Poll(d => d.CloseAsked = true);
        for (var i = 0; i < pollsAfter; i++) Poll(d => d.CloseAsked = false);
        Frame();
        Frame();
        Assert.True(input.CloseRequested);
    }

    [Fact]
    public void A_click_between_two_frames_counts_once_where_it_went_down()
    {
        // Both edges fall within one frame. MouseDown still reports the press, though MouseHeld,
        // the state at the last poll, is already false; PressedAt keeps the first position and
        // Mouse the last.
        Poll(d => (d.Mouse, d.MouseDown) = (new Vector2(100, 50), true));
        Poll(d => (d.Mouse, d.MouseDown) = (new Vector2(104, 52), false));
        var frame = Frame();
        Assert.True(frame.MousePressed && frame.MouseReleased && frame.MouseDown && !frame.MouseHeld);
        Assert.Equal(new Vector2(100, 50), frame.PressedAt);
        Assert.Equal(new Vector2(104, 52), frame.Mouse);

        frame = Frame();
        Assert.False(frame.MousePressed || frame.MouseReleased || frame.MouseDown);

        // A press held over frames goes down once and comes up once.
        Poll(d => d.MouseDown = true);
        Assert.True(Frame().MousePressed);
        Poll(_ => { });
        frame = Frame();
        Assert.True(frame.MouseDown && !frame.MousePressed);
        Poll(d => d.MouseDown = false);
        frame = Frame();
        Assert.True(frame.MouseReleased && !frame.MouseDown);
    }

    [Fact]
    public void Held_arrows_repeat_menu_steps_and_enter_space_and_a_select()
    {
        // Down arrives only as a repeat, with nothing queued, and must still step the menu.
        Poll(d =>
        {
            d.Held.Add(KeyboardKey.Down);
            d.Repeated.Add(KeyboardKey.Down);
            d.Tap(KeyboardKey.Space);
        });
        Assert.Equal(Presses.Down | Presses.Select, Frame().Presses);
        Poll(d => d.Pad = Pad(PadButtons.A));
        Poll(d => d.Pad = Pad(PadButtons.A));
        // A was down at both polls but is one Select. Down is there again because the script never
        // removed it from Repeated.
        Assert.Equal(Presses.Select | Presses.Down, Frame().Presses);
    }

    [Theory]
    [InlineData(PadButtons.A, Presses.Select)]
    [InlineData(PadButtons.B, Presses.Back)]
    [InlineData(PadButtons.Start, Presses.Escape)]
    [InlineData(PadButtons.Shoulder, Presses.Tab)]
    [InlineData(PadButtons.Up, Presses.Up)]
    [InlineData(PadButtons.Left, Presses.Left)]
    public void A_pad_button_presses_once_however_long_it_is_held(PadButtons button, Presses press)
    {
        Poll(d => d.Pad = Pad(button));
        Assert.Equal(press, Frame().Presses);
        Poll(d => d.Pad = Pad(button));
        Assert.Equal(Presses.None, Frame().Presses);
        // Down and up between two polls of the same frame still counts when a poll saw it down.
        Poll(d => d.Pad = Pad());
        // A press is a change from up to down between polls, so the release polled just before is
        // what lets the button count again.
        Poll(d => d.Pad = Pad(button));
        Poll(d => d.Pad = Pad());
        Assert.Equal(press, Frame().Presses);
    }

    [Fact]
    public void The_stick_steps_through_menus_like_a_held_key()
    {
        Poll(d => d.Pad = Pad(stick: new Vector2(0, 0.4f)));
        Assert.Equal(Presses.None, Frame().Presses); // not past half way
        // A stick pushed to negative y means Down, and the first step comes at once.
        Poll(d => d.Pad = Pad(stick: new Vector2(0.1f, -0.9f)));
        Assert.Equal(Presses.Down, Frame().Presses);
        // Held: a pause, then a step every 0.12 s.
        Assert.Equal(Presses.None, Frame(0.3f).Presses);
        Assert.Equal(Presses.Down, Frame(0.15f).Presses); // 0.45 s held
        // Repeats are timed from when the last one was due, not from the frame that noticed it:
        // counted from 0.45 s, the next would come at 0.57 s and the step at 0.55 s would be
        // missing.
        Assert.Equal(Presses.None, Frame(0.05f).Presses);
        Assert.Equal(Presses.Down, Frame(0.05f).Presses); // 0.55 s: 0.12 s after the first repeat's time
        Assert.Equal(Presses.None, Frame(0.08f).Presses);
        // Swung round: that way at once. Wobbling about half way steps nothing; resting, then pushed: a step.
        Poll(d => d.Pad = Pad(stick: new Vector2(0.9f, 0)));
        Assert.Equal(Presses.Right, Frame(0.01f).Presses);
        Poll(d => d.Pad = Pad(stick: new Vector2(0.4f, 0)));
        Assert.Equal(Presses.None, Frame().Presses);
        // Falling to 0.4 did not count as letting go, so passing half way again gives no step.
        // Only near rest, at 0.1 below, is the stick ready for a new one.
        Poll(d => d.Pad = Pad(stick: new Vector2(0.6f, 0)));
        Assert.Equal(Presses.None, Frame().Presses);
        Poll(d => d.Pad = Pad(stick: new Vector2(0.1f, 0)));
        Assert.Equal(Presses.None, Frame().Presses);
        Poll(d => d.Pad = Pad(stick: new Vector2(0.6f, 0)));
        Assert.Equal(Presses.Right, Frame().Presses);
    }

    // What the player did last decides whose controls the hints name: a pad's button or its stick pushed out of the
    // middle, or a key, a click or a move of the mouse. A pad resting in its hand, a stick in its dead zone, a mouse that jitters by a pixel and a
    // pad pulled out change nothing, or go back to the keyboard.
    [Theory]
    [InlineData("pad A", true)]
    [InlineData("pad A, key", false)]
    [InlineData("stick 0.5, click", false)]
    [InlineData("key, stick 0.5", true)]
    [InlineData("stick 0.5, key, stick 0.6", false)] // held over, not pushed anew
    [InlineData("key, stick 0.2", false)]
    [InlineData("pad A, held, rest, jitter", true)]
    [InlineData("pad A, move", false)]
    [InlineData("pad Start, unplugged", false)]
    [InlineData("click, pad B, key W", false)]
    public void The_hints_follow_the_device_used_last(string moves, bool pad)
    {
        var held = PadButtons.None;
        Poll(d => d.Pad = Pad());
        foreach (var move in moves.Split(", "))
        {
            Poll(d =>
            {
                switch (move.Split(' '))
                {
                    case ["pad", var b]: d.Pad = Pad(held = Enum.Parse<PadButtons>(b)); break;
                    case ["held"]: d.Pad = Pad(held); break;
                    case ["rest"]: d.Pad = Pad(); break;
                    case ["stick", var x]: d.Pad = Pad(stick: new Vector2(float.Parse(x, System.Globalization.CultureInfo.InvariantCulture), 0)); break;
                    case ["unplugged"]: d.Pad = default; break;
                    case ["key", ..]: d.Tap(KeyboardKey.W); break;
                    case ["click"]: d.MouseDown = true; break;
                    case ["jitter"]: d.Mouse += new Vector2(1, 1); break;
                    case ["move"]: d.Mouse += new Vector2(40, 0); break;
                }
            });
            Frame();
        }
        Assert.Equal(pad, Frame().PadLastUsed);
    }

    /// <summary>A host whose scene has a canvas with one button in its middle, and the bridge that feeds it.</summary>
    private (InputBridge Bridge, Func<int> Clicks) Canvas()
    {
        var clicks = 0;
        var host = new GameHost(new HostOptions
        {
            Scenes = new[]
            {
                new SceneDefinition("ui", s =>
                {
                    var canvas = s.Create(Engine.UI.Canvas.EntityName);
                    canvas.AddComponent<ScreenRect>();
                    canvas.AddComponent<Canvas>();
                    var button = new Entity("button");
                    button.AddComponent<ScreenRect>().Size = new Vector2(200, 80);
                    button.AddComponent<Button>().OnClick = () => clicks++;
                    canvas.AddChild(button);
                }),
            },
        });
        // Started and stepped once here, so every test feeds a scene that is already running.
        host.Start(0);
        host.Step(1f / 60);
        // The count is returned as a function because clicks changes later; a plain int would stay
        // 0. With ScreenHeight equal to Screen.Height, (640, 360) in the window comes out as the
        // same point in the game.
        return (new InputBridge(host, autoplay: false, input) { ScreenHeight = Screen.Height }, () => clicks);
    }

    [Fact]
    public void A_click_between_frames_presses_the_button_under_it_once_and_is_down_for_one_frame()
    {
        var (bridge, clicks) = Canvas();
        Poll(d => (d.Mouse, d.MouseDown) = (new Vector2(640, 360), true));
        Poll(d => (d.Mouse, d.MouseDown) = (new Vector2(900, 100), false));
        Frame();
        // Feed passes on the frame taken last, so Frame has to come first. The game sees the press
        // at (640, 360), on the button, although the mouse has since been released at (900, 100).
        bridge.Feed();
        Assert.Equal(1, clicks());
        Assert.True(Input.PointerDown);
        Assert.Equal(new Vector3(640, 360, 0), Input.PointerPosition);

        Frame();
        // Nothing was polled in between; the pointer must come up by itself, without a second
        // click.
        bridge.Feed();
        Assert.Equal(1, clicks());
        Assert.False(Input.PointerDown);
    }

    [Fact]
    public void A_key_tapped_between_frames_is_down_for_one_frame_and_enter_follows_either_key()
    {
        var (bridge, _) = Canvas();
        Poll(d => d.Tap(KeyboardKey.W));
        Frame();
        bridge.Feed();
        Assert.True(Input.IsKeyDown(Key.W));
        Frame();
        bridge.Feed();
        Assert.False(Input.IsKeyDown(Key.W));

        // Held without being queued, so this goes by the key's state; the keypad's Enter must
        // reach the game as Key.Enter.
        Poll(d => d.Held.Add(KeyboardKey.KpEnter));
        Frame();
        bridge.Feed();
        Assert.True(Input.IsKeyDown(Key.Enter));
        Poll(d => d.Held.Clear());
        Frame();
        bridge.Feed();
        Assert.False(Input.IsKeyDown(Key.Enter));
    }

    [Fact]
    public void A_pad_plugged_in_during_play_steers_at_once_and_stops_when_pulled_out()
    {
        var (bridge, _) = Canvas();
        // Stick and button are set on purpose, to show that the connected flag alone decides
        // whether they are read.
        devices.Pad = new PadState(false, new Vector2(1, 0), PadButtons.A); // a pulled-out pad reads nothing
        Poll(_ => { });
        Assert.Equal(Presses.None, Frame().Presses);
        bridge.Feed();
        Assert.False(Input.PadConnected);
        Assert.Equal(Vector2.Zero, Input.PadStick);

        Poll(d => d.Pad = Pad(stick: new Vector2(0.2f, 0.7f)));
        Frame();
        bridge.Feed();
        Assert.True(Input.PadConnected);
        // The game gets the stick unchanged, even the 0.2 that would be too little to step a menu.
        Assert.Equal(new Vector2(0.2f, 0.7f), Input.PadStick);

        Poll(d => d.Pad = default);
        Frame();
        bridge.Feed();
        Assert.False(Input.PadConnected);
        Assert.Equal(Vector2.Zero, Input.PadStick);
    }

    [Fact]
    public void A_presses_the_focused_panel_button_and_the_arrows_move_the_focus()
    {
        var pressed = new List<string>();
        var canvas = new Entity("Canvas");
        var panel = new Entity("panel");
        canvas.AddChild(panel);
        foreach (var name in new[] { "first", "second" })
        {
            var b = new Entity(name);
            b.AddComponent<ScreenRect>();
            b.AddComponent<Button>().OnClick = () => pressed.Add(name);
            panel.AddChild(b);
        }
        var focus = new PanelFocus();
        var menu = new PauseMenu();
        var mapper = new ControlMapper(pauseOnFocusLoss: true, focused: true);
        // Press and release fall into one frame, so the next call can press the same button again.
        // The focus is refreshed before Map, which needs it to point at a button now shown.
        void Press(PadButtons button)
        {
            Poll(d => d.Pad = Pad(button));
            Poll(d => d.Pad = Pad());
            focus.Refresh(canvas);
            mapper.Map(Frame().Presses, true, menu, panels: focus);
        }

        // A presses "first", Down moves to "second", A presses it, and the second Down wraps round
        // to "first".
        Press(PadButtons.A);
        Press(PadButtons.Down);
        Press(PadButtons.A);
        Press(PadButtons.Down);
        Press(PadButtons.A);
        Assert.Equal(new[] { "first", "second", "first" }, pressed);

        // The focused button gone, the focus falls back to the first one shown; none shown, none focused.
        Press(PadButtons.Down);
        // Children[1] is "second", which the Down just above has focused.
        panel.Children[1].SetActive(false);
        focus.Refresh(canvas);
        Assert.Equal("first", focus.Focused!.Entity.Name);
        // Hiding the parent is enough: "first" is still active itself but no longer shown.
        panel.SetActive(false);
        focus.Refresh(canvas);
        Assert.Null(focus.Focused);
        // With no button focused, A must neither press a hidden one nor open the pause menu, so
        // the count stays at 3.
        Press(PadButtons.A);
        Assert.Equal(3, pressed.Count);
        Assert.False(menu.IsOpen);
    }
}
