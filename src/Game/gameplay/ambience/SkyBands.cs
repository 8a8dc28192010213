using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.Gameplay;

/// <summary>
/// Changes the shaft's look with the climbed height, so a player can tell how far they are: each band's sky,
/// sunlight and cloud colour blend in over <see cref="BlendSpan"/> body heights from where the band starts. Only colours change; the
/// sun's turning stays with the game manager.
/// </summary>
public sealed class SkyBands : Component
{
    public GameManager? Game;

    public Camera? Sky;

    public DirectionalLight? Sun;

    /// <summary>In rising order of <see cref="SkyBand.From"/>; the first starts at the bottom.</summary>
    public List<SkyBand> Bands = [];

    public float BlendSpan = 40f;

    private float _shownHeight = float.NaN;

    protected override void OnFrame()
    {
        if (!Game || Bands.Count == 0)
        {
            return;
        }

        float height = Game!.Height;
        if (height == _shownHeight)
        {
            return;
        }

        _shownHeight = height;
        (SkyBand below, SkyBand band, float t) = At(height);
        if (Sky)
        {
            Sky!.Background = Color.Lerp(below.Sky, band.Sky, t);
        }

        if (Sun)
        {
            Sun!.Color = Color.Lerp(below.Light, band.Light, t);
            Sun.Ambient = Color.Lerp(below.Ambient, band.Ambient, t);
        }

        Color clouds = Color.Lerp(below.Clouds, band.Clouds, t);
        foreach (MeshView cloud in Game.CloudObjectList)
        {
            cloud.Material.Color = clouds.WithAlpha(cloud.Material.Color.A);
        }
    }

    /// <summary>The band reached at <paramref name="height"/>, the one before it, and how far the blend between them has gone.</summary>
    public (SkyBand Below, SkyBand Band, float Blend) At(float height)
    {
        int i = Bands.Count - 1;
        while (i > 0 && Bands[i].From > height)
        {
            i--;
        }

        SkyBand band = Bands[i];
        if (i == 0 || BlendSpan <= 0f)
        {
            return (band, band, 1f);
        }

        return (Bands[i - 1], band, Math.Clamp((height - band.From) / BlendSpan, 0f, 1f));
    }
}
