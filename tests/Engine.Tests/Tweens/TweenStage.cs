using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Tests.CoreTests;
using QuokkaHops.Engine.Tweens;

namespace QuokkaHops.Engine.Tests.TweenTests;

/// <summary>
/// A headless runtime with tweens installed, on frames of 1/8 s so tween times are exact in binary. A tween shows its
/// start on the first frame after it is made, so tests call <see cref="Begin"/> once and then count time.
/// </summary>
public sealed class TweenStage : IDisposable
{
    public const double FrameSeconds = 0.125;

    private readonly TestWorld _world;

    public TweenStage(bool install = true)
    {
        _world = new TestWorld().Start(FrameSeconds);
        if (install)
        {
            Runner = TweenRunner.Install(_world.Runtime);
        }
    }

    public TweenRunner? Runner { get; }

    public Runtime Runtime => _world.Runtime;

    public void Begin() => _world.Frames(1);

    public void Advance(double seconds) => _world.Frames((int)Math.Round(seconds / FrameSeconds));

    public SceneObject Spawn(string name) => _world.Spawn<Bare>(name).SceneObject;

    public static List<string> Errors() => TestWorld.Errors();

    public void Dispose() => _world.Dispose();
}
