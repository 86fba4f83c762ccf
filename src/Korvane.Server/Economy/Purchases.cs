using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Rules.Economy;
using Korvane.Server.Scripts;
using Korvane.Server.Scripts.Combat;

namespace Korvane.Server.Economy;

/// <summary>
/// The server's side of buying and selling units, missiles, defenses and income properties: a purchase must be
/// unlocked at the player's level and fit the barracks and the headquarters as the server holds them, and its price
/// (from the content, at the unit's level) is taken from the server's balance; a sale makes its selling price
/// claimable once by the game's cash report of that sale.
/// </summary>
public static class Purchases
{
    public const string Locked = "LOCKED";
    public const string LimitReached = "LIMIT_REACHED";
    public const string SaleKey = "saleCash";

    /// <summary>A change of the sender's own unit row from (owned, injured) to the reported counts.</summary>
    public static void ChangeUnits(ScriptContext context, UnitKind kind, JsonObject profile, JsonObject row, int owned, int injured)
    {
        int so = UnitRows.Int(row, "ownedQty", 0), si = UnitRows.Int(row, "injuredQty", 0);
        int level = UnitRows.Int(row, "level", 1);
        long change = (long)owned + injured - ((long)so + si);
        if (change > 0)
        {
            int barrack = Sources.FacilityLevel(profile, "barrack"), hq = Sources.FacilityLevel(profile, "hq");
            var refusal = Roster.CheckAdd(context.Server.Content, Held(context.Server.Content, profile), kind, (int)Math.Min(change, int.MaxValue),
                Balances.Level(context), barrack, hq);
            if (refusal != Refusal.None)
                throw Refuse(context, refusal, kind.Id, UnitAdopt(context.PlayerId, kind.Id));
            var price = kind.Level(level);
            long cost = checked(change * price.BuyCost);
            Balances.Take(context, CurrencyOf(price.CostType), cost, change.ToString(CultureInfo.InvariantCulture) + " " + kind.Id);
            // Units and missiles bought count for the day's goal of deploying units; defenses do not.
            if (!kind.IsDefense)
            {
                DailyGoals.Count(context, eDailyGoalType.DeployUnits, (int)Math.Min(change, int.MaxValue));
                GoalCounters.Tally(context, nameof(eAchievementIDs.DeployUnits), change);
            }
        }
        else if (change < 0)
        {
            AddSaleCash(context, -change * kind.Level(level).SellCost);
        }
    }

    /// <summary>A change of the number of an income property the sender owns.</summary>
    public static void ChangeIncomeProperty(ScriptContext context, IncomeKind kind, JsonObject profile, long owned)
    {
        long before = 0, inAll = 0;
        foreach (var row in Sources.BaseRows(profile, "incomePropeties"))
        {
            long n = Math.Max(0, ScriptInput.Long(row["ownedQty"]));
            inAll += n;
            if (ScriptInput.String(row["propertyId"]) == kind.Id)
                before = n;
        }
        long change = owned - before;
        if (change > 0)
        {
            int hq = Sources.FacilityLevel(profile, "hq");
            var refusal = Roster.CheckPropertyPurchase(context.Server.Content, kind, inAll, before, (int)Math.Min(change, int.MaxValue), hq);
            if (refusal != Refusal.None)
                throw Refuse(context, refusal, kind.Id, null);
            var ledger = Balances.Ledger(context);
            if (ledger["everBought"] is not JsonObject bought)
                ledger["everBought"] = bought = [];
            // The price rises with every unit ever bought; a count the server has not kept yet starts from the game's.
            long saved = Balances.SavedNumber(context.Store.GetScriptData(context.PlayerId), "TotalOwnedQtyOf" + kind.Id, 0);
            long ever = bought.ContainsKey(kind.Id) ? Balances.Long(bought, kind.Id) : Math.Max(saved, before);
            bought[kind.Id] = ever + change;
            Balances.SaveLedger(context, ledger);
            long cost = kind.TotalPrice((int)Math.Min(ever, int.MaxValue), (int)change);
            Balances.Take(context, Resource.Cash, cost, change.ToString(CultureInfo.InvariantCulture) + " " + kind.Id);
        }
        else if (change < 0)
        {
            AddSaleCash(context, -change * kind.SellingCost);
        }
    }

    /// <summary>The sale cash a "unitSale" or "propertySale" report may claim; what it claims is used up.</summary>
    public static void ClaimSaleCash(ScriptContext context, long amount)
    {
        var ledger = Balances.Ledger(context);
        long due = Balances.Long(ledger, SaleKey);
        if (amount > due)
            throw Balances.Refuse(context, Sources.Unverified, "sale cash beyond what was sold", "server_refused_unverified_msg");
        ledger[SaleKey] = due - amount;
        Balances.SaveLedger(context, ledger);
    }

    /// <summary>The sender's roster as the rules read it.</summary>
    public static List<HeldUnits> Held(GameContent content, JsonObject profile)
    {
        var held = new List<HeldUnits>();
        foreach (var row in UnitRows.Rows(profile).OfType<JsonObject>())
        {
            if (ScriptInput.String(row["unitId"]) is { } id && content.Unit(id) is { } kind)
                held.Add(new HeldUnits(kind, Math.Max(0, UnitRows.Int(row, "ownedQty", 0)), Math.Max(0, UnitRows.Int(row, "injuredQty", 0)),
                    UnitRows.Int(row, "level", 1)));
        }
        return held;
    }

    /// <summary>The currency a content price names ("Cash" or "Gold").</summary>
    public static Resource CurrencyOf(string costType) => costType == "Gold" ? Resource.Gold : Resource.Cash;

    /// <summary>The server's row of a unit, for the game to adopt.</summary>
    public static Func<Storage.ServerStore, JsonObject> UnitAdopt(string playerId, string unitId) => store =>
        new JsonObject { ["unit"] = UnitRows.Find(store.GetProfile(playerId), unitId)?.DeepClone() ?? new JsonObject { ["unitId"] = unitId, ["ownedQty"] = 0, ["level"] = 1 } };

    private static void AddSaleCash(ScriptContext context, long amount)
    {
        var ledger = Balances.Ledger(context);
        ledger[SaleKey] = Balances.Long(ledger, SaleKey) + amount;
        Balances.SaveLedger(context, ledger);
    }

    private static ScriptFailure Refuse(ScriptContext context, Refusal refusal, string id, Func<Storage.ServerStore, JsonObject>? adopt) => refusal == Refusal.Locked
        ? Balances.Refuse(context, Locked, id + " is not unlocked at the player's level", "server_refused_locked_msg", adopt)
        : Balances.Refuse(context, LimitReached, id + ": " + refusal, "server_refused_limit_msg", adopt);
}
