using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.Rendering;

/// <summary>Draws a primitive or a <see cref="Mesh"/> with a <see cref="Material"/> at the object's transform.</summary>
public sealed class MeshView : Component
{
    private static readonly BoundingBox s_unitBox = new(new Vector3(-0.5f), new Vector3(0.5f));
    private static readonly BoundingBox s_tallBox = new(new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f));
    private static readonly BoundingBox s_flatBox = new(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f));

    [Stored]
    private MeshShape shape = MeshShape.Box;

    [Stored]
    private Mesh? mesh;

    [Stored]
    private Material material = new();

    public MeshShape Shape
    {
        get => shape;
        set => shape = value;
    }

    /// <summary>The mesh drawn when <see cref="Shape"/> is <see cref="MeshShape.Custom"/>.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set => mesh = value;
    }

    public Material Material
    {
        get => material;
        set => material = value;
    }

    /// <summary>The shape's box in the object's local space.</summary>
    public BoundingBox LocalBounds => shape switch
    {
        MeshShape.Box or MeshShape.Sphere => s_unitBox,
        MeshShape.Capsule or MeshShape.Cylinder => s_tallBox,
        MeshShape.Plane => s_flatBox,
        _ => mesh?.Bounds ?? default,
    };

    /// <summary>The world-space box around what is drawn; its height is the game's "body height".</summary>
    public BoundingBox RenderBounds => BoundingBox.Transformed(LocalBounds, Transform.LocalToWorldMatrix);

    protected override void OnEnabled() => RenderRegistry.Current.Meshes.Add(this);

    protected override void OnDisabled() => RenderRegistry.Current.Meshes.Remove(this);
}
