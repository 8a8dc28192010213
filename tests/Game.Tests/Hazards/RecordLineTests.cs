/*
 * Checks when the best-record line fires, using the complete game started by PlayRig. Each test
 * hangs a copy of the line under the last area, sets its height relative to the player and steps
 * frames. Firing is seen from outside: the line goes inactive, the HUD's record routine is set and
 * one particle burst appears.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Hazards;

/// <summary>The shipped best-record line in the whole game.</summary>
public sealed class RecordLineTests
{
    [Fact]
    public void ALineAlreadyBelowThePlayerFiresInItsFirstFrameAndNeverAgain()
    {
        using var rig = new PlayRig();
        GameManager game = rig.Manager;
        SceneObject area = game.GetLastArea()!;
        Vector3 player = rig.Player.Transform.Position;
        SceneObject line = SceneObject.Instantiate(HazardRig.Template("Prefabs/RecordLine"), area.Transform);
        line.Transform.Position = new Vector3(0f, player.Y - 1f, 0f);
        int effects = EffectManager.inst.ParticleObjectList?.Count ?? 0;

        rig.Frames(1);
        Assert.False(line.ActiveSelf);
        Assert.Equal(Vector3.Zero, line.Transform.Position);
        Assert.NotNull(game.UIMain!.RecordEffectRoutine);
        Assert.Equal(effects + 1, EffectManager.inst.ParticleObjectList!.Count);
        SceneObject burst = EffectManager.inst.ParticleObjectList[^1];
        Assert.Same(area.Transform, burst.Transform.Parent);
        // The burst combines the player's X with the height the line had before firing, although
        // the line itself is already back at zero.
        HazardRig.AssertClose(new Vector3(player.X, player.Y - 1f, 0f), burst.Transform.Position, 0.05f);

        // Clearing the field by hand makes a second firing visible, as it would be set again.
        game.UIMain.RecordEffectRoutine = null;
        rig.Frames(30);
        Assert.Null(game.UIMain.RecordEffectRoutine);
        Assert.Equal(effects + 1, EffectManager.inst.ParticleObjectList.Count);
    }

    [Fact]
    public void ALineAboveThePlayerWaitsUntilThePlayerPassesIt()
    {
        using var rig = new PlayRig();
        SceneObject line = SceneObject.Instantiate(HazardRig.Template("Prefabs/RecordLine"), rig.Manager.GetLastArea()!.Transform);
        line.Transform.Position = new Vector3(0f, rig.Player.Transform.Position.Y + 0.5f, 0f);
        rig.Frames(5);
        Assert.True(line.ActiveSelf);

        // The body is frozen before the move so that physics does not carry the player off the new
        // height. The line is 0.5 above the player, so a rise of 1 passes it by about 0.5.
        rig.Player.SetFreezeRigidbody(true);
        rig.Player.Transform.Position += new Vector3(0f, 1f, 0f);
        rig.Frames(1);
        Assert.False(line.ActiveSelf);
    }
}
