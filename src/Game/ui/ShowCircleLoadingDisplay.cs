using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;
using QuokkaHops.Engine.UI;

namespace mfw;

/// <summary>The busy indicator as a plain component: it spins and breathes whenever its object is active.</summary>
public sealed class ShowCircleLoadingDisplay : Component
{
    /// <summary>The arc's rectangle; turned every frame.</summary>
    public UiRect? rtCircleLooping;

    [NotStored]
    public Image? imageComp;

    /// <summary>True while the arc grows, false while it shrinks.</summary>
    [NotStored]
    public bool be_long;

    /// <summary>Degrees per second.</summary>
    public float RotateSpeed = 200f;

    /// <summary>Fill added per frame while growing.</summary>
    public float OpenSpeed = 0.005f;

    /// <summary>Fill taken per frame while shrinking.</summary>
    public float CloseSpeed = 0.01f;

    [NotStored]
    public bool activeCheck;

    public void manual_update()
    {
        if (!activeCheck)
        {
            return;
        }

        CircleLoadingArc.Spin(rtCircleLooping, RotateSpeed);
        changeSize();
    }

    public void changeSize() => CircleLoadingArc.ChangeSize(imageComp, ref be_long, OpenSpeed, CloseSpeed);

    protected override void OnFirstFrame()
    {
        imageComp = rtCircleLooping ? rtCircleLooping!.GetComponent<Image>() : null;
        be_long = true;
    }

    protected override void OnEnabled() => activeCheck = true;

    protected override void OnDisabled() => activeCheck = false;

    protected override void OnFrame() => manual_update();
}
