using System.Numerics;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Tweens;

/// <summary>Tweens of a transform's local scale and position; the transform is their target.</summary>
public static class TransformTweens
{
    public static ValueTween<Vector3> TweenLocalScale(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration).WithTarget(transform);
    }

    /// <summary>Sets the scale to <paramref name="start"/> at once, then tweens it to <paramref name="end"/>.</summary>
    public static ValueTween<Vector3> TweenLocalScale(this Transform transform, Vector3 start, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.FromTo(v => transform.LocalScale = v, start, end, duration).WithTarget(transform);
    }

    public static ValueTween<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration).WithTarget(transform);
    }

    /// <summary>Sets the position to <paramref name="start"/> at once, then tweens it to <paramref name="end"/>.</summary>
    public static ValueTween<Vector3> TweenLocalPosition(this Transform transform, Vector3 start, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.FromTo(v => transform.LocalPosition = v, start, end, duration).WithTarget(transform);
    }
}
