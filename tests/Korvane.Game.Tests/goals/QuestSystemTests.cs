using System.Text.Json.Nodes;
using Korvane.Engine.Hosting;
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;
using Korvane.Game.campaign;
using Korvane.Game.Tests.Platform;

namespace Korvane.Game.Tests.goals;

/// <summary>Activation, the same-type rule, counting, collection and resuming over the start-up data and the saved
/// values, with counted quests (no live state involved).</summary>
public class QuestSystemTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly RecordingBackendClient Backend = new();
        public readonly MemoryAnalyticsService Analytics = new();

        public Fixture(JsonObject? saved = null)
        {
            GamePlatform.Backend = Backend;
            CustomAnalyticsEvent.Service = Analytics;
            ServerPlayerPref.LoadLocal(saved ?? []);
        }

        public QuestSystem Quests => QuestSystem.Instance;

        public IEnumerable<int> Active => Quests.ActiveQuestList.Select(q => q.QuestIndex);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>A list of counted quests: (index, type) each, ids "q{index}", target 2; collected indexes marked as the
    /// server marks the quests it has paid.</summary>
    private static JsonObject List(IEnumerable<(int Index, eQuestType Type)> quests, params int[] collected) => new()
    {
        ["quests"] = new JsonArray(quests.Select(q => (JsonNode)new JsonObject
        {
            ["quest_index"] = q.Index, ["quest_id"] = "q" + q.Index, ["quest_type"] = q.Type.ToString(), ["target_qty_or_level"] = 2,
            ["max_player_level"] = 60, ["cash_reward"] = 100, ["gold_reward"] = 0, ["xp_reward"] = 10, ["skill_point_reward"] = 0,
            ["tracking_type"] = "OnAppearance", ["collected"] = collected.Contains(q.Index) ? 1 : 0,
        }).ToArray()),
    };

    /// <summary>Quests 1 to n, each of a type of its own.</summary>
    private static IEnumerable<(int, eQuestType)> Distinct(int n) =>
        Enumerable.Range(1, n).Select(i => (i, (eQuestType)(5 + (i - 1) % 10)));

    [Fact]
    public void Five_become_active_and_a_collection_activates_the_next_and_saves_the_active_ids_in_order()
    {
        using var f = new Fixture();
        f.Quests.LoadData(List(Distinct(8)));
        Assert.Equal([1, 2, 3, 4, 5], f.Active);
        Assert.Equal(5, f.Analytics.Events.Count(e => e.Name == "quest_available"));
        Assert.False(ServerPlayerPref.HasKey(QuestSystem.ActiveQuestsKey));
        f.Quests.CollectQuest(3);
        Assert.Equal([1, 2, 4, 5, 6], f.Active);
        Assert.Equal("q1,q2,q4,q5,q6", ServerPlayerPref.GetString(QuestSystem.ActiveQuestsKey, null));
    }

    [Fact]
    public void A_counted_quest_of_a_type_already_active_is_passed_over_for_good_and_a_gap_ends_activation()
    {
        using var f = new Fixture();
        f.Quests.LoadData(List([(1, eQuestType.BeOnline), (2, eQuestType.BeOnline), (3, eQuestType.TakeRevenge), (5, eQuestType.CompleteTasks)]));
        Assert.Equal([1, 3], f.Active);
        f.Quests.CollectQuest(1);
        // Quest 2 stays passed over; no quest 4, so quest 5 is never reached.
        Assert.Equal([3], f.Active);
    }

    [Fact]
    public void Reports_complete_a_counted_quest_once_and_a_collection_resets_the_types_counter()
    {
        using var f = new Fixture();
        f.Quests.LoadData(List(Distinct(3)));
        Assert.False(f.Quests.TrackAndCheckQuest(eQuestType.SpendSkillPoints, 1, true));
        Assert.True(f.Quests.TrackAndCheckQuest(eQuestType.SpendSkillPoints, 1, true));
        Assert.False(f.Quests.TrackAndCheckQuest(eQuestType.SpendSkillPoints, 1, true));
        Assert.Equal(1, f.Quests.AvailableForCollect);
        Assert.Equal(2, ServerPlayerPref.GetLong("SpendSkillPointsQuest", -1));
        f.Quests.CollectQuest(2);
        Assert.Equal(0, f.Quests.AvailableForCollect);
        Assert.Equal(0, ServerPlayerPref.GetLong("SpendSkillPointsQuest", -1));
    }

    [Fact]
    public void The_online_counter_is_saved_once_a_minute_and_when_it_completes_the_quest()
    {
        using var f = new Fixture();
        var list = List([(1, eQuestType.BeOnline)]);
        list["quests"]![0]!["target_qty_or_level"] = 150;
        f.Quests.LoadData(list);
        var saves = new List<long>();
        for (int second = 1; second <= 150; second++)
        {
            f.Quests.TrackAndCheckQuest(eQuestType.BeOnline, 1, true);
            long saved = ServerPlayerPref.GetLong("BeOnlineQuest", 0);
            if (saves.Count == 0 ? saved > 0 : saved != saves[^1])
                saves.Add(saved);
        }
        Assert.Equal([60, 120, 150], saves);
        Assert.True(f.Quests.ActiveQuestList[0].IsCompleted);
    }

    // The server marks what it has paid: a player who collected every active quest resumes after them, and one whose
    // saved active list still names a paid quest is not offered it again.
    [Theory]
    [InlineData("", new[] { 1, 2, 3, 4, 5 }, new[] { 6, 7, 8 })]
    [InlineData("q1,q2,q3", new[] { 1 }, new[] { 2, 3, 4, 5, 6 })]
    public void A_restart_never_offers_a_collected_quest_again(string savedActive, int[] collected, int[] expected)
    {
        using var f = new Fixture(new JsonObject { [QuestSystem.ActiveQuestsKey] = savedActive });
        f.Quests.LoadData(List(Distinct(8), collected));
        Assert.Equal(expected, f.Active);
    }
}
