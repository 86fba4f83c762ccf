namespace Korvane.Engine.Storage;

/// <summary>
/// The data folder holds the player's account, progress and sealed secrets: on Unix the folder is the owner's only
/// (0700) and every file the game writes there is too (0600). Elsewhere the user's profile folder already is.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Creates the folder (and sub-folders under it) owner-only, and makes every file and folder already in
    /// it owner-only too (folders written by earlier builds were readable by every local user).</summary>
    public static void SecureFolder(string folder)
    {
        Directory.CreateDirectory(folder);
        if (OperatingSystem.IsWindows())
            return;
        File.SetUnixFileMode(folder, FolderMode);
        foreach (string sub in Directory.EnumerateDirectories(folder, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(sub, FolderMode);
        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(file, FileMode);
    }

    /// <summary>Creates the file empty and owner-only when it is missing, so that whatever opens it next (SQLite
    /// included, whose side files copy the main file's rights) keeps those rights.</summary>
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

    /// <summary>Opens a file for writing from scratch, owner-only on Unix.</summary>
    public static FileStream Create(string path)
    {
        var options = new FileStreamOptions { Mode = System.IO.FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = FileMode;
        var stream = new FileStream(path, options);
        Restrict(path);
        return stream;
    }

    public static void AppendAllText(string path, string text)
    {
        Ensure(path);
        File.AppendAllText(path, text);
    }
}
