using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Scenes;

/// <summary>An unload: the scene's objects are destroyed in the loop's scene stage and the operation is then done.</summary>
public sealed class SceneUnloadOperation : IProgressOperation
{
    internal SceneUnloadOperation(LoadedScene scene) => Scene = scene;

    public LoadedScene Scene { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    internal void Finish() => IsDone = true;
}
