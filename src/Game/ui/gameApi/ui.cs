using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Tweens;
using QuokkaHops.Engine.UI;

namespace gameApi;

/// <summary>
/// Show and hide animations of popups and their parts: scale and fade sequences built from the two presets. Every
/// sequence runs on real time, so popups keep moving while the game is paused.
/// </summary>
// The popup animation class keeps its short lower-case name, which the compiler would reserve-warn about.
#pragma warning disable CS8981
public static class ui
#pragma warning restore CS8981
{
    /// <summary>Where an image's entrance starts and its exit ends, as a scale.</summary>
    private static readonly Vector3 s_small = new(0.6f, 0.6f, 1f);

    public static ScalingParam Open_ScalingParam { get; } =
        new(mfw.Constant.Tween.Basic_Duration, s_small, Vector3.One, 0f, 1f, mfw.Constant.Tween.Open_Easing);

    public static ScalingParam Close_ScalingParam { get; } =
        new(0.1f, Vector3.One, s_small, 1f, 0f, mfw.Constant.Tween.Close_Easing);

    /// <summary>
    /// Scales <paramref name="scaleTarget"/> and fades <paramref name="alphaGroup"/> (or the target's own alpha group)
    /// with the open or close preset, then runs <paramref name="callback"/>. A missing target or group only drops
    /// its part of the animation.
    /// </summary>
    public static TweenSequence play_popup_showing_seq(bool isEnter_, SceneObject? scaleTarget, AlphaGroup? alphaGroup, Action? callback)
    {
        AlphaGroup? group = alphaGroup ?? (scaleTarget ? scaleTarget!.GetComponent<AlphaGroup>() : null);
        ScalingParam p = isEnter_ ? Open_ScalingParam : Close_ScalingParam;
        TweenSequence seq = Tween.Sequence().WithClock(TweenClock.Real);
        AddPreset(seq, p, scaleTarget ? scaleTarget : null, group);
        if (callback is not null)
        {
            seq.Then(callback);
        }

        return seq;
    }

    /// <summary>As above, on the direct child of <paramref name="parent"/> named <paramref name="targetObjName_"/>.</summary>
    public static TweenSequence? play_popup_showing_seq(bool isEnter_, SceneObject parent, string targetObjName_, AlphaGroup? alphaGroup, Action? callback)
    {
        SceneObject? target = find_TargetChild_byName(parent, targetObjName_);
        if (target is null)
        {
            Log.Warning("play_popup_showing_seq: 움직일 대상이 없음: " + targetObjName_);
            return null;
        }

        return play_popup_showing_seq(isEnter_, target, alphaGroup, callback);
    }

    /// <summary>
    /// The first direct child whose name, without any "(Clone)" that copying added, is <paramref name="name"/>.
    /// Grandchildren are not searched.
    /// </summary>
    public static SceneObject? find_TargetChild_byName(SceneObject? parent, string name)
    {
        if (!parent)
        {
            return null;
        }

        Transform t = parent!.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SceneObject child = t.GetChild(i).SceneObject;
            if (child.Name.Replace("(Clone)", "", StringComparison.Ordinal) == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>
    /// Opens <paramref name="showTarget"/> and closes <paramref name="hideTarget"/> in one sequence. Both are made
    /// active; the closed one stays active at alpha 0, so the callback is where to deactivate it.
    /// </summary>
    public static TweenSequence swap_two_object(SceneObject? showTarget, SceneObject? hideTarget, Action? callback)
    {
        TweenSequence seq = Tween.Sequence().WithClock(TweenClock.Real);
        if (showTarget)
        {
            showTarget!.SetActive(true);
            AddPreset(seq, Open_ScalingParam, showTarget, showTarget.GetComponent<AlphaGroup>());
        }

        if (hideTarget)
        {
            hideTarget!.SetActive(true);
            AddPreset(seq, Close_ScalingParam, hideTarget, hideTarget.GetComponent<AlphaGroup>());
        }

        if (callback is not null)
        {
            seq.Then(callback);
        }

        return seq;
    }

    /// <summary>
    /// Pops an image in (or out) with the presets, fading its colour's alpha. The image ignores touches while the
    /// animation plays and takes them again once it is over.
    /// </summary>
    public static TweenSequence play_image_showing_seq(SceneObject target, bool isEnter_, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(target);
        ScalingParam p = isEnter_ ? Open_ScalingParam : Close_ScalingParam;
        Image? image = target.GetComponent<Image>();
        TweenSequence seq = Tween.Sequence().WithClock(TweenClock.Real);
        seq.At(0f, target.Transform.TweenLocalScale(p.v3from, p.v3to, p.dur).WithEase(p.easing));
        if (image is not null)
        {
            if (isEnter_)
            {
                image.Color = image.Color.WithAlpha(0f);
                image.CatchesPointer = false;
            }

            seq.At(0f, Tween.FromTo(a => image.Color = image.Color.WithAlpha(a), p.al_from, p.al_to, p.dur).WithTarget(image));
            seq.WhenCompleted(() => image.CatchesPointer = true);
        }

        if (callback is not null)
        {
            seq.Then(callback);
        }

        return seq;
    }

    private static void AddPreset(TweenSequence seq, ScalingParam p, SceneObject? scaleTarget, AlphaGroup? group)
    {
        if (scaleTarget is not null)
        {
            seq.At(0f, scaleTarget.Transform.TweenLocalScale(p.v3from, p.v3to, p.dur).WithEase(p.easing));
        }

        if (group is not null)
        {
            seq.At(0f, Tween.FromTo(a => group.Alpha = a, p.al_from, p.al_to, p.dur).WithTarget(group));
        }
    }

    /// <summary>One show or hide animation: duration, scale and alpha from and to, and the scale's ease.</summary>
    public readonly record struct ScalingParam(float dur, Vector3 v3from, Vector3 v3to, float al_from, float al_to, Ease easing);
}
