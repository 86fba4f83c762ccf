using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Korvane.Rules.Battle;
using Korvane.Server.Storage;
using Korvane.Server.World;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>
/// The battle the server fights itself for a phase report: the attacker's chosen units (the "ownedQty" of each row of
/// the report's "attackerUnits", checked against the ready units the attacker owns and the owned captains' command
/// capacity) against the defender's ready roster, each side with the bonuses the server holds, after both sides'
/// due upgrades, finished healing and expired contracts are applied. It settles the battle by the rules library
/// (hospital overflow, loot against capacity, rewards, phase bonus, trophies) and books both sides' units and cash
/// from its own result; what the report claims about the outcome moves nothing.
/// </summary>
internal static class ServedBattle
{
    public const string NoUnits = "NO_UNITS_CHOSEN";
    public const string NotOwned = "UNITS_NOT_OWNED";
    public const string OverCapacity = "OVER_COMMAND_CAPACITY";

    /// <summary>What the server's battle decided; each side's power after it as computed from its booked profile
    /// (null where none was computed: an outpost's roster stands).</summary>
    public sealed record Outcome(bool AttackerWon, string WinnerId, SettlementNumbers Numbers, long AttackerPowerLost,
        long DefenderPowerLost, JsonObject AttackerUnits, JsonObject DefenderUnits, BattleLogicV2 Battle,
        JsonObject AttackerProfile, JsonObject DefenderProfile, long? AttackerPower = null, long? DefenderPower = null)
    {
        /// <summary>The extra data of the battle-log entries and of the reply, in the client's member names (every
        /// number a 64-bit one, as the store reads them).</summary>
        public JsonObject Extra() => new()
        {
            ["attackerTrophies"] = (long)Numbers.AttackerTrophies,
            ["defenderTrophies"] = (long)Numbers.DefenderTrophies,
            ["cashLooted"] = Numbers.CashLooted,
            ["cashReward"] = Numbers.WinCashReward,
            ["xpGained"] = (long)Numbers.XPReward,
            ["cashBonus"] = Numbers.CashBonus,
            ["xpBonus"] = (long)Numbers.XPBonus,
            ["attackerPowerLost"] = AttackerPowerLost,
            ["defenderPowerLost"] = DefenderPowerLost,
        };
    }

    private sealed class Side(string playerId, JsonObject profile, RosterBonuses bonuses, long nowTicks)
    {
        public readonly string PlayerId = playerId;
        public readonly long NowTicks = nowTicks;
        public readonly JsonObject Profile = profile;
        public readonly RosterBonuses Bonuses = bonuses;
        public readonly List<(UnitKind Kind, JsonObject Row, int Level)> Kinds = [];
        public BattleKind[] Battle = [];
    }

