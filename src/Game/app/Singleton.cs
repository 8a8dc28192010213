using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace mfw;

/// <summary>
/// Base of the scene-resident managers. <see cref="inst"/> finds the first active object of type T in the loaded
/// scenes on first use, runs its <see cref="Init"/> once and caches it; it never creates one. Once the cached
/// object is destroyed or the app quits, requests return null with a warning for the rest of the run.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    private static readonly object m_Lock = new();
    private static bool m_ShuttingDown;
    private static T? instance;

    // The statics belong to one app run; a new runtime in the same process (tests) starts them afresh.
    private static Runtime? s_run;

    public bool dontDestroy = true;

    public bool DontDestroy => dontDestroy;

    public static T? inst
    {
        get
        {
            lock (m_Lock)
            {
                ResetIfNewRun();
                if (m_ShuttingDown)
                {
                    Log.Warning("[Singleton] inst '" + typeof(T) + "' already destroyed. Returning null.");
                    return null;
                }

                if (instance is null)
                {
                    T? found = Runtime.Current.Scenes.FindFirst<T>();
                    if (found is null)
                    {
                        Log.Error("[Singleton] inst '" + typeof(T) + "': no active object of this type in the loaded scenes");
                        return null;
                    }

                    instance = found;
                    found.Init();
                    if (found.dontDestroy)
                    {
                        Log.Info("싱글턴: DontDestroy 설정: " + found.SceneObject.Name);
                        found.Transform.SetParent(null);
                        Runtime.Current.Scenes.KeepAcrossUnloads(found.SceneObject);
                    }
                }

                return instance;
            }
        }
    }

    /// <summary>One-time set-up, run when the instance is first found (with the instance already cached).</summary>
    public abstract void Init();

    protected override void OnAppQuit() => RaiseShuttingDown();

    protected override void OnDestroyed() => RaiseShuttingDown();

    private static void RaiseShuttingDown()
    {
        lock (m_Lock)
        {
            ResetIfNewRun();
            m_ShuttingDown = true;
        }
    }

    private static void ResetIfNewRun()
    {
        Runtime current = Runtime.Current;
        if (!ReferenceEquals(s_run, current))
        {
            s_run = current;
            instance = null;
            m_ShuttingDown = false;
        }
    }
}
