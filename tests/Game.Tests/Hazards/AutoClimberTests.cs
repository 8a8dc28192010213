/*
 * Runs the whole game with Autoplay on and a fixed seed, and judges the automatic player by how
 * far it climbs, how it recovers from a game over and what it prints. Both tests wait on game
 * state with a time limit, then shut the runtime down with the console redirected, because the
 * report is written during Shutdown.
 */
using mfw;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Hazards;

/// <summary>The --autoplay attract mode on the whole game: it climbs through the joystick alone and reports as it quits.</summary>
public sealed class AutoClimberTests
{
    [Fact]
    public void TheAttractModeClimbsAboveTheStartAreaAndPrintsItsBestRunAsItQuits()
    {
        using var rig = new PlayRig(new AppConfig { Seed = 1, Autoplay = true });
        GameManager game = rig.Manager;
        // Height is counted in body heights, so the start area's top is taken in world units from
        // the player's starting position and Height is multiplied by BodyHeight before the two are
        // compared.
        float startTop = game.AreaList![0].GetEndPoint().Y - rig.Player.Transform.Position.Y;
        float bodyHeight = rig.Player.BodyHeight;
        Assert.True(
            rig.Fixture.FramesUntil(() => game.Height * bodyHeight > startTop, seconds: 60),
            $"climbed only {game.Height * bodyHeight} of the start area's {startTop}");
        Assert.True(game.Height > 0f && game.Score >= 0);

        var output = new StringWriter();
        TextWriter console = Console.Out;
        Console.SetOut(output);
        try
        {
            rig.Fixture.Runtime.Shutdown();
        }
        finally
        {
            // Console.Out is shared by the whole process, so it is put back even when Shutdown
            // throws.
            Console.SetOut(console);
        }

        string line = output.ToString().Trim();
        Assert.Matches(@"^autoplay: height=\d+\.\d score=\d+ final=\d+ deaths=\d+$", line);
        Assert.StartsWith(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"autoplay: height={game.Height:0.0} score={game.Score} final={game.CurrentFinalScore}"), line, StringComparison.Ordinal);
    }

    [Fact]
    public void AfterAGameOverTheAttractModeRestartsThroughTheFailPopupAndCountsTheDeath()
    {
        using var rig = new PlayRig(new AppConfig { Seed = 1, Autoplay = true });
        GameManager game = rig.Manager;
        Assert.True(rig.Fixture.FramesUntil(() => game.UIMain!.MainPopupUI!.FailPopup!.SceneObject.ActiveInHierarchy, seconds: 120), "no game over");
        float firstRun = game.Height;

        // The popup must be closed, the pause lifted and the loading scene gone, since any one of
        // these alone can hold while the restart is still under way.
        Assert.True(
            rig.Fixture.FramesUntil(() => !game.UIMain!.MainPopupUI!.SceneObject.ActiveSelf && !game.isPause && rig.Fixture.Runtime.Scenes.Find("loading") is null, seconds: 60),
            "the run never came back after the game over");
        // A height below the first run's shows that the count began again rather than carrying on.
        Assert.True(game.Height < firstRun);
        Assert.True(rig.Player.CharacterObject!.ActiveSelf);

        var output = new StringWriter();
        TextWriter console = Console.Out;
        Console.SetOut(output);
        try
        {
            rig.Fixture.Runtime.Shutdown();
        }
        finally
        {
            Console.SetOut(console);
        }

        Assert.EndsWith("deaths=1", output.ToString().Trim(), StringComparison.Ordinal);
    }
}
