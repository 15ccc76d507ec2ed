/*
 * Runs scripted input through a RecordingInputDriver and checks the events it collects. The
 * scripted driver plays one queued step per Poll, so a step's place in the queue is its frame
 * number, counted from 1. The replay test goes full circle: events are written as JSON, parsed and
 * played by an InputScriptDriver, whose frames must equal the recorded ones.
 */
using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Desktop.Tests;

/// <summary>The recording driver in process, over the engine's scripted driver: what changed each frame becomes script events.</summary>
public sealed class RecordingInputDriverTests
{
    [Fact]
    public void A_press_moves_a_release_and_keys_become_events_on_the_frames_they_change_the_input()
    {
        var script = new ScriptedInputDriver();
        var recorder = new RecordingInputDriver(script);
        var snapshot = new InputSnapshot();
        script.Press(new Vector2(10, 20));
        script.Move(new Vector2(11, 22.5f));
        script.Move(new Vector2(11, 22.5f));
        script.Release(new Vector2(13, 24));
        script.Move(new Vector2(40, 50));
        script.KeyDown(Key.W);
        script.KeyUp(Key.W);
        // Ten polls outlast the seven queued steps, so the idle frames also show that unchanged
        // input records nothing.
        for (var frame = 0; frame < 10; frame++)
        {
            recorder.Poll(snapshot);
        }

        // The repeated move on frame 3 leaves no event. The release on frame 4 becomes a move
        // followed by a release, because the release event carries no position.
        Assert.Equal(
            [
                new ScriptedInput(1, ScriptedInputKind.Press, new Vector2(10, 20), Key.None),
                new ScriptedInput(2, ScriptedInputKind.Move, new Vector2(11, 22.5f), Key.None),
                new ScriptedInput(4, ScriptedInputKind.Move, new Vector2(13, 24), Key.None),
                new ScriptedInput(4, ScriptedInputKind.Release, default, Key.None),
                new ScriptedInput(5, ScriptedInputKind.Move, new Vector2(40, 50), Key.None),
                new ScriptedInput(6, ScriptedInputKind.KeyDown, default, Key.W),
                new ScriptedInput(7, ScriptedInputKind.KeyUp, default, Key.W),
            ],
            recorder.Events);
    }

    [Fact]
    public void Written_events_read_back_and_replay_the_same_pointer_and_keys_every_frame()
    {
        var script = new ScriptedInputDriver();
        var recorder = new RecordingInputDriver(script);
        script.Press(new Vector2(270.123f, 480.7f));
        // One third has no exact decimal form, so the equality below also tests that the JSON
        // keeps full float precision.
        script.Move(new Vector2(1f / 3f, 959.99f));
        script.KeyDown(Key.LeftShift);
        script.Release();
        script.KeyDown(Key.F11);
        script.KeyUp(Key.LeftShift);
        // Polling is what fills recorder.Events, so this must come before they are written.
        var original = Frames(recorder, 8);

        var json = InputScriptWriter.ToJson(recorder.Events);
        var read = InputScript.Parse(json, "recording");
        Assert.Equal(recorder.Events, read.Events);
        Assert.Equal(original, Frames(new InputScriptDriver(read), 8));
    }

    [Fact]
    public void Nothing_recorded_writes_a_script_with_no_events()
    {
        Assert.Empty(InputScript.Parse(InputScriptWriter.ToJson([]), "recording").Events);
    }

    /// <summary>
    /// The snapshot is reused by each poll, so its values are copied out per frame. Only the two
    /// keys the replay test presses are followed.
    /// </summary>
    private static List<(Vector2, bool, bool, bool)> Frames(IInputDriver driver, int count)
    {
        var snapshot = new InputSnapshot();
        var frames = new List<(Vector2, bool, bool, bool)>();
        for (var i = 0; i < count; i++)
        {
            driver.Poll(snapshot);
            frames.Add((snapshot.PointerPosition, snapshot.PointerDown, snapshot.IsKeyDown(Key.LeftShift), snapshot.IsKeyDown(Key.F11)));
        }

        return frames;
    }
}
