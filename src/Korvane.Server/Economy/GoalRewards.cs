using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Server.Scripts;
using Korvane.Server.Scripts.Store;

namespace Korvane.Server.Economy;

/// <summary>
/// The rewards of the goals, each paid once per source and only when the server finds it due by its own view of the
/// player: a quest ("quest:ID": complete, <see cref="QuestList"/>), an achievement's tier ("achievement:ID:N": the next
/// tier of that achievement, its target reached), a day's goal ("dailyGoal:yyyyMMdd:TYPE": complete in the day's
/// record), a login day ("dailyReward:yyyyMMdd": today, after the last claimed day). "ClaimReward" pays each part the
/// server keeps (cash and gold as credits the game's own reports then cover, skill points, a pack); a cash or gold
/// report naming such a source without that claim pays its currency by the same check. Each part of a source is
/// booked in the ledger's "paid" once.
/// </summary>
public static class GoalRewards
{
    public const string NotDue = "REWARD_NOT_DUE";

    public const string QuestSource = "quest", AchievementSource = "achievement", DailyGoalSource = "dailyGoal", DailyRewardSource = "dailyReward";

    /// <summary>The record of the login rewards claimed: {"listIndex", "collectedDay", "lastDay"}.</summary>
    public const string DailyRewardKind = "dailyReward";

    /// <summary>A due reward and what paying it books beside the payment.</summary>
    private sealed record Due(long Cash, long Gold, int SkillPoints, RewardPack? Pack, Action<ScriptContext, JsonObject> Book)
    {
        /// <summary>The XP the reward pays before any booster (quests and achievements).</summary>
        public int XP { get; init; }
    }

    /// <summary>Whether a source name is one of the goals'.</summary>
    public static bool IsGoalSource(string name) => name is QuestSource or AchievementSource or DailyGoalSource or DailyRewardSource;

    /// <summary>Pays every part of the source's reward not paid yet and answers what it paid; refused when nothing is
    /// due.</summary>
    public static JsonObject Claim(ScriptContext context, string source, bool video)
    {
        GoalCounters.Online(context);
        var (name, argument) = Sources.Parse(source);
        var due = Find(context, name, argument, video, NotDue);
        var ledger = Balances.Ledger(context);
        var paid = Paid(ledger);
        var answer = new JsonObject { ["source"] = source };
        bool Take(string part, long amount)
        {
            string key = Key(name, part, argument);
            if (amount <= 0 || paid.ContainsKey(key))
                return false;
            paid[key] = true;
            answer[part] = amount;
            return true;
        }
        bool cash = Take(Balances.Name(Resource.Cash), due.Cash);
        bool gold = Take(Balances.Name(Resource.Gold), due.Gold);
        bool points = Take(Balances.Name(Resource.SkillPoints), due.SkillPoints);
        bool pack = due.Pack != null && Take("pack", due.Pack.RewardQuantity);
        bool xp = Take(Balances.Name(Resource.XP), due.XP);
        if (!(cash || gold || points || pack || xp))
            throw Balances.Refuse(context, NotDue, "a reward already paid", "server_refused_unverified_msg", store => Held(context, store));
        due.Book(context, ledger);
        Balances.SaveLedger(context, ledger);
        if (cash)
            Balances.Credit(context, Resource.Cash, due.Cash, source, clientReports: true);
        if (gold)
            Balances.Credit(context, Resource.Gold, due.Gold, source, clientReports: true);
        if (points)
            Balances.Credit(context, Resource.SkillPoints, due.SkillPoints, source, clientReports: false);
        if (pack)
        {
            OwnedPacks.Add(context, due.Pack!.RewardPackId, due.Pack.RewardQuantity);
            answer["packId"] = due.Pack.RewardPackId;
        }
        if (xp)
            PayXP(context, due.XP, source);
        return answer;
    }

