/*
 * Pins which data file names DataFileName.Problem accepts, shown by null, and which it refuses
 * with a reason. The refusals match a fragment of the reason, so its other wording may change.
 */
using mfw;

namespace QuokkaHops.Game.Tests.Content;

public sealed class DataFileNameTests
{
    /// <summary>
    /// "Version" is refused although the list is version.json, so case does not matter.
    /// </summary>
    [Theory]
    [InlineData("../escape", "path separator")]
    [InlineData("..", "\"..\"")]
    [InlineData("a..b", "\"..\"")]
    [InlineData("sub\\inner", "path separator")]
    [InlineData("C:evil", "rooted")]
    [InlineData(".hidden", "starts with '.'")]
    [InlineData("", "empty")]
    [InlineData("two words", "U+0020")]
    [InlineData("what?v=1", "U+003F")]
    [InlineData("Version", "local version list")]
    public void Names_that_could_leave_the_folder_or_replace_the_list_are_refused(string name, string reason) =>
        Assert.Contains(reason, DataFileName.Problem(name), StringComparison.Ordinal);

    /// <summary>
    /// Single dots inside a name and letters beyond ASCII are allowed.
    /// </summary>
    [Theory]
    [InlineData("stage_meta")]
    [InlineData("map-info.v2")]
    [InlineData("스테이지")]
    public void Plain_file_names_are_accepted(string name) => Assert.Null(DataFileName.Problem(name));
}
