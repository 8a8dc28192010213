/*
 * Checks how pointer and key events pushed before a single frame are spread over frames. Push
 * turns a letter into an engine input call, and Watch runs after the frame and writes what that
 * frame saw as a short string. A release whose press belongs to the same frame is held back,
 * together with everything pushed after it, so a game sees the pointer down for at least one
 * frame.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.Tests.UITests;
using QuokkaHops.Engine.UI;
using EngineInput = QuokkaHops.Engine.Input.Input;

namespace QuokkaHops.Engine.Tests.InputTests;

/// <summary>Pointer happenings pushed together for one frame, as a host pushes a click shorter than a frame.</summary>
public sealed class QuickClickTests : IDisposable
{
    private readonly UiWorld _ui = new();
    private readonly List<string> _frames = [];

    /// <summary>
    /// The watcher is in place before a test runs its first frame, so _frames has one entry per
    /// frame run.
    /// </summary>
    public QuickClickTests() => _ui.World.Runtime.AddSystem(FrameStage.AfterFrame, new Watch(_frames));

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Pushed: "P" press, "M" move, "R" release, "K"/"k" Space down/up. Each frame's view: its pointer inputs, then
    /// whether the pointer is down, then "+K" while Space is held.
    /// </summary>
    [Theory]
    [InlineData("PR", "P/down|R/up")]
    [InlineData("PMR", "PM/down|R/up")]
    [InlineData("PRPR", "P/down|RP/down|R/up")]
    [InlineData("PKRk", "P/down+K|R/up")]
    [InlineData("PP", "P/down|/down")]
    public void A_release_of_a_press_made_for_the_same_frame_waits_for_the_next_frame_with_what_follows_it(string pushed, string frames)
    {
        foreach (char c in pushed)
        {
            Push(c);
        }

        // The expected text sets how many frames are run. "PRPR" gives three: the first press
        // alone, then its release with the second press, then the last release. In "PKRk" the key
        // release waits behind the pointer release, so Space is still held in the first frame.
        _ui.World.Frames(frames.Split('|').Length);

        Assert.Equal(frames, string.Join('|', _frames));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_clicks_a_button_once_and_a_recording_notes_it_as_two_frames()
    {
        Button button = _ui.Element<Button>(_ui.Canvas(), "Play", new Vector2(100f, 100f), new Vector2(200f, 100f));
        button.SceneObject.AddComponent<Image>();
        int clicks = 0;
        button.Clicked += () => clicks++;
        FrameTape recording = FrameTape.Recording();
        _ui.World.Runtime.Tape = recording;

        Push('P');
        Push('R');
        // The release is still waiting after this frame, so there is no click yet; the second
        // frame delivers it. The tape notes one event in each.
        _ui.World.Frames(1);
        Assert.Equal(0, clicks);
        _ui.World.Frames(1);
        Assert.Equal(1, clicks);

        Assert.Equal([1, 1], recording.EachFrame().Select(f => f.EventCount));
    }

    private static void Push(char c)
    {
        var at = new Vector2(150f, 150f);
        switch (c)
        {
            case 'P':
                EngineInput.PushPointer(PointerAction.Press, at);
                break;
            case 'M':
                EngineInput.PushPointer(PointerAction.Move, at + Vector2.One);
                break;
            case 'R':
                EngineInput.PushPointer(PointerAction.Release, at);
                break;
            default:
                EngineInput.PushKey(Key.Space, c == 'K');
                break;
        }
    }

    private sealed class Watch(List<string> frames) : IFrameSystem
    {
        void IFrameSystem.Run(Runtime runtime) =>
            frames.Add(string.Concat(EngineInput.FramePointerInputs.Select(p => p.Action.ToString()[0]))
                + (EngineInput.PointerHeld ? "/down" : "/up") + (EngineInput.IsKeyHeld(Key.Space) ? "+K" : ""));
    }
}
