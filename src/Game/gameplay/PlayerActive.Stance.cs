using System.Collections;
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Gameplay;

/// <summary>Stance, body freezing, riding on objects, moving the character, and the slide down a wall.</summary>
public sealed partial class PlayerActive
{
    /// <summary>A slide more than this many degrees off straight down does not move (the wall is too flat to slide on).</summary>
    private const float SlideMaxAngleFromDown = 30f;

    private static readonly Vector2 s_down = new(0f, -1f);

    /// <summary>
    /// Sets the stance and turns the character to match: standing faces the viewer, a wall stance faces away from
    /// the wall and starts the slide timer.
    /// </summary>
    public void SetRotationPlayer(CharacterDirection direction)
    {
        CharacterDirection = direction;
        SplatFlag = false;
        SetDirectionFlag = false;
        switch (direction)
        {
            case CharacterDirection.STANDARD:
                StopSlide();
                Transform.Rotation = Quaternion.Identity;
                TurnModel(180f);
                PlayAnimation(ModelStates.Idle);
                break;
            case CharacterDirection.RIGHT:
            case CharacterDirection.LEFT:
                bool right = direction == CharacterDirection.RIGHT;
                Transform.Rotation = Rotations.FromEuler(0f, right ? 90f : -90f, 0f);
                TurnModel(right ? 150f : 210f);
                PlayAnimation(ModelStates.PokPok);
                StopSlide();
                activeSlipFlagCorutine = StartRoutine(SlideTimer());
                break;
        }

        LandingEffect?.Play();
    }

    /// <summary>Frozen: the body holds still on every axis. Unfrozen: it moves freely in the x-y plane.</summary>
    public void SetFreezeRigidbody(bool active) =>
        Body.Locks = active ? BodyLocks.All : BodyLocks.PositionZ | BodyLocks.Rotation;

    /// <summary>Starts riding <paramref name="target"/> (null stops riding), keeping the current offset from it.</summary>
    public void ChangeTransFormParent(SceneObject? target)
    {
        ParentObject = target;
        LocalPosition = target ? Transform.Position - target!.Transform.Position : Vector3.Zero;
    }

    /// <summary>Moves the character: along the ridden object's offset, or in the character's own axes.</summary>
    public void TranslatePosition(Vector3 DeltaPosition)
    {
        if (ParentObject)
        {
            LocalPosition += DeltaPosition;
        }
        else
        {
            Transform.Position += Transform.TransformDirection(DeltaPosition);
        }
    }

    /// <summary>Part of the level scroll: a character that rides nothing moves down with the level.</summary>
    public void ScrollConstant(float delta)
    {
        if (!ParentObject)
        {
            Transform.Position -= new Vector3(0f, delta, 0f);
        }
    }

    /// <summary>One physics step of the slide down a wall with the given contact normal.</summary>
    public void SlipPlayer(Vector3 NormalVector)
    {
        if (CharacterDirection is not (CharacterDirection.LEFT or CharacterDirection.RIGHT))
        {
            return;
        }

        Vector3 normal = NormalVector == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(NormalVector);
        float phi = VectorAngles.Between(Vector3.UnitX, normal) * Rotations.Deg2Rad;
        float psi = CharacterDirection == CharacterDirection.RIGHT ? phi - (MathF.PI / 2f) : phi + (MathF.PI / 2f);
        var slide = new Vector3(MathF.Cos(psi), MathF.Sin(psi), 0f);
        if (VectorAngles.Between(s_down, new Vector2(slide.X, slide.Y)) > SlideMaxAngleFromDown)
        {
            return;
        }

        Vector3 step = slide * SlipSpeed * Time.DeltaTime;
        if (ParentObject)
        {
            LocalPosition += step;
        }
        else
        {
            Transform.Position += Transform.TransformDirection(step);
        }
    }

    /// <summary>Ends a slide and its timer when the character lands or takes a wall anew.</summary>
    private void StopSlide()
    {
        if (activeSlipFlagCorutine is null)
        {
            return;
        }

        activeSlipFlagCorutine.Stop();
        SlipFlag = false;
        Hide(SlipEffect);
    }

    private IEnumerator SlideTimer()
    {
        yield return new WaitSeconds(SlipTimer);
        SlipFlag = true;
        Show(SlipEffect, play: true);
    }
}
