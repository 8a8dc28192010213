using System.Numerics;

namespace QuokkaHops.Engine.UI;

/// <summary>
/// The visible part of a filled image as a triangle fan in the image's unit square (0..1, y up): the first point
/// is the fan's centre, each later pair with it forms a triangle. The same points serve as texture coordinates.
/// </summary>
public static class ImageFill
{
    public static void Build(ImageFillMethod method, float amount, int origin, bool clockwise, List<Vector2> fan)
    {
        fan.Clear();
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f && method != ImageFillMethod.None)
        {
            return;
        }

        switch (method)
        {
            case ImageFillMethod.Horizontal:
                Strip(origin == 1 ? new Vector2(1f - amount, 0f) : Vector2.Zero, new Vector2(amount, 1f), fan);
                break;
            case ImageFillMethod.Vertical:
                Strip(origin == 1 ? new Vector2(0f, 1f - amount) : Vector2.Zero, new Vector2(1f, amount), fan);
                break;
            case ImageFillMethod.Radial:
                Radial(amount, origin, clockwise, fan);
                break;
            default:
                Strip(Vector2.Zero, Vector2.One, fan);
                break;
        }
    }

    private static void Strip(Vector2 min, Vector2 size, List<Vector2> fan)
    {
        fan.Add(min);
        fan.Add(min + new Vector2(size.X, 0f));
        fan.Add(min + size);
        fan.Add(min + new Vector2(0f, size.Y));
    }

    private static void Radial(float amount, int origin, bool clockwise, List<Vector2> fan)
    {
        // Angles in radians, counter-clockwise from +x; origin 0 is the top and each step turns a quarter clockwise.
        float start = (MathF.PI / 2f) - (Math.Clamp(origin, 0, 3) * MathF.PI / 2f);
        float sweep = amount * 2f * MathF.PI * (clockwise ? -1f : 1f);
        float end = start + sweep;
        fan.Add(new Vector2(0.5f));
        fan.Add(OnSquare(start));

        // Square corners sit at odd multiples of 45 degrees; every one passed on the way is a vertex.
        float quarter = MathF.PI / 2f;
        float firstCorner = clockwise
            ? (MathF.Floor((start - (quarter / 2f)) / quarter) * quarter) + (quarter / 2f)
            : (MathF.Ceiling((start - (quarter / 2f)) / quarter) * quarter) + (quarter / 2f);
        for (float corner = firstCorner; clockwise ? corner > end : corner < end; corner += clockwise ? -quarter : quarter)
        {
            if (corner != start)
            {
                fan.Add(OnSquare(corner));
            }
        }

        fan.Add(OnSquare(end));
    }

    /// <summary>Where the ray from the centre at <paramref name="angle"/> leaves the unit square.</summary>
    private static Vector2 OnSquare(float angle)
    {
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float reach = 0.5f / MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        return new Vector2(0.5f) + (direction * reach);
    }
}
