using System.Collections;
using System.Numerics;
using mfw;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Gameplay;

/// <summary>The jet-pack flight: straight up the shaft's centre line, through the level, until the destination marker.</summary>
public sealed partial class PlayerActive
{
    /// <summary>
    /// Starts a flight from any stance: a character on a wall or a floor lets go first (its body would stay frozen
    /// at the centre line otherwise), and an aim it was holding is dropped.
    /// </summary>
    public void JetPackModeOn()
    {
        EndSlideForJump();
        CharacterDirection = CharacterDirection.AIRIAL;
        SetDirectionFlag = false;
        GuideLine?.ActiveLine(false);
        SetFreezeRigidbody(false);
        Vector3 local = Transform.LocalPosition;
        Transform.LocalPosition = local with { X = 0f };
        SetIgnoreColliderMode(true);
        Body.Velocity = new Vector3(0f, JetPackSpeed, 0f);
        Body.UseGravity = false;
        TurnModel(180f);
        Show(BoosterEffect, play: true);
        IsJetPackMode = true;
        GameManager.inst?.ActiveJetPackEvent();
        ParentObject = null;
        LocalPosition = Vector3.Zero;
        Sounds.inst?.playFx(SoundEnum.SFX.JetPack, true);
    }

    public void JetPackModeOff()
    {
        SetIgnoreColliderMode(false);
        Body.Velocity = Vector3.Zero;
        Body.UseGravity = true;
        BoosterEffect?.Stop();
        Hide(BoosterEffect);
        IsJetPackMode = false;
        GameManager.inst?.JetPackEndEvent();
        Sounds.inst?.StopFx(SoundEnum.SFX.JetPack);
    }

    /// <summary>Lets the character's layers pass through the level's solids and bullets (true) or meet them again (false).</summary>
    public void SetIgnoreColliderMode(bool input) => PassThrough.Flight = input;

    public void ActiveJetPack() => JetPackModeOn();

    /// <summary>One physics step of a flight driven by the transform instead of the body's velocity.</summary>
    public void JetPackMode() => Transform.Position += new Vector3(0f, JetPackSpeed * Time.DeltaTime, 0f);

    /// <summary>A timed flight of 40 to 50 world units' worth of climbing, without a destination marker.</summary>
    public IEnumerator SettingJetPack()
    {
        float distance = 40f + ((float)Runtime.Current.Random.NextDouble() * 10f);
        float seconds = distance / JetPackSpeed / BodyHeight;
        JetPackModeOn();
        yield return new WaitSeconds(seconds);
        JetPackModeOff();
    }
}
