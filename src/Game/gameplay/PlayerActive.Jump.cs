using System.Numerics;
using mfw;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Gameplay;

/// <summary>Jumps, double jumps, knock-backs and the knock-back a barrier holds back.</summary>
public sealed partial class PlayerActive
{
    /// <summary>Launches the character along <paramref name="jumpDirection"/> with a force over one physics step (0 = <see cref="JumpPower"/>).</summary>
    public void Jump(Vector3 jumpDirection, float power)
    {
        Body.Velocity = Vector3.Zero;
        if (power == 0f)
        {
            power = JumpPower;
        }

        EndSlideForJump();
        BeginClimb();
        JumpFlag = true;
        JumpCount++;
        SpawnJumpEffect(jumpDirection);
        Log.Warning("Jump");
        SetFreezeRigidbody(false);
        CharacterDirection = CharacterDirection.AIRIAL;
        ChangeTransFormParent(null);
        GuideLine?.ActiveLine(false);
        Body.AddForce(jumpDirection * power);
        TurnModel(jumpDirection.X > 0f ? 90f : -90f);
        PlayAnimation(ModelStates.Panic);
        Sounds.inst?.playFx(SoundEnum.SFX.JetPack, false);
        ResetDamageInfo();
    }

    /// <summary>Spends one double jump along the last aim made in the air, unclamped.</summary>
    public void DoubleJump()
    {
        if (DoubleJumpCount <= 0)
        {
            return;
        }

        Log.Warning("Double Jump Count : " + DoubleJumpCount);
        Jump(DoubleJumpDirectionalVector, JumpPower);
        DoubleJumpCount--;
    }

    /// <summary>Knocks the character away from a hazard: a jump without its effect, turn, animation and sound.</summary>
    public void CrashBound(Vector3 CrashVector, float power)
    {
        if (power == 0f)
        {
            power = JumpPower;
        }

        Log.Error("CrashBound");
        Body.Velocity = Vector3.Zero;
        EndSlideForJump();
        BeginClimb();
        JumpFlag = true;
        Log.Warning("Jump");
        SetFreezeRigidbody(false);
        CharacterDirection = CharacterDirection.AIRIAL;
        ChangeTransFormParent(null);
        GuideLine?.ActiveLine(false);
        Body.AddForce(CrashVector * power);
        ResetDamageInfo();
    }

    /// <summary>
    /// Raises or drops the barrier flag. When the barrier drops with a knock-back held back, the character
    /// jumps away from the remembered contact: along its normal, which points from the surface toward the character.
    /// </summary>
    public void SetActiveBarrier(bool input)
    {
        IsBarrier = input;
        if (!input && CrashInfo.CrashFlag)
        {
            Jump(CrashInfo.NormalDirection, 0f);
            ResetDamageInfo();
        }
    }

    /// <summary>Remembers a hazard hit taken while the barrier is up.</summary>
    public void SetDamageInfo(Vector3 Direction, Contact collision)
    {
        CrashInfo.CrashDirection = Direction;
        CrashInfo.collisionInfo = collision;
        CrashInfo.CollisionPoint = collision.Point;
        CrashInfo.NormalDirection = collision.Normal;
        CrashInfo.CrashFlag = true;
    }

    /// <summary>Forgets a held-back knock-back; the point and normal stay as they were.</summary>
    public void ResetDamageInfo()
    {
        CrashInfo.collisionInfo = null;
        CrashInfo.CrashDirection = Vector3.Zero;
        CrashInfo.CrashFlag = false;
    }

    /// <summary>A barrier pickup: the barrier goes up for <see cref="BarrierTimer"/> seconds.</summary>
    public void ActiveBarrier()
    {
        IsBarrier = true;
        BarriderObject?.ActiveBarrier(BarrierTimer);
    }

    public void CustomJump() => Log.Warning("customJump");

    public void ResetDoubleJumpCount() => DoubleJumpCount = 2;

    /// <summary>The jump's dust stays behind in the top area, blown out along the jump.</summary>
    private void SpawnJumpEffect(Vector3 jumpDirection)
    {
        if (JumpEffect is null || GameManager.inst?.GetLastArea() is not { } area)
        {
            return;
        }

        SceneObject effect = EffectManager.inst.CreateParticle(JumpEffect, area);
        effect.Transform.Rotation = UpAlong(jumpDirection);
    }

    /// <summary>The rotation that turns the up axis onto <paramref name="direction"/> (none for a zero direction).</summary>
    private static Quaternion UpAlong(Vector3 direction)
    {
        if (direction == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        Vector3 to = Vector3.Normalize(direction);
        Vector3 axis = Vector3.Cross(Vector3.UnitY, to);
        float dot = Vector3.Dot(Vector3.UnitY, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }

    private void EndSlideForJump()
    {
        if (SlipFlag)
        {
            SlipFlag = false;
            Hide(SlipEffect);
        }

        activeSlipFlagCorutine?.Stop();
    }

    /// <summary>The first jump or knock-back of the run starts the climb: the starting platform goes, the light turns.</summary>
    private void BeginClimb()
    {
        if (FirstJumpFlag)
        {
            return;
        }

        FirstJumpFlag = true;
        GameManager.inst?.FristJump();
    }
}
