using System.Numerics;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Gameplay;

/// <summary>Touch input and aiming: a press or drag aims, a release jumps.</summary>
public sealed partial class PlayerActive
{
    /// <summary>A press on the joystick; only the direction of <paramref name="Direction"/> matters.</summary>
    public void TouchDownEvent(Vector2 Direction) => AimFromTouch(Direction);

    public void TouchMoveEvent(Vector2 Direction) => AimFromTouch(Direction);

    /// <summary>A release: jumps along the aim set on a wall or floor, or spends a double jump in the air.</summary>
    public void TouchUpEvent()
    {
        if (IgnoresTouch() || SplatFlag)
        {
            return;
        }

        if (CharacterDirection == CharacterDirection.AIRIAL)
        {
            if (DoubleJumpCount > 0)
            {
                DoubleJump();
            }

            return;
        }

        if (SetDirectionFlag)
        {
            SetDirectionFlag = false;
            Jump(DirectionalVector, 0f);
        }
    }

    /// <summary>
    /// Turns the joystick vector into the jump direction, clamped to the stance's range around its reference
    /// direction (straight up standing or airborne, the facing direction on a wall); an aim beyond a bound snaps
    /// to that bound on the side it leans to.
    /// </summary>
    public void DrawGuideLineJoystick(Vector2 input)
    {
        Vector3 reference = CharacterDirection is CharacterDirection.LEFT or CharacterDirection.RIGHT ? Transform.Forward : Vector3.UnitY;
        var reference2 = new Vector2(reference.X, reference.Y);
        float unsigned = VectorAngles.Between(reference2, input);
        float crossZ = (reference.X * input.Y) - (reference.Y * input.X);
        float signed = crossZ > 0f ? -unsigned : unsigned;
        (float lo, float hi) = AimBounds();
        var aim = new Vector3(input.X, input.Y, 0f);
        if (signed < lo || signed > hi)
        {
            float referenceAngle = VectorAngles.Between(Vector2.UnitX, reference2);
            float theta = (referenceAngle - (signed < lo ? lo : hi)) * Rotations.Deg2Rad;
            aim = new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0f);
        }

        DirectionalVector = NormalizedOrZero(aim);
        if (CharacterDirection == CharacterDirection.AIRIAL)
        {
            DoubleJumpDirectionalVector = NormalizedOrZero(new Vector3(input.X, input.Y, 0f));
        }

        if (GuideLine)
        {
            GuideLine!.SetLine(DirectionalVector, JumpPower);
            GuideLine.ActiveLine(true);
        }
    }

    private void AimFromTouch(Vector2 direction)
    {
        if (IgnoresTouch())
        {
            return;
        }

        if (CharacterDirection == CharacterDirection.AIRIAL)
        {
            if (DoubleJumpCount > 0)
            {
                DrawGuideLineJoystick(direction);
            }

            return;
        }

        DrawGuideLineJoystick(direction);
        SetDirectionFlag = true;
    }

    /// <summary>Paused, flying, or dead (the model is hidden): touches do nothing.</summary>
    private bool IgnoresTouch() =>
        GameManager.inst is not { } game || game.isPause || IsJetPackMode || (CharacterObject && !CharacterObject!.ActiveSelf);

    private (float Lo, float Hi) AimBounds() => CharacterDirection switch
    {
        CharacterDirection.LEFT => (-MaximumSideAngle, MinimumSideAngle),
        CharacterDirection.RIGHT => (-MinimumSideAngle, MaximumSideAngle),
        CharacterDirection.STANDARD => (-StandJumpAngle, StandJumpAngle),
        _ => (-180f, 180f),
    };

    private static Vector3 NormalizedOrZero(Vector3 v) => v == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(v);
}
