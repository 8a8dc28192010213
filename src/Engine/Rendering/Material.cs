using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour whose alpha is the surface's opacity, an optional texture tinted by it, and
/// whether the light shades it. Views that share a material change together; template copies share it too.
/// In a scene file: <c>{ "color": "#FF8800", "texture": { "asset": "Textures/x.png" }, "unlit": false }</c>.
/// </summary>
public sealed class Material
{
    [Stored]
    private Color color = Color.White;

    [Stored]
    private Texture? texture;

    [Stored]
    private bool unlit;

    public Material()
    {
    }

    public Material(Color color) => this.color = color;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Alpha
    {
        get => color.A;
        set => color = color.WithAlpha(value);
    }

    public Texture? Texture
    {
        get => texture;
        set => texture = value;
    }

    /// <summary>Drawn at its full colour regardless of the light (glowing things: lava, effects).</summary>
    public bool Unlit
    {
        get => unlit;
        set => unlit = value;
    }

    /// <summary>Drawn after the opaque surfaces, back to front, without writing depth.</summary>
    public bool IsTransparent => color.A < 0.999f;
}
