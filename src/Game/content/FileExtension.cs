using System.Text;

namespace mfw;

/// <summary>
/// Awaitable whole-file reads and writes. Every stream, reader or writer is released when the task ends, also on
/// failure; file-system failures end the task with their error.
/// </summary>
public static class FileExtension
{
    /// <summary>The file's bytes, read with one asynchronous read of the file's length.</summary>
    public static async Task<byte[]> ReadAllBytesAsync(string path)
    {
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
        var bytes = new byte[stream.Length];
        _ = await stream.ReadAsync(bytes).ConfigureAwait(false);
        return bytes;
    }

    public static async Task<string[]> ReadAllLinesAsync(string path, Encoding? encoding = null)
    {
        using var reader = new StreamReader(path, encoding ?? Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        var lines = new List<string>();
        while (await reader.ReadLineAsync().ConfigureAwait(false) is { } line)
        {
            lines.Add(line);
        }

        return [.. lines];
    }

    public static async Task<string> ReadAllTextAsync(string path, Encoding? encoding = null)
    {
        using var reader = new StreamReader(path, encoding ?? Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return await reader.ReadToEndAsync().ConfigureAwait(false);
    }

    /// <summary>Writes from the start of the file without truncating it: a longer old tail stays.</summary>
    public static async Task WriteAllBytesAsync(string path, byte[] bytes)
    {
        await using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None, 4096, useAsync: true);
        await stream.WriteAsync(bytes).ConfigureAwait(false);
    }

    /// <summary>Appends each line and a line end.</summary>
    public static async Task WriteAllLinesAsync(string path, IEnumerable<string> contents, Encoding? encoding = null)
    {
        await using var writer = new StreamWriter(path, append: true, encoding ?? Encoding.UTF8);
        foreach (string line in contents)
        {
            await writer.WriteLineAsync(line).ConfigureAwait(false);
        }
    }

    /// <summary>Appends the text.</summary>
    public static async Task WriteAllTextAsync(string path, string contents, Encoding? encoding = null)
    {
        await using var writer = new StreamWriter(path, append: true, encoding ?? Encoding.UTF8);
        await writer.WriteAsync(contents).ConfigureAwait(false);
    }
}