    /// <summary>A cash or gold increase a goal source names that no claim covered: the same check, that currency
    /// at most the reward's, once.</summary>
    public static void ClaimCurrency(ScriptContext context, string name, string? argument, Resource currency, long amount, string refusalCode)
    {
        GoalCounters.Online(context);
        var due = Find(context, name, argument, false, refusalCode);
        long reward = currency == Resource.Gold ? due.Gold : due.Cash;
        if (amount > reward)
            throw Balances.Refuse(context, refusalCode, $"a reward of {amount} beyond the source's {reward}", "server_refused_unverified_msg");
        var ledger = Balances.Ledger(context);
        var paid = Paid(ledger);
        string key = Key(name, Balances.Name(currency), argument);
        if (paid.ContainsKey(key))
            throw Balances.Refuse(context, refusalCode, "a reward already paid", "server_refused_unverified_msg");
        paid[key] = true;
        // The reward's XP goes with the first part paid, as with a claim.
        string xpKey = Key(name, Balances.Name(Resource.XP), argument);
        bool xp = due.XP > 0 && paid.TryAdd(xpKey, true);
        due.Book(context, ledger);
        Balances.SaveLedger(context, ledger);
        if (xp)
            PayXP(context, due.XP, name + ":" + argument);
    }

    /// <summary>The one place a goal's XP is paid on the server (the game shows it raised by a running XP booster
    /// and levels up by its own rule, then saves its XP and level).</summary>
    private static void PayXP(ScriptContext context, int xp, string source) =>
        Balances.Credit(context, Resource.XP, xp, source, clientReports: false);

    private static string Key(string name, string part, string? argument) => name + ":" + part + ":" + argument;

    private static JsonObject Paid(JsonObject ledger)
    {
        if (ledger["paid"] is not JsonObject paid)
            ledger["paid"] = paid = [];
        return paid;
    }

    private static Due Find(ScriptContext context, string name, string? argument, bool video, string refusalCode)
    {
        Due? due = name switch
        {
            QuestSource => Quest(context, argument),
            AchievementSource => Achievement(context, argument),
            DailyGoalSource => DailyGoal(context, argument),
            DailyRewardSource => DailyReward(context, argument, video),
            _ => null,
        };
        return due ?? throw Balances.Refuse(context, refusalCode, $"no reward due from {name}:{argument}", "server_refused_unverified_msg",
            store => Held(context, store));
    }

    private static Due? Quest(ScriptContext context, string? id)
    {
        if (id == null || context.Server.Quests.Find(id) is not { } quest || !QuestList.IsComplete(context, quest))
            return null;
        return new Due(quest.CashReward, quest.GoldReward, quest.SkillPointReward, null, (_, ledger) =>
        {
            if (ledger["questsCollected"] is not JsonObject collected)
                ledger["questsCollected"] = collected = [];
            collected[quest.Id] = true;
            if (quest.Tracking == eQuestTrackingType.OnAppearance)
                GoalCounters.ResetQuest(ledger, quest.Type);
        }) { XP = quest.XPReward };
    }

