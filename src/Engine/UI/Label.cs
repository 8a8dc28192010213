using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.UI;

/// <summary>
/// Text in the element's rectangle, in the UI font (Latin, Japanese and Korean). Colour tags in the text colour
/// their runs (see <see cref="RichText"/>); the rest has <see cref="UiGraphic.Color"/>. Lines break at '\n' and,
/// with <see cref="Wrap"/>, where the rectangle's width ends.
/// </summary>
public sealed class Label : UiGraphic
{
    [Stored]
    private string text = "";

    [Stored]
    private float fontSize = 36f;

    [Stored]
    private TextAlignment alignment = TextAlignment.Center;

    [Stored]
    private bool richText = true;

    [Stored]
    private bool wrap = true;

    private readonly List<TextRun> runs = [];
    private string? parsed;
    private bool parsedRich;

    public Label()
        : base(catchesPointer: false)
    {
    }

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Height of a line of text in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = Math.Max(1f, value);
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    public bool RichText
    {
        get => richText;
        set => richText = value;
    }

    public bool Wrap
    {
        get => wrap;
        set => wrap = value;
    }

    /// <summary>The visible runs of <see cref="Text"/>; parsed again only when the text changes.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (!ReferenceEquals(parsed, text) || parsedRich != richText)
            {
                if (richText)
                {
                    UI.RichText.Parse(text, runs);
                }
                else
                {
                    runs.Clear();
                    runs.Add(new TextRun(0, text.Length, null));
                }

                parsed = text;
                parsedRich = richText;
            }

            return runs;
        }
    }
}
