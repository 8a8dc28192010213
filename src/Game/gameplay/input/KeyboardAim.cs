using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.Scenes;
using QuokkaHops.UI;

namespace QuokkaHops.Gameplay;

/// <summary>
/// Plays without a mouse: Left/Right (or A/D, or the gamepad's stick) sweep the aim and show the arc, Space (or the
/// gamepad's A) holds it and its release jumps, a tap of Space jumps along the aim at once. The aim starts away
/// from the wall the character clings to. Keys count only while the run was in play at the frame before, so the
/// Space that pressed a popup's button never jumps too.
/// </summary>
public sealed class KeyboardAim : Component
{
    /// <summary>Degrees per second the aim turns while a steering key is held.</summary>
    public float SweepSpeed = 120f;

    /// <summary>The aim's angle from straight up at the start of an aim on a wall, in degrees.</summary>
    public float WallStartAngle = 40f;

    public JoyStick? joystick;

    [NotStored]
    public float AimDegrees = 90f;

    private bool aiming;
    private bool jumpHeld;
    private bool wasInPlay;

    protected override void OnFrame()
    {
        PlayerActive? player = joystick ? joystick!.playerComponet : null;
        bool inPlay = player && InPlay();
        if (!inPlay || !wasInPlay)
        {
            aiming = false;
            jumpHeld = false;
            wasInPlay = inPlay;
            return;
        }

        float steer = (Held(Key.Left, Key.A, Key.GamepadLeft) ? 1f : 0f) - (Held(Key.Right, Key.D, Key.GamepadRight) ? 1f : 0f);
        bool jumpPressed = Input.WasKeyPressed(Key.Space) || Input.WasKeyPressed(Key.GamepadA);
        if (!aiming && (steer != 0f || jumpPressed))
        {
            aiming = true;
            AimDegrees = StartAngle(player!);
            player!.TouchDownEvent(Direction);
        }

        if (aiming && steer != 0f)
        {
            AimDegrees = Math.Clamp(AimDegrees + (steer * SweepSpeed * Time.DeltaTime), 5f, 175f);
            player!.TouchMoveEvent(Direction);
        }

        jumpHeld |= jumpPressed;
        if (aiming && jumpHeld && !Input.IsKeyHeld(Key.Space) && !Input.IsKeyHeld(Key.GamepadA))
        {
            player!.TouchUpEvent();
            aiming = false;
            jumpHeld = false;
        }

        wasInPlay = inPlay;
    }

    private Vector2 Direction => new(MathF.Cos(AimDegrees * Rotations.Deg2Rad), MathF.Sin(AimDegrees * Rotations.Deg2Rad));

    private static bool Held(Key a, Key b, Key c) => Input.IsKeyHeld(a) || Input.IsKeyHeld(b) || Input.IsKeyHeld(c);

    private float StartAngle(PlayerActive player) => player.CharacterDirection switch
    {
        CharacterDirection.RIGHT => 90f - WallStartAngle,
        CharacterDirection.LEFT => 90f + WallStartAngle,
        _ => 90f,
    };

    private bool InPlay() =>
        GameManager.inst is { isPause: false } game && game.UIMain && game.UIMain!.SceneObject.ActiveInHierarchy && !game.UIMain.IsPopupOpen();
}
