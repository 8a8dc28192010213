using mfw.Enum;
using QuokkaHops.Engine.Core;

namespace mfw;

/// <summary>
/// The main component of a content scene: registers the scene with the scene manager under its
/// <see cref="SceneType"/> when created and removes it when destroyed; shows its UI root while enabled.
/// </summary>
public abstract class Scene : BaseSceneMain
{
    public string SceneName = string.Empty;

    public SceneType SceneType;

    public SceneObject? UIRoot;

    public virtual void Close()
    {
    }

    public virtual void Open()
    {
    }

    public void Init()
    {
    }

    protected override void OnFirstFrame() => base.OnFirstFrame();

    protected override void OnCreated()
    {
        SceneName = SceneType.GetEnumStringValue() ?? string.Empty;
        SceneManager.inst?.AddScene(SceneType, this);
    }

    protected override void OnDestroyed()
    {
        SceneManager.inst?.RemoveScene(SceneType);
        UIRoot = null;
    }

    protected override void OnEnabled()
    {
        if (UIRoot)
        {
            UIRoot!.SetActive(true);
        }
    }

    protected override void OnDisabled()
    {
        if (UIRoot)
        {
            UIRoot!.SetActive(false);
        }
    }
}
