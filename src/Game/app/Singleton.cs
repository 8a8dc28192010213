using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace mfw;

/// <summary>
/// Base of the scene-resident managers. <see cref="inst"/> finds the first active object of type T in the loaded
/// scenes on first use, runs its <see cref="Init"/> once and keeps it for the run; it never creates one. Once the
/// kept object is destroyed or the app quits, requests return null with a warning for the rest of the run; another
/// object of the type going away changes nothing. What it keeps belongs to the runtime, so every run starts afresh.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    private static readonly object m_Lock = new();
    private static readonly RunLocal<Held> s_held = new(() => new Held());

    public bool dontDestroy = true;

    public bool DontDestroy => dontDestroy;

    public static T? inst
    {
        get
        {
            // The kept instance is read every frame by many components: once found, no lock is needed to hand it out.
            Held held = s_held.Value;
            if (held.Instance is { } kept && !held.ShuttingDown)
            {
                return kept;
            }

            lock (m_Lock)
            {
                if (held.ShuttingDown)
                {
                    Log.Warning("[Singleton] inst '" + typeof(T) + "' already destroyed. Returning null.");
                    return null;
                }

                if (held.Instance is null)
                {
                    T? found = Runtime.Current.Scenes.FindFirst<T>();
                    if (found is null)
                    {
                        Log.Error("[Singleton] inst '" + typeof(T) + "': no active object of this type in the loaded scenes");
                        return null;
                    }

                    held.Instance = found;
                    found.Init();
                    if (found.dontDestroy)
                    {
                        Log.Info("싱글턴: DontDestroy 설정: " + found.SceneObject.Name);
                        found.Transform.SetParent(null);
                        Runtime.Current.Scenes.KeepAcrossUnloads(found.SceneObject);
                    }
                }

                return held.Instance;
            }
        }
    }

    /// <summary>One-time set-up, run when the instance is first found (with the instance already kept).</summary>
    public abstract void Init();

    protected override void OnAppQuit() => ShutDown();

    protected override void OnDestroyed()
    {
        lock (m_Lock)
        {
            if (s_held.TryGetValue(out Held held) && ReferenceEquals(held.Instance, this))
            {
                held.ShuttingDown = true;
            }
        }
    }

    private static void ShutDown()
    {
        lock (m_Lock)
        {
            if (s_held.TryGetValue(out Held held))
            {
                held.ShuttingDown = true;
            }
        }
    }

    private sealed class Held
    {
        public T? Instance;

        public bool ShuttingDown;
    }
}
