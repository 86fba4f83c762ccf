using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.Platform;
using Korvane.Game.campaign;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.store;

namespace Korvane.Game.battle;

/// <summary>The settlement's tuning, read once per battle screen from the general tuning table.</summary>
public sealed class SettlementTuning
{
    public float[] CashBonusPercs = [0, 0, 0];
    public float[] XPBonusPercs = [0, 0, 0];
    public float BotBattleXPGainPercentage;
    public float OffsetMultiplier;
    public float MinOffsetMultiplier;
    public float MaxOffsetMultiplier;

    public static SettlementTuning Read()
    {
        var t = GameConfigDataManager.Instance;
        return new SettlementTuning
        {
            CashBonusPercs = [t.GetFloat("pvp_battle_1_reward_bonus"), t.GetFloat("pvp_battle_2_reward_bonus"), t.GetFloat("pvp_battle_3_reward_bonus")],
            XPBonusPercs = [t.GetFloat("pvp_battle_1_xp_bonus"), t.GetFloat("pvp_battle_2_xp_bonus"), t.GetFloat("pvp_battle_3_xp_bonus")],
            BotBattleXPGainPercentage = t.GetFloat("pvp_bot_battle_xp_gain_perc"),
            OffsetMultiplier = t.GetFloat("pvp_xp_offset_multiplier"),
            MinOffsetMultiplier = t.GetFloat("pvp_xp_min_offset_multiplier"),
            MaxOffsetMultiplier = t.GetFloat("pvp_xp_max_offset_multiplier"),
        };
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
}

/// <summary>
/// The battle settlement: the numbers (outcome, loot against capacity, XP with its level offset, phase bonuses,
/// the XP booster, trophies by the rating rule, the phase report's extra data) and the two stages that apply
/// them to both sides. The first stage runs once per battle, in the frame after the simulation; the second after
/// the replay.
/// </summary>
public static class BattleSettlement
{
    // ---------------------------------------------------------------- the numbers

    /// <summary>Equal remaining healths are a win.</summary>
    public static bool IsWin(float playerHealth, float opponentHealth) => !(playerHealth < opponentHealth);

    /// <summary>Loot against capacity: the opponent gives at most its cash and the win reward fills the rest of
    /// the capacity.</summary>
    public static (long Looted, long WinReward) Loot(long capacity, long cash, long winReward)
    {
        if (cash < capacity)
            return (Math.Max(0, cash), Math.Min(winReward, capacity - Math.Max(0, cash)));
        return (Math.Max(0, capacity), winReward);
    }

    /// <summary>The share of a level's PvP XP paid for a battle against a bot, to the nearest whole number.</summary>
    public static int BotXP(int xp, float percent) => (int)MathF.Round(percent * xp / 100f, MidpointRounding.ToEven);

    /// <summary>The level offset multiplier, bounded.</summary>
    public static float OffsetMultiplier(float multiplier, float min, float max, int levelDifference)
    {
        float m = multiplier * levelDifference;
        if (m > max)
            m = max;
        else if (m < min)
            m = min;
        return m;
    }

    /// <summary>XP raised by the offset multiplier, rounded up.</summary>
    public static int ApplyOffset(int xp, float m) => (int)MathF.Ceiling(m * xp + xp);

    /// <summary>The bonus percent of a phase; phases above the configured three take the third's. 0 for phase 0.</summary>
    public static float PhasePercent(IReadOnlyList<float> percents, int phase)
    {
        if (phase < 1 || percents.Count == 0)
            return 0;
        return percents[Math.Min(phase, percents.Count) - 1];
    }

    /// <summary>The whole part of percent x amount, divided by 100 with the remainder dropped.</summary>
    public static long PhaseBonus(float percent, long amount) => (long)(percent * amount) / 100;

    /// <summary>A value raised by a booster's percent, to the nearest whole number.</summary>
    public static int Boost(int value, float percent) => (int)MathF.Round((percent / 100f + 1f) * value, MidpointRounding.ToEven);

    /// <summary>The rating rule: each side's trophy change for the given scores.</summary>
    public static (int Attacker, int Defender) TrophyChange(int playerTrophies, int opponentTrophies, float k, bool attackerWon)
    {
        float b = MathF.Pow(10f, playerTrophies / 400f);
        float a = MathF.Pow(10f, opponentTrophies / 400f);
        float attackerScore = attackerWon ? 1 : 0;
        float defenderScore = attackerWon ? 0 : 1;
        float attacker = k * (attackerScore - b / (b + a));
        float defender = (defenderScore - a / (b + a)) * k;
        return ((int)MathF.Round(attacker, MidpointRounding.ToEven), (int)MathF.Round(defender, MidpointRounding.ToEven));
    }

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

