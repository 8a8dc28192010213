/*
 * Turns a download's queued bytes into files on a worker thread. DownloadThread reads the
 * request's queueStream, which another thread fills and closes, and either copies it whole into
 * one file or walks it as a ZIP, one file per entry. Both routes open their target through
 * GetFileStream and copy with ReadFromStream, sharing progress and the created paths through the
 * RequestState. IsFilesizeOK is meant for after extraction, since it sums the files on disk.
 */
using System.Security.Cryptography;
using System.Text;
using QuokkaHops.Engine.Bundles;

namespace mfw;

public sealed partial class FileDownloader
{
    /// <summary>Worker entry: streams <see cref="RequestState.queueStream"/> into one file or extracts it as a ZIP.</summary>
    public void DownloadThread(object arg)
    {
        if (arg is not RequestState rs || rs.queueStream is null)
        {
            return;
        }

        if (rs.FileDownloadType == DownloadType.DOWNLOAD)
        {
            // The query stays in the name: a URL ending in /b.zip?v=3 gives "b.zip?v=3". A null
            // Uri gives an empty name, which GetFileStream refuses.
            string name = rs.Uri?.Segments[^1] + rs.Uri?.Query;
            using FileStream file = GetFileStream(rs.basePath, name, rs.Overwrite);
            ReadFromStream(rs, rs.queueStream, file);
            return;
        }

        using var zip = new StreamedZipReader(rs.queueStream, BufferSize);
        while (zip.MoveNext())
        {
            ZipEntryHeader entry = zip.Current;
            if (!entry.IsSupported)
            {
                // Checked before the directory test, so an unsupported entry of either kind ends
                // the extraction; files already written stay.
                throw new NotSupportedException("Not supported compression method.");
            }

            if (!entry.IsFile)
            {
                continue;
            }

            // Only the file-name part is kept, so nothing an archive names can land outside basePath.
            string name = System.IO.Path.GetFileName(entry.Name.Replace('\\', '/'));
            if (name is "" or "." or "..")
            {
                throw new InvalidDataException($"archive entry '{entry.Name}' has no usable file name");
            }

            string full = System.IO.Path.Combine(rs.basePath, name);
            // Entries a/x.png and b/x.png flatten to the same path. Listing it once keeps
            // IsFilesizeOK from counting that file twice.
            if (!rs.fileCreated.Contains(full))
            {
                rs.fileCreated.Add(full);
            }

            using FileStream file = GetFileStream(rs.basePath, name, rs.Overwrite);
            using Stream data = zip.OpenEntry();
            ReadFromStream(rs, data, file);
            file.Flush();
        }
    }

    public FileStream GetFileStream(string basePath, string filename, bool overwrite)
    {
        if (string.IsNullOrEmpty(filename))
        {
            throw new ArgumentException("No filename", nameof(filename));
        }

        _createAssetBundleFolder(basePath);
        string nomedia = System.IO.Path.Combine(basePath, ".nomedia");
        if (!File.Exists(nomedia))
        {
            File.Create(nomedia).Dispose();
        }

        string path = System.IO.Path.Combine(basePath, filename);
        if (File.Exists(path))
        {
            if (!overwrite)
            {
                // Without overwrite an existing file ends the whole download, including a second
                // ZIP entry with the same flattened name.
                throw new FileDownloadException(string.Empty, null);
            }

            File.Delete(path);
        }

        return new FileStream(path, FileMode.CreateNew, FileAccess.Write);
    }

    public void ReadFromStream(RequestState rs, Stream input, Stream output)
    {
        byte[] buffer = new byte[BufferSize];
        while (true)
        {
            // Blocks while the queue is empty and still open. For a ZIP entry the count added
            // below is of extracted bytes, not compressed ones.
            int count = input.Read(buffer, 0, BufferSize);
            rs.byteDownloaded += count;
            if (count <= 0)
            {
                return;
            }

            output.Write(buffer, 0, count);
        }
    }

    public bool IsFilesizeOK(RequestState rs)
    {
        if (rs.fileCreated is null)
        {
            return false;
        }

        if (rs.byteExpected <= 0)
        {
            return true;
        }

        long total = 0;
        foreach (string path in rs.fileCreated)
        {
            // A missing file adds 0: with 500 expected, files of 300 and 200 pass, but losing the
            // second leaves 300 and fails.
            total += GetFilesize(path);
        }

        return total == rs.byteExpected;
    }

    public static long GetFilesize(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;

    public static string GetFileHash(string file)
    {
        using FileStream stream = File.OpenRead(file);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }

    public static string GetStringHash(string str) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(str)));

    public void _createAssetBundleFolder(string folderPath)
    {
        if (!Directory.Exists(folderPath))
        {
            Directory.CreateDirectory(folderPath);
        }
    }
}
