/*
 * Makes the cameras, lights, meshes and canvas elements the window tests draw. Each method creates
 * a SceneObject, sets it up and returns the component rather than the object, so a test can go on
 * setting colours or text. No runtime is passed in: the tests call these methods from the build
 * callback, when the runtime and the window are already open.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.UI;

namespace QuokkaHops.Desktop.Tests;

/// <summary>Small scenes made in code for the window tests.</summary>
public static class SceneBuilder
{
    public static Camera Camera(Vector3 position, Color background)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = position;
        Camera camera = obj.AddComponent<Camera>();
        camera.Background = background;
        return camera;
    }

    public static DirectionalLight Light(Vector3 eulerDegrees)
    {
        var obj = new SceneObject("Light");
        obj.Transform.EulerAngles = eulerDegrees;
        return obj.AddComponent<DirectionalLight>();
    }

    public static MeshView Mesh(MeshShape shape, Vector3 position, Color color, Vector3? euler = null)
    {
        var obj = new SceneObject(shape.ToString());
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler ?? Vector3.Zero;
        MeshView view = obj.AddComponent<MeshView>();
        view.Shape = shape;
        view.Material = new Material(color);
        return view;
    }

    public static Canvas Canvas(int sortOrder = 0)
    {
        var obj = new SceneObject("Canvas");
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element hung from the canvas's lower-left corner, its lower-left corner at (x, y) canvas units.</summary>
    public static T Element<T>(Canvas canvas, string name, float x, float y, float width, float height)
        where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(canvas.Transform, keepWorld: false);
        UiRect rect = obj.AddComponent<UiRect>();
        // With both anchors and the pivot at zero, AnchoredPosition is the distance between the
        // two lower-left corners. An element at (60, 100) sized 600 by 60 therefore covers x 60 to
        // 660 and y 100 to 160.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.Size = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        // The requested component is added last, when the rectangle already has its parent, size
        // and position.
        return obj.AddComponent<T>();
    }
}
