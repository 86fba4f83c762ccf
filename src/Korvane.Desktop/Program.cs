/*
 * Turns the command line into one run of the game and its exit code. Checks that need no window
 * come first, each ending the run early: arguments (64), help (0), play script (1), display (2 or
 * the host's data folder code). Past them, the host's own result is returned, or 1 if it throws.
 */
namespace Korvane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            // Only an ArgumentException counts as a usage mistake; another exception type would
            // leave Main unhandled, as the later catch covers just the host.
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 64;
        }
        if (options.help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        // A non-null result is the reason for refusal; checking before the display reports it even
        // on a machine without one.
        if (options.playScript != null && Play.PlayReport.CheckScript(options.playScript, options.outFolder!) is { } refused)
        {
            Console.Error.WriteLine(refused);
            return 1;
        }
        if (!DisplayCheck.HasDisplay(out var why))
        {
            // Without a window, an unwritable data folder is said here, with the exit code of a game that cannot start.
            string folder = DesktopHost.DataFolderOf(options, out bool fresh);
            if (!fresh && DesktopHost.DataFolderProblem(folder) is { } problem)
            {
                Console.Error.WriteLine($"Korvane cannot write to its data folder {folder} ({problem}). Check that the folder exists and that you may write to it, then start again.");
                return DesktopHost.StoreUnusableExitCode;
            }
            Console.Error.WriteLine($"Korvane needs a graphical display to open its window, and none was found ({why}).");
            Console.Error.WriteLine("Run it on a desktop session, or under a virtual display such as: xvfb-run dotnet run --project src/Korvane.Desktop");
            return 2;
        }
        try
        {
            // The using disposes the host before the catch prints, also when Run throws.
            using var host = new DesktopHost(options);
            return host.Run();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Korvane stopped: {e.GetType().Name}: {e.Message}");
            Console.Error.WriteLine(e.StackTrace);
            return 1;
        }
    }
}
