/*
 * Parses a play script only to see whether it is accepted, and turns a refusal into both a
 * play.json report and a one-line message for the caller.
 */
using System.Text.Json;

namespace Korvane.Desktop.Play;

public static class PlayReport
{
    /// <summary>Reads and parses a script before any window opens; on a refusal writes play.json saying why and
    /// returns the message, otherwise null.</summary>
    public static string? CheckScript(string script, string outFolder)
    {
        string? failure = null;
        int? line = null;
        try
        {
            PlayScript.Parse(File.ReadAllText(script));
        }
        catch (PlayScriptException e)
        {
            failure = $"line {e.line}: {e.reason}";
            line = e.line;
        }
        catch (IOException e)
        {
            // No script line is to blame here, so failedLine is written as null.
            failure = $"the script cannot be read: {e.Message}";
        }
        catch (UnauthorizedAccessException e)
        {
            failure = $"the script cannot be read: {e.Message}";
        }
        if (failure == null)
            return null;
        // Reached only on a refusal: an accepted script leaves the folder untouched, even a
        // play.json already in it.
        Directory.CreateDirectory(outFolder);
        var report = new Dictionary<string, object?> { ["passed"] = false, ["failure"] = failure, ["failedLine"] = line, ["steps"] = Array.Empty<object>() };
        File.WriteAllText(Path.Combine(outFolder, "play.json"), JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        return $"play {Path.GetFileName(script)} failed: {failure}";
    }
}
