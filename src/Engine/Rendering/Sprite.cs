namespace QuokkaHops.Engine.Rendering;

/// <summary>A region of a texture, in texture pixels with the origin at the top-left.</summary>
public sealed record Sprite(Texture Texture, Rect2D Region)
{
    public Sprite(Texture texture)
        : this(texture, new Rect2D(0f, 0f, texture.Width, texture.Height))
    {
    }
}
