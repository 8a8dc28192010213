/*
 * Checks that a FrameTape records what a run's frames were given, survives FrameTapeFile, and
 * drives a later run in place of live input. A tape made by Recording is put on the runtime before
 * the first frame to be kept, frames are run, and the tape goes through a MemoryStream. Watch,
 * added as an AfterFrame system, turns what a frame saw into a tuple, so two runs can be compared
 * as lists.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.Tests.CoreTests;
using QuokkaHops.Engine.UI;
using EngineInput = QuokkaHops.Engine.Input.Input;

namespace QuokkaHops.Engine.Tests.InputTests;

public sealed class FrameTapeTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_recorded_run_played_back_gives_every_frame_the_same_time_screen_and_input_and_live_input_is_dropped()
    {
        _world.Start();
        Presentation.Install(_world.Runtime);
        FrameTape recording = FrameTape.Recording();
        _world.Runtime.Tape = recording;
        List<(double Delta, int Width, string Inputs)> seen = [];
        _world.Runtime.AddSystem(FrameStage.AfterFrame, new Watch(seen));
        EngineInput.PushPointer(PointerAction.Press, new Vector2(10, 20));
        EngineInput.PushKey(Key.Space, true);
        _world.Frames(1);
        Screen.SetSize(540, 960);
        EngineInput.PushPointer(PointerAction.Move, new Vector2(11, 25));
        EngineInput.PushScroll(2f);
        _world.Host.FrameSeconds = 0.05;
        _world.Frames(2);
        EngineInput.PushPointer(PointerAction.Release, new Vector2(12, 30));
        EngineInput.PushKey(Key.Space, false);
        EngineInput.PushFocusLost();
        _world.Frames(1);
        // Copied because the same list is cleared and filled again during playback. It holds four
        // entries, from 1 + 2 + 1 frames.
        List<(double, int, string)> recorded = [.. seen];

        var file = new MemoryStream();
        FrameTapeFile.Write(file, [new("who", "test")], recording);
        // Writing leaves the stream at its end, so it is wound back before reading.
        file.Position = 0;
        (List<KeyValuePair<string, string>> header, FrameTape playing) = FrameTapeFile.Read(file);
        Assert.Equal([new KeyValuePair<string, string>("who", "test")], header);

        _world.Restart();
        // Restart makes a new runtime, so the presentation, the tape and the watcher have to be
        // put on again.
        Presentation.Install(_world.Runtime);
        _world.Runtime.Tape = playing;
        seen.Clear();
        _world.Runtime.AddSystem(FrameStage.AfterFrame, new Watch(seen));
        // Frame time and input are made to differ from the recording on purpose. If the live
        // values leaked through, the deltas would be 1.0 instead of the recorded ones, and the
        // press at (99, 99) would show up in the inputs.
        _world.Host.FrameSeconds = 1.0;
        EngineInput.PushPointer(PointerAction.Press, new Vector2(99, 99));
        EngineInput.PushKey(Key.Escape, true);
        _world.Frames(10);

        // Ten frames were asked for, yet just the four taped ones reach the watcher: the end of
        // the tape asks the runtime to quit, and no further entry is added.
        Assert.Equal(recorded, seen);
        Assert.True(playing.Ended);
        Assert.True(playing.StopRequested);
        Assert.True(_world.Runtime.QuitRequested);
    }

    [Fact]
    public void A_long_quiet_recording_keeps_runs_of_frames_and_gives_every_frame_back_in_order()
    {
        // 3000 quiet frames, one with input in the middle, a new real time and a new screen size: the frames come
        // back one by one as they were recorded, and through the file too.
        _world.Start();
        Presentation.Install(_world.Runtime);
        FrameTape recording = FrameTape.Recording();
        _world.Runtime.Tape = recording;
        _world.Frames(1000);
        EngineInput.PushKey(Key.Space, true);
        _world.Frames(1000);
        _world.Host.FrameSeconds = 0.05;
        _world.Frames(500);
        Screen.SetSize(540, 960);
        _world.Frames(500);

        List<TapeFrame> frames = [.. recording.EachFrame()];
        Assert.Equal(3000, recording.FrameCount);
        Assert.Equal(3000, frames.Count);
        // Indexes count from zero, so frame 1000 is the first one after the opening 1000 and
        // carries the key press. In the same way 2000 is the first with the new delta and 2500 the
        // first with the new size.
        Assert.Equal(1, frames[1000].EventCount);
        Assert.Equal(1, frames.Sum(f => f.EventCount));
        Assert.Equal(0.05, frames[2000].Delta);
        Assert.Equal((540, 960), (frames[2500].ScreenWidth, frames[2500].ScreenHeight));

        var file = new MemoryStream();
        FrameTapeFile.Write(file, [], recording);
        file.Position = 0;
        FrameTape playing = FrameTapeFile.Read(file).Tape;
        Assert.Equal(frames, playing.EachFrame());
    }

    [Theory]
    [InlineData("nothing", "not a replay file")]
    [InlineData("newer", "needs replay format 2")]
    [InlineData("cut", "damaged")]
    [InlineData("flipped", "damaged")]
    public void A_file_that_is_not_a_tape_is_damaged_or_newer_is_refused_saying_which(string fault, string message)
    {
        var file = new MemoryStream();
        FrameTape tape = FrameTape.Recording();
        FrameTapeFile.Write(file, [new("k", "v")], tape);
        byte[] bytes = file.ToArray();
        // Each fault starts from a valid file. "newer" puts 2 and 0 in bytes 6 and 7, which the
        // reader reports as format 2; "cut" drops the last three bytes; "flipped" keeps the length
        // and changes the last byte but one, since XOR with a nonzero value cannot give the same
        // byte back.
        bytes = fault switch
        {
            "nothing" => "{\"json\": true}"u8.ToArray(),
            "newer" => [.. bytes[..6], 2, 0, .. bytes[8..]],
            "cut" => bytes[..(bytes.Length - 3)],
            _ => [.. bytes[..^2], (byte)(bytes[^2] ^ 0x5A), bytes[^1]],
        };

        var e = Assert.Throws<InvalidDataException>(() => FrameTapeFile.Read(new MemoryStream(bytes)));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    private sealed class Watch(List<(double Delta, int Width, string Inputs)> seen) : IFrameSystem
    {
        void IFrameSystem.Run(Runtime runtime)
        {
            string inputs = string.Join(",", EngineInput.FramePointerInputs.Select(p => $"{p.Action}@{p.Position}"))
                + $"|space={EngineInput.IsKeyHeld(Key.Space)}|scroll={EngineInput.ScrollDelta}|focus={EngineInput.FocusLost}";
            seen.Add((runtime.Clock.UnscaledDeltaTime, Screen.Width, inputs));
        }
    }
}
