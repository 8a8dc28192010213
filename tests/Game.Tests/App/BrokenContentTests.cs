/*
 * Replaces one shipped content file with broken text and checks that the game names the problem on
 * screen, in the log and in BrokenContent.Problem, and then asks to quit. GameFixture takes the
 * replacement text by content path, and frames are stepped until the problem appears. A second
 * test runs with sound content to show that nothing is reported then.
 */
using mfw;
using QuokkaHops.App;
using QuokkaHops.Engine.UI;

namespace QuokkaHops.Game.Tests.App;

public sealed class BrokenContentTests
{
    /// <summary>
    /// Each row holds a content path without extension, its new text and a word the report must
    /// contain. The rows cover cut-off JSON, an unknown component type, a value of the wrong kind
    /// and text that is not JSON. For the unknown component the word is the type, not the file.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "loading", "{ \"objects\": [ { \"name\": \"A\", ", "loading" },
        { "gamemain", """{ "objects": [ { "name": "Odd", "components": [ { "type": "NoSuchComponent" } ] } ] }""", "NoSuchComponent" },
        { "Resources/Prefabs/Player", """{ "objects": 5 }""", "Player" },
        { "Resources/Prefabs/Stage/Stage_02", "not json at all", "Stage_02" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_shipped_file_is_named_on_screen_and_in_the_log_and_ends_a_headless_run(string file, string content, string named)
    {
        using var game = new GameFixture(new AppConfig { Headless = true }, new Dictionary<string, string> { [file] = content });

        Assert.True(game.FramesUntil(() => BrokenContent.Problem is not null));

        Assert.Contains(named, BrokenContent.Problem, StringComparison.Ordinal);
        var labels = new List<Label>();
        game.Runtime.Scenes.FindAll(labels);
        Label notice = Assert.Single(labels, l => l.Text.StartsWith("Quokka Hops cannot run", StringComparison.Ordinal));
        Assert.Contains(BrokenContent.Problem!, notice.Text, StringComparison.Ordinal);
        Assert.True(notice.SceneObject.ActiveInHierarchy);
        Assert.Contains(GameFixture.Lines, l => l.StartsWith("broken shipped file: ", StringComparison.Ordinal) && l.Contains(named, StringComparison.Ordinal));
        Assert.True(game.Runtime.QuitRequested);
    }

    [Fact]
    public void A_sound_run_reports_nothing()
    {
        using var game = new GameFixture(new AppConfig { Headless = true });
        game.BootToLoading();
        game.Frames(30);

        // Problem is static, so null here also requires that nothing is left over from a broken
        // run in the same process.
        Assert.Null(BrokenContent.Problem);
        Assert.False(game.Runtime.QuitRequested);
    }
}
