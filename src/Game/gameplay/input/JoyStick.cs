using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Scenes;
using QuokkaHops.Engine.UI;
using QuokkaHops.UI;

namespace QuokkaHops.Gameplay;

/// <summary>
/// The on-screen joystick over the play field: a press anywhere on it aims from the base towards the pointer, a
/// drag moves the aim, a release jumps. The knob follows the pointer within the base's radius. While a popup is
/// open it takes no press or drag.
/// </summary>
public sealed class JoyStick : Component, IPointerPressHandler, IPointerDragHandler, IPointerReleaseHandler
{
    /// <summary>The HUD, asked whether a popup is open.</summary>
    public GameMainUI? GameMainUIComponent;

    /// <summary>The base.</summary>
    public UiRect? m_rectBack;

    /// <summary>The knob, a child of the base.</summary>
    public UiRect? m_rectJoystick;

    /// <summary>Half the base's width, in canvas units; the knob stays within it.</summary>
    [NotStored]
    public float m_fRadius;

    /// <summary>Scale of the output vector.</summary>
    public float m_fSpeed;

    /// <summary>The output handed to the player: only its direction matters there; its length grows with the knob's deflection.</summary>
    [NotStored]
    public Vector3 m_vecMove;

    /// <summary>A press is active.</summary>
    [NotStored]
    public bool m_bTouch;

    /// <summary>A drag on a wall or floor is active.</summary>
    [NotStored]
    public bool m_bDrag;

    [NotStored]
    public PlayerActive? playerComponet;

    private bool IsPlayerAirborne => playerComponet!.CharacterDirection == CharacterDirection.AIRIAL;

    private Vector2 Move2 => new(m_vecMove.X, m_vecMove.Y);

    /// <summary>Moves the knob towards a screen position (clamped to the radius) and computes the output.</summary>
    public void OnTouch(Vector2 position)
    {
        if (!m_rectBack || !m_rectJoystick)
        {
            Log.Error($"JoyStick on '{SceneObject.Name}' needs its base and knob");
            return;
        }

        Vector3 basePosition = m_rectBack!.Transform.Position;
        Vector2 offset = position - new Vector2(basePosition.X, basePosition.Y);
        if (offset.LengthSquared() > m_fRadius * m_fRadius)
        {
            offset = Vector2.Normalize(offset) * m_fRadius;
        }

        m_rectJoystick!.Transform.LocalPosition = new Vector3(offset, 0f);
        float deflection = Vector3.DistanceSquared(basePosition, m_rectJoystick.Transform.Position) / (m_fRadius * m_fRadius);
        Vector2 direction = offset == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(offset);
        Vector2 move = direction * m_fSpeed * Time.DeltaTime * deflection;
        m_vecMove = new Vector3(move, 0f);
    }

    public void OnPointerPress(PointerEvent e)
    {
        if (IsPopupOpen())
        {
            m_bTouch = false;
            return;
        }

        if (!playerComponet)
        {
            return;
        }

        OnTouch(e.Position);
        playerComponet!.TouchDownEvent(Move2);
        if (!IsPlayerAirborne)
        {
            m_bTouch = true;
        }
    }

    public void OnPointerDrag(PointerEvent e)
    {
        if (IsPopupOpen())
        {
            m_bTouch = false;
            m_bDrag = false;
            return;
        }

        if (!playerComponet)
        {
            return;
        }

        OnTouch(e.Position);
        playerComponet!.TouchMoveEvent(Move2);
        m_bTouch = true;
        m_bDrag = !IsPlayerAirborne;
    }

    public void OnPointerRelease(PointerEvent e)
    {
        if ((m_bDrag || m_bTouch) && playerComponet)
        {
            playerComponet!.TouchUpEvent();
        }

        m_bDrag = false;
        m_bTouch = false;
        if (m_rectJoystick)
        {
            m_rectJoystick!.Transform.LocalPosition = Vector3.Zero;
        }
    }

    protected override void OnFirstFrame()
    {
        m_fRadius = m_rectBack ? m_rectBack!.Width * 0.5f : 0f;
        playerComponet = GameManager.inst?.PlayerObject;
    }

    /// <summary>
    /// While a popup is open no press or drag is taken; a release still centres the knob and is passed on only
    /// when a press or drag before the popup set a flag.
    /// </summary>
    private bool IsPopupOpen() => GameMainUIComponent && GameMainUIComponent!.IsPopupOpen();
}
