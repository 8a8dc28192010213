using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Rendering;
using Raylib_cs;

namespace QuokkaHops.Engine.Desktop;

/// <summary>
/// The frame loop's drawing stage: renders the scenes and the UI into an off-screen picture the size of the
/// game area; the host then puts that picture in the window (and screenshots read it).
/// </summary>
internal sealed class FrameRenderer : IFrameSystem, IDisposable
{
    private readonly GpuTextures textures = new();
    private readonly SceneRenderer scene;
    private readonly TextRenderer text;
    private readonly UiRenderer ui;

    public FrameRenderer(string fontPath)
    {
        scene = new SceneRenderer(textures);
        text = new TextRenderer(fontPath);
        ui = new UiRenderer(textures, text);
    }

    public RenderTexture2D Target { get; private set; }

    /// <summary>Makes the picture match the game area; a no-op while the size stays.</summary>
    public void Resize(int width, int height)
    {
        if (Target.Id != 0 && Target.Texture.Width == width && Target.Texture.Height == height)
        {
            return;
        }

        if (Target.Id != 0)
        {
            Raylib.UnloadRenderTexture(Target);
        }

        Target = Raylib.LoadRenderTexture(width, height);
        if (Target.Id == 0 || Target.Texture.Id == 0)
        {
            throw new InvalidOperationException($"the off-screen picture ({width} x {height}) could not be created (the window library's FBO and TEXTURE lines say why)");
        }

        Raylib.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
    }

    void IFrameSystem.Run(Runtime runtime)
    {
        RenderRegistry registry = RenderRegistry.Of(runtime);
        Raylib.BeginTextureMode(Target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        scene.Draw(registry);
        ui.Draw(registry, Target.Texture.Width, Target.Texture.Height);
        Raylib.EndTextureMode();
        textures.FreeDestroyed();
    }

    public void Dispose()
    {
        if (Target.Id != 0)
        {
            Raylib.UnloadRenderTexture(Target);
        }

        text.Dispose();
        scene.Dispose();
        textures.Dispose();
    }
}
