using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace QuokkaHops.ContentServer;

/// <summary>
/// The files of the content folder as the static-file server sees them: only regular files whose real path (links
/// resolved) lies inside the folder. A link that leads out of it, a FIFO or a device reads as missing.
/// </summary>
internal sealed class ContentFileProvider : IFileProvider, IDisposable
{
    private readonly PhysicalFileProvider files;
    private readonly string realRoot;

    public ContentFileProvider(string root)
    {
        files = new PhysicalFileProvider(root);
        realRoot = Path.TrimEndingDirectorySeparator(UnixFiles.RealPath(root) ?? throw new DirectoryNotFoundException($"content folder '{root}' does not exist"));
        // Fails here, at start, on a platform whose file status layout is unknown, rather than on every request.
        _ = UnixFiles.IsRegularFile(realRoot);
    }

    public IFileInfo GetFileInfo(string subpath)
    {
        IFileInfo file = files.GetFileInfo(subpath);
        if (!file.Exists || file.IsDirectory || file.PhysicalPath is null)
        {
            return file;
        }

        string? real = UnixFiles.RealPath(file.PhysicalPath);
        bool inside = real is not null && real.StartsWith(realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside && UnixFiles.IsRegularFile(real!) ? new PhysicalFileInfo(new FileInfo(real!)) : new NotFoundFileInfo(subpath);
    }

    /// <summary>The server lists no folders.</summary>
    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    public void Dispose() => files.Dispose();
}
