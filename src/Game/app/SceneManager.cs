/*
 * Keeps one Scene per SceneType and runs loads and unloads as routines spread over frames, with
 * loads reporting through callbacks. The dictionary is filled and emptied by the scenes
 * themselves: Scene.OnCreated calls AddScene and Scene.OnDestroyed calls RemoveScene.
 * CRT_LoadScene therefore looks its result up after the load instead of registering it, and
 * CRT_UnloadScene leaves the entry to the destroyed scene.
 */
using System.Collections;
using mfw.Enum;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Scenes;

namespace mfw;

/// <summary>
/// The registry of content scenes by <see cref="SceneType"/>: loads a scene beside the others (or re-activates a
/// registered one), closes it without unloading, or unloads it.
/// </summary>
public sealed class SceneManager : Singleton<SceneManager>
{
    [NotStored]
    public Dictionary<SceneType, Scene> m_dicLoadedScene = [];

    /// <summary>
    /// Singleton stores the instance before it calls Init, so inst returns this object here instead
    /// of searching the scenes again.
    /// </summary>
    public override void Init() => gameGlobal.sceneMgr = inst;

    /// <summary>
    /// The first scene of a type keeps the entry; a second is refused with false, where
    /// Dictionary.Add alone would throw.
    /// </summary>
    public bool AddScene(SceneType type, Scene scene)
    {
        if (m_dicLoadedScene.ContainsKey(type))
        {
            Log.Info("<color=red> Already scene contain!! </color>");
            return false;
        }

        m_dicLoadedScene.Add(type, scene);
        Log.Info("씬: 타입: " + type + ", 추가됨");
        return true;
    }

    public bool RemoveScene(SceneType type)
    {
        if (m_dicLoadedScene.Remove(type))
        {
            return true;
        }

        Log.Info("<color=red> no contain scene and no Remove </color>");
        return false;
    }

    public Scene? GetScene(SceneType type)
    {
        if (m_dicLoadedScene.TryGetValue(type, out Scene? scene))
        {
            return scene;
        }

        Log.Error("<color=red> no contain scene!! </color>");
        return null;
    }

    /// <summary>Loads the scene beside the others, or re-activates it when it is registered; returns at once.</summary>
    public void LoadSceneAsync(SceneType type, bool activeImmedi_, bool ifNotLoadedBundleLoadBundle, Action<float>? progress, Action<Scene>? complete) =>
        StartRoutine(CRT_LoadScene(type, activeImmedi_, progress, complete));

    /// <summary>Closes the scene, or unloads it when any flag is set (no bundle is released either way).</summary>
    public void DisableSceneAsync(SceneType type, bool unLoadScene_, bool unLoadSceneBundle_, bool unLoadDependencyBundles_)
    {
        if (!m_dicLoadedScene.TryGetValue(type, out Scene? scene))
        {
            Log.Info("<color=red> scene no contain!! </color>: " + type);
            return;
        }

        // One flag is enough: (false, true, false) unloads just as (true, false, false) does. With
        // all three false the scene stays registered after Close, so a later LoadSceneAsync
        // re-activates it.
        if (unLoadScene_ || unLoadSceneBundle_ || unLoadDependencyBundles_)
        {
            StartRoutine(CRT_UnloadScene(type));
            return;
        }

        Log.Info("씬: " + type + "닫음");
        Log.Info("CHK: 씬 닫기전 여기가 죽는 포인트인가?");
        scene.Close();
        Log.Info("CHK: 씬 닫기전 여기가 죽는 포인트인가? - 이거 안찍혔으면 좋겠다. 이거 빼도 되나?");
    }

    private IEnumerator CRT_LoadScene(SceneType type, bool activeImmedi_, Action<float>? progress, Action<Scene>? complete)
    {
        // A registered scene is switched on or off by activeImmedi_ and handed over one frame
        // later, without a progress call.
        if (m_dicLoadedScene.TryGetValue(type, out Scene? registered))
        {
            registered.SceneObject.SetActive(activeImmedi_);
            yield return null;
            complete?.Invoke(registered);
            yield break;
        }

        SceneLoadOperation op = Runtime.Current.Scenes.LoadAdditive(type.GetEnumStringValue()!);
        while (!op.IsDone)
        {
            progress?.Invoke(op.Progress);
            yield return WaitEndOfFrame.Instance;
        }

        // A failed load ends after the report, so complete is not called.
        if (op.Error is not null)
        {
            QuokkaHops.App.BrokenContent.Report(op.Error);
            yield break;
        }

        // Null when the loaded content registered no Scene under this type; GetScene logs that.
        Scene? loaded = GetScene(type);
        if (loaded is not null)
        {
            complete?.Invoke(loaded);
        }
    }

    private IEnumerator CRT_UnloadScene(SceneType type)
    {
        SceneUnloadOperation? op = Runtime.Current.Scenes.Unload(type.GetEnumStringValue()!);
        while (op is not null && !op.IsDone)
        {
            yield return null;
        }

        Log.Info("씬: " + type + "닫음");
    }
}
