namespace QuokkaHops.Engine.Input;

/// <summary>One recorded frame: the real time it advanced, the screen area it ran at and how many input events it took.</summary>
public readonly record struct TapeFrame(double Delta, int ScreenWidth, int ScreenHeight, int EventCount);
