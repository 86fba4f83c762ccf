using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.military;

namespace Korvane.Game.player.@base;

/// <summary>A profile's base: facilities and income properties. Timers, purchases and screens come with the base
/// feature; this builds the lists and keeps the local player's totals.</summary>
public sealed class PropertiesSystemManager
{
    private readonly eProfileObjectType m_objectType;
    private readonly List<FacilityPropertyInfo> m_facilities = [];
    private readonly List<IncomePropertyInfo> m_incomeProperties = [];

    public PropertiesSystemManager(eProfileObjectType objectType) => m_objectType = objectType;

    public IReadOnlyList<FacilityPropertyInfo> FacilityPropertyInfoList => m_facilities;
    public IReadOnlyList<IncomePropertyInfo> IncomePropertyInfoList => m_incomeProperties;

    public FacilityPropertyInfo? Headquarter => Find("hq");
    public FacilityPropertyInfo? Barrack => Find("barrack");
    public HospitalInfo? HospitalObj => Find("hospital") as HospitalInfo;
    public FacilityPropertyInfo? Bank => Find("bankfacility");
    public IntelligenceCenter? IntelligenceCenterObj => Find("intelligence_center") as IntelligenceCenter;

    public void LoadData(JsonObject data, IReadOnlyDictionary<string, int> facilityLevels, IReadOnlyDictionary<string, int> incomeCounts)
    {
        m_facilities.Clear();
        m_incomeProperties.Clear();
        foreach (var entry in JsonRead.Rows(JsonRead.RequiredArray(data, "facility_properties"), "facility_properties"))
        {
            string id = JsonRead.RequiredString(entry, "property_id");
            int level = facilityLevels.GetValueOrDefault(id, 0);
            FacilityPropertyInfo facility = id switch
            {
                "hospital" => new HospitalInfo(m_objectType, entry, level),
                "intelligence_center" => new IntelligenceCenter(m_objectType, entry, level),
                _ => new FacilityPropertyInfo(m_objectType, entry, level),
            };
            facility.IndexOfList = m_facilities.Count;
            m_facilities.Add(facility);
        }
        foreach (var entry in JsonRead.Rows(JsonRead.RequiredArray(data, "income_properties"), "income_properties"))
        {
            string id = JsonRead.RequiredString(entry, "property_id");
            m_incomeProperties.Add(new IncomePropertyInfo(entry, incomeCounts.GetValueOrDefault(id, 0)));
        }
    }

    /// <summary>The local player's income per hour and properties owned, written to its statistics.</summary>
    public void UpdateIncomePropertyCountAndIncome()
    {
        long income = m_incomeProperties.Sum(p => p.IncomePerHour * p.OwnedQty)
            + m_facilities.Where(f => f.CurrentLevel > 0).Sum(f => f.IncomePerHour);
        long owned = m_incomeProperties.Sum(p => (long)p.OwnedQty);
        var stats = MyProfile.Instance.StatsObj;
        if (stats == null)
            return;
        stats.TotalIncomePerHour = income;
        stats.PropertiesOwned = owned;
    }

    private FacilityPropertyInfo? Find(string id) => m_facilities.FirstOrDefault(f => f.PropertyID == id);
}
