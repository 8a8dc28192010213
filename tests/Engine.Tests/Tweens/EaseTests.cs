/*
 * Checks the easing curves as plain functions of progress, without a stage or runtime. Known
 * values pin single curves, and the family test then derives the out and in-out shapes from the in
 * curve over the whole range. The back curves are also sampled finely to measure how far they
 * leave the range from 0 to 1.
 */
using QuokkaHops.Engine.Tweens;

namespace QuokkaHops.Engine.Tests.TweenTests;

public sealed class EaseTests
{
    /// <summary>
    /// Read from the enum, so a newly added ease gets the end point check without a list to update.
    /// </summary>
    public static TheoryData<Ease> AllEases => [.. Enum.GetValues<Ease>()];

    /// <summary>Each family as (in, out, in-out); back and elastic in-outs use their own constants.</summary>
    public static TheoryData<Ease, Ease, Ease, bool> Families => new()
    {
        { Ease.InSine, Ease.OutSine, Ease.InOutSine, true },
        { Ease.InQuad, Ease.OutQuad, Ease.InOutQuad, true },
        { Ease.InCubic, Ease.OutCubic, Ease.InOutCubic, true },
        { Ease.InQuart, Ease.OutQuart, Ease.InOutQuart, true },
        { Ease.InQuint, Ease.OutQuint, Ease.InOutQuint, true },
        { Ease.InExpo, Ease.OutExpo, Ease.InOutExpo, true },
        { Ease.InCirc, Ease.OutCirc, Ease.InOutCirc, true },
        { Ease.InBack, Ease.OutBack, Ease.InOutBack, false },
        { Ease.InElastic, Ease.OutElastic, Ease.InOutElastic, false },
        { Ease.InBounce, Ease.OutBounce, Ease.InOutBounce, true },
    };

    /// <summary>
    /// Five decimals leave no room for a curve that only comes near its ends: 2^(10t - 10), the
    /// usual exponential, gives about 0.00098 at t = 0 and would fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Eases.Evaluate(ease, 1f), 5);
    }

    /// <summary>
    /// The values follow from the formulas: InOutQuint at 0.75 is 1 - 0.5^5 / 2 = 0.984375, and
    /// OutBack at 0.5 is 1 minus InBack at 0.5, so 1 + 0.0876975.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void KeyPoints(Ease ease, float t, float expected) => Assert.Equal(expected, Eases.Evaluate(ease, t), 5);

    [Fact]
    public void BackCurvesOvershootByTenPercent()
    {
        float lowest = 0f;
        float highest = 0f;
        // The extreme lies between the ends at no round t, so the curve is scanned in steps of
        // 0.0001 and compared to three decimals.
        for (int i = 0; i <= 10_000; i++)
        {
            float t = i / 10_000f;
            lowest = Math.Min(lowest, Eases.Evaluate(Ease.InBack, t));
            highest = Math.Max(highest, Eases.Evaluate(Ease.OutBack, t));
        }

        Assert.Equal(-0.1f, lowest, 3);
        Assert.Equal(1.1f, highest, 3);
    }

    /// <summary>Out is in turned around, and in-out is in squeezed into each half: one typo breaks the pair.</summary>
    [Theory]
    [MemberData(nameof(Families))]
    public void OutMirrorsInAndInOutJoinsBothHalves(Ease @in, Ease @out, Ease inOut, bool inOutIsSqueezedIn)
    {
        for (int i = 0; i <= 100; i++)
        {
            float t = i / 100f;
            // For the quad family at t = 0.5 this is 1 - 0.25 = 0.75.
            Assert.Equal(1f - Eases.Evaluate(@in, 1f - t), Eases.Evaluate(@out, t), 4);
            if (inOutIsSqueezedIn)
            {
                // Each half runs the in curve at double speed and half height, the second half
                // turned around. With InQuad, t = 0.25 gives 0.25 / 2 = 0.125 and t = 0.75 gives 1
                // - 0.125 = 0.875.
                float expected = t < 0.5f ? Eases.Evaluate(@in, 2f * t) / 2f : 1f - (Eases.Evaluate(@in, 2f - (2f * t)) / 2f);
                Assert.Equal(expected, Eases.Evaluate(inOut, t), 4);
            }
        }

        // The halves must meet in the middle even for back and elastic, which skip the check
        // above.
        Assert.Equal(0.5f, Eases.Evaluate(inOut, 0.5f), 4);
    }
}
