using mfw;
using QuokkaHops.Game.Tests.Loading;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Hazards;

/// <summary>
/// The whole game as a player meets it on the headless host: the boot, the loading scene, a tap on Play through
/// the pointer, and the run in play with the HUD and the joystick over the play field.
/// </summary>
internal sealed class PlayRig : IDisposable
{
    public PlayRig(AppConfig? config = null)
    {
        Fixture = new GameFixture(config ?? new AppConfig { Seed = 1 });
        Fixture.BootToLoading();
        Assert.True(Fixture.FramesUntil(() => LoadingScene.inst?.m_goBtnPlay?.ActiveSelf == true), "Play never showed");
        if (config is not { Autoplay: true })
        {
            PlayTap.Tap(Fixture, LoadingScene.inst!.PlayButton!);
        }

        Assert.True(Fixture.FramesUntil(() => Fixture.Runtime.Scenes.Find("loading") is null && GameManager.inst is { isPause: false }), "the run never came into play");
    }

    public GameFixture Fixture { get; }

    public GameManager Manager => GameManager.inst ?? throw new InvalidOperationException("no game manager");

    public PlayerActive Player => Manager.PlayerObject ?? throw new InvalidOperationException("no player");

    public JoyStick Stick => Fixture.Runtime.Scenes.FindFirst<JoyStick>() ?? throw new InvalidOperationException("no joystick in the game main scene");

    public void Frames(int n) => Fixture.Frames(n);

    public void Dispose() => Fixture.Dispose();
}
