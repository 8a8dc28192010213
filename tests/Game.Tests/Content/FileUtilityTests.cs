/*
 * Checks the URL, file and directory helpers, mostly against a real temporary folder. xUnit builds
 * a new instance for each test case, so the folder made in the field initialiser belongs to one
 * case, and Dispose removes it with whatever that case left behind. The disk tests prepare their
 * input, call a helper and then look at the files themselves, so the effect on disk is what
 * counts.
 */
using mfw;
using mfw.Extension;

namespace QuokkaHops.Game.Tests.Content;

public sealed class FileUtilityTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qh-files-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Slashes meeting at the join collapse into one, and a missing one is added. With no paths the
    /// URL comes back unchanged, so even its double slash at the end stays.
    /// </summary>
    [Theory]
    [InlineData("http://h/base/", new[] { "/a/b" }, "http://h/base/a/b")]
    [InlineData("http://h/base", new[] { "x", "y" }, "http://h/base/x/y")]
    [InlineData("http://h/base//", new string[0], "http://h/base//")]
    public void Append_joins_with_one_slash(string baseUrl, string[] paths, string expected) =>
        Assert.Equal(expected, new Uri(baseUrl).Append(paths).AbsoluteUri);

    [Fact]
    public async Task Text_writers_append_and_the_byte_writer_overwrites_from_the_start()
    {
        string text = System.IO.Path.Combine(_dir, "t.txt");
        await FileExtension.WriteAllTextAsync(text, "a");
        await FileExtension.WriteAllTextAsync(text, "b");
        Assert.Equal("ab", await FileExtension.ReadAllTextAsync(text));

        string bytes = System.IO.Path.Combine(_dir, "b.bin");
        await File.WriteAllBytesAsync(bytes, [1, 2, 3, 4, 5]);
        // The writer starts at position 0 and does not truncate, so two bytes written over 1 2 3 4
        // 5 leave 9 9 3 4 5.
        await FileExtension.WriteAllBytesAsync(bytes, [9, 9]);
        Assert.Equal([9, 9, 3, 4, 5], await FileExtension.ReadAllBytesAsync(bytes));

        string empty = System.IO.Path.Combine(_dir, "e.txt");
        await File.WriteAllTextAsync(empty, "");
        Assert.Empty(await FileExtension.ReadAllLinesAsync(empty));
        await FileExtension.WriteAllLinesAsync(empty, ["x", "y"]);
        Assert.Equal(["x", "y"], await FileExtension.ReadAllLinesAsync(empty));
    }

    [Fact]
    public void Delete_keeps_the_folders_own_files_unless_it_goes_too()
    {
        string root = System.IO.Path.Combine(_dir, "root");
        Directory.CreateDirectory(System.IO.Path.Combine(root, "sub"));
        File.WriteAllText(System.IO.Path.Combine(root, "keep.txt"), "k");
        File.WriteAllText(System.IO.Path.Combine(root, "sub", "gone.txt"), "g");

        DirectoryEx.DeleteDirectory(root, includeMe: false);
        // Without includeMe the subfolder goes with its contents, while a file directly in the
        // root stays.
        Assert.Equal([System.IO.Path.Combine(root, "keep.txt")], Directory.GetFileSystemEntries(root));
        DirectoryEx.DeleteDirectory(root, includeMe: true);
        Assert.False(Directory.Exists(root));
        // The folder is already gone here, and the call must accept that without throwing.
        DirectoryEx.DeleteDirectory(root, includeMe: true);
    }

    [Fact]
    public void Copy_never_overwrites_and_keeps_what_it_copied_before()
    {
        string from = System.IO.Path.Combine(_dir, "from");
        string to = System.IO.Path.Combine(_dir, "to");
        Directory.CreateDirectory(System.IO.Path.Combine(from, "sub"));
        File.WriteAllText(System.IO.Path.Combine(from, "a.txt"), "a");
        File.WriteAllText(System.IO.Path.Combine(from, "sub", "b.txt"), "b");

        DirectoryEx.DirectoryCopy(from, to, copySubDirs: true);
        Assert.Equal("b", File.ReadAllText(System.IO.Path.Combine(to, "sub", "b.txt")));
        // Assert.Throws wants the exact type, so the a.txt left by the first copy must cause a
        // plain IOException, not its subclass DirectoryNotFoundException, which the missing source
        // below causes.
        Assert.Throws<IOException>(() => DirectoryEx.DirectoryCopy(from, to, copySubDirs: true));
        Assert.Throws<DirectoryNotFoundException>(() => DirectoryEx.DirectoryCopy(System.IO.Path.Combine(_dir, "none"), to, false));
    }
}
