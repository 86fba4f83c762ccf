/*
 * Gives the military tests a headless host whose clock they move by hand, and puts known values
 * into the static state the game code reads. Each new fixture replaces the backend, saved values
 * and power table, so create it before loading any manager.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Hosting;
using Korvane.Game.backend.storage;
using Korvane.Game.Platform;
using Korvane.Game.player;
using Korvane.Game.Tests.Platform;

namespace Korvane.Game.Tests.military;

/// <summary>A host with a recording backend, empty saved values and a power table of equalizer 1.5 and weightage
/// 0.5 for every stat.</summary>
public sealed class MilitaryFixture : IDisposable
{
    public readonly HeadlessHost Host = new(new HeadlessOptions { contentFolders = [GameApp.ContentFolder] });
    public readonly RecordingBackendClient Backend = new();

    public MilitaryFixture()
    {
        GamePlatform.Backend = Backend;
        ServerPlayerPref.LoadLocal([]);
        var rows = new JsonArray();
        foreach (var name in Enum.GetNames<ePowerCalculationStat>())
            rows.Add(new JsonObject { ["stat_name"] = name, ["stat_equalizer"] = 1.5, ["stat_weightage"] = 0.5 });
        PowerCalculationMatrix.Instance.LoadData(new JsonObject { ["power_matrix"] = rows });
    }

    /// <summary>
    /// The query is lazy: it reads the backend's events when enumerated, so a test sees what was
    /// recorded up to that moment.
    /// </summary>
    public IEnumerable<JsonObject> Sent(string code) => Backend.Events.Where(e => e.Code == code).Select(e => e.Attributes);

    public void Advance(double seconds) => Host.Clock.Advance(TimeSpan.FromSeconds(seconds));

    public static JsonObject Parse(string json) => JsonNode.Parse(json)!.AsObject();

    public void Dispose() => Host.Dispose();
}
