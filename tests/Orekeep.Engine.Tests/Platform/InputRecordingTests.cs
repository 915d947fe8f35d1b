/*
 * Checks that InputRecording turns the engine's input into bytes and brings it back under another
 * host. The path is Capture, Decode, then Apply. Input is static but belongs to the current
 * GameHost, so each test creates a host before it touches a key, and the first host is disposed
 * before the replaying one starts.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Platform;

namespace Orekeep.Engine.Tests.Platform;

public sealed class InputRecordingTests
{
    [Fact]
    public void Every_field_of_the_engine_input_is_recorded_and_comes_back_in_another_world()
    {
        byte[] bytes;
        using (var host = new GameHost(new HostOptions { Scenes = [] }))
        {
            Input.SetKey(Key.W, true);
            Input.SetKey(Key.Escape, true);
            Input.SetPointer(true, new Vector2(12.5f, 300), extraPointers: 2);
            // Ends the frame with the pointer down, so the next call is a release in a new frame
            // and PointerReleased has something to record.
            EngineContext.Current.Input.EndFrame();
            Input.SetPointer(false, new Vector2(13, 301));
            bytes = InputRecording.Capture();
        }
        using var replay = new GameHost(new HostOptions { Scenes = [] });
        // S is held in the new world but not in the recording, so Apply has to replace the held
        // keys and not add to them.
        Input.SetKey(Key.S, true);
        InputRecording.Apply(InputRecording.Decode(bytes));

        Assert.True(Input.IsKeyDown(Key.W) && Input.IsKeyDown(Key.Escape) && !Input.IsKeyDown(Key.S));
        Assert.False(Input.PointerDown);
        Assert.True(Input.PointerReleased);
        Assert.Equal(new Vector3(13, 301, 0), Input.PointerPosition);
        Assert.Equal(0, Input.ExtraPointers);
        // A second capture must match byte for byte, which also covers recorded state that has no
        // assertion above.
        Assert.Equal(bytes, InputRecording.Capture());
        // Every field has a kind the recording knows: a device that adds one of another kind fails here, not in a player's replay.
        Assert.Equal(typeof(InputState).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic).Length,
            InputRecording.Layout.Split(';').Length);
    }

    [Fact]
    public void A_set_of_keys_records_the_same_whatever_order_they_went_down_in()
    {
        using var host = new GameHost(new HostOptions { Scenes = [] });
        Input.SetKey(Key.A, true);
        Input.SetKey(Key.D, true);
        var first = InputRecording.Capture();
        // Lifting A and pressing it again changes the order from A, D to D, A with the same keys
        // held.
        Input.SetKey(Key.A, false);
        Input.SetKey(Key.A, true);
        Assert.Equal(first, InputRecording.Capture());
    }

    [Fact]
    public void Bytes_cut_short_or_running_over_are_invalid_data()
    {
        using var host = new GameHost(new HostOptions { Scenes = [] });
        var bytes = InputRecording.Capture();
        // One byte too few and one too many are both refused, so Decode has to account for the
        // exact length.
        Assert.Throws<InvalidDataException>(() => InputRecording.Decode(bytes[..^1]));
        Assert.Throws<InvalidDataException>(() => InputRecording.Decode([.. bytes, 0]));
    }
}
