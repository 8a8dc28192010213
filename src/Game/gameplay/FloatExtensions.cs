namespace mfw.Extension;

/// <summary>Rounding and flooring to a number of decimal digits, with the scale built as a whole power of ten.</summary>
public static class FloatExtensions
{
    public static float toFloor(this float value_, int digits_)
    {
        float scale = DigitScale(digits_);
        return MathF.Floor(value_ * scale) / scale;
    }

    /// <summary>Rounds to the nearest value, ties to the even neighbour (2.5 gives 2, 3.5 gives 4).</summary>
    public static float toRound(this float value_, int digits_)
    {
        float scale = DigitScale(digits_);
        return MathF.Round(value_ * scale, MidpointRounding.ToEven) / scale;
    }

    public static float toAbs(this float value_) => MathF.Abs(value_);

    /// <summary>10 to the power of <paramref name="digits"/> as an integer product; 1 for zero or fewer digits.</summary>
    private static float DigitScale(int digits)
    {
        int scale = 1;
        for (int i = 0; i < digits; i++)
        {
            scale *= 10;
        }

        return scale;
    }
}
