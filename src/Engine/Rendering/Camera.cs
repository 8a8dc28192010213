using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.Rendering;

/// <summary>
/// A perspective view along the object's forward (+z) axis. Screen space is in pixels of <see cref="Screen"/>,
/// origin bottom-left, y up; the third screen coordinate is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    [Stored]
    private float fieldOfView = 60f;

    [Stored]
    private float nearClip = 0.3f;

    [Stored]
    private float farClip = 1000f;

    [Stored]
    private Rect2D viewport = Rect2D.Unit;

    [Stored]
    private float depth;

    [Stored]
    private CameraClearMode clearMode = CameraClearMode.Color;

    [Stored]
    private Color background = new(0.19f, 0.30f, 0.47f);

    [Stored]
    private int cullingMask = -1;

    private Matrix4x4 _clip;
    private ClipLens? _clipLens;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    public float NearClip
    {
        get => nearClip;
        set => nearClip = value;
    }

    public float FarClip
    {
        get => farClip;
        set => farClip = value;
    }

    /// <summary>The part of the screen this camera draws into, in 0..1 of the screen.</summary>
    public Rect2D Viewport
    {
        get => viewport;
        set => viewport = value;
    }

    /// <summary>Cameras draw in increasing depth, so a higher one draws on top.</summary>
    public float Depth
    {
        get => depth;
        set => depth = value;
    }

    public CameraClearMode ClearMode
    {
        get => clearMode;
        set => clearMode = value;
    }

    public Color Background
    {
        get => background;
        set => background = value;
    }

    /// <summary>Bit per layer of the objects this camera draws.</summary>
    public int CullingMask
    {
        get => cullingMask;
        set => cullingMask = value;
    }

    /// <summary>The viewport in screen pixels.</summary>
    public Rect2D PixelRect => new(
        viewport.X * Screen.Width,
        viewport.Y * Screen.Height,
        viewport.Width * Screen.Width,
        viewport.Height * Screen.Height);

    public float Aspect
    {
        get
        {
            Rect2D rect = PixelRect;
            return rect.Height > 0f ? rect.Width / rect.Height : 1f;
        }
    }

    /// <summary>World to camera space: x right, y up, z forward; scale of the camera's object is ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4 cameraToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) *
                Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(cameraToWorld, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// Camera space to clip space (x, y and depth in -1..1 after the divide by w, w = distance ahead),
    /// for row vectors as System.Numerics multiplies them.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float f = FocalScale;
            return new Matrix4x4(
                f / Aspect, 0f, 0f, 0f,
                0f, f, 0f, 0f,
                0f, 0f, (farClip + nearClip) / (farClip - nearClip), 1f,
                0f, 0f, -2f * farClip * nearClip / (farClip - nearClip), 0f);
        }
    }

    /// <summary>
    /// World to clip space; kept while the camera's pose, lens and the screen stay as they were, since the game
    /// asks for it many times a frame.
    /// </summary>
    public Matrix4x4 WorldToClipMatrix
    {
        get
        {
            var lens = new ClipLens(Transform.Version, Screen.Width, Screen.Height, fieldOfView, nearClip, farClip, viewport);
            if (lens != _clipLens)
            {
                _clip = WorldToCameraMatrix * ProjectionMatrix;
                _clipLens = lens;
            }

            return _clip;
        }
    }

    private float FocalScale => 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);

    public bool Sees(int layer) => (cullingMask & (1 << layer)) != 0;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), WorldToClipMatrix);
        float w = MathF.Abs(clip.W) > 1e-6f ? clip.W : 1e-6f;
        Rect2D rect = PixelRect;
        return new Vector3(
            rect.X + (((clip.X / w) + 1f) * 0.5f * rect.Width),
            rect.Y + (((clip.Y / w) + 1f) * 0.5f * rect.Height),
            clip.W);
    }

    /// <summary>The world point under screen pixel (x, y) at distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Rect2D rect = PixelRect;
        float ndcX = rect.Width > 0f ? (((screen.X - rect.X) / rect.Width) * 2f) - 1f : 0f;
        float ndcY = rect.Height > 0f ? (((screen.Y - rect.Y) / rect.Height) * 2f) - 1f : 0f;
        var local = new Vector3(ndcX * screen.Z * Aspect / FocalScale, ndcY * screen.Z / FocalScale, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    protected override void OnEnabled() => RenderRegistry.Current.Cameras.Add(this);

    protected override void OnDisabled() => RenderRegistry.Current.Cameras.Remove(this);

    /// <summary>What <see cref="WorldToClipMatrix"/> depends on.</summary>
    private readonly record struct ClipLens(long Version, int ScreenWidth, int ScreenHeight, float FieldOfView, float NearClip, float FarClip, Rect2D Viewport);
}
