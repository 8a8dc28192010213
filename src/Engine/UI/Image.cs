using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.UI;

/// <summary>A sprite (or a plain colour without one) stretched over the element's rectangle, optionally partly filled.</summary>
public sealed class Image : UiGraphic
{
    [Stored]
    private Sprite? sprite;

    [Stored]
    private ImageFillMethod fillMethod;

    [Stored]
    private float fillAmount = 1f;

    [Stored]
    private int fillOrigin;

    [Stored]
    private bool fillClockwise = true;

    public Image()
        : base(catchesPointer: true)
    {
    }

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public ImageFillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    /// <summary>0..1: how much of the image shows under <see cref="FillMethod"/>.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where the fill starts; see <see cref="ImageFillMethod"/> for each method's values.</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = value;
    }

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise
    {
        get => fillClockwise;
        set => fillClockwise = value;
    }
}
