/*
 * Renders the registry's meshes, lines, sprites and particles once for each camera. Draw sets the
 * light and culling, then DrawCamera sets the viewport and matrices and runs the passes.
 * Raylib.DrawMesh draws at once, whereas the other shapes wait in rlgl's batch, so the batch is
 * flushed wherever state changes or the two kinds meet. The material and the lists are reused
 * between draws, so this works for one Draw at a time on the thread that owns the GPU context.
 */
using System.Numerics;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace QuokkaHops.Engine.Desktop;

/// <summary>
/// Draws what the cameras see, camera by camera in depth order: opaque meshes, then lines, sprites and
/// particles, then see-through meshes from back to front. The engine's world-to-clip matrix goes straight to
/// the GPU, so what is drawn is exactly what <see cref="Camera.WorldToScreenPoint"/> predicts.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>How far a vibration pulse shifts the picture, in parts of the half screen.</summary>
    private const float ShakeAmplitude = 0.025f;

    private readonly LitShader shader = new();
    private readonly GpuMeshes meshes = new();
    /// <summary>
    /// Passed in and also used by others, so Dispose leaves it alone; the shader and the meshes are
    /// owned here.
    /// </summary>
    private readonly GpuTextures textures;
    private readonly List<Camera> cameras = [];
    /// <summary>
    /// Refilled for each camera, since the distances depend on where that camera stands and looks.
    /// </summary>
    private readonly List<(float Distance, MeshView View)> seeThrough = [];
    /// <summary>
    /// One material serves all meshes: DrawMesh rewrites its texture and colour before each call.
    /// Dispose resets its shader, and the resulting Id of 0 is what Draw checks.
    /// </summary>
    private RlMaterial material;

    public SceneRenderer(GpuTextures textures)
    {
        this.textures = textures;
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    public void Draw(RenderRegistry registry)
    {
        // No shader (the renderer was disposed): the library would crash drawing a mesh with it.
        if (material.Shader.Id == 0)
        {
            return;
        }

        registry.SortedCameras(cameras);
        // Only the first registered light reaches the shader; null stands for a scene without
        // lights.
        shader.SetLight(registry.Lights.Count > 0 ? registry.Lights[0] : null);
        // With culling off, winding does not decide what shows. PrimitiveMeshes.Cylinder relies on
        // this, as its two caps share one index order and so wind opposite ways seen from outside.
        Rlgl.DisableBackfaceCulling();
        foreach (Camera camera in cameras)
        {
            DrawCamera(camera, registry);
        }

        // Batched vertices are drawn with the state in force at the flush, so the flush comes
        // before the depth settings change for whatever is drawn next.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        meshes.Dispose();
        material.Shader = default;
        shader.Dispose();
    }

    /// <summary>The picture's offset while the device "vibrates": a quick decaying wobble in clip space.</summary>
    private static Matrix4x4 Shake()
    {
        float strength = Vibration.ShakeStrength;
        if (strength <= 0f)
        {
            return Matrix4x4.Identity;
        }

        float t = Core.Time.RealSinceStart;
        Matrix4x4 shake = Matrix4x4.Identity;
        // M41 and M42 are the translation of a row-vector matrix. Applied after projection they
        // add w times the offset, which the perspective division turns into the same shift at
        // every depth. At strength 1 the shift is at most 0.025 of the half screen, or 16 pixels
        // on a picture 1280 wide. The two unequal frequencies keep the motion from being a
        // straight line.
        shake.M41 = MathF.Sin(t * 97f) * strength * ShakeAmplitude;
        shake.M42 = MathF.Cos(t * 83f) * strength * ShakeAmplitude;
        return shake;
    }

    private void DrawCamera(Camera camera, RenderRegistry registry)
    {
        Rect2D rect = camera.PixelRect;
        int x = (int)rect.X;
        int y = (int)rect.Y;
        // Keeps the viewport at least one pixel each way when the camera's rectangle is empty or
        // rounds down to zero.
        int w = Math.Max(1, (int)rect.Width);
        int h = Math.Max(1, (int)rect.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        Clear(camera, x, y, w, h);

        // The engine keeps translation in the fourth row and raylib expects it in the fourth
        // column, hence the transpose. The projection already holds the whole world-to-clip step,
        // so the model-view matrix stays identity and batched shapes are given in world
        // coordinates.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.WorldToClipMatrix * Shake()));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        Vector3 eye = camera.Transform.Position;
        Vector3 forward = camera.Transform.Forward;
        seeThrough.Clear();
        foreach (MeshView view in registry.Meshes)
        {
            if (!camera.Sees(view.SceneObject.Layer))
            {
                continue;
            }

            if (view.Material.IsTransparent)
            {
                // Depth is measured along the view direction from the object's position, not from
                // its nearest point, so large or crossing see-through meshes are ordered by their
                // origins alone.
                seeThrough.Add((Vector3.Dot(view.Transform.Position - eye, forward), view));
            }
            else
            {
                DrawMesh(view);
            }
        }

        // From here on shapes are tested against the opaque meshes' depth but write none, so a
        // see-through edge cannot hide what is drawn after it. Among themselves they cover each
        // other in registry order.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawLines(camera, registry, eye);
        DrawSprites(camera, registry);
        DrawParticles(camera, registry);
        // Without this flush the batched lines, sprites and particles would land on top of the
        // see-through meshes, which are drawn immediately.
        Rlgl.DrawRenderBatchActive();

        // Farthest first, for example 9, 4, 1, so nearer surfaces blend over those behind. The
        // sort is not stable, so meshes at equal distance may come in either order.
        seeThrough.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        foreach ((float _, MeshView view) in seeThrough)
        {
            DrawMesh(view);
        }

        Rlgl.DrawRenderBatchActive();
    }

    private static void Clear(Camera camera, int x, int y, int w, int h)
    {
        switch (camera.ClearMode)
        {
            case CameraClearMode.Color:
                Raylib_cs.Color bg = camera.Background.ToRaylib();
                // A clear ignores the viewport, so the scissor rectangle confines it to this
                // camera's part of the picture. The background's own alpha is ignored in favour of
                // 255.
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(x, y, w, h);
                Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
                Rlgl.ClearScreenBuffers();
                Rlgl.DisableScissorTest();
                break;
            case CameraClearMode.DepthOnly:
                NativeGl.ClearDepth();
                break;
        }
    }

    private void DrawMesh(MeshView view)
    {
        if (!meshes.TryGet(view, out RlMesh mesh))
        {
            return;
        }

        Rendering.Material look = view.Material;
        // Maps points to native memory, and Raylib.DrawMesh reads it during the call, so these
        // writes and SetUnlit must come before it.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(look.Texture);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = look.Color.ToRaylib();
        shader.SetUnlit(look.Unlit);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(view.Transform.LocalToWorldMatrix));
    }

    private static void DrawLines(Camera camera, RenderRegistry registry, Vector3 eye)
    {
        Vector3 right = camera.Transform.Right;
        Vector3 up = camera.Transform.Up;
        foreach (LineView line in registry.Lines)
        {
            // The width check also protects DrawDots, whose loop would never end with a spacing of
            // zero, and the count check lets it read point 0.
            if (!camera.Sees(line.SceneObject.Layer) || line.PointCount == 0 || line.Width <= 0f)
            {
                continue;
            }

            Raylib_cs.Color color = line.Color.ToRaylib();
            if (line.Style == LineStyle.Dotted)
            {
                DrawDots(line, right, up, color);
                continue;
            }

            for (int i = 0; i < line.PointCount; i++)
            {
                Vector3 p = line.WorldPoint(i);
                // A disc at each point rounds the ends and fills the gaps where segments meet at
                // an angle; a line of one point is just a disc.
                WorldPrimitives.Disc(p, line.Width, right, up, color);
                if (i + 1 < line.PointCount)
                {
                    WorldPrimitives.Segment(p, line.WorldPoint(i + 1), line.Width, eye, up, color);
                }
            }
        }
    }

    /// <summary>Dots one width across, two and a half widths apart, measured along the whole polyline.</summary>
    private static void DrawDots(LineView line, Vector3 right, Vector3 up, Raylib_cs.Color color)
    {
        // carried is the distance from the last dot to the end of the segment, so dots keep their
        // spacing round corners. With width 0.4 the spacing is 1: a segment of 2.3 gets dots at 1
        // and 2 and carries 0.3, so the next segment's first dot is at 0.7. A segment too short
        // for a dot adds its length to the carry.
        float spacing = line.Width * 2.5f;
        float carried = 0f;
        WorldPrimitives.Disc(line.WorldPoint(0), line.Width, right, up, color);
        for (int i = 0; i + 1 < line.PointCount; i++)
        {
            Vector3 a = line.WorldPoint(i);
            Vector3 b = line.WorldPoint(i + 1);
            float length = Vector3.Distance(a, b);
            float at = spacing - carried;
            while (at <= length)
            {
                WorldPrimitives.Disc(Vector3.Lerp(a, b, at / length), line.Width, right, up, color);
                at += spacing;
            }

            carried = length - (at - spacing);
        }
    }

    private void DrawSprites(Camera camera, RenderRegistry registry)
    {
        foreach (SpriteView sprite in registry.Sprites)
        {
            if (!camera.Sees(sprite.SceneObject.Layer))
            {
                continue;
            }

            Vector2 half = sprite.Size * 0.5f;
            Vector3 ll;
            Vector3 lr;
            Vector3 ur;
            Vector3 ul;
            // A camera-facing sprite takes its position and scale from its transform but its axes
            // from the camera, so its own rotation has no effect. Otherwise the whole transform
            // applies to the corners.
            if (sprite.FaceCamera)
            {
                Vector3 centre = sprite.Transform.Position;
                Vector3 scale = sprite.Transform.LossyScale;
                Vector3 right = camera.Transform.Right * half.X * scale.X;
                Vector3 up = camera.Transform.Up * half.Y * scale.Y;
                (ll, lr, ur, ul) = (centre - right - up, centre + right - up, centre + right + up, centre - right + up);
            }
            else
            {
                Core.Transform t = sprite.Transform;
                ll = t.TransformPoint(new Vector3(-half.X, -half.Y, 0f));
                lr = t.TransformPoint(new Vector3(half.X, -half.Y, 0f));
                ur = t.TransformPoint(new Vector3(half.X, half.Y, 0f));
                ul = t.TransformPoint(new Vector3(-half.X, half.Y, 0f));
            }

            Texture2D texture = textures.Get(sprite.Sprite?.Texture);
            WorldPrimitives.Quad(ll, lr, ur, ul, WorldPrimitives.Source(sprite.Sprite), texture, sprite.Color.ToRaylib());
        }
    }

    private static void DrawParticles(Camera camera, RenderRegistry registry)
    {
        Vector3 right = camera.Transform.Right;
        Vector3 up = camera.Transform.Up;
        foreach (ParticleEffect effect in registry.Particles)
        {
            if (!camera.Sees(effect.SceneObject.Layer))
            {
                continue;
            }

            foreach (ref readonly Particle p in effect.Particles)
            {
                // Size and colour are worked out from the effect for each particle at draw time;
                // the disc is spanned by the camera's axes, so it faces the viewer.
                WorldPrimitives.Disc(p.Position, effect.SizeOf(p), right, up, effect.ColorOf(p).ToRaylib());
            }
        }
    }
}
