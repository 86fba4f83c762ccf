using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.Platform;
using Korvane.Game.campaign;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.store;
using Korvane.Rules.Battle;

namespace Korvane.Game.battle;

/// <summary>The settlement's tuning, read once per battle screen from the general tuning table.</summary>
public static class SettlementTuningTable
{
    public static SettlementTuning Read()
    {
        var t = GameConfigDataManager.Instance;
        return SettlementTuning.Read(t.GetFloat);
    }

    /// <summary>The trophy factor of a battle against this opponent.</summary>
    public static float TrophyKFactor(bool isBot) =>
        GameConfigDataManager.Instance.GetFloat(isBot ? "trophy_k_factor_for_bot" : "trophy_k_factor");
}

/// <summary>What one settled battle decided, kept from the first stage to the second.</summary>
public sealed class BattleSettlementResult
{
    public string WinnerId = "";
    public string ResultWord = "LOST";
    public string ResultTextId = "you_lose_txt";
    public bool Won;
    public long CashLooted;
    public long WinCashReward;
    public long TotalCashReward;
    public int ResourceReward;
    public long CashBonus;
    public int XPReward;
    public int XPBonus;
    public long AttackerPowerLost;
    public long DefenderPowerLost;
    public int AttackerTrophies;
    public int DefenderTrophies;
    /// <summary>The opponent's phase after this attack's advance (0 for a single attack).</summary>
    public int AdvancedPhase;
    public int PhaseBefore;
    public long OpponentPowerBefore;
    public string ExtraData = "";
    public bool LeveledUp;
    /// <summary>Set when the second stage has run, so a battle pays its late rewards once.</summary>
    public bool LateRewardsPaid;
    /// <summary>The server's booking of the battle ("battle" of the phase report's reply), once adopted.</summary>
    public JsonObject? ServerBooked;
    /// <summary>Set once the server answered the phase report, with its booking or with a refusal (which booked
    /// nothing): from then on the outcome is the server's.</summary>
    public bool ServerAnswered;

    /// <summary>The outcome's words and the rules' numbers.</summary>
    public void Take(in SettlementNumbers n)
    {
        ResultTextId = Won ? "you_win_txt" : "you_lose_txt";
        ResultWord = Won ? "WON" : "LOST";
        CashLooted = n.CashLooted;
        WinCashReward = n.WinCashReward;
        TotalCashReward = n.TotalCashReward;
        CashBonus = n.CashBonus;
        XPReward = n.XPReward;
        XPBonus = n.XPBonus;
        AttackerTrophies = n.AttackerTrophies;
        DefenderTrophies = n.DefenderTrophies;
    }
}

/// <summary>
/// The battle settlement: the numbers (outcome, loot against capacity, XP with its level offset, phase bonuses,
/// the XP booster, trophies by the rating rule, the phase report's extra data) and the two stages that apply
/// them to both sides. The first stage runs once per battle, in the frame after the simulation; the second after
/// the replay.
/// </summary>
public static class BattleSettlement
{
    /// <summary>The phase report's extra data: a JSON object with its members in order and no spaces.</summary>
    public static string ExtraData(BattleSettlementResult r)
    {
        var sb = new StringBuilder("{");
        void Member(string name, long value, bool first = false)
        {
            if (!first)
                sb.Append(',');
            sb.Append('"').Append(name).Append("\":").Append(value.ToString(CultureInfo.InvariantCulture));
        }
        Member("attackerTrophies", r.AttackerTrophies, true);
        Member("defenderTrophies", r.DefenderTrophies);
        Member("cashLooted", r.CashLooted);
        Member("cashReward", r.WinCashReward);
        Member("xpGained", r.XPReward);
        Member("cashBonus", r.CashBonus);
        Member("xpBonus", r.XPBonus);
        Member("attackerPowerLost", r.AttackerPowerLost);
        Member("defenderPowerLost", r.DefenderPowerLost);
        return sb.Append('}').ToString();
    }

    // ---------------------------------------------------------------- first stage