    /// <summary>Fights and books the battle of a phase report; refuses a report whose chosen units the attacker does
    /// not have.</summary>
    public static Outcome FightAndBook(ScriptContext context, string defenderId, int phaseFought, JsonObject reportedAttackerUnits)
    {
        var store = context.Store;
        var content = GameContent.For(context.Server.ContentFolder);
        var table = RosterPower.Table(content);
        string attackerId = context.PlayerId;
        // Both sides as they stand now: due upgrades, finished healing and expired contracts first.
        var attackerProfile = Opponents.BringUpToDate(store, content, attackerId, context.UtcNow);
        var defenderProfile = Opponents.BringUpToDate(store, content, defenderId, context.UtcNow);
        bool bot = PvPBattles.IsBot(defenderProfile);
        long now = context.UtcNow.Ticks;
        var (battle, attacker, defender) = Fight(content, attackerId, attackerProfile, reportedAttackerUnits, defenderId, defenderProfile, now);
        bool won = battle.AttackerWon;

        // The losses of each kind that fought, with the hospital's overflow dying.
        var attackerLosses = Losses(battle.PlayerUnitList, attacker);
        var defenderLosses = Losses(battle.OpponentUnitList, defender);
        long capacity = 0;
        foreach (var (source, (injured, killed, _, _)) in attackerLosses)
        {
            var (kind, _, level) = attacker.Kinds[source];
            capacity += kind.Level(level).LootCapacity * (attacker.Battle[source].Qty - killed);
        }
        Overflow(attacker, attackerLosses, content, table);
        if (!bot)
            Overflow(defender, defenderLosses, content, table);

        var account = store.GetAccount(defenderId)!;
        int attackerLevel = Level(attackerProfile), defenderLevel = Level(defenderProfile);
        long lootable = bot ? account.Cash : content.LootableCash(account.Cash, defenderLevel);
        long winReward = bot || !content.HasLevel(defenderLevel) ? 0 : content.Level(defenderLevel)!.PvPWinCashReward;
        float k = content.TuningValue(bot ? "trophy_k_factor_for_bot" : "trophy_k_factor", bot ? 16 : 32);
        var numbers = Settlement.Decide(new SettlementInput(won, bot, won ? capacity : 0, lootable, winReward,
            content.Level(attackerLevel)?.PvPWinXPReward ?? 0, content.Level(attackerLevel)?.PvPLoseXPReward ?? 0,
            defenderLevel - attackerLevel, phaseFought, RosterBonuses.Booster(attackerProfile, Korvane.Rules.Store.eBoosterType.IncreaseXP, context.UtcNow.Ticks),
            (int)Math.Clamp(ScriptInput.Long(attackerProfile["trophies"]), 0, int.MaxValue), (int)Math.Clamp(ScriptInput.Long(defenderProfile["trophies"]), 0, int.MaxValue), k),
            content.Settlement);

        var attackerUnits = UnitsText(attacker, battle.PlayerUnitList, attackerLosses);
        var defenderUnits = UnitsText(defender, battle.OpponentUnitList, defenderLosses);

        // Booked: both sides' units (an outpost's roster stands), the loot and the rewards; the profiles are saved
        // with the battle log's counters (BattleLogBook.Book).
        long attackerPowerLost = 0, defenderPowerLost = 0;
        long? attackerPower = null, defenderPower = null;
        if (table != null)
        {
            long before = RosterPower.Of(table, content, attackerProfile, attacker.Bonuses, now);
            Apply(attacker, attackerLosses, context.UtcNow);
            attackerPower = RosterPower.Of(table, content, attackerProfile, attacker.Bonuses, now);
            attackerProfile["power"] = attackerPower;
            attackerPowerLost = before - attackerPower.Value;
            if (!bot)
            {
                before = RosterPower.Of(table, content, defenderProfile, defender.Bonuses, now);
                Apply(defender, defenderLosses, context.UtcNow);
                defenderPower = RosterPower.Of(table, content, defenderProfile, defender.Bonuses, now);
                defenderProfile["power"] = defenderPower;
                defenderPowerLost = before - defenderPower.Value;
            }
        }
        else
        {
            Apply(attacker, attackerLosses, context.UtcNow);
            if (!bot)
                Apply(defender, defenderLosses, context.UtcNow);
        }
        if (numbers.TotalCashReward > 0)
        {
            if (!bot && numbers.CashLooted > 0 && !store.TryAddCash(defenderId, -numbers.CashLooted))
                throw ScriptContext.Refuse(PvPBattles.OutOfBounds + ": the defender's cash");
            store.TryAddCash(attackerId, numbers.TotalCashReward + numbers.CashBonus);
        }
        if (!PvPBattles.IsBot(attackerProfile))
        {
            int before = Economy.Balances.Level(context);
            PayAttacker(context, won, numbers, defenderProfile);
            // The profile booked with the battle keeps the level the XP may have raised.
            if (Economy.Balances.Level(context) is var level && level != before)
                attackerProfile["playerLevel"] = level;
        }
        return new Outcome(won, won ? attackerId : defenderId, numbers, Math.Max(0, attackerPowerLost), Math.Max(0, defenderPowerLost),
            attackerUnits, defenderUnits, battle, attackerProfile, defenderProfile, attackerPower, defenderPower);
    }

