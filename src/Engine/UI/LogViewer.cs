using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.Scenes;
using EngineInput = QuokkaHops.Engine.Input.Input;

namespace QuokkaHops.Engine.UI;

/// <summary>
/// The in-app log viewer: the most recent lines of the log ring over everything else, coloured by level and by
/// the messages' colour tags, newest at the bottom. The wheel or a drag scrolls back. It shows while its object
/// is active: the app hides or shows that object, F1 flips it (creating a viewer when the scenes have none).
/// </summary>
public sealed class LogViewer : Component, IPointerDragHandler
{
    private const float LineHeight = 26f;
    private const float Margin = 12f;
    private const int LinesPerWheelStep = 3;

    private static readonly Color s_infoColor = new(0.88f, 0.88f, 0.88f);
    private static readonly Color s_warningColor = new(1f, 0.85f, 0.3f);
    private static readonly Color s_errorColor = new(1f, 0.4f, 0.4f);

    private static readonly RunLocal<LogViewer?> s_instance = new();

    [Stored]
    private float fontSize = 20f;

    private readonly List<LogEntry> entries = [];
    private readonly List<Label> lines = [];
    private long shownTotal = -1;
    private int shownScroll = -1;
    private int scroll;

    /// <summary>Whether a log viewer is on screen.</summary>
    public static bool IsShown => s_instance.TryGetValue(out LogViewer? viewer) && viewer is not null && viewer.IsAlive && viewer.IsActiveAndEnabled;

    public float FontSize
    {
        get => fontSize;
        set => fontSize = value;
    }

    /// <summary>Lines scrolled back from the newest.</summary>
    public int Scroll => scroll;

    /// <summary>The viewer's line labels, top first (for tests and tools).</summary>
    public IReadOnlyList<Label> Lines => lines;

    /// <summary>Shows the viewer if hidden and hides it if shown.</summary>
    public static void Toggle()
    {
        if (s_instance.Value is { IsAlive: true } viewer)
        {
            SceneObject obj = viewer.SceneObject;
            obj.SetActive(!obj.ActiveSelf);
            return;
        }

        var created = new SceneObject("LogViewer");
        created.AddComponent<LogViewer>();
        Runtime.Current.Scenes.KeepAcrossUnloads(created);
    }

    void IPointerDragHandler.OnPointerDrag(PointerEvent e)
    {
        float pixelsPerLine = LineHeight * GetComponent<Canvas>()!.ScaleFactor;
        ScrollBy(-(int)MathF.Round(e.Delta.Y / pixelsPerLine));
    }

    protected override void OnCreated()
    {
        s_instance.Value = this;
        Build();
    }

    protected override void OnDestroyed()
    {
        if (s_instance.TryGetValue(out LogViewer? viewer) && ReferenceEquals(viewer, this))
        {
            s_instance.Value = null;
        }
    }

    protected override void OnEnabled() => shownTotal = -1;

    protected override void OnFrame()
    {
        if (EngineInput.ScrollDelta != 0f)
        {
            ScrollBy((int)MathF.Round(EngineInput.ScrollDelta * LinesPerWheelStep));
        }

        long total = Log.Ring.TotalWritten;
        if (total == shownTotal && scroll == shownScroll)
        {
            return;
        }

        entries.Clear();
        Log.Ring.CopyTo(entries);
        scroll = Math.Clamp(scroll, 0, Math.Max(0, entries.Count - lines.Count));
        for (int i = 0; i < lines.Count; i++)
        {
            int index = entries.Count - scroll - lines.Count + i;
            Label line = lines[i];
            if (index < 0)
            {
                line.Text = "";
                continue;
            }

            LogEntry entry = entries[index];
            line.Text = entry.Message;
            line.Color = entry.Level switch
            {
                LogLevel.Warning => s_warningColor,
                LogLevel.Error => s_errorColor,
                _ => s_infoColor,
            };
        }

        shownTotal = total;
        shownScroll = scroll;
    }

    private void ScrollBy(int linesBack) => scroll = Math.Max(0, scroll + linesBack);

    /// <summary>A canvas over everything, a dark backdrop that takes the pointer, and one label per visible line.</summary>
    private void Build()
    {
        SceneObject.AddComponent<Canvas>().SortOrder = int.MaxValue;

        var backdrop = new SceneObject("Backdrop");
        backdrop.Transform.SetParent(Transform, keepWorld: false);
        Stretch(backdrop.AddComponent<UiRect>(), Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        backdrop.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.78f);

        int count = (int)((Canvas.ReferenceSize.Y - (2f * Margin)) / LineHeight);
        for (int i = 0; i < count; i++)
        {
            var lineObject = new SceneObject($"Line {i}");
            lineObject.Transform.SetParent(backdrop.Transform, keepWorld: false);
            float fromTop = Margin + (i * LineHeight);
            Stretch(lineObject.AddComponent<UiRect>(), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -fromTop), new Vector2(-2f * Margin, LineHeight), new Vector2(0.5f, 1f));
            Label label = lineObject.AddComponent<Label>();
            label.FontSize = fontSize;
            label.Alignment = TextAlignment.Left;
            label.Wrap = false;
            lines.Add(label);
        }
    }

    private static void Stretch(UiRect rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot ?? new Vector2(0.5f);
        rect.AnchoredPosition = position;
        rect.Size = size;
    }
}
