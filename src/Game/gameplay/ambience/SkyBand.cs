using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.Gameplay;

/// <summary>One look of the shaft, from a climbed height (in body heights) on: the sky behind it, the sun's light and the clouds' colour.</summary>
public sealed class SkyBand
{
    /// <summary>The climbed height at which this look starts to take over from the one below.</summary>
    public float From;

    public Color Sky;

    public Color Light;

    public Color Ambient;

    /// <summary>The clouds' colour; how much of them shows stays with the sun (the game manager fades them).</summary>
    public Color Clouds = Color.White;
}
