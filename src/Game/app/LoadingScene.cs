using mfw.Enum;

namespace mfw;

/// <summary>The main component of the loading scene; registers the scene under LOADING.</summary>
public sealed class LoadingScene : Scene
{
    public LoadingScene() => SceneType = SceneType.LOADING;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        gameGlobal.LoadingScene = this;
    }
}