    private static Due? Achievement(ScriptContext context, string? argument)
    {
        int colon = argument?.LastIndexOf(':') ?? -1;
        if (colon <= 0 || !Enum.TryParse(argument![..colon], false, out eAchievementIDs id)
            || !int.TryParse(argument[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int tier)
            || GoalContent.For(context.Server.ContentFolder).Achievement(id) is not { } row || tier < 1 || tier > row.Tiers.Count)
            return null;
        var ledger = Balances.Ledger(context);
        long collected = ledger["achievementTiers"] is JsonObject tiers ? Balances.Long(tiers, id.ToString()) : 0;
        var due = row.Tiers[tier - 1];
        if (tier != collected + 1 || AchievementValue(context, ledger, id) < due.Target)
            return null;
        return new Due(0, due.GoldReward, 0, null, (_, l) =>
        {
            if (l["achievementTiers"] is not JsonObject t)
                l["achievementTiers"] = t = [];
            t[id.ToString()] = tier;
        }) { XP = due.XPReward };
    }

    /// <summary>An achievement's value as the server holds the player where it can tell (level-ups, income properties,
    /// defenses, captains, battles, units bought, drills, deposits, login rewards, assignments), else the player's
    /// saved value.</summary>
    private static long AchievementValue(ScriptContext context, JsonObject ledger, eAchievementIDs id)
    {
        var profile = context.Store.GetProfile(context.PlayerId);
        var content = context.Server.Content;
        switch (id)
        {
            case eAchievementIDs.ReachAtPlayerLevel:
                return Balances.Level(context) - 1;
            case eAchievementIDs.AcquireIncomeProperties:
                return Sources.BaseRows(profile, "incomePropeties").Sum(r => Math.Max(0, ScriptInput.Long(r["ownedQty"])));
            case eAchievementIDs.AcquireDefenses:
                return (profile["units"] as JsonArray ?? []).OfType<JsonObject>()
                    .Where(u => ScriptInput.String(u["unitId"]) is { } unit && content.Unit(unit)?.IsDefense == true)
                    .Sum(u => Math.Max(0, ScriptInput.Long(u["ownedQty"])));
            case eAchievementIDs.UnlockLeaders:
                return (profile["captains"] as JsonArray ?? []).OfType<JsonObject>()
                    .Count(c => c["isOwn"]?.GetValueKind() == System.Text.Json.JsonValueKind.True);
            case eAchievementIDs.CompleteBattle:
                return GoalCounters.Count(ledger, GoalCounters.BattlesKey);
            case eAchievementIDs.DeployUnits:
            case eAchievementIDs.CompleteMilitaryDrills:
            case eAchievementIDs.DepositCash:
            case eAchievementIDs.ClaimDailyRewards:
            case eAchievementIDs.CompleteAssignments:
                return GoalCounters.Count(ledger, id.ToString());
            default:
                return Balances.SavedNumber(context.Store.GetScriptData(context.PlayerId), AchievementRow.CurrentValueKey(id), 0);
        }
    }

    private static Due? DailyGoal(ScriptContext context, string? argument)
    {
        int colon = argument?.IndexOf(':') ?? -1;
        if (colon <= 0 || !Enum.TryParse(argument![(colon + 1)..], false, out eDailyGoalType type) || !Enum.IsDefined(type)
            || DailyGoals.Complete(context, argument[..colon], type) is not { } goal)
            return null;
        var info = goal["info"] as JsonObject ?? [];
        string? packId = ScriptInput.String(info["pack_id"]);
        var pack = string.IsNullOrEmpty(packId) ? null : new RewardPack(packId, (int)ScriptInput.Long(info["pack_qty"]));
        return new Due(ScriptInput.Long(info["cash_reward"]), ScriptInput.Long(info["gold_qty"]), 0, pack, (c, _) =>
            DailyGoals.Report(c, type, DailyGoals.Target(goal), collected: true));
    }

    private static Due? DailyReward(ScriptContext context, string? day, bool video)
    {
        if (!GoalDay.IsCurrent(day, context.UtcNow))
            return null;
        var record = context.Store.GetRecord(DailyRewardKind, context.PlayerId);
        string last = ScriptInput.String(record["lastDay"]) ?? "";
        if (string.CompareOrdinal(day, last) <= 0)
            return null;
        var rows = GoalContent.For(context.Server.ContentFolder).DailyRewards;
        int index = (int)ScriptInput.Long(record["listIndex"]);
        int claimed = (int)ScriptInput.Long(record["collectedDay"]);
        int previous = index;
        // A finished week (or a row the table no longer has) starts the next week's row.
        if (claimed >= DailyRewardRow.Days || DailyRewardRules.Row(rows, index) == null)
        {
            index = 0;
            claimed = 0;
        }
        if (index == 0)
            index = DailyRewardRules.ChooseRow(rows, Balances.Level(context), previous);
        if (DailyRewardRules.Row(rows, index) is not { } row)
            return null;
        var pack = row.RewardList[claimed];
        int quantity = video ? DailyRewardRules.VideoQuantity(pack.RewardQuantity) : pack.RewardQuantity;
        return new Due(0, 0, 0, pack with { RewardQuantity = quantity }, (c, ledger) =>
        {
            c.Store.SetRecord(DailyRewardKind, c.PlayerId, new JsonObject { ["listIndex"] = index, ["collectedDay"] = claimed + 1, ["lastDay"] = day });
            GoalCounters.Add(ledger, nameof(eAchievementIDs.ClaimDailyRewards), 1);
        });
    }

    /// <summary>What a refused claim hands the game: its skill points and owned pack counts as the server holds them.</summary>
    private static JsonObject Held(ScriptContext context, Storage.ServerStore store)
    {
        var data = store.GetScriptData(context.PlayerId);
        var packs = new JsonObject();
        foreach (var pack in StoreContent.For(context.Server.ContentFolder).Packs)
            packs[pack.PackId] = OwnedPacks.Count(data, pack.PackId);
        return new JsonObject
        {
            ["reward"] = new JsonObject { ["skillPoints"] = Balances.Get(store, context.PlayerId, Resource.SkillPoints), ["packs"] = packs },
        };
    }
}