    /// <summary>What the human attacker earns beside the cash: an outpost's resource of a win that brought no cash
    /// (supply, ammo or gold; the game reports the gold too, which then adds nothing more) and the battle's XP with
    /// its bonus (a level up paying its rewards).</summary>
    private static void PayAttacker(ScriptContext context, bool won, SettlementNumbers numbers, JsonObject defenderProfile)
    {
        if (won && numbers.TotalCashReward == 0 && PvPBattles.IsBot(defenderProfile))
        {
            int reward = (int)Math.Clamp(ScriptInput.Long(defenderProfile["rewardVal"]), 0, int.MaxValue);
            switch (ScriptInput.String(defenderProfile["rewardType"]))
            {
                case "supply":
                    Economy.Balances.Credit(context, Economy.Resource.Supply, reward, "an outpost's supply", clientReports: false);
                    break;
                case "ammo":
                    Economy.Balances.Credit(context, Economy.Resource.Ammo, reward, "an outpost's ammo", clientReports: false);
                    break;
                case "gold":
                    Economy.Balances.Credit(context, Economy.Resource.Gold, reward, "an outpost's gold", clientReports: true);
                    break;
            }
        }
        Economy.Balances.Credit(context, Economy.Resource.XP, (long)numbers.XPReward + numbers.XPBonus, "a battle", clientReports: false);
    }

    /// <summary>The battle of the attacker's chosen units (checked as a phase report's) against the defender's whole
    /// ready roster, fought to its end; nothing is booked.</summary>
    private static (BattleLogicV2 Battle, Side Attacker, Side Defender) Fight(GameContent content,
        string attackerId, JsonObject attackerProfile, JsonObject chosen, string defenderId, JsonObject defenderProfile, long nowTicks)
    {
        var attacker = new Side(attackerId, attackerProfile, new RosterBonuses(content, attackerProfile, nowTicks), nowTicks);
        var defender = new Side(defenderId, defenderProfile, new RosterBonuses(content, defenderProfile, nowTicks), nowTicks);
        Chosen(attacker, content, chosen);
        Roster(defender, content);
        var battle = new BattleLogicV2(content.BattleRules, content.TuningValue("pvp_battle_end_total_health_percentage", 0));
        battle.AddPlayerUnits(attacker.Battle);
        battle.AddOpponentUnits(defender.Battle);
        while (battle.ProcessTurn())
        {
        }
        return (battle, attacker, defender);
    }

    /// <summary>Whether an attacker's whole ready army (a profile document's units and captains) beats a defender's
    /// roster, as the server would fight it.</summary>
    internal static bool AttackerWins(GameContent content, JsonObject attackerProfile, JsonObject defenderProfile, long nowTicks)
    {
        var units = new JsonArray();
        foreach (var row in UnitRows.Rows(attackerProfile).OfType<JsonObject>())
        {
            if (content.Unit(ScriptInput.String(row["unitId"]) ?? "") is { BattleCommand: not UnitCommand.Defense })
                units.Add(new JsonObject { ["unitId"] = row["unitId"]!.DeepClone(), ["ownedQty"] = (long)UnitRows.Int(row, "ownedQty", 0) });
        }
        return Fight(content, "attacker", attackerProfile, new JsonObject { ["units"] = units }, "defender", defenderProfile, nowTicks)
            .Battle.AttackerWon;
    }