    /// <summary>Decides the battle and applies it to both sides: losses with hospital overflow, loot, trophies,
    /// the phase report, the counters and the analytics event. Runs once per battle.</summary>
    public static BattleSettlementResult SettleFirstStage(MyProfile me, OpponentProfile opponent, BattleLogicV2 battle,
        SettlementTuning tuning, float trophyK)
    {
        var r = new BattleSettlementResult();
        var levels = PlayerLevelManager.Instance;
        var myLevel = levels.PlayerLevelDataList.TryGetValue(levels.CurrentPlayerLevel, out var row) ? row : null;
        var stats = me.StatsObj;
        bool bot = opponent.IsBot;
        var myUnits = me.UnitMgrObj;
        var theirUnits = opponent.UnitMgrObj;

        // 1-6. Outcome, loot, XP with its offset, phase bonus, booster and trophies: the rules' numbers.
        r.Won = battle.AttackerWon;
        long capacity = r.Won ? myUnits?.GetTotalLootCapacity() ?? 0 : 0;
        long winReward = bot || !levels.PlayerLevelDataList.ContainsKey(opponent.PlayerLevel) ? 0 : levels.GetPvPWinCashReward(opponent.PlayerLevel);
        float? boost = me.BoostersMgrObj?.BoosterList.TryGetValue(eBoosterType.IncreaseXP, out var booster) == true && booster.IsActive
            ? booster.InfluencingFactor : null;
        var numbers = Settlement.Decide(new SettlementInput(r.Won, bot, capacity, opponent.CurrencyBalance.BalanceCash, winReward,
            myLevel?.PvPWinXPReward ?? 0, myLevel?.PvPLoseXPReward ?? 0, opponent.PlayerLevel - levels.CurrentPlayerLevel,
            opponent.CurrentPhase, boost, me.Trophies, opponent.Trophies, trophyK), tuning);
        r.Take(numbers);
        r.WinnerId = r.Won ? me.PlayerId ?? "" : opponent.PlayerId ?? "";
        r.PhaseBefore = opponent.CurrentPhase;
        if (r.Won)
            r.ResourceReward = opponent.RewardVal;
        if (!bot && stats != null)
        {
            if (r.Won)
                stats.PvPBattleWon += 1;
            else
                stats.PvPBattleLost += 1;
        }

        // 7. Phase advance.
        if (opponent.CurrentPhase != 0)
            opponent.CurrentPhase += 1;
        opponent.LastAttackTimeTick = MyProfile.Clock.UtcNow.Ticks;
        r.AdvancedPhase = opponent.CurrentPhase;

        // 8. Hospital overflow and both sides' unit lists.
        HospitalOverflow(me);
        string attackerUnits = myUnits?.GetJSON() ?? "{\"units\":[]}";
        if (!bot)
            HospitalOverflow(opponent);
        string defenderUnits = theirUnits?.GetJSON() ?? "{\"units\":[]}";

        // 9. The phase report goes first: the server fights the battle itself from the same inputs and books both
        // sides from its own result, which the reply brings back (see AdoptServerResult).
        r.ExtraData = ExtraData(r);
        PvPSystem.UpdatePvPBattlePhase(opponent.PlayerId ?? "", r.AdvancedPhase, opponent.MaxAttackPhase, r.WinnerId,
            attackerUnits, defenderUnits, r.ExtraData, booked => AdoptServerResult(r, booked, opponent));
        if (opponent.MaxAttackPhase < r.AdvancedPhase)
            PvPOpponentsManager.Instance.OpponentProfileList?.Remove(opponent.PlayerId ?? "");

        // 10-11. Losses and power as the server booked them: shown here at once, not reported again.
        me.CalculateTotalPower();
        long before = me.Power;
        myUnits?.UpdateUnits(report: false);
        me.UpdateTotalPower();
        r.AttackerPowerLost = before - me.Power;
        PlayerValues.Population.Raise();
        r.OpponentPowerBefore = opponent.Power;
        if (bot)
        {
            if (stats != null)
                stats.STORMOutpostAttacks += 1;
            r.DefenderPowerLost = 0;
        }
        else
        {
            theirUnits?.UpdateUnits(report: false);
            long theirBefore = opponent.Power;
            opponent.CalculateTotalPower();
            r.DefenderPowerLost = theirBefore - opponent.Power;
        }

        // 12. Cash, booked by the server with the battle.
        if (r.TotalCashReward > 0)
        {
            if (!bot)
                opponent.CurrencyBalance.UpdateCash(Math.Max(0, opponent.CurrencyBalance.BalanceCash - r.CashLooted));
            me.CurrencyBalance.UpdateCash(me.CurrencyBalance.BalanceCash + r.TotalCashReward + r.CashBonus);
        }

        // 13. Trophies.
        me.Trophies += r.AttackerTrophies;
        opponent.Trophies += r.DefenderTrophies;
        me.RefreshTrophyBand();
        opponent.RefreshTrophyBand();

        // 16. Statistics.
        if (stats != null)
        {
            stats.UnitKilled += theirUnits?.GetTotalKilledUnits() ?? 0;
            stats.UnitLost += myUnits?.GetTotalKilledUnits() ?? 0;
        }

        // 17. Analytics.
        LogAttack(r, opponent, myLevel?.PvPBattleAmmoRequired ?? 0, me.PlayerId);

        // 18. Tutorial.
        if (!FTUEConfigManager.Instance.IsFTUECompleted)
            FTUEConfigManager.Instance.SaveFTUESkipPrimaryStep(4);
        return r;
    }

