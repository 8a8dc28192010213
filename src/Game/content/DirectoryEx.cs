using QuokkaHops.Engine.Logging;

namespace mfw.Extension;

/// <summary>Recursive delete and copy of directories.</summary>
public static class DirectoryEx
{
    /// <summary>With <paramref name="includeMe"/> the whole tree goes; without, every subdirectory goes and the files directly in <paramref name="path"/> stay.</summary>
    public static void DeleteDirectory(string path, bool includeMe) => DeleteDirectoryWork(path, includeMe ? string.Empty : path);

    public static void DeleteDirectoryWork(string path, string exceptionPath)
    {
        if (!Directory.Exists(path))
        {
            Log.Info("[번들] 삭제할 폴더가 없어서 삭제 작업 취소: 경로: " + path);
            return;
        }

        foreach (string dir in Directory.GetDirectories(path))
        {
            DeleteDirectoryWork(dir, exceptionPath);
        }

        if (string.Equals(path, exceptionPath, StringComparison.Ordinal))
        {
            return;
        }

        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Directory.Delete(path, recursive: true);
        }
    }

    /// <summary>Copies files, never overwriting (an existing target fails the copy); subdirectories too when asked.</summary>
    public static void DirectoryCopy(string sourceDirName, string destDirName, bool copySubDirs)
    {
        var source = new DirectoryInfo(sourceDirName);
        if (!source.Exists)
        {
            throw new DirectoryNotFoundException("Source directory does not exist or could not be found: " + sourceDirName);
        }

        DirectoryInfo[] dirs = source.GetDirectories();
        Directory.CreateDirectory(destDirName);
        foreach (FileInfo file in source.GetFiles())
        {
            file.CopyTo(System.IO.Path.Combine(destDirName, file.Name), overwrite: false);
        }

        if (copySubDirs)
        {
            foreach (DirectoryInfo dir in dirs)
            {
                DirectoryCopy(dir.FullName, System.IO.Path.Combine(destDirName, dir.Name), true);
            }
        }
    }
}
