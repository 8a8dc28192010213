/*
 * Checks that RichText.Parse splits marked-up text into coloured runs and drops the tags. Each
 * case is rebuilt from its runs twice, once as visible text and once as one colour mark per
 * character, so a wrong boundary shows in either string.
 */
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.UI;

namespace QuokkaHops.Engine.Tests.UITests;

public class RichTextTests
{
    /// <summary>
    /// A closing tag returns to the colour around it, so "d" is blue again after the red "c". An
    /// unclosed tag colours the rest, and "&lt;3&gt;" stays as text.
    /// </summary>
    public static TheoryData<string, string, string> Texts => new()
    {
        // source, visible text, colour of each visible character ('.' = the label's own, r = red, b = blue, h = #00FF00)
        { "plain", "plain", "....." },
        { "<color=red>fail</color> ok", "fail ok", "rrrr..." },
        { "a<color=blue>b<color=red>c</color>d</color>e", "abcde", ".brb." },
        { "<color=#00FF00>G</color>", "G", "h" },
        { "<b>bold</b> <size=20>big</size>", "bold big", "........" },
        { "1 < 2 and <3>", "1 < 2 and <3>", "............." },
        { "사운드: <color=red>실패", "사운드: 실패", ".....rr" },
        { "<color=nonsense>x</color>", "x", "." },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ColourTagsColourTheirRunsAndOtherTagsDisappear(string source, string visible, string colours)
    {
        var runs = new List<TextRun>();
        RichText.Parse(source, runs);

        var text = new System.Text.StringBuilder();
        var marks = new System.Text.StringBuilder();
        foreach (TextRun run in runs)
        {
            // A run holds a position in the source, tags included, not a copy of the text.
            text.Append(source, run.Start, run.Length);
            marks.Append(Mark(run.Color), run.Length);
        }

        Assert.Equal(visible, text.ToString());
        Assert.Equal(colours, marks.ToString());
    }

    /// <summary>
    /// A colour that fits no arm becomes '?', which no case expects.
    /// </summary>
    private static char Mark(Color? color) => color switch
    {
        null => '.',
        { G: 1f, R: 0f } => 'h',
        { R: > 0.9f, B: < 0.5f } => 'r',
        { B: > 0.9f } => 'b',
        _ => '?',
    };
}
