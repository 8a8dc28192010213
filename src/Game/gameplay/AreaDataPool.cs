using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Gameplay;

/// <summary>
/// The area templates of the built-in resources: start areas, stage areas and jet-pack areas, each list read on
/// its first use with every template of its folder and kept. Stage areas from a content bundle join the stage
/// list after the built-in ones. Picks are uniform with the app's random numbers.
/// </summary>
public sealed class AreaDataPool
{
    public const string StageFolder = "Prefabs/Stage";
    public const string StartFolder = "Prefabs/Start";
    public const string JetPackFolder = "Prefabs/JetPack";

    // Templates belong to one app run's resources; a new runtime in the same process (tests) reads them afresh.
    private static readonly RunLocal<AreaDataPool> s_inst = new(() => new AreaDataPool());

    private static readonly Predicate<SceneObject> s_gone = template => !template;

    private readonly List<SceneObject> _matches = [];

    private AreaDataPool()
    {
    }

    public static AreaDataPool inst => s_inst.Value;

    public List<SceneObject>? AreaList { get; private set; }

    public List<SceneObject>? StartAreaList { get; private set; }

    public List<SceneObject>? JetPackAreaList { get; private set; }

    public SceneObject? GetRandomStartAreaList() => Pick(StartAreaList ??= Load(StartFolder), StartFolder);

    public SceneObject? GetRandomArea() => Pick(StageAreas(), StageFolder);

    public SceneObject? GetJetPackAreaList() => Pick(JetPackAreaList ??= Load(JetPackFolder), JetPackFolder);

    /// <summary>The same as <see cref="GetRandomArea()"/>: the level does not narrow the choice.</summary>
    public SceneObject? GetRandomArea(int level) => GetRandomArea();

    /// <summary>A stage template of exactly this level and jet-pack kind; null (with a log line) when none is.</summary>
    public SceneObject? GetRandomArea(int level, bool IsJetPackMode)
    {
        _matches.Clear();
        foreach (SceneObject template in StageAreas())
        {
            if (template.GetComponent<AreaController>() is { } area && area.Level == level && area.IsJetPackMode == IsJetPackMode)
            {
                _matches.Add(template);
            }
        }

        return Pick(_matches, $"{StageFolder} (level {level}, jet pack {IsJetPackMode})");
    }

    /// <summary>
    /// Adds stage templates from elsewhere (a content bundle) after the ones there are, in the given order; one
    /// with the name of a template already there takes its place.
    /// </summary>
    public void AddStageAreas(IEnumerable<SceneObject> templates)
    {
        List<SceneObject> pool = StageAreas();
        foreach (SceneObject template in templates)
        {
            int same = pool.FindIndex(t => t.Name == template.Name);
            if (same >= 0)
            {
                pool[same] = template;
            }
            else
            {
                pool.Add(template);
            }
        }
    }

    /// <summary>The stage list, without templates that have gone since (a bundle closed with its assets).</summary>
    private List<SceneObject> StageAreas()
    {
        AreaList ??= Load(StageFolder);
        AreaList.RemoveAll(s_gone);
        return AreaList;
    }

    /// <summary>Every template of the folder; a broken one means the shipped game is broken, and then none is offered.</summary>
    private static List<SceneObject> Load(string folder)
    {
        try
        {
            return Runtime.Current.Resources.LoadAllTemplates(folder);
        }
        catch (SceneFileException e)
        {
            QuokkaHops.App.BrokenContent.Report(e.Message);
            return [];
        }
    }

    private static SceneObject? Pick(List<SceneObject> templates, string what)
    {
        if (templates.Count == 0)
        {
            Log.Error($"AreaDataPool: no area template in {what}");
            return null;
        }

        return templates[Runtime.Current.Random.Next(templates.Count)];
    }
}