        // 1-3. Outcome and rewards.
        r.Won = IsWin(battle.PlayerCurrentHealth, battle.OpponentCurrentHealth);
        if (!r.Won)
        {
            r.ResultTextId = "you_lose_txt";
            r.ResultWord = "LOST";
            r.WinnerId = opponent.PlayerId ?? "";
            int xp = myLevel?.PvPLoseXPReward ?? 0;
            r.XPReward = bot ? BotXP(xp, tuning.BotBattleXPGainPercentage) : xp;
            if (!bot && stats != null)
                stats.PvPBattleLost += 1;
        }
        else
        {
            r.ResultTextId = "you_win_txt";
            r.ResultWord = "WON";
            r.WinnerId = me.PlayerId ?? "";
            long capacity = myUnits?.GetTotalLootCapacity() ?? 0;
            long winReward = bot || !levels.PlayerLevelDataList.ContainsKey(opponent.PlayerLevel) ? 0 : levels.GetPvPWinCashReward(opponent.PlayerLevel);
            (r.CashLooted, r.WinCashReward) = Loot(capacity, opponent.CurrencyBalance.BalanceCash, winReward);
            int xp = myLevel?.PvPWinXPReward ?? 0;
            r.XPReward = bot ? BotXP(xp, tuning.BotBattleXPGainPercentage) : xp;
            if (!bot && stats != null)
                stats.PvPBattleWon += 1;
            r.ResourceReward = opponent.RewardVal;
        }
        r.TotalCashReward = r.CashLooted + r.WinCashReward;

        // 4. Level offset.
        float m = OffsetMultiplier(tuning.OffsetMultiplier, tuning.MinOffsetMultiplier, tuning.MaxOffsetMultiplier,
            opponent.PlayerLevel - levels.CurrentPlayerLevel);
        r.XPReward = ApplyOffset(r.XPReward, m);

        // 5. Phase bonus.
        int phase = opponent.CurrentPhase;
        r.PhaseBefore = phase;
        if (phase >= 1)
        {
            r.CashBonus = PhaseBonus(PhasePercent(tuning.CashBonusPercs, phase), r.TotalCashReward);
            r.XPBonus = (int)PhaseBonus(PhasePercent(tuning.XPBonusPercs, phase), r.XPReward);
        }

        // 6. XP booster.
        if (me.BoostersMgrObj?.BoosterList.TryGetValue(eBoosterType.IncreaseXP, out var booster) == true && booster.IsActive)
        {
            r.XPReward = Boost(r.XPReward, booster.InfluencingFactor);
            r.XPBonus = Boost(r.XPBonus, booster.InfluencingFactor);
        }

        // 7. Phase advance.
        if (opponent.CurrentPhase != 0)
            opponent.CurrentPhase += 1;
        opponent.LastAttackTimeTick = MyProfile.Clock.UtcNow.Ticks;
        r.AdvancedPhase = opponent.CurrentPhase;

        // 8-10. The player's overflow, unit list, losses and power.
        HospitalOverflow(me);
        string attackerUnits = myUnits?.GetJSON() ?? "{\"units\":[]}";
        me.UpdateTotalPower();
        long before = me.Power;
        myUnits?.UpdateUnits();
        me.CalculateTotalPower();
        r.AttackerPowerLost = before - me.Power;
        PlayerValues.Population.Raise();

        // 11. The opponent.
        r.OpponentPowerBefore = opponent.Power;
        string defenderUnits;
        if (bot)
        {
            defenderUnits = theirUnits?.GetJSON() ?? "{\"units\":[]}";
            if (stats != null)
                stats.STORMOutpostAttacks += 1;
            r.DefenderPowerLost = 0;
        }
        else
        {
            HospitalOverflow(opponent);
            defenderUnits = theirUnits?.GetJSON() ?? "{\"units\":[]}";
            theirUnits?.UpdateUnits();
            long theirBefore = opponent.Power;
            opponent.UpdateTotalPower();
            r.DefenderPowerLost = theirBefore - opponent.Power;
        }

        // 12. Cash.
        if (r.TotalCashReward > 0)
        {
            if (!bot)
                opponent.CurrencyBalance.SubtrackCash(r.CashLooted);
            me.CurrencyBalance.AddCash(r.TotalCashReward + r.CashBonus, CashSource.Battle);
        }

        // 13. Trophies.
        (r.AttackerTrophies, r.DefenderTrophies) = TrophyChange(me.Trophies, opponent.Trophies, trophyK, r.Won);
        me.Trophies += r.AttackerTrophies;
        opponent.Trophies += r.DefenderTrophies;
        me.RefreshTrophyBand();
        opponent.RefreshTrophyBand();

        // 14-15. The phase report; an opponent past its phases leaves the list.
        r.ExtraData = ExtraData(r);
        PvPSystem.UpdatePvPBattlePhase(opponent.PlayerId ?? "", r.AdvancedPhase, opponent.MaxAttackPhase, r.WinnerId,
            attackerUnits, defenderUnits, r.ExtraData);
        if (opponent.MaxAttackPhase < r.AdvancedPhase)
            PvPOpponentsManager.Instance.OpponentProfileList?.Remove(opponent.PlayerId ?? "");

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
        if (!string.IsNullOrEmpty(opponent.BattleLogID))
        {
            var entry = BattleLogManager.Instance.BattleLogList.FirstOrDefault(e => e.ID == opponent.BattleLogID);
            if (entry != null)
                entry.IsRevengeDone = true;
            PvPSystem.UpdateBattleLog(opponent.BattleLogID);
        }
        if (!string.IsNullOrEmpty(opponent.StrikeID))
            PvPSystem.StrikeExecuted(opponent.StrikeID, r.ResultWord);
        if (!FTUEConfigManager.Instance.IsFTUECompleted)
            FTUEConfigManager.Instance.CurrentStep++;
        // The XP and the tutorial step sit in the saved-values batch: send it now, so a reload keeps them.
        Korvane.Game.backend.storage.ServerPlayerPref.SyncPlayerJSONData();
    }
}
