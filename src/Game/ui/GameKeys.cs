using QuokkaHops.Engine.Input;

namespace QuokkaHops.UI;

/// <summary>What the keyboard and the gamepad mean around the game, read from the engine's input of this frame.</summary>
internal static class GameKeys
{
    /// <summary>Enter, Space or the gamepad's A: the main button of what shows.</summary>
    public static bool Confirm => Input.WasKeyPressed(Key.Enter) || Input.WasKeyPressed(Key.Space) || Input.WasKeyPressed(Key.GamepadA);

    /// <summary>Esc, or the gamepad's B or Start: one step back.</summary>
    public static bool Back => Input.WasKeyPressed(Key.Escape) || Input.WasKeyPressed(Key.GamepadB) || Input.WasKeyPressed(Key.GamepadStart);
}
