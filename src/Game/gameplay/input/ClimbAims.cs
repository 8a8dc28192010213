namespace QuokkaHops.Gameplay;

/// <summary>The fan of aims the attract mode tries in each stance, in degrees from the +x axis.</summary>
internal static class ClimbAims
{
    /// <summary>On a wall: degrees above the horizontal, away from the wall (at most the 55° a wall jump allows).</summary>
    private static readonly float[] s_wall = [55f, 48f, 40f, 30f, 15f, -10f];

    /// <summary>Standing, or in the air: straight up first, then further out to either side.</summary>
    private static readonly float[] s_open = [90f, 72f, 108f, 55f, 125f, 35f, 145f, 15f, 165f];

    public static int MaxCount => s_open.Length;

    /// <summary>Fills <paramref name="aims"/> for the stance and returns how many there are.</summary>
    public static int For(CharacterDirection stance, float[] aims)
    {
        if (stance is CharacterDirection.RIGHT or CharacterDirection.LEFT)
        {
            bool right = stance == CharacterDirection.RIGHT;
            for (int i = 0; i < s_wall.Length; i++)
            {
                aims[i] = right ? s_wall[i] : 180f - s_wall[i];
            }

            return s_wall.Length;
        }

        Array.Copy(s_open, aims, s_open.Length);
        return s_open.Length;
    }
}
