using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.military;

namespace Korvane.Game.player.@base;

/// <summary>
/// A profile's base: its facilities with their levels and timers, its income properties with their owned counts, and
/// the limits the facilities set. Every profile has one; only the local player's runs timers, trades and feeds the
/// totals (another profile's is read only).
/// </summary>
public sealed class PropertiesSystemManager
{
    private readonly eProfileObjectType m_objectType;
    private readonly List<FacilityPropertyInfo> m_facilities = [];
    private readonly List<IncomePropertyInfo> m_incomeProperties = [];
    private FacilityPropertyInfo? m_headquarter;
    private FacilityPropertyInfo? m_barrack;
    private HospitalInfo? m_hospitalObj;
    private IntelligenceCenter? m_intelligenceCenter;
    private FacilityPropertyInfo? m_bank;

    public PropertiesSystemManager(eProfileObjectType objType) => m_objectType = objType;

    public eProfileObjectType ObjectType => m_objectType;
    public IReadOnlyList<FacilityPropertyInfo> FacilityPropertyInfoList => m_facilities;
    public IReadOnlyList<IncomePropertyInfo> IncomePropertyInfoList => m_incomeProperties;

    // Found on first use and kept; while a facility is missing every call searches again.
    public FacilityPropertyInfo? Headquarter => m_headquarter ??= Find("hq");
    public FacilityPropertyInfo? Barrack => m_barrack ??= Find("barrack");
    public HospitalInfo? HospitalObj => m_hospitalObj ??= Find("hospital") as HospitalInfo;
    public IntelligenceCenter? IntelligenceCenter => m_intelligenceCenter ??= Find("intelligence_center") as IntelligenceCenter;
    public FacilityPropertyInfo? Bank => m_bank ??= Find("bankfacility");

    /// <summary>Builds both lists from the "Properties" node with the saved levels and owned counts by id; an id the
    /// configuration does not name is ignored, a missing list leaves its list empty.</summary>
    public void LoadData(JsonObject data, IReadOnlyDictionary<string, int> facilityPropertiesData, IReadOnlyDictionary<string, int> incomePropertiesData)
    {
        m_facilities.Clear();
        m_incomeProperties.Clear();
        m_headquarter = m_barrack = m_bank = null;
        m_hospitalObj = null;
        m_intelligenceCenter = null;
        if (JsonRead.OptionalArray(data, "facility_properties") is { } facilities)
            foreach (var entry in JsonRead.Rows(facilities, "facility_properties"))
            {
                string id = JsonRead.RequiredString(entry, "property_id");
                int level = facilityPropertiesData.GetValueOrDefault(id, 0);
                FacilityPropertyInfo facility = id switch
                {
                    "hospital" => new HospitalInfo(m_objectType, entry, level),
                    "intelligence_center" => new IntelligenceCenter(m_objectType, entry, level),
                    _ => new FacilityPropertyInfo(m_objectType, entry, level),
                };
                facility.IndexOfList = m_facilities.Count;
                m_facilities.Add(facility);
            }
        if (JsonRead.OptionalArray(data, "income_properties") is { } incomes)
            foreach (var entry in JsonRead.Rows(incomes, "income_properties"))
            {
                string id = JsonRead.RequiredString(entry, "property_id");
                m_incomeProperties.Add(new IncomePropertyInfo(entry, incomePropertiesData.GetValueOrDefault(id, 0),
                    m_objectType == eProfileObjectType.PlayerProfile));
            }
    }

    // ---------------------------------------------------------------- limits set by the facilities

    /// <summary>Cap on the income-property units owned, all kinds together ("hq"); 0 while it is not built.</summary>
    public long TotalPropertiesLimit => Headquarter?.CurrentInfluecingValue ?? 0;

    /// <summary>Cap on the defenses owned ("hq" second value); 0 while it is not built.</summary>
    public long DefensesLimit => Headquarter?.CurrentInfluecingValueEx ?? 0;

    /// <summary>The total size of units the player may hold ("barrack"); 0 while it is not built.</summary>
    public long PopulationCapacity => Barrack?.CurrentInfluecingValue ?? 0;

    /// <summary>The healing capacity ("hospital"); 0 while it is not built.</summary>
    public long HealingCapacity => HospitalObj?.CurrentInfluecingValue ?? 0;

    /// <summary>The most cash the bank holds ("bankfacility"); 0 while it is not built.</summary>
    public long BankLimit => Bank?.CurrentInfluecingValue ?? 0;

    /// <summary>The highest intelligence feature unlocked: the "intelligence_center" level.</summary>
    public int IntelligenceLevel => IntelligenceCenter?.CurrentLevel ?? 0;

    /// <summary>Cap on one property's units for the "hq" level (entry level - 1); 0 while the "hq" is not built or
    /// when the table has no entry for its level, so no unit is sold past an unknown cap.</summary>
    public int GetPropertyLimit(IncomePropertyInfo property)
    {
        return Korvane.Rules.Economy.Roster.PropertyKindLimit(property.Kind, Headquarter?.CurrentLevel ?? 0);
    }

