/*
 * Draws one label over several frames in a real window and counts how often the text renderer
 * builds its glyph atlas.
 */
using QuokkaHops.Engine.Desktop;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.UI;
using Raylib_cs;

namespace QuokkaHops.Desktop.Tests;

public class GlyphAtlasTests
{
    [Fact]
    public void TheAtlasGrowsOnlyWhenNewCharactersAppearNotEveryFrame()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 240, "atlas");
        try
        {
            // Needs the open window, and is disposed on leaving the try block, before the finally
            // closes that window.
            using var text = new TextRenderer(WindowRig.FontPath);
            var label = new Label { Text = "ステージ失敗" };
            var area = new Rect2D(0f, 0f, 320f, 240f);

            // Five frames tell one build from a build per frame, which would count 5.
            Draw(text, label, area, frames: 5);
            Assert.Equal(1, text.AtlasBuilds);

            label.Text = "ステージ失敗 다시";
            Draw(text, label, area, frames: 5);
            Assert.Equal(2, text.AtlasBuilds);

            // Both characters were drawn before, so the count stays at 2.
            label.Text = "失敗";
            Draw(text, label, area, frames: 5);
            Assert.Equal(2, text.AtlasBuilds);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Draw(TextRenderer text, Label label, Rect2D area, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            text.Draw(label, area, 32f, 1f);
            Raylib.EndDrawing();
        }
    }
}
