using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Scenes;
using QuokkaHops.Engine.UI;

namespace mfw;

/// <summary>
/// The app-wide busy indicator: a spinning, breathing arc that any code shows or hides with <see cref="show"/>.
/// It lives in the start scene and moves only while enabled; disabling freezes it where it is.
/// </summary>
public sealed class UI_CircleLoading_Bar : Singleton<UI_CircleLoading_Bar>
{
    /// <summary>The indicator's root, shown and hidden by <see cref="show"/>.</summary>
    public UiRect? circleParent;

    /// <summary>The arc's rectangle; turned every frame.</summary>
    public UiRect? rtCircleLooping;

    [NotStored]
    public Image? imageComp;

    /// <summary>True while the arc grows, false while it shrinks.</summary>
    [NotStored]
    public bool be_long;

    /// <summary>Degrees per second.</summary>
    public float rotateSpeed = 200f;

    /// <summary>Fill added per frame while growing.</summary>
    public float openSpeed = 0.005f;

    /// <summary>Fill taken per frame while shrinking.</summary>
    public float closeSpeed = 0.01f;

    [NotStored]
    public bool activeCheck;

    /// <summary>Shows or hides the indicator; once the instance is gone (after shutdown) it only logs.</summary>
    public static void show(bool show_)
    {
        UI_CircleLoading_Bar? bar = inst;
        if (bar is null || !bar.IsAlive)
        {
            Log.Error("에러: UI_CircleLoading_Bar.inst 가 null");
            return;
        }

        if (bar.circleParent)
        {
            bar.circleParent!.SceneObject.SetActive(show_);
        }
    }

    public override void Init() => SetUp();

    public void manual_update()
    {
        if (!activeCheck)
        {
            return;
        }

        CircleLoadingArc.Spin(rtCircleLooping, rotateSpeed);
        changeSize();
    }

    public void changeSize() => CircleLoadingArc.ChangeSize(imageComp, ref be_long, openSpeed, closeSpeed);

    protected override void OnFirstFrame() => SetUp();

    protected override void OnEnabled() => activeCheck = true;

    protected override void OnDisabled() => activeCheck = false;

    protected override void OnFrame() => manual_update();

    private void SetUp()
    {
        imageComp = rtCircleLooping ? rtCircleLooping!.GetComponent<Image>() : null;
        be_long = true;
    }
}
