/*
 * Covers the life of effects made by EffectManager, from creation under a parent to removal, and
 * the vibration that depends on a stored setting. EffectManager.inst keeps the created effects in
 * ParticleObjectList, and the tests compare counts or positions in that list before and after a
 * call. Frames must pass for an effect to disappear, and the list drops it when a later effect is
 * created.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Game.Tests.Gameplay;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Hazards;

/// <summary>Effects that clean up after themselves, and the vibration that honours the player's setting.</summary>
public sealed class EffectTests
{
    [Fact]
    public void AnEffectPlaysUnderItsParentAndIsGoneOnceItsLastParticleCouldBe()
    {
        using var rig = new ClimbRig();
        SceneObject template = HazardRig.Template("Prefabs/Items/Effects/ScoreBurst");
        ParticleEffect look = template.GetComponent<ParticleEffect>()!;
        // A particle emitted at the very end of Duration with the longest lifetime is the last
        // that can be seen, so the sum of both is the earliest moment to remove the effect.
        float life = look.Duration + look.StartLifetime.Max;
        SceneObject area = rig.Manager.GetLastArea()!;
        var at = new Vector3(1f, 2f, 0f);

        SceneObject effect = EffectManager.inst.CreateParticle(template, area, at);
        Assert.Same(area.Transform, effect.Transform.Parent);
        HazardRig.AssertClose(at, effect.Transform.Position);
        Assert.True(effect.GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.Contains(effect, EffectManager.inst.ParticleObjectList!);

        // This stops two frames short of the end, and the four frames below go about two past it,
        // so removal is caught from both sides.
        rig.Frames((int)(life * 30f) - 2);
        Assert.True(effect.IsAlive);
        rig.Frames(4);
        Assert.False(effect.IsAlive);

        // The list keeps only what is alive: the next effect finds the gone one dropped.
        EffectManager.inst.CreateParticle(template, area, at);
        Assert.DoesNotContain(effect, EffectManager.inst.ParticleObjectList!);
        Assert.All(EffectManager.inst.ParticleObjectList!, e => Assert.True(e.IsAlive));
    }

    [Fact]
    public void TheParentFormKeepsTheTemplatesWorldPlacementAndThePositionFormNeedsATemplate()
    {
        using var rig = new ClimbRig();
        SceneObject jumpDust = rig.Player.JumpEffect!;
        SceneObject area = rig.Manager.GetLastArea()!;
        SceneObject effect = EffectManager.inst.CreateParticle(jumpDust, area);
        HazardRig.AssertClose(jumpDust.Transform.Position, effect.Transform.Position);
        Assert.Same(area.Transform, effect.Transform.Parent);

        int count = EffectManager.inst.ParticleObjectList!.Count;
        // Without a template this form adds nothing, which the unchanged count shows.
        EffectManager.inst.CreateParticle(Vector3.Zero, null);
        Assert.Equal(count, EffectManager.inst.ParticleObjectList.Count);
        EffectManager.inst.CreateParticle(new Vector3(0f, 5f, 0f), HazardRig.Template("Prefabs/Hazards/Effects/DamageBurst"));
        Assert.Equal(count + 1, EffectManager.inst.ParticleObjectList.Count);
        // New effects go to the end of the list, and this form gives them no parent, so they do
        // not move with an area.
        Assert.Null(EffectManager.inst.ParticleObjectList[^1].Transform.Parent);
    }

    [Fact]
    public void AJumpLeavesItsDustBehindInTheTopAreaBlownAlongTheJump()
    {
        using var rig = new ClimbRig();
        // The count before the jump is the index of the next effect added. The list can still be
        // null when no effect has been made, which counts as zero.
        int count = EffectManager.inst.ParticleObjectList?.Count ?? 0;
        rig.Jump(new Vector2(1f, 1f));
        SceneObject dust = EffectManager.inst.ParticleObjectList![count];
        Assert.Same(rig.Manager.GetLastArea()!.Transform, dust.Transform.Parent);
        // The dust's up axis must match the jump direction at unit length, about (0.707, 0.707,
        // 0).
        HazardRig.AssertClose(Vector3.Normalize(new Vector3(1f, 1f, 0f)), dust.Transform.Up);
    }

    /// <summary>
    /// A missing setting counts as on. Among stored values 1 means on, and 2 is treated like 0, so
    /// the check is for exactly 1 and not for non-zero.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    public void VibrationHonoursTheVibrationSetting(int? stored, int pulses)
    {
        using var fixture = new GameFixture();
        if (stored is int value)
        {
            fixture.Runtime.Settings.SetInt(EffectManager.VibrationKey, value);
        }

        // Pulses is a static counter that other tests may already have raised, so the difference
        // is compared and not the total.
        int before = Vibration.Pulses;
        EffectManager.inst.MakeVibrator();
        Assert.Equal(pulses, Vibration.Pulses - before);
    }
}
