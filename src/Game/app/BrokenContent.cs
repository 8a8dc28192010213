using System.Numerics;
using mfw;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.UI;

namespace QuokkaHops.App;

/// <summary>
/// A shipped scene or template that cannot be read leaves the app unable to run. The first such failure of a run is
/// logged naming the file and where in it, shown on screen over everything (a blank or half-built window says
/// nothing), and ends the run: the headless host quits at once, a window stays until it is closed, and the app
/// exits with <see cref="ExitCode"/>.
/// </summary>
public sealed class BrokenContent : Component
{
    /// <summary>The exit code of a run that found a broken shipped file.</summary>
    public const int ExitCode = 3;

    private static readonly RunLocal<string?> s_problem = new();

    /// <summary>What was found broken in this run, or null.</summary>
    public static string? Problem => s_problem.TryGetValue(out string? problem) ? problem : null;

    /// <summary>Reports a broken shipped file; only the first report of a run is shown.</summary>
    /// <param name="problem">The file and where in it, as the scene reader words it.</param>
    public static void Report(string problem)
    {
        if (Problem is not null)
        {
            Log.Error("broken shipped file (after the first): " + problem);
            return;
        }

        s_problem.Value = problem;
        string log = System.IO.Path.Combine(Runtime.Current.Folders.Data, "log.txt");
        Log.Error($"broken shipped file: {problem}; the game cannot run (log: {log})");
        var notice = new SceneObject("BrokenContentNotice");
        Runtime.Current.Scenes.KeepAcrossUnloads(notice);
        notice.AddComponent<BrokenContent>().Show($"Quokka Hops cannot run: a file it ships with is broken.\n\n{problem}\n\nReinstall the game. Details are in the log:\n{log}");
        if (AppConfig.Current.Headless)
        {
            Runtime.Current.RequestQuit();
        }
    }

    private void Show(string text)
    {
        SceneObject.AddComponent<Canvas>().SortOrder = int.MaxValue - 1;
        var backdrop = new SceneObject("Backdrop");
        backdrop.Transform.SetParent(Transform, keepWorld: false);
        UiRect area = backdrop.AddComponent<UiRect>();
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        area.Pivot = new Vector2(0.5f);
        area.AnchoredPosition = Vector2.Zero;
        area.Size = Vector2.Zero;
        backdrop.AddComponent<Image>().Color = new Color(0.12f, 0.04f, 0.04f, 1f);

        var message = new SceneObject("Message");
        message.Transform.SetParent(backdrop.Transform, keepWorld: false);
        UiRect rect = message.AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.Size = new Vector2(-80f, -160f);
        Label label = message.AddComponent<Label>();
        label.FontSize = 30;
        label.Alignment = TextAlignment.Center;
        label.Wrap = true;
        label.Text = text;
    }
}
