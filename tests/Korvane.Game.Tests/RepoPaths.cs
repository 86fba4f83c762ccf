namespace Korvane.Game.Tests;

/// <summary>Folders of the repository the tests were built from (content checks read the sources).</summary>
public static class RepoPaths
{
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Korvane.sln")))
                dir = dir.Parent;
            return dir?.FullName ?? throw new DirectoryNotFoundException("Repository root not found above " + AppContext.BaseDirectory);
        }
    }

    public static string GameSource => Path.Combine(Root, "src", "Korvane.Game");
    public static string GameContent => Path.Combine(GameSource, "Content");
}
