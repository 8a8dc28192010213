using mfw.Extension;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;

namespace mfw;

public static class SceneManagerExtensions
{
    /// <summary>
    /// Awaits a scene load: sets its allow-activation flag, then polls once per frame time (a real-time delay of
    /// the last frame's length), calling <paramref name="callback"/> after each poll, until the load is done.
    /// </summary>
    public static async Task AsTask(this SceneLoadOperation operation, bool allowSceneActivation_, Action<SceneLoadOperation>? callback)
    {
        operation.AllowActivation = allowSceneActivation_;
        while (!operation.IsDone)
        {
            await TimeSpan.FromSeconds(Time.UnscaledDeltaTime);
            callback?.Invoke(operation);
        }
    }
}
