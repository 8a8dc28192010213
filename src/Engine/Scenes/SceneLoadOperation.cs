using System.Reflection;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Engine.Scenes;

/// <summary>
/// An additive scene load. The file is read and prepared, and the templates and assets it names are loaded, on the
/// thread pool (once per run for a file of the scenes folder); the objects are built on the main thread in the
/// loop's scene-load stage. Progress runs from 0 to 0.9 while the scene is prepared and stays at 0.9 while
/// <see cref="AllowActivation"/> is false; activation puts the objects into play and completes the operation with
/// progress 1.
/// </summary>
public sealed class SceneLoadOperation : IProgressOperation
{
    private readonly Task<FileRecipe> _prepare;
    private readonly int _startFrame = Time.FrameCount;
    private List<SceneObject>? _built;

    internal SceneLoadOperation(string sceneName, Task<FileRecipe> prepare)
    {
        SceneName = sceneName;
        _prepare = prepare;
    }

    public string SceneName { get; }

    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; private set; }

    public float Progress { get; private set; }

    /// <summary>Set when the load failed; the message names the file, object, component and field.</summary>
    public string? Error { get; private set; }

    /// <summary>The scene once it is active.</summary>
    public LoadedScene? Scene { get; private set; }

    /// <summary>Raised on the main thread when the load is done (also when it failed).</summary>
    public event Action<SceneLoadOperation>? Completed;

    /// <summary>
    /// Advances the load by at most one step per frame (prepared, built, activated), so the caller sees its
    /// progress before the scene's objects come to life.
    /// </summary>
    internal bool Advance(SceneDirector director)
    {
        if (IsDone)
        {
            return true;
        }

        if (Time.FrameCount == _startFrame)
        {
            return false;
        }

        if (_built is null)
        {
            if (director.WaitForFiles)
            {
                ((IAsyncResult)_prepare).AsyncWaitHandle.WaitOne();
            }

            if (!_prepare.IsCompleted)
            {
                Progress = 0.1f;
                return false;
            }

            if (_prepare.IsFaulted)
            {
                Fail(_prepare.Exception!.GetBaseException().Message);
                return true;
            }

            try
            {
                _built = director.Reader.BuildScene(_prepare.Result);
            }
            catch (SceneFileException e)
            {
                Fail(e.Message);
                return true;
            }
            catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException or NotSupportedException)
            {
                Fail($"file '{_prepare.Result.File}': {e.Message}");
                return true;
            }

            Progress = 0.9f;
            return false;
        }

        if (!AllowActivation)
        {
            return false;
        }

        Scene = director.Activate(SceneName, _built);
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
        return true;
    }

    private void Fail(string message)
    {
        Error = message;
        Log.Error($"scene '{SceneName}' failed to load: {message}");
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
