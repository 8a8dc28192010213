using System.Globalization;
using QuokkaHops.Engine.UI;
using QuokkaHops.Gameplay;

namespace QuokkaHops.UI;

/// <summary>How the HUD and the popups write their read-outs: decimal numbers, heights floored to whole body heights.</summary>
internal static class UiText
{
    public static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A height floored to a whole number (12.7 shows as 12, -0.5 as -1).</summary>
    public static int WholeHeight(float height) => (int)MathUtil.Inst.FloorFloat(height, 0);

    public static string Height(float height) => Whole(WholeHeight(height));

    public static string Points(int value) => Whole(value) + " Pt";

    /// <summary>Writes a read-out; a label the scene does not wire is left out.</summary>
    public static void Set(Label? label, string text)
    {
        if (label)
        {
            label!.Text = text;
        }
    }
}
