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
        rect.AnchoredPosition = new Vector2(size.X / Screen.Width * PosX, size.Y / Screen.Height * PosY);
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

    private void Rise(UiRect rect)
    {
        float target = rect.AnchoredPosition.Y + (TextMoveSpeed * RisePerSpeed);
        ValueTween<float> rise = Tween.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, target, ShowSeconds);
        rise.Target = this;
    }
}
