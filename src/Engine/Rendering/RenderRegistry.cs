using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.UI;

namespace QuokkaHops.Engine.Rendering;

/// <summary>
/// The enabled drawable components of one runtime. Components join while enabled, so the renderer and the UI
/// event system walk short lists instead of the whole scene graph every frame.
/// </summary>
internal sealed class RenderRegistry
{
    public List<Camera> Cameras { get; } = [];

    public List<DirectionalLight> Lights { get; } = [];

    public List<MeshView> Meshes { get; } = [];

    public List<LineView> Lines { get; } = [];

    public List<SpriteView> Sprites { get; } = [];

    public List<ParticleEffect> Particles { get; } = [];

    public List<Canvas> Canvases { get; } = [];

    public static RenderRegistry Current => Of(Runtime.Current);

    public static RenderRegistry Of(Runtime runtime)
    {
        if (!runtime.Services.TryGet(out RenderRegistry? registry))
        {
            registry = new RenderRegistry();
            runtime.Services.Set(registry);
        }

        return registry;
    }

    /// <summary>Cameras in drawing order: lower <see cref="Camera.Depth"/> first, ties in enabling order.</summary>
    public void SortedCameras(List<Camera> into) => StableSorted(Cameras, into, static c => c.Depth);

    /// <summary>Canvases in drawing order: lower <see cref="Canvas.SortOrder"/> first, ties in enabling order.</summary>
    public void SortedCanvases(List<Canvas> into) => StableSorted(Canvases, into, static c => c.SortOrder);

    private static void StableSorted<T>(List<T> source, List<T> into, Func<T, float> key)
    {
        into.Clear();
        foreach (T item in source)
        {
            int at = into.Count;
            while (at > 0 && key(into[at - 1]) > key(item))
            {
                at--;
            }

            into.Insert(at, item);
        }
    }
}
