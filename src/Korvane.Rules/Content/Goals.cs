using System.Globalization;
using System.Text.Json.Nodes;

namespace Korvane.Rules.Content;

/// <summary>An item-pack reward: the pack id of the item catalogue and the number of packs.</summary>
public sealed record RewardPack(string RewardPackId, int RewardQuantity);

/// <summary>The achievements the game reports to; the member name is the achievement's id in the table and in the
/// saved keys.</summary>
public enum eAchievementIDs
{
    none = 0,
    DeployUnits = 1,
    CompleteTasks = 2,
    AcquireCash = 3,
    CompleteBattle = 4,
    CompleteUpgrades = 5,
    AcquireIncomeProperties = 6,
    AcquireDefenses = 7,
    ReachAtPlayerLevel = 8,
    UnlockLeaders = 9,
    CompleteMissions = 10,
    CompleteAssignments = 11,
    CompleteSpOps = 12,
    CompleteMilitaryDrills = 13,
    ClaimDailyRewards = 14,
    DepositCash = 15,
}

/// <summary>One tier of an achievement: the value to reach and what collecting it pays.</summary>
public sealed record AchievementTier(long Target, int GoldReward, int XPReward);

/// <summary>One row of "achievements_config" of the document "achievements", as the game and the server read it.</summary>
public sealed record AchievementRow(eAchievementIDs Id, string Type, int UnlockPlayerLevel, IReadOnlyList<AchievementTier> Tiers)
{
    public const string ListName = "achievements_config";
    public const string OnInitialized = "OnInitialized";

    /// <summary>Whether the value is a level the player holds (it stops at each target and starts again from 0 after
    /// a collection), not a running total.</summary>
    public bool IsOnInitialized => Type == OnInitialized;

    /// <summary>The saved keys of an achievement's progress.</summary>
    public static string CurrentValueKey(eAchievementIDs id) => id + "CurrentValue";

    public static string TierAchievedKey(eAchievementIDs id) => id + "TierAchieved";

    /// <summary>The rows of the document that can be read, in order; a row naming no member, without tiers, or
    /// lacking a tier's number, is left out, and so is a second row of one id.</summary>
    public static List<AchievementRow> ReadAll(JsonObject? document)
    {
        var rows = new List<AchievementRow>();
        foreach (var row in (document?[ListName] as JsonArray ?? []).OfType<JsonObject>())
        {
            try
            {
                string name = JsonRead.RequiredString(row, "achievement_id");
                if (!Enum.TryParse(name, false, out eAchievementIDs id) || !Enum.IsDefined(id) || id == eAchievementIDs.none
                    || name != id.ToString() || rows.Any(r => r.Id == id))
                    continue;
                var tiers = JsonRead.RequiredArray(row, "tiers").OfType<JsonObject>()
                    .Select(t => new AchievementTier(JsonRead.RequiredLong(t, "achievement_target"), JsonRead.RequiredInt(t, "gold_reward"),
                        JsonRead.RequiredInt(t, "xp_reward")))
                    .ToList();
                if (tiers.Count == 0)
                    continue;
                rows.Add(new AchievementRow(id, JsonRead.OptionalString(row, "achievement_type", "") ?? "",
                    JsonRead.OptionalInt(row, "unlock_player_level", 1), tiers));
            }
            catch (Exception e) when (e is InvalidDataException or OverflowException or FormatException or InvalidOperationException)
            {
            }
        }
        return rows;
    }
}

/// <summary>One week of daily login rewards: a row of "daily_reward_config" of the document "inventory".</summary>
public sealed record DailyRewardRow(int RewardIndex, int PlayerLevelFrom, int PlayerLevelTo, int Cycle, IReadOnlyList<RewardPack> RewardList)
{
    public const string ListName = "daily_reward_config";
    public const int Days = 7;

    /// <summary>The rows in list order, each numbered by its 1-based position; a row that cannot be read is an
    /// <see cref="InvalidDataException"/> (the table is looked up by position, so none may be skipped).</summary>
    public static List<DailyRewardRow> ReadAll(JsonObject? document)
    {
        var rows = new List<DailyRewardRow>();
        foreach (var row in (document?[ListName] as JsonArray ?? []).OfType<JsonObject>())
        {
            var packs = new List<RewardPack>();
            for (int day = 1; day <= Days; day++)
                packs.Add(new RewardPack(JsonRead.RequiredString(row, $"day{day}_reward_pack_id"), JsonRead.RequiredInt(row, $"day{day}_reward_pack_quantity")));
            rows.Add(new DailyRewardRow(JsonRead.RequiredInt(row, "reward_index"), JsonRead.RequiredInt(row, "player_level_from"),
                JsonRead.RequiredInt(row, "player_level_to"), JsonRead.RequiredInt(row, "cycle"), packs));
        }
        return rows;
    }
}

/// <summary>
/// The daily login reward's rules, the same for the game and the server: which week's row a player gets (by level
/// band, the cycles of a band in turn, the last repeating) and how much a claim after a video gives.
/// </summary>
public static class DailyRewardRules
{
    /// <summary>The 1-based position of the week's row for a player of the level whose previous week had the row at
    /// <paramref name="previousRow"/> (0: none): cycle 1 of the band, or the cycle after the previous week's, the last
    /// one repeating; a level of no band gets the last row; an empty table gives 0.</summary>
    public static int ChooseRow(IReadOnlyList<DailyRewardRow> rows, int playerLevel, int previousRow)
    {
        var candidates = rows.Where(r => r.PlayerLevelFrom <= playerLevel && playerLevel <= r.PlayerLevelTo).ToList();
        if (candidates.Count == 0)
            return rows.Count;
        int cycle = candidates.FirstOrDefault(r => r.RewardIndex == previousRow)?.Cycle ?? 0;
        cycle = cycle == 0 ? 1 : cycle == candidates.Count ? cycle : cycle + 1;
        return (candidates.FirstOrDefault(r => r.Cycle == cycle) ?? candidates[0]).RewardIndex;
    }

    /// <summary>The row at a 1-based position, or none beyond the table.</summary>
    public static DailyRewardRow? Row(IReadOnlyList<DailyRewardRow> rows, int index) => index >= 1 && index <= rows.Count ? rows[index - 1] : null;

    /// <summary>The quantity of a claim after a rewarded video: half as much again, rounded up.</summary>
    public static int VideoQuantity(int quantity) => (int)Math.Ceiling(quantity * 1.5);
}

/// <summary>The kinds of daily goal; their names go to the server as they stand and name their text ids.</summary>
public enum eDailyGoalType
{
    RecruitCaptain = 0,
    ParticipatePvPBattle = 1,
    DeployUnits = 2,
    CompleteTasks = 3,
    CompleteMilitaryDrillOrSpOps = 4,
    CompleteDailyGoal = 5,
}

/// <summary>A player's calendar day as the game sends it ("yyyyMMdd" of the device's local date), and the server's
/// check that a day sent is today somewhere on earth.</summary>
public static class GoalDay
{
    public static string Text(DateTime localDate) => localDate.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateTime day) =>
        DateTime.TryParseExact(text, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    /// <summary>Whether the day is the local date of some time zone at <paramref name="utcNow"/> (UTC-12 to UTC+14).</summary>
    public static bool IsCurrent(string? text, DateTime utcNow) =>
        TryParse(text, out var day) && day >= utcNow.AddHours(-12).Date && day <= utcNow.AddHours(14).Date;
}
