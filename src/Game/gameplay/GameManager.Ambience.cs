using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.Gameplay;

/// <summary>The sun light that turns once the climb has begun, and the clouds that fade with it.</summary>
public sealed partial class GameManager
{
    /// <summary>The light's rotation at which the clouds are fully gone (the sun below the shaft).</summary>
    private static readonly Quaternion s_cloudlessLight = Rotations.FromEuler(-92.5f, 30f, 0f);

    private const float CloudFadeStart = 75f;
    private const float CloudFadeSpan = 30f;

    protected override void OnFrame()
    {
        if (!DirectionalLight)
        {
            return;
        }

        Transform light = DirectionalLight!.Transform;
        if (PlayerObject && PlayerObject!.FirstJumpFlag)
        {
            Quaternion turn = Rotations.FromEuler(-(LightAngleSpeed * Time.DeltaTime), 0f, 0f);
            light.Rotation = Quaternion.Concatenate(turn, light.Rotation);
        }

        float alpha = CloudAlpha(light.Rotation);
        foreach (MeshView cloud in CloudObjectList)
        {
            cloud.Material.Alpha = alpha;
        }
    }

    /// <summary>Cloud opacity for a light rotation: 0 within 75° of the cloudless light, 1 beyond 105°, linear between.</summary>
    public static float CloudAlpha(Quaternion lightRotation)
    {
        float angle = AngleBetween(lightRotation, s_cloudlessLight);
        return Math.Clamp((angle - CloudFadeStart) / CloudFadeSpan, 0f, 1f);
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        if (a == b)
        {
            return 0f;
        }

        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return 2f * MathF.Acos(dot) * 57.29578f;
    }
}
