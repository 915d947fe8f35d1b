using System.Numerics;
using Orekeep.Desktop.UI;
using Orekeep.Desktop.Window;

namespace Orekeep.Desktop.Tests;

/// <summary>The pause menu's settings page under the mouse, frame by frame as the window drives it.</summary>
public class PauseScreenTests
{
    private const int Width = 1280, Height = 720;

    private readonly ScriptedDevices devices = new();
    private readonly InputCollector input;
    private readonly PauseScreen screen = new();

    public PauseScreenTests()
    {
        input = new InputCollector(devices, devices);
        screen.Menu.Open();
        screen.Menu.OpenSettings();
        Frame();
    }

    private PauseMenu Menu => screen.Menu;

    /// <summary>One frame: the devices as <paramref name="change"/> leaves them, then the menu at the UI scale the window would give it.</summary>
    private MenuCommand Frame(Action<ScriptedDevices>? change = null)
    {
        change?.Invoke(devices);
        input.Collect();
        var frame = input.TakeFrame(1f / 60);
        return screen.Update(frame, Width, Height, GameWindow.UiScaleFor(Width, Height, Menu.UiScale));
    }

    private Vector2 Along(MenuItem slider, float fraction)
    {
        var track = screen.Track(Menu.Items.ToList().IndexOf(slider));
        return new Vector2(track.X + track.Width * fraction, track.Y + track.Height / 2);
    }

    private int Value(MenuItem slider) => slider switch
    {
        MenuItem.Volume => Menu.Volume,
        MenuItem.MusicVolume => Menu.MusicVolume,
        _ => Menu.UiScale,
    };

    // Pressed on the knob, dragged over several frames and let go in a later one: the slider keeps the value where it
    // was let go (it went back to where the press began). The UI scale's own slider is dragged along the track it
    // was pressed on, however the panel's size follows the value meanwhile.
    [Theory]
    [InlineData(MenuItem.Volume, 0f, 0)]
    [InlineData(MenuItem.Volume, 1f, 100)]
    [InlineData(MenuItem.MusicVolume, 0.3f, 30)]
    [InlineData(MenuItem.UiScale, 0f, 75)]
    [InlineData(MenuItem.UiScale, 1f, 150)]
    [InlineData(MenuItem.UiScale, 0.4f, 105)]
    public void A_slider_dragged_and_let_go_keeps_the_value_where_it_was_let_go(MenuItem slider, float to, int value)
    {
        var from = Along(slider, Menu.Fraction(slider));
        var end = Along(slider, to);
        Frame(d => (d.Mouse, d.MouseDown) = (from, true));
        for (var step = 1; step <= 5; step++)
        {
            var at = Vector2.Lerp(from, end, step / 5f);
            Frame(d => d.Mouse = at);
        }
        Assert.Equal(value, Value(slider));
        Frame(d => d.MouseDown = false);
        Assert.Equal(value, Value(slider));
        // Once let go, the pointer moving on changes nothing.
        Frame(d => d.Mouse = from);
        Assert.Equal(value, Value(slider));
    }

    [Fact]
    public void A_click_between_two_frames_sets_the_slider_where_it_went_down()
    {
        var down = Along(MenuItem.MusicVolume, 0.2f);
        // Down on the track and up again a little further on, both before the next frame.
        devices.Mouse = down;
        devices.MouseDown = true;
        input.Collect();
        Frame(d => (d.Mouse, d.MouseDown) = (down + new Vector2(40, 0), false));
        Assert.Equal(20, Menu.MusicVolume);
    }
}
