/*
 * Pins down the rounding, flooring, angle and random helpers with worked values, mainly at ties,
 * negative numbers and zero vectors. Only the random helper's test sets up a game fixture first.
 */
using System.Numerics;
using mfw.Extension;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Gameplay;

public sealed class MathHelperTests
{
    /// <summary>
    /// Flooring goes down, not towards zero, so -0.5 becomes -1. With two digits, 1.256 is floored
    /// as 125.6 and becomes 1.25.
    /// </summary>
    [Theory]
    [InlineData(12.97f, 0, 12f)]
    [InlineData(-0.5f, 0, -1f)]
    [InlineData(1.256f, 2, 1.25f)]
    public void FloorFloatCutsToTheDigitsTowardMinusInfinity(float input, int digits, float expected) =>
        Assert.Equal(expected, MathUtil.Inst.FloorFloat(input, digits), 5);

    [Theory]
    [InlineData(2.5f, 0, 2f)]
    [InlineData(3.5f, 0, 4f)]
    [InlineData(-2.5f, 0, -2f)]
    [InlineData(1.25f, 1, 1.2f)]
    public void ToRoundBreaksTiesToTheEvenNeighbour(float input, int digits, float expected) =>
        Assert.Equal(expected, input.toRound(digits), 5);

    /// <summary>
    /// With -2 digits the value is not floored to hundreds, which would give 0; it is floored to a
    /// whole number, 1.
    /// </summary>
    [Theory]
    [InlineData(1.99f, -2, 1f)]
    [InlineData(1.99f, 0, 1f)]
    [InlineData(1.256f, 2, 1.25f)]
    public void ToFloorTakesAScaleOfOneForNegativeDigits(float input, int digits, float expected) =>
        Assert.Equal(expected, input.toFloor(digits), 5);

    [Fact]
    public void AnglesAreUnsignedDegreesAndZeroForAZeroVector()
    {
        Assert.Equal(90f, MathUtil.Inst.GetAngleVector(Vector3.UnitX, -Vector3.UnitY), 4);
        Assert.Equal(180f, MathUtil.Inst.GetAngleVector(Vector3.UnitX, -Vector3.UnitX), 4);
        // A zero vector has no direction, and dividing by its length would give NaN, so 0 is
        // expected.
        Assert.Equal(0f, MathUtil.Inst.GetAngleVector(Vector3.Zero, Vector3.UnitY));
        Assert.Equal(MathF.PI / 2f, MathUtil.Inst.GetRadianVector(Vector3.UnitX, Vector3.UnitY), 4);
    }

    [Fact]
    public void VectorsRoundAndFloorPerComponent()
    {
        Assert.Equal(new Vector3(1.2f, -2.6f, 3f), new Vector3(1.25f, -2.56f, 3.04f).toRound(1));
        Assert.Equal(new Vector2(2f, -2f), new Vector2(2.5f, -2.5f).toRound(0));
        Assert.Equal(new Vector2(1f, -3f), new Vector2(1.9f, -2.1f).toFloor(0));
        Assert.Equal(new Vector3(1f, 2f, 5f), new Vector2(1f, 2f).toVector3(5f));
    }

    /// <summary>
    /// A negative magnitude gives the same symmetric range: -3 yields values from -1.5 to 1.5.
    /// </summary>
    [Fact]
    public void RandHalfFloatStaysWithinHalfTheMagnitudeEitherWay()
    {
        using var fixture = new GameFixture(openStartScene: false);
        for (int i = 0; i < 200; i++)
        {
            float r = MathUtil.Inst.RandHalfFloat(-3f);
            Assert.InRange(r, -1.5f, 1.5f);
        }
    }
}
