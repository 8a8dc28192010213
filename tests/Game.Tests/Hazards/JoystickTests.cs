/*
 * Drives the joystick through press, move and release and checks the knob, the output vector and
 * what the player does with them. Most tests queue events with Pointer, which also runs the frame
 * that delivers them, so the asserts after each call see its effect. One test calls the stick's
 * handlers directly while a popup is open. Centre gives the point that offsets are measured from,
 * and a release after a valid aim is what makes the character jump.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.UI;
using QuokkaHops.Gameplay;
using QuokkaHops.UI;
using EngineInput = QuokkaHops.Engine.Input.Input;

namespace QuokkaHops.Game.Tests.Hazards;

/// <summary>The joystick of the real game main scene, driven by pointer events as a finger drives it.</summary>
public sealed class JoystickTests
{
    [Fact]
    public void ADragFarOutsideTheBaseLeavesTheKnobOnItsRimAndAimsThatWay()
    {
        using var rig = new PlayRig();
        JoyStick stick = rig.Stick;
        Vector2 centre = Centre(stick);
        Pointer(rig, PointerAction.Press, centre + new Vector2(0f, 40f));
        Pointer(rig, PointerAction.Move, centre + new Vector2(600f, 0f));

        Vector3 knob = stick.m_rectJoystick!.Transform.LocalPosition;
        Assert.Equal(stick.m_fRadius, knob.Length(), 3);
        // The drag goes 600 to the right, far past the radius, so the knob is held at exactly
        // m_fRadius along X while the direction stays that of the finger.
        HazardRig.AssertClose(new Vector3(stick.m_fRadius, 0f, 0f), knob);
        Assert.True(stick.m_vecMove.X > 0f && stick.m_vecMove.Y == 0f);
        HazardRig.AssertClose(Vector3.UnitX, rig.Player.DirectionalVector);
        Assert.True(stick.m_bTouch && stick.m_bDrag);
        Assert.True(rig.Player.GuideLine!.SceneObject.ActiveSelf);

        // Releasing does three things at once: the knob returns to the centre, both touch flags
        // clear, and the character jumps.
        Pointer(rig, PointerAction.Release, centre + new Vector2(600f, 0f));
        Assert.Equal(Vector3.Zero, stick.m_rectJoystick.Transform.LocalPosition);
        Assert.False(stick.m_bTouch || stick.m_bDrag);
        Assert.Equal(CharacterDirection.AIRIAL, rig.Player.CharacterDirection);
    }

    [Fact]
    public void TheOutputGrowsWithTheKnobsDeflectionAndIsZeroAtTheCentre()
    {
        using var rig = new PlayRig();
        JoyStick stick = rig.Stick;
        Vector2 centre = Centre(stick);
        Pointer(rig, PointerAction.Press, centre);
        Assert.Equal(Vector3.Zero, stick.m_vecMove);
        // A press on the exact centre has no direction, and the result must be zero rather than
        // the NaN that normalising a zero vector would give.
        Assert.Equal(Vector3.Zero, rig.Player.DirectionalVector);

        Pointer(rig, PointerAction.Move, centre + new Vector2(0f, stick.m_fRadius * 0.5f));
        float half = stick.m_vecMove.Length();
        Pointer(rig, PointerAction.Move, centre + new Vector2(0f, stick.m_fRadius));
        float full = stick.m_vecMove.Length();
        // Half the deflection gives a quarter of the output, 0.5 · 0.5 = 0.25, so the full push is
        // four times the half push: the output grows with the square of the deflection.
        Assert.Equal(4f, full / half, 2);
        // At the rim the output is the speed times the frame time, so its size depends on the
        // frame length.
        Assert.Equal(stick.m_fSpeed * Time.DeltaTime, full, 4);
    }

    [Fact]
    public void WhileThePlayIsPausedTheOutputIsZero()
    {
        using var rig = new PlayRig();
        JoyStick stick = rig.Stick;
        rig.Manager.SetPause(true);
        Pointer(rig, PointerAction.Press, Centre(stick) + new Vector2(50f, 50f));
        Assert.Equal(Vector3.Zero, stick.m_vecMove);
        Assert.False(rig.Player.GuideLine!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void InTheAirAPressAloneIsNotPassedOnButADragAndReleaseSpendADoubleJump()
    {
        using var rig = new PlayRig();
        JoyStick stick = rig.Stick;
        Vector2 centre = Centre(stick);
        Pointer(rig, PointerAction.Press, centre + new Vector2(0f, 60f));
        Pointer(rig, PointerAction.Release, centre + new Vector2(0f, 60f));
        // The first press and release launch the character, and the frames let it get clear of the
        // ground so that the next press really happens in the air.
        rig.Frames(3);
        Assert.Equal(CharacterDirection.AIRIAL, rig.Player.CharacterDirection);
        // Setting the count by hand makes the spent double jump visible as a drop from 2 to 1.
        rig.Player.DoubleJumpCount = 2;

        Pointer(rig, PointerAction.Press, centre + new Vector2(0f, 60f));
        Assert.False(stick.m_bTouch);
        // In the air the touch begins with the first move, not the press. This small sideways move
        // sets m_bTouch but leaves m_bDrag unset, and the release still counts as a jump.
        Pointer(rig, PointerAction.Move, centre + new Vector2(10f, 60f));
        Assert.True(stick.m_bTouch);
        Assert.False(stick.m_bDrag);
        Pointer(rig, PointerAction.Release, centre + new Vector2(10f, 60f));
        Assert.Equal(1, rig.Player.DoubleJumpCount);
    }

    [Fact]
    public void WhileAPopupIsOpenPressesAndDragsAreNotTakenAndAReleaseOnlyEndsWhatBeganBefore()
    {
        using var rig = new PlayRig();
        JoyStick stick = rig.Stick;
        Vector2 centre = Centre(stick);
        GameMainPopupUI popups = rig.Fixture.Runtime.Scenes.FindFirst<GameMainUI>()!.MainPopupUI!;

        popups.OpenPopup();
        var e = new PointerEvent(centre + new Vector2(40f, 40f), centre + new Vector2(40f, 40f), Vector2.Zero, null);
        // Calling the handlers directly tests the stick's own refusal, independent of whether the
        // UI would have delivered the event with a popup on top.
        stick.OnPointerPress(e);
        stick.OnPointerDrag(e with { Position = centre + new Vector2(60f, 40f) });
        Assert.False(stick.m_bTouch || stick.m_bDrag);
        Assert.False(rig.Player.SetDirectionFlag);
        Assert.Equal(Vector3.Zero, stick.m_rectJoystick!.Transform.LocalPosition);
        // Nothing was begun, so this release must not launch the character, who stays in STANDARD.
        stick.OnPointerRelease(e);
        Assert.Equal(CharacterDirection.STANDARD, rig.Player.CharacterDirection);
        popups.ClosePopup();

        // A press from before the popup is still released into a jump.
        Pointer(rig, PointerAction.Press, centre + new Vector2(30f, 60f));
        // The popup opens between press and release. Ignoring the release here would leave the
        // knob off centre and the touch open, so it is still honoured.
        popups.OpenPopup();
        Pointer(rig, PointerAction.Release, centre + new Vector2(30f, 60f));
        Assert.Equal(Vector3.Zero, stick.m_rectJoystick.Transform.LocalPosition);
        Assert.Equal(CharacterDirection.AIRIAL, rig.Player.CharacterDirection);
    }

    /// <summary>
    /// Pointer positions are two-dimensional, so the depth of the base's position is dropped.
    /// </summary>
    private static Vector2 Centre(JoyStick stick)
    {
        Vector3 p = stick.m_rectBack!.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>One pointer happening, taken by the UI at the start of the next frame.</summary>
    private static void Pointer(PlayRig rig, PointerAction action, Vector2 at)
    {
        EngineInput.PushPointer(action, at);
        rig.Frames(1);
    }
}
