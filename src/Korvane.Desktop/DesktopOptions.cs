/*
 * Turns the command-line arguments into one object that holds the chosen run mode and folders.
 * Parse walks the array once, with Value taking the argument that follows an option, and then
 * checks which options may stand together. Bad input ends in an ArgumentException whose message
 * names the option, so a caller gets either a complete object or none. The setters are private, so
 * the result can't be changed from outside.
 */
namespace Korvane.Desktop;

/// <summary>Command-line options of the desktop game.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Parse doesn't read this text, so an option added or changed there has to be changed here by
    /// hand as well.
    /// </summary>
    public const string Usage =
        "usage: Korvane.Desktop [--data DIR] [--smoke DIR | --tour DIR | --play FILE --out DIR] [--developer]\n" +
        "  --data DIR     keep the game's data (preferences, server store, outbox) in DIR\n" +
        "  --smoke DIR    start from a fresh data folder inside DIR, play to the home screen, save\n" +
        "                 DIR/screenshot.png and DIR/report.json, then exit\n" +
        "  --tour DIR     start from a fresh data folder inside DIR, show every screen and popup in English\n" +
        "                 and Arabic, save DIR/<language>/<name>.png and DIR/tour.json, then exit (1 on an overflow)\n" +
        "  --play FILE    play the script FILE in the window (a fresh data folder inside --out unless --data\n" +
        "                 is given), write DIR/play.json and its shots, exit 1 at the first failed step\n" +
        "  --out DIR      where --play writes its report and screenshots\n" +
        "  --developer    a developer build: shows the developer panel at start-up";

    /// <summary>
    /// Null means the option was not given; Parse puts no default in its place.
    /// </summary>
    public string? dataFolder { get; private set; }
    public string? smokeFolder { get; private set; }
    public string? tourFolder { get; private set; }
    public string? playScript { get; private set; }
    public string? outFolder { get; private set; }
    public bool developer { get; private set; }
    public bool help { get; private set; }

    /// <summary>
    /// A repeated option overwrites the earlier value, so "--data a --data b" leaves "b".
    /// </summary>
    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--data":
                    o.dataFolder = Value(args, ref i);
                    break;
                case "--smoke":
                    o.smokeFolder = Value(args, ref i);
                    break;
                case "--tour":
                    o.tourFolder = Value(args, ref i);
                    break;
                case "--play":
                    o.playScript = Value(args, ref i, "a script file");
                    break;
                case "--out":
                    o.outFolder = Value(args, ref i);
                    break;
                case "--developer":
                    o.developer = true;
                    break;
                case "-h" or "--help":
                    o.help = true;
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{args[i]}'.");
            }
        }
        // The pair rules wait until the loop ends, so the options may come in any order.
        if (o.playScript != null && o.outFolder == null)
            throw new ArgumentException("--play needs --out DIR for its report.");
        // Past this check, playScript and outFolder are either both set or both null.
        if (o.outFolder != null && o.playScript == null)
            throw new ArgumentException("--out goes with --play.");
        if (o.playScript != null && o.smokeFolder != null)
            throw new ArgumentException("--play and --smoke are two different runs; give one.");
        return o;
    }

    /// <summary>
    /// Takes i by reference because it moves the caller's loop on to the value it returns.
    /// </summary>
    private static string Value(string[] args, ref int i, string what = "a folder")
    {
        // A following option does not count as a value: "--smoke --developer" fails with "--smoke
        // needs a folder."
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"{args[i]} needs {what}.");
        // With i at 0 for "--data d --help", this returns "d" and leaves i at 1, so the loop's own
        // step lands on "--help".
        return args[++i];
    }

    /// <summary>The user's data folder: ~/.local/share/Korvane on Linux unless --data says otherwise.</summary>
    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Korvane");
}
