namespace Korvane.Server.Storage;

/// <summary>The server's files hold players' data: on Unix only their owner may read or write them.</summary>
internal static class PrivateFiles
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the file empty with owner-only rights when it is missing, so that whatever opens it next
    /// (SQLite included, whose side files copy the main file's rights) keeps those rights.</summary>
    public static void Ensure(string path)
    {
        if (OperatingSystem.IsWindows())
            return;
        if (!File.Exists(path))
        {
            using var stream = new FileStream(path, new FileStreamOptions
            {
                Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode,
            });
        }
        Restrict(path);
    }

    public static void Restrict(string path)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(path))
            File.SetUnixFileMode(path, FileMode);
    }

    public static void AppendAllText(string path, string text)
    {
        Ensure(path);
        File.AppendAllText(path, text);
    }
}
