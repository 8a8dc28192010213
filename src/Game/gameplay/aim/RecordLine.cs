using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.Gameplay;

/// <summary>
/// The best-record line in the shaft, at the height of the stored best. The first frame the player is above it,
/// the new-record show starts and confetti bursts where the player crossed it; then the line goes away for good.
/// </summary>
public sealed class RecordLine : Component
{
    /// <summary>The line; its object's height is the record height.</summary>
    public LineView? LineInfoData;

    /// <summary>The confetti template.</summary>
    public SceneObject? RecordEffect;

    protected override void OnFrame()
    {
        if (!LineInfoData || GameManager.inst is not { } game || !game.PlayerObject)
        {
            return;
        }

        Vector3 player = game.PlayerObject!.Transform.Position;
        float lineY = LineInfoData!.Transform.Position.Y;
        if (lineY >= player.Y)
        {
            return;
        }

        game.AddBestHeightEffect();
        if (RecordEffect is not null && Transform.Parent is { } area)
        {
            EffectManager.inst.CreateParticle(RecordEffect, area.SceneObject, new Vector3(player.X, lineY, 0f));
        }

        Transform.Position = Vector3.Zero;
        SceneObject.SetActive(false);
    }
}
