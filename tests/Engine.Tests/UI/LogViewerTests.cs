/*
 * Drives the log viewer the way a user does, with keys and the wheel pushed into the input queue
 * and frames run to deliver them. The tests write to the shared log first, open the viewer with
 * PressF1 and then read its Lines, where the newest line comes last.
 */
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.UI;
using EngineInput = QuokkaHops.Engine.Input.Input;

namespace QuokkaHops.Engine.Tests.UITests;

public sealed class LogViewerTests : IDisposable
{
    private readonly UiWorld ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void F1ShowsTheNewestLinesOverEverythingColouredByLevelAndF1HidesThem()
    {
        Log.Info("번들: 목록 받음");
        Log.Warning("Jump");
        Log.Error("<color=red>다운로드: 실패</color>");

        PressF1();

        Assert.True(LogViewer.IsShown);
        LogViewer viewer = ui.World.Runtime.Scenes.FindFirst<LogViewer>()!;
        // Only the last three lines are compared, so whatever was logged earlier does not matter.
        Label[] last = [.. viewer.Lines.TakeLast(3)];
        Assert.Equal(["번들: 목록 받음", "Jump", "<color=red>다운로드: 실패</color>"], last.Select(l => l.Text));
        Assert.True(last[1].Color.B < 0.5f && last[1].Color.G > 0.7f, "a warning is yellow");
        Assert.True(last[2].Color.R > 0.9f && last[2].Color.G < 0.5f, "an error is red");
        Assert.NotNull(UiEventSystem.Of(ui.World.Runtime).TopmostAt(new System.Numerics.Vector2(360f, 640f)));

        PressF1();
        Assert.False(LogViewer.IsShown);
        Assert.Null(UiEventSystem.Of(ui.World.Runtime).TopmostAt(new System.Numerics.Vector2(360f, 640f)));
    }

    [Fact]
    public void TheWheelScrollsBackThroughOlderLines()
    {
        for (int i = 0; i < 200; i++)
        {
            Log.Info($"line {i}");
        }

        PressF1();
        LogViewer viewer = ui.World.Runtime.Scenes.FindFirst<LogViewer>()!;
        Assert.Equal("line 199", viewer.Lines[^1].Text);

        EngineInput.PushScroll(2f);
        ui.World.Frames(1);

        // Two wheel steps move the view by six lines, so the last line shown goes from 199 to 193.
        Assert.Equal(6, viewer.Scroll);
        Assert.Equal("line 193", viewer.Lines[^1].Text);
    }

    /// <summary>
    /// The key goes up again in a frame of its own, so the next call counts as a new press.
    /// </summary>
    private void PressF1()
    {
        EngineInput.PushKey(Key.F1, down: true);
        ui.World.Frames(1);
        EngineInput.PushKey(Key.F1, down: false);
        ui.World.Frames(1);
    }
}
