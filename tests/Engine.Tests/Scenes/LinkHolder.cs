/*
 * Offers scene files and template copies a field of each supported kind, together with fields that
 * must be left out.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.Tests.SceneTests;

/// <summary>A component with one stored field of each kind scene files and template copies deal with.</summary>
public sealed class LinkHolder : Component
{
    public SceneObject? Self;
    /// <summary>
    /// Files point to an object, with an optional path below it; the field's type decides which
    /// part of that object is stored.
    /// </summary>
    public Transform? Part;
    public LinkHolder? Peer;
    public SceneObject? Outside;
    public SceneObject? Prefab;
    public List<int> Numbers = [];
    public List<SceneObject> Targets = [];
    public int[] Weights = [];
    public float Speed;
    public int Count;
    public string Label = string.Empty;
    public Mood Mood;
    public Vector3 Offset;
    public Rendering.Color Tint;
    public HolderOptions? Options;

    /// <summary>
    /// Naming this field in a scene file is an error, although it is public.
    /// </summary>
    [NotStored]
    public int Scratch;

    /// <summary>
    /// The attribute lets files set a private field, under its exact name "_secret".
    /// </summary>
    [Stored]
    private int _secret;

    private int _unstored;

    public int Secret
    {
        get => _secret;
        set => _secret = value;
    }

    public int Unstored
    {
        get => _unstored;
        set => _unstored = value;
    }
}
