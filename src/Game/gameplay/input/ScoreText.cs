using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.Tweens;
using QuokkaHops.Engine.UI;

namespace QuokkaHops.Gameplay;

/// <summary>
/// The floating "+ 100" that rises from a collected score pickup for a second and is gone. The HUD creates it
/// under its canvas, then sets the score, the position and starts it.
/// </summary>
public sealed class ScoreText : Component
{
    /// <summary>UI units of rise per unit of <see cref="TextMoveSpeed"/>.</summary>
    private const float RisePerSpeed = 100f;

    private const float ShowSeconds = 1f;

    /// <summary>How far it rises, in hundreds of UI units.</summary>
    public float TextMoveSpeed = 1f;

    /// <summary>UI units below the canvas's top edge that it never enters: the HUD's read-out panels live there.</summary>
    public float TopClearance;

    /// <summary>The text becomes "+ " and the value.</summary>
    public void SetScore(int value)
    {
        if (GetComponent<Label>() is { } label)
        {
            label.Text = "+ " + value;
        }
    }

    /// <summary>Places it at a screen position in pixels, converted to the units of the canvas it lives on.</summary>
    public void SetPosition(float PosX, float PosY)
    {
        if (GetComponent<UiRect>() is not { } rect || GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }

        Vector2 size = canvas.Size;
        rect.AnchoredPosition = new Vector2(size.X / Screen.Width * PosX, MathF.Min(size.Y / Screen.Height * PosY, HighestY(rect)));
    }

    /// <summary>Sets the text only.</summary>
    public void AddScore(int posX, int posY, int value) => SetScore(value);

    /// <summary>Shows it, lets it rise for a second and then removes it.</summary>
    public void DrawScore()
    {
        if (GetComponent<UiRect>() is not { } rect)
        {
            return;
        }

        TweenSequence sequence = Tween.Sequence();
        sequence.Target = this;
        sequence.Started += () => SceneObject.SetActive(true);
        sequence.Then(() => Rise(rect));
        sequence.ThenWait(ShowSeconds);
        sequence.Then(() =>
        {
            CompleteEvent();
            sequence.Kill();
        });
    }

    public void CompleteEvent() => SceneObject.Destroy(SceneObject);

    /// <summary>The highest anchored y at which its top edge stays clear of the <see cref="TopClearance"/> band.</summary>
    private float HighestY(UiRect rect)
    {
        float canvasHeight = GetComponentInParent<Canvas>() is { } canvas ? canvas.Size.Y : float.PositiveInfinity;
        return canvasHeight - TopClearance - ((1f - rect.Pivot.Y) * rect.Height);
    }

    private void Rise(UiRect rect)
    {
        float target = MathF.Max(rect.AnchoredPosition.Y, MathF.Min(rect.AnchoredPosition.Y + (TextMoveSpeed * RisePerSpeed), HighestY(rect)));
        ValueTween<float> rise = Tween.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, target, ShowSeconds);
        rise.Target = this;
    }
}