    /// <summary>The attacker's chosen kinds: known kinds that attack (no defenses), each named once, at most the
    /// ready units owned, within each command's capacity; at least one unit.</summary>
    private static void Chosen(Side side, GameContent content, JsonObject reported)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var chosen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var row in (reported["units"] as JsonArray ?? []).OfType<JsonObject>())
        {
            string id = ScriptInput.String(row["unitId"]) ?? "";
            int qty = RosterBonuses.Int(row["ownedQty"], 0);
            if (!seen.Add(id))
                throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": attackerUnits names a kind twice");
            var kind = content.Unit(id) ?? throw ScriptContext.Refuse(WireErrors.NotFound + ": attackerUnits." + id);
            if (kind.BattleCommand == UnitCommand.Defense)
                throw ScriptContext.Refuse(NotOwned + ": defenses do not attack");
            if (qty < 0)
                throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": attackerUnits." + id);
            if (qty > 0)
                chosen[id] = qty;
        }
        if (chosen.Count == 0)
            throw ScriptContext.Refuse(NoUnits);
        var used = new Dictionary<UnitCommand, long>();
        var rows = UnitRows.ByKind(side.Profile);
        // In the roster's order, as the game fights them.
        foreach (var kind in content.Units)
        {
            if (!chosen.TryGetValue(kind.Id, out int qty))
                continue;
            var row = rows.GetValueOrDefault(kind.Id);
            int owned = row == null ? 0 : UnitRows.Int(row, "ownedQty", 0);
            if (row == null || qty > owned)
                throw ScriptContext.Refuse($"{NotOwned}: {qty} {kind.Id} chosen, {owned} ready");
            used[kind.BattleCommand] = used.GetValueOrDefault(kind.BattleCommand) + (long)qty * Math.Max(1, kind.UnitSize);
            side.Kinds.Add((kind, row, Math.Clamp(UnitRows.Int(row, "level", 1), 1, kind.Levels.Count)));
        }
        foreach (var (command, population) in used)
        {
            long capacity = side.Bonuses.CommandCapacity(command);
            if (population > capacity)
                throw ScriptContext.Refuse($"{OverCapacity}: {command} {population} of {capacity}");
        }
        side.Battle = side.Kinds.Select(k => Kind(side, k.Kind, k.Row, k.Level, chosen[k.Kind.Id])).ToArray();
    }

    /// <summary>The defender's whole ready roster, in the roster's order.</summary>
    private static void Roster(Side side, GameContent content)
    {
        var rows = UnitRows.ByKind(side.Profile);
        foreach (var kind in content.Units)
        {
            if (!rows.TryGetValue(kind.Id, out var row))
                continue;
            int owned = UnitRows.Int(row, "ownedQty", 0);
            if (owned <= 0)
                continue;
            side.Kinds.Add((kind, row, Math.Clamp(UnitRows.Int(row, "level", 1), 1, kind.Levels.Count)));
        }
        side.Battle = side.Kinds.Select(k => Kind(side, k.Kind, k.Row, k.Level, UnitRows.Int(k.Row, "ownedQty", 0))).ToArray();
    }

    private static BattleKind Kind(Side side, UnitKind kind, JsonObject row, int level, int qty)
    {
        var stats = kind.Level(level);
        var (a, d, h) = side.Bonuses.For(kind.BattleCommand, kind.BattleType);
        return new BattleKind(kind.Id, kind.BattleType, kind.BattleCommand, kind.BattleSpeed, qty, stats.AttackStat, stats.DefenseStat, stats.HealthStat,
            RosterPower.Health(kind, row, side.NowTicks), a, d, h);
    }

    /// <summary>Per kind that fought (by its place in the side): injured, killed, missiles fired, one unit's health.</summary>
    private static Dictionary<int, (int Injured, int Killed, int Used, float Health)> Losses(IReadOnlyList<BattleUnitInfo> units, Side side)
    {
        var losses = new Dictionary<int, (int, int, int, float)>();
        foreach (var unit in units)
            losses[unit.Source] = (unit.InjuredQty, unit.KilledQty, unit.UsedInBattle, unit.UnitHealth);
        return losses;
    }

    /// <summary>The injured population beyond the hospital's capacity dies, the weakest kinds (by one unit's power)
    /// first, as the game's roster does.</summary>
    private static void Overflow(Side side, Dictionary<int, (int Injured, int Killed, int Used, float Health)> losses, GameContent content,
        Korvane.Rules.Power.PowerTable? table)
    {
        long load = 0;
        foreach (var row in UnitRows.Rows(side.Profile).OfType<JsonObject>())
        {
            if (ScriptInput.String(row["unitId"]) is { } id && UnitSize(content, id) is { } size)
                load += (long)UnitRows.Int(row, "injuredQty", 0) * size;
        }
        foreach (var (source, loss) in losses)
            load += (long)loss.Injured * Math.Max(1, side.Kinds[source].Kind.UnitSize);
        long capacity = content.FacilityValue("hospital", HospitalLevel(side.Profile));
        long p = load - capacity;
        if (p <= 0)
            return;
        var order = losses.Where(l => l.Value.Injured > 0)
            .OrderBy(l => table == null ? 0 : RosterPower.OfUnit(table, side.Kinds[l.Key].Kind, side.Kinds[l.Key].Level,
                RosterPower.Health(side.Kinds[l.Key].Kind, side.Kinds[l.Key].Row, side.NowTicks), side.Bonuses))
            .Select(l => l.Key).ToList();
        foreach (int source in order)
        {
            var loss = losses[source];
            long size = Math.Max(1, side.Kinds[source].Kind.UnitSize);
            long injured = loss.Injured * size;
            if (injured >= p)
            {
                int dead = (int)(p / size);
                losses[source] = (loss.Injured - dead, dead, loss.Used, loss.Health);
                return;
            }
            losses[source] = (0, loss.Injured, loss.Used, loss.Health);
            p -= injured;
        }
    }

    private static int Level(JsonObject profile) => (int)Math.Clamp(ScriptInput.Long(profile["playerLevel"]), 1, int.MaxValue);

    private static int? UnitSize(GameContent content, string id) => content.Unit(id)?.UnitSize is { } s ? Math.Max(1, s) : null;

    private static int HospitalLevel(JsonObject profile) =>
        (profile["base"]?["facilityPropeties"] as JsonArray ?? []).OfType<JsonObject>()
            .Where(r => ScriptInput.String(r["propertyId"]) == "hospital").Select(r => UnitRows.Int(r, "currentLevel", 0)).FirstOrDefault();

    /// <summary>Each kind that fought: ready units turn injured or are lost, a defense keeps its units and takes its
    /// health with the repair starting now.</summary>
    private static void Apply(Side side, Dictionary<int, (int Injured, int Killed, int Used, float Health)> losses, DateTime utcNow)
    {
        foreach (var (source, loss) in losses)
        {
            var (kind, row, level) = side.Kinds[source];
            if (kind.BattleCommand == UnitCommand.Defense)
            {
                int health = (int)loss.Health;
                if (health < (int)kind.Level(level).HealthStat)
                {
                    row["health"] = health;
                    row["damageTimeTicks"] = utcNow.Ticks;
                }
                continue;
            }
            int owned = UnitRows.Int(row, "ownedQty", 0), injured = UnitRows.Int(row, "injuredQty", 0);
            int lost = Math.Min(owned, loss.Injured + loss.Killed);
            row["ownedQty"] = owned - lost;
            row["injuredQty"] = injured + Math.Min(loss.Injured, lost);
        }
    }

    /// <summary>A side's units as the battle log shows them: every kind that fought, in the roster's order.</summary>
    private static JsonObject UnitsText(Side side, IReadOnlyList<BattleUnitInfo> units, Dictionary<int, (int Injured, int Killed, int Used, float Health)> losses)
    {
        var rows = new JsonArray();
        foreach (var unit in units)
        {
            var (kind, _, level) = side.Kinds[unit.Source];
            var loss = losses[unit.Source];
            rows.Add(new JsonObject
            {
                ["unitId"] = kind.Id,
                ["ownedQty"] = (long)unit.SelectedQty,
                ["level"] = (long)level,
                ["injuredQty"] = (long)loss.Injured,
                ["killedQty"] = (long)loss.Killed,
                ["usedInBattle"] = (long)loss.Used,
                ["health"] = (double)loss.Health,
                ["prevHealth"] = (double)unit.Kind.Health,
            });
        }
        return new JsonObject { ["units"] = rows };
    }
}