    /// <summary>The caps a purchase of qty units is tested against, in this order: all kinds together, then the
    /// property's own.</summary>
    public ePropertyTradeResult CheckPurchaseLimits(IncomePropertyInfo property, int qty)
    {
        if (GetTotalProperties() + qty > TotalPropertiesLimit)
            return ePropertyTradeResult.TotalLimitReached;
        if ((long)property.OwnedQty + qty > GetPropertyLimit(property))
            return ePropertyTradeResult.PropertyLimitReached;
        return ePropertyTradeResult.Done;
    }

    // ---------------------------------------------------------------- timers

    /// <summary>The first facility in list order with time left on its build or upgrade, or null.</summary>
    public FacilityPropertyInfo? AnyFacilityUpgrading => m_facilities.FirstOrDefault(f => f.TimeRemainingToCompleteUpgrade > 0);

    /// <summary>Whether a build or upgrade of the facility may start now: the local player's, below its top level,
    /// not running, and no build or upgrade of any facility with time left (one at a time).</summary>
    public bool CanStartUpgrade(FacilityPropertyInfo facility) =>
        m_objectType == eProfileObjectType.PlayerProfile && !facility.IsMaxLevel && !facility.IsUpgradeInProgress
        && AnyFacilityUpgrading == null;

    /// <summary>Completes the first due build or upgrade in list order and returns it; null when none is due (so at
    /// most one completes per poll). Only the local player's base has timers.</summary>
    public FacilityPropertyInfo? CheckConstructAndUpgradeCompleted()
    {
        if (m_objectType != eProfileObjectType.PlayerProfile)
            return null;
        // Polled ten times a second: a plain loop, no enumerator or closure.
        for (int i = 0; i < m_facilities.Count; i++)
        {
            var f = m_facilities[i];
            if (f.IsUpgradeInProgress && f.TimeRemainingToCompleteUpgrade <= 0)
            {
                f.Upgrade();
                return f;
            }
        }
        return null;
    }

    // ---------------------------------------------------------------- income properties and totals

    /// <summary>The units owned of all income properties.</summary>
    public long GetTotalProperties() => m_incomeProperties.Sum(p => (long)p.OwnedQty);

    /// <summary>The local player's income per hour and properties owned, written to its statistics (which report
    /// changes). Facilities yield no income. Another profile's base feeds nothing.</summary>
    public void UpdateIncomePropertyCountAndIncome()
    {
        if (m_objectType != eProfileObjectType.PlayerProfile)
            return;
        long income = m_incomeProperties.Sum(p => p.IncomePerHour * p.OwnedQty)
            + m_facilities.Where(f => f.CurrentLevel > 0).Sum(f => f.IncomePerHour);
        var stats = MyProfile.Instance.StatsObj;
        if (stats == null)
            return;
        stats.TotalIncomePerHour = income;
        stats.PropertiesOwned = GetTotalProperties();
    }

    /// <summary>Buys qty units for the local player within the caps: pays their price, reports the owned count,
    /// refreshes income and properties owned, and recomputes and reports the power. Refused cases change nothing.</summary>
    public ePropertyTradeResult BuyIncomeProperty(IncomePropertyInfo property, int qty)
    {
        RequireLocalPlayer();
        ArgumentOutOfRangeException.ThrowIfLessThan(qty, 1);
        var limits = CheckPurchaseLimits(property, qty);
        if (limits != ePropertyTradeResult.Done)
            return limits;
        var me = MyProfile.Instance;
        long cost = property.GetTotalCost(qty);
        if (me.CurrencyBalance.BalanceCash < cost)
            return ePropertyTradeResult.NotEnoughCash;
        me.CurrencyBalance.SubtrackCash(cost);
        property.AddOwned(qty);
        UpdateIncomePropertyCountAndIncome();
        me.UpdateTotalPower();
        return ePropertyTradeResult.Done;
    }

    /// <summary>Whether selling qty units leaves an income that still covers the upkeep of the player's units.</summary>
    public bool SaleKeepsUpkeepCovered(IncomePropertyInfo property, int qty)
    {
        var me = MyProfile.Instance;
        long income = me.StatsObj?.TotalIncomePerHour ?? 0;
        long upkeep = me.UnitMgrObj?.TotalUpkeep ?? 0;
        return income - property.IncomePerHour * qty >= upkeep;
    }

    /// <summary>Sells qty units of the local player: pays back their selling cost, reports the owned count (the
    /// ever-bought count and so the price stay), refreshes the totals and the power. Refused cases change nothing.</summary>
    public ePropertyTradeResult SellIncomeProperty(IncomePropertyInfo property, int qty)
    {
        RequireLocalPlayer();
        if (qty < 1 || qty > property.OwnedQty)
            return ePropertyTradeResult.NotEnoughOwned;
        if (!SaleKeepsUpkeepCovered(property, qty))
            return ePropertyTradeResult.LowCashFlow;
        var me = MyProfile.Instance;
        property.SubtrackOwned(qty);
        me.CurrencyBalance.AddCash(property.SellingCost * qty, CashSource.PropertySale);
        UpdateIncomePropertyCountAndIncome();
        me.UpdateTotalPower();
        return ePropertyTradeResult.Done;
    }

    private FacilityPropertyInfo? Find(string id) => m_facilities.FirstOrDefault(f => f.PropertyID == id);

    private void RequireLocalPlayer()
    {
        if (m_objectType != eProfileObjectType.PlayerProfile)
            throw new InvalidOperationException($"only the local player trades income properties (a {m_objectType}'s base)");
    }
}
