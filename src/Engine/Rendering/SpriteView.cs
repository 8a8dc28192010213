using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.Rendering;

/// <summary>
/// A flat picture in the object's xy plane, facing -z (towards a camera that looks along +z), centred on
/// the object. <see cref="Size"/> is in world units before the object's scale.
/// </summary>
public sealed class SpriteView : Component
{
    [Stored]
    private Sprite? sprite;

    [Stored]
    private Color color = Color.White;

    [Stored]
    private Vector2 size = Vector2.One;

    [Stored]
    private bool faceCamera;

    /// <summary>Without a sprite the view is a plain rectangle of <see cref="Color"/>.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public Vector2 Size
    {
        get => size;
        set => size = value;
    }

    /// <summary>Turns to face the camera instead of following the object's rotation.</summary>
    public bool FaceCamera
    {
        get => faceCamera;
        set => faceCamera = value;
    }

    protected override void OnEnabled() => RenderRegistry.Current.Sprites.Add(this);

    protected override void OnDisabled() => RenderRegistry.Current.Sprites.Remove(this);
}