    /// <summary>The server's booking of the battle: when its numbers differ from the client's (a client whose view of
    /// a roster or bonus was not the server's), the result takes the server's, and the reply's "profileUpdate" has
    /// already brought the balances, trophies and units. Null is a refused report: no battle booked, a loss that pays
    /// nothing.</summary>
    public static void AdoptServerResult(BattleSettlementResult r, JsonObject? booked, Profile? opponent = null)
    {
        r.ServerAnswered = true;
        if (booked == null)
        {
            // Refused: the server booked no battle, so nothing was won and nothing is paid.
            r.Won = false;
            r.WinnerId = opponent?.PlayerId ?? "";
            r.Take(default);
            r.ResourceReward = 0;
            r.AttackerPowerLost = r.DefenderPowerLost = 0;
            return;
        }
        bool won = booked["winnerId"]?.GetValue<string>() is { } winner && winner != "" && winner == (MyProfile.Instance.PlayerId ?? "");
        long N(string key) => booked[key] is JsonValue v && v.TryGetValue(out long n) ? n : 0;
        r.Won = won;
        r.WinnerId = booked["winnerId"]?.GetValue<string>() ?? r.WinnerId;
        r.Take(new SettlementNumbers(N("cashLooted"), N("cashReward"), N("cashBonus"), (int)N("xpGained"), (int)N("xpBonus"),
            (int)N("attackerTrophies"), (int)N("defenderTrophies")));
        if (!won)
            r.ResourceReward = 0;
        r.AttackerPowerLost = N("attackerPowerLost");
        r.DefenderPowerLost = N("defenderPowerLost");
        r.ServerBooked = booked;
        TakeServerUnits(MyProfile.Instance, booked["attackerUnits"] as JsonArray);
        TakeServerUnits(opponent, booked["defenderUnits"] as JsonArray);
        // The server's balances already hold the battle's XP and resource: taken now if the late rewards were paid,
        // else by them once they add theirs.
        if (r.LateRewardsPaid && booked["balances"] is JsonObject balances)
            Korvane.Game.backend.requests.ServerRefusals.AdoptBalances(balances);
    }

    /// <summary>One side's kinds as the server's battle left them (the kinds its booking lists; without a list the
    /// game's own stand).</summary>
    private static void TakeServerUnits(Profile? side, JsonArray? rows)
    {
        if (side?.UnitMgrObj is not { } units || rows == null)
            return;
        foreach (var unit in units.UnitList)
            unit.ResetBattleAttributes();
        foreach (var row in rows.OfType<JsonObject>())
        {
            if (row["unitId"] is JsonValue id && id.TryGetValue(out string? unitId) && units.AllUnitList.TryGetValue(unitId, out var unit))
                unit.TakeServerResult(row);
        }
    }

