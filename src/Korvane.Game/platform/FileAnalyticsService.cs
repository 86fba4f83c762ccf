using System.Diagnostics;
using System.Text.Json.Nodes;
using Korvane.Engine.Storage;

namespace Korvane.Game.Platform;

/// <summary>Our stand-in for the hosted analytics service: each report is appended as one JSON line to a file in
/// the data folder. A report that cannot be written is dropped; analytics never stops the game.</summary>
public sealed class FileAnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly Func<DateTime> m_utcNow;
    private string? m_userId;

    public FileAnalyticsService(string folder, Func<DateTime> utcNow)
    {
        FilePath = Path.Combine(folder, FileName);
        m_utcNow = utcNow;
    }

    public string FilePath { get; }

    public void LogEvent(string eventName, JsonObject parameters) => Append(new AnalyticsRecord("event", eventName, parameters));

    public void SetUserId(string playerId)
    {
        m_userId = playerId;
        Append(new AnalyticsRecord("user_id", playerId, []));
    }

    public void SetUserProperty(string name, string property) =>
        Append(new AnalyticsRecord("user_property", name, new JsonObject { ["value"] = property }));

    public void SetCurrentScreen(string screenName, string screenClass) =>
        Append(new AnalyticsRecord("screen", screenName, new JsonObject { ["screen_class"] = screenClass }));

    private void Append(AnalyticsRecord record)
    {
        var line = record.ToJson();
        line["utc"] = m_utcNow().ToString("O");
        if (m_userId != null)
            line["user_id"] = m_userId;
        try
        {
            PrivateFiles.AppendAllText(FilePath, line.ToJsonString() + "\n");
        }
        catch (IOException e)
        {
            Debug.WriteLine("analytics not written: " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Debug.WriteLine("analytics not written: " + e.Message);
        }
    }
}
