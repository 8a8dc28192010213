using System.Text;

namespace mfw;

/// <summary>The data folder's text files: UTF-8 with a byte-order mark, replaced whole or not at all.</summary>
internal static class TextFiles
{
    private static readonly UTF8Encoding s_utf8WithMark = new(encoderShouldEmitUTF8Identifier: true);

    /// <summary>
    /// Writes <paramref name="text"/> beside <paramref name="path"/> first and then moves it over the old file, so a
    /// failed write (full disk, a folder in the way) leaves the previous copy as it was.
    /// </summary>
    public static void WriteReplacing(string path, string text)
    {
        string temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, text, s_utf8WithMark);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>The text of a received body: UTF-8, without a leading byte-order mark.</summary>
    public static string Decode(byte[] body)
    {
        string text = Encoding.UTF8.GetString(body);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (IOException)
        {
            // The write already failed; that failure is the one reported.
        }
        catch (UnauthorizedAccessException)
        {
            // As above.
        }
    }
}
