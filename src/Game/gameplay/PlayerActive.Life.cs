using System.Collections;
using System.Numerics;
using mfw;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Gameplay;

/// <summary>Death and the reset for a new run.</summary>
public sealed partial class PlayerActive
{
    /// <summary>The death routine: the character vanishes in its effect, and the run ends after <see cref="deathDelay"/>.</summary>
    public IEnumerator GameOverEnumerator()
    {
        ActiveCharacterModel(false);
        Body.Velocity = Vector3.Zero;
        SetFreezeRigidbody(true);
        ParentObject = null;
        SetDead();
        yield return new WaitSeconds(deathDelay);
        GameManager.inst?.GameOver();
    }

    /// <summary>Starts the death routine unless one is already running (a second deadly zone in the same fall).</summary>
    public void ZombieGameOver()
    {
        if (GameOverCoroutine is { IsRunning: true })
        {
            return;
        }

        GameOverCoroutine = StartRoutine(GameOverEnumerator());
    }

    public void SetDead()
    {
        Show(DeadEffect, play: true);
        Sounds.inst?.playFx(SoundEnum.SFX.Dead, false);
    }

    public void ActiveCharacterModel(bool active) => CharacterObject?.SetActive(active);

    /// <summary>Back to the state of a new run, standing where the game manager has just placed the character.</summary>
    public void ResetPlayerSetting()
    {
        SetRotationPlayer(CharacterDirection.STANDARD);

        // The surface ridden in the last run goes with its area; riding it one more step would pull the
        // character back there.
        ChangeTransFormParent(null);
        SetFreezeRigidbody(false);
        Body.Velocity = Vector3.Zero;
        Body.UseGravity = true;
        JumpFlag = false;
        JumpCount = 0;
        CurrentBestPlayPosition = Transform.Position.Y;
        PrevPosition = Transform.Position;
        SlipFlag = false;
        FirstJumpFlag = false;
        SplatFlag = false;
        Hide(SlipEffect);
        DoubleJumpCount = 0;

        // Forgotten before the barrier drops: a knock-back it held back must not fire into the new run.
        ResetDamageInfo();
        SetActiveBarrier(false);
        BarriderObject?.SceneObject.SetActive(false);
        ActiveCharacterModel(true);
        GuideLine?.ActiveLine(false);
        activeSlipFlagCorutine?.Stop();
        GameOverCoroutine?.Stop();
        JetPackModeOff();
        Hide(DeadEffect);
    }
}
