/*
 * Checks what CustomAnalyticsEvent passes to its analytics service. One test sets a
 * MemoryAnalyticsService as Service and reads back names, order and kinds of the parameters; the
 * other sets none and reads the file written in the host's data folder.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Engine.Hosting;
using Korvane.Game.Platform;
using Korvane.Game.player;

namespace Korvane.Game.Tests.Platform;

public class AnalyticsTests
{
    /// <summary>
    /// Order matters here, since the test compares the keys as a sequence, with the caller's own
    /// key last.
    /// </summary>
    private static readonly string[] s_blockWithoutBarrack =
    [
        "cm_player_level", "cm_cash_balance", "cm_gold_balance", "cm_bank_balance", "cm_income_per_hr", "cm_cash_flow_per_hr",
        "cm_current_supply", "cm_current_ammo", "cm_max_supply", "cm_max_ammo", "cm_captains_commanding_capacity",
        "cm_shield_status", "server_version",
    ];

    [Fact]
    public void The_common_block_without_a_barrack_has_thirteen_entries_in_order_before_the_callers()
    {
        using var host = new HeadlessHost();
        var sink = new MemoryAnalyticsService();
        CustomAnalyticsEvent.Service = sink;
        MyProfile.Instance.LoadPlayerData("me", "Me", 120, 7);

        // The last argument decides whether the common block goes in front: true gives the
        // thirteen entries plus "gold_spent", false leaves only the caller's "short_code".
        CustomAnalyticsEvent.LogEvent("gold_to_cash", new JsonObject { ["gold_spent"] = 3L }, true);
        CustomAnalyticsEvent.LogEvent("pre_ftue", new JsonObject { ["short_code"] = "retry" }, false);

        var events = sink.Events.ToList();
        var withBlock = events[0].Parameters;
        Assert.Equal([.. s_blockWithoutBarrack, "gold_spent"], withBlock.Select(p => p.Key));
        Assert.Equal(120, (long)withBlock["cm_cash_balance"]!);
        Assert.Equal(0, (long)withBlock["server_version"]!);
        // Shield status is left out because it is reported as text, while the other entries,
        // "gold_spent" included, must be JSON numbers.
        Assert.All(withBlock.Where(p => p.Key != "cm_shield_status"), p => Assert.Equal(JsonValueKind.Number, p.Value!.GetValueKind()));
        Assert.Equal("inactive", (string)withBlock["cm_shield_status"]!);
        Assert.Equal(["short_code"], events[1].Parameters.Select(p => p.Key));
    }

    [Fact]
    public void The_file_service_appends_one_json_line_per_report()
    {
        using var host = new HeadlessHost();
        CustomAnalyticsEvent.LogEvent("app_launch");
        CustomAnalyticsEvent.SetUserId("me");
        CustomAnalyticsEvent.SetCurrentScreen("Home", "HomeScreenManager");

        var lines = File.ReadAllLines(Path.Combine(host.dataFolder, FileAnalyticsService.FileName));
        Assert.Equal(3, lines.Length);
        Assert.Equal("app_launch", (string)JsonNode.Parse(lines[0])!["name"]!);
        // The third line comes from SetCurrentScreen, so this shows that the ID given to SetUserId
        // is carried by later reports.
        Assert.Equal("me", (string)JsonNode.Parse(lines[2])!["user_id"]!);
    }
}
