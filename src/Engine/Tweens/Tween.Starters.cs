using System.Numerics;
using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.Engine.Tweens;

/// <summary>Starting tweens: each starter makes a tween on the current runtime's runner, playing at once.</summary>
public abstract partial class Tween
{
    /// <summary>Tweens a value from what <paramref name="getter"/> reads when the tween starts to <paramref name="end"/>.</summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        ValueTween<float>.ReadingStart(getter, setter, end, duration, Lerps.Float);

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        ValueTween<Vector2>.ReadingStart(getter, setter, end, duration, Lerps.Vector2);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        ValueTween<Vector3>.ReadingStart(getter, setter, end, duration, Lerps.Vector3);

    public static ValueTween<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        ValueTween<Vector4>.ReadingStart(getter, setter, end, duration, Lerps.Vector4);

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        ValueTween<Color>.ReadingStart(getter, setter, end, duration, Lerps.Color);

    /// <summary>
    /// Tweens any value type, blended by <paramref name="lerp"/>(a, b, t). The blend must not clamp t: overshooting
    /// eases and incremental loops pass values outside 0..1.
    /// </summary>
    public static ValueTween<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) =>
        ValueTween<T>.ReadingStart(getter, setter, end, duration, lerp);

    /// <summary>Tweens from <paramref name="start"/> to <paramref name="end"/>; the start value is set at once.</summary>
    public static ValueTween<float> FromTo(Action<float> setter, float start, float end, float duration) =>
        ValueTween<float>.FromStart(setter, start, end, duration, Lerps.Float);

    public static ValueTween<Vector2> FromTo(Action<Vector2> setter, Vector2 start, Vector2 end, float duration) =>
        ValueTween<Vector2>.FromStart(setter, start, end, duration, Lerps.Vector2);

    public static ValueTween<Vector3> FromTo(Action<Vector3> setter, Vector3 start, Vector3 end, float duration) =>
        ValueTween<Vector3>.FromStart(setter, start, end, duration, Lerps.Vector3);

    public static ValueTween<Vector4> FromTo(Action<Vector4> setter, Vector4 start, Vector4 end, float duration) =>
        ValueTween<Vector4>.FromStart(setter, start, end, duration, Lerps.Vector4);

    public static ValueTween<Color> FromTo(Action<Color> setter, Color start, Color end, float duration) =>
        ValueTween<Color>.FromStart(setter, start, end, duration, Lerps.Color);

    public static ValueTween<T> FromTo<T>(Action<T> setter, T start, T end, float duration, Func<T, T, float, T> lerp) =>
        ValueTween<T>.FromStart(setter, start, end, duration, lerp);

    /// <summary>An empty sequence, playing; fill it in the same frame.</summary>
    public static TweenSequence Sequence() => new(TweenRunner.Current);

    /// <summary>Kills every tween of <paramref name="target"/> (see <see cref="TweenRunner.KillAll"/>).</summary>
    public static int KillAll(object target, bool complete = false) => TweenRunner.Current.KillAll(target, complete);
}
