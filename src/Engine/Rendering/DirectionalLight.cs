using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.Rendering;

/// <summary>
/// Light from far away shining along the object's forward axis; turning the object changes the shading.
/// The first enabled light lights the scene.
/// </summary>
public sealed class DirectionalLight : Component
{
    [Stored]
    private Color color = new(1f, 0.96f, 0.9f);

    [Stored]
    private float intensity = 1f;

    [Stored]
    private Color ambient = new(0.4f, 0.4f, 0.45f);

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Intensity
    {
        get => intensity;
        set => intensity = value;
    }

    /// <summary>Light that reaches every surface, so faces turned away from the light are not black.</summary>
    public Color Ambient
    {
        get => ambient;
        set => ambient = value;
    }

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnabled() => RenderRegistry.Current.Lights.Add(this);

    protected override void OnDisabled() => RenderRegistry.Current.Lights.Remove(this);
}
