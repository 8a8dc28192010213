using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.UI;

namespace mfw;

/// <summary>
/// The busy indicator's motion, shared by <see cref="UI_CircleLoading_Bar"/> and <see cref="ShowCircleLoadingDisplay"/>:
/// a spin, and an arc whose length breathes between <see cref="MinFill"/> and <see cref="MaxFill"/> of a circle.
/// </summary>
internal static class CircleLoadingArc
{
    public const float MinFill = 0.2f;
    public const float MaxFill = 0.8f;

    /// <summary>
    /// Turns the arc about its own z axis. The spin runs on real frame time, so the indicator keeps turning while the
    /// game is paused (time scale 0), the same as the breathing, which steps per frame.
    /// </summary>
    public static void Spin(UiRect? arc, float degreesPerSecond)
    {
        if (arc is null)
        {
            return;
        }

        float radians = degreesPerSecond * Time.UnscaledDeltaTime * (MathF.PI / 180f);
        Transform t = arc.Transform;
        t.LocalRotation = Quaternion.Normalize(t.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians));
    }

    /// <summary>
    /// One frame of breathing: grow below the top, shrink above the bottom; reaching either end only turns the
    /// direction, leaving the fill as it is for that frame.
    /// </summary>
    public static void ChangeSize(Image? image, ref bool growing, float openSpeed, float closeSpeed)
    {
        if (image is null)
        {
            return;
        }

        float fill = image.FillAmount;
        if (growing)
        {
            if (fill < MaxFill)
            {
                image.FillAmount = fill + openSpeed;
            }
            else
            {
                growing = false;
            }
        }
        else if (fill >= MinFill)
        {
            image.FillAmount = fill - closeSpeed;
        }
        else
        {
            growing = true;
        }
    }
}
