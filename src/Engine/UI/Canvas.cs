using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.UI;

/// <summary>
/// The root of a UI drawn over the cameras' picture. Its rectangle is the screen, measured in canvas units:
/// the 720 x 1280 reference fits the screen, so on a 9:16 screen the canvas is exactly 720 x 1280 and one unit is
/// <see cref="ScaleFactor"/> pixels. Canvases draw in increasing <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(Screen.ReferenceWidth, Screen.ReferenceHeight);

    [Stored]
    private int sortOrder;

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            sortOrder = value;
            Runtime.StructureChanged();
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => MathF.Min(Screen.Width / ReferenceSize.X, Screen.Height / ReferenceSize.Y);

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size => new Vector2(Screen.Width, Screen.Height) / ScaleFactor;

    /// <summary>The canvas's root rectangle (added when the object has none).</summary>
    public UiRect Rect => GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    /// <summary>Sizes the root to the screen and maps canvas units to pixels, origin bottom-left.</summary>
    internal void FitToScreen()
    {
        float scale = ScaleFactor;
        Rect.SetRoot(Size);
        var centre = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
        var scale3 = new Vector3(scale, scale, 1f);
        Transform t = Transform;
        if (t.Parent is not null)
        {
            t.SetParent(null);
        }

        if (t.LocalPosition != centre)
        {
            t.LocalPosition = centre;
        }

        if (t.LocalScale != scale3)
        {
            t.LocalScale = scale3;
        }

        if (t.LocalRotation != Quaternion.Identity)
        {
            t.LocalRotation = Quaternion.Identity;
        }
    }

    protected override void OnEnabled()
    {
        // Marked from now on, so changes here move the structure version on; the first time, nothing did yet.
        SceneObject.WalkRoot = true;
        RenderRegistry.Current.Canvases.Add(this);
        Runtime.StructureChanged();
        FitToScreen();
    }

    protected override void OnDisabled() => RenderRegistry.Current.Canvases.Remove(this);
}
