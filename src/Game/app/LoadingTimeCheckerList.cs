using System.Globalization;
using System.Text;
using QuokkaHops.Engine.Core;

namespace mfw;

/// <summary>Load times grouped by the scene that was active when each was measured, with their total.</summary>
public sealed class LoadingTimeCheckerList
{
    private readonly TimeProvider clock;
    private readonly Func<string> activeSceneName;

    /// <param name="clock">The local clock; the system's by default.</param>
    /// <param name="activeSceneName">Names the active scene; the running engine's by default.</param>
    public LoadingTimeCheckerList(TimeProvider? clock = null, Func<string>? activeSceneName = null)
    {
        this.clock = clock ?? TimeProvider.System;
        this.activeSceneName = activeSceneName ?? (static () => Runtime.Current.Scenes.ActiveScene.Name);
    }

    public double totalLoadingTime { get; private set; }

    public List<SceneTimeInfo> sceneTimeInfos { get; } = [];

    public bool startTimeSet { get; private set; }

    public DateTimeOffset startTime { get; private set; }

    /// <summary>The entry of the active scene: a new one whenever the active scene differs from the last entry's.</summary>
    public SceneTimeInfo GetLastSceneInfo()
    {
        string scene = activeSceneName();
        if (sceneTimeInfos.Count == 0 || sceneTimeInfos[^1].sceneName != scene)
        {
            sceneTimeInfos.Add(new SceneTimeInfo(scene, clock));
        }

        return sceneTimeInfos[^1];
    }

    public void Start(string typeName, float checkMinTime, float checkWarnTime)
    {
        GetLastSceneInfo().timeChecker.Start(typeName, checkMinTime, checkWarnTime);
        if (!startTimeSet)
        {
            startTimeSet = true;
            startTime = clock.GetLocalNow();
        }
    }

    public double Stop(string typeName)
    {
        double seconds = GetLastSceneInfo().timeChecker.Stop(typeName);
        totalLoadingTime += seconds;
        return seconds;
    }

    public string ToString(string title)
    {
        var text = new StringBuilder();
        text.Append(title).Append('\n');
        text.Append(string.Format(CultureInfo.InvariantCulture, "total loading time: {0}s", totalLoadingTime)).Append('\n');
        text.Append(string.Format(CultureInfo.InvariantCulture, "total playing time: {0}s", (clock.GetLocalNow() - startTime).TotalSeconds)).Append("\n\n");
        foreach (SceneTimeInfo info in sceneTimeInfos)
        {
            text.Append(string.Format(CultureInfo.InvariantCulture, "-- scene: {0}", info.sceneName)).Append('\n');
            text.Append(info.timeChecker).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>The load times measured while one scene was active.</summary>
    public sealed class SceneTimeInfo(string sceneName, TimeProvider clock)
    {
        public string sceneName { get; } = sceneName;

        public LoadingTimechecker timeChecker { get; } = new(clock);
    }
}
