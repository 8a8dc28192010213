using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour whose alpha is the surface's opacity, an optional texture tinted by it, and
/// whether the light shades it. Views that share a material change together; template copies share it too.
/// In a scene file: <c>{ "color": "#FF8800", "texture": { "asset": "Textures/x.png" }, "unlit": false }</c>; a
/// <c>"colorProperty"</c> names the colour for code that sets it by name (<see cref="SetColor"/>).
/// </summary>
public sealed class Material
{
    /// <summary>The name the colour answers to when no other is given.</summary>
    public const string DefaultColorProperty = "Color";

    [Stored]
    private Color color = Color.White;

    [Stored]
    private Texture? texture;

    [Stored]
    private bool unlit;

    [Stored]
    private string colorProperty = DefaultColorProperty;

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

    /// <summary>The name under which <see cref="SetColor"/> sets the colour.</summary>
    public string ColorProperty
    {
        get => colorProperty;
        set => colorProperty = value;
    }

    /// <summary>Sets the colour when <paramref name="property"/> is its name; false (nothing changed) otherwise.</summary>
    public bool SetColor(string property, Color value)
    {
        if (!string.Equals(property, colorProperty, StringComparison.Ordinal))
        {
            return false;
        }

        color = value;
        return true;
    }

    /// <summary>A material of its own with the same look, for one view to change without the others.</summary>
    public Material Copy() => (Material)MemberwiseClone();

    /// <summary>Drawn after the opaque surfaces, back to front, without writing depth.</summary>
    public bool IsTransparent => color.A < 0.999f;
}
