using QuokkaHops.Engine.Core;

namespace QuokkaHops.App;

/// <summary>
/// The title's "Watch best run" button: shown when there is a best replay and the window can play one; its
/// click ends this run and has the window play the best run, then come back to the title.
/// </summary>
public sealed class WatchBestButton : Component
{
    private string BestPath => ReplayShelf.BestPath(Runtime.Current.Folders.Data);

    public void Watch()
    {
        if (Runtime.Current.Services.TryGet(out NextRun? next) && File.Exists(BestPath))
        {
            next.ReplayPath = BestPath;
            Runtime.Current.RequestQuit();
        }
    }

    protected override void OnCreated() =>
        SceneObject.SetActive(Runtime.Current.Services.TryGet(out NextRun? _) && File.Exists(BestPath));
}