    /// <summary>The injured population beyond the hospital's capacity dies.</summary>
    public static void HospitalOverflow(Profile profile)
    {
        var units = profile.UnitMgrObj;
        if (units == null)
            return;
        long load = units.GetTotalInjuredUnitsSize() + units.GetTotalCurrentInjuredUnitsSize();
        long capacity = profile.PropertiesMgrObj?.HospitalObj?.Capacity ?? 0;
        if (capacity < load)
            units.ProcessUnitDie(load - capacity);
    }

    private static void LogAttack(BattleSettlementResult r, OpponentProfile opponent, int ammoRequired, string? myId)
    {
        var p = new JsonObject
        {
            ["opponent_id"] = opponent.PlayerId ?? "",
            ["opponent_type"] = opponent.IsBot ? "bot" : "player",
            ["opponent_power"] = r.OpponentPowerBefore,
        };
        if (r.PhaseBefore != 0)
        {
            p["attack_type"] = "attack";
            p["phase"] = r.AdvancedPhase;
        }
        else
            p["attack_type"] = "revenge";
        p["xp_reward"] = r.XPReward;
        p["cash_looted"] = r.CashLooted;
        p["xp_bonus_reward"] = r.XPBonus;
        p["cash_bonus"] = r.CashBonus;
        p["cash_reward"] = r.WinCashReward;
        // Only what the second stage pays: a bot's resource reward when the battle won no cash.
        long paid = PaidResource(r);
        if (paid > 0)
        {
            string? key = opponent.RewardType switch
            {
                "supply" => "supplies_earned",
                "ammo" => "ammo_earned",
                "gold" => "gold_earned",
                _ => null,
            };
            if (key != null)
                p[key] = paid;
        }
        p["result"] = r.WinnerId == myId ? "victory" : "defeat";
        p["ammo_required"] = ammoRequired;
        CustomAnalyticsEvent.LogEvent("pvp_attack", p, true);
    }

    /// <summary>The resource reward the second stage pays: only when the battle brought no cash.</summary>
    public static int PaidResource(BattleSettlementResult r) => r.TotalCashReward > 0 ? 0 : Math.Max(0, r.ResourceReward);

    // ---------------------------------------------------------------- second stage

    /// <summary>The late rewards: the resource reward, XP with the level-up, the revenge and the strike reports.
    /// Runs at most once per battle.</summary>
    public static void PayLateRewards(BattleSettlementResult r, OpponentProfile opponent)
    {
        if (r.LateRewardsPaid)
            return;
        r.LateRewardsPaid = true;
        int resource = PaidResource(r);
        if (resource > 0)
        {
            switch (opponent.RewardType)
            {
                case "supply":
                    EnergyPanelManager.Instance?.AddSupply(resource);
                    break;
                case "ammo":
                    EnergyPanelManager.Instance?.AddAmmo(resource);
                    break;
                case "gold":
                    MyProfile.Instance.CurrencyBalance.AddGold(resource, CashSource.Battle);
                    break;
            }
        }
        r.LeveledUp = PlayerLevelManager.Instance.AddXP(r.XPReward + r.XPBonus);
        if (r.ServerBooked?["balances"] is JsonObject booked)
            Korvane.Game.backend.requests.ServerRefusals.AdoptBalances(booked);
        if (!string.IsNullOrEmpty(opponent.BattleLogID))
        {
            var entry = BattleLogManager.Instance.BattleLogList.FirstOrDefault(e => e.ID == opponent.BattleLogID);
            if (entry != null)
                entry.IsRevengeDone = true;
            PvPSystem.UpdateBattleLog(opponent.BattleLogID);
        }
        if (!string.IsNullOrEmpty(opponent.StrikeID))
            PvPSystem.StrikeExecuted(opponent.StrikeID, r.ResultWord);
        TutorialHooks.AdvanceUnsaved(frame.ui.BaseUI.m_menuManager);
        // The XP and the tutorial step sit in the saved-values batch: send it now, so a reload keeps them.
        Korvane.Game.backend.storage.ServerPlayerPref.SyncPlayerJSONData();
    }
}
