using System.Numerics;
using mfw;
using QuokkaHops.Engine.Core;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Gameplay;

/// <summary>
/// The real game on the headless host with the game main scene loaded beside the start scene and the run in
/// play: real templates, real physics, touches handed to the player as the joystick hands them.
/// </summary>
internal sealed class ClimbRig : IDisposable
{
    public ClimbRig(int seed = 1, bool play = true)
    {
        Fixture = new GameFixture(new AppConfig { Seed = seed });
        Fixture.Runtime.Scenes.LoadNow("gamemain");
        Fixture.Frames(1);
        if (play)
        {
            Manager.SetPause(false);
        }
    }

    public GameFixture Fixture { get; }

    public GameManager Manager => GameManager.inst ?? throw new InvalidOperationException("no game manager");

    public PlayerActive Player => Manager.PlayerObject ?? throw new InvalidOperationException("no player");

    public Vector3 PlayerPosition => Player.Transform.Position;

    public void Frames(int n) => Fixture.Frames(n);

    /// <summary>Frames until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool FramesUntil(Func<bool> condition, int maxFrames = 300) => Fixture.Host.RunUntil(condition, maxFrames);

    /// <summary>A press and drag toward <paramref name="direction"/>, then the release, as the joystick hands them over.</summary>
    public void Jump(Vector2 direction)
    {
        Player.TouchDownEvent(direction);
        Player.TouchMoveEvent(direction);
        Player.TouchUpEvent();
    }

    public void Dispose() => Fixture.Dispose();
}
