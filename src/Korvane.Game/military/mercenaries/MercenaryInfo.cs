using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.backend.storage;
using Korvane.Game.battle;
using Korvane.Game.player;
using Korvane.Rules.Content;

namespace Korvane.Game.military;

/// <summary>The stat and the unit type that a mercenary's influence raises.</summary>
public sealed class MercenaryInfluencingFactor
{
    public MercenaryInfluencingFactor(JsonObject factor)
    {
        InflueningStat = EnumText.Parse<eStats>(JsonRead.RequiredString(factor, "influencing_stats"), "influencing_stats");
        InfluencingUnitType = EnumText.Parse<eUnitType>(JsonRead.RequiredString(factor, "unit_type"), "unit_type");
    }

    public eStats InflueningStat { get; }
    public eUnitType InfluencingUnitType { get; }
}

/// <summary>One mercenary of one profile. Only the player's own records keep contract times and raised prices, in
/// the saved player values.</summary>
public sealed class MercenaryInfo
{
    private readonly eProfileObjectType m_objectType;
    private long m_hireCost;
    private long m_currentContractTime;

    public MercenaryInfo(eProfileObjectType objectType, JsonObject row)
    {
        m_objectType = objectType;
        MercenaryID = JsonRead.RequiredString(row, "merc_id");
        ImageName = JsonRead.RequiredString(row, "merc_image");
        CostType = EnumText.Parse<eCurrencyType>(JsonRead.RequiredString(row, "cost_type"), "cost_type");
        m_hireCost = JsonRead.RequiredLong(row, "hire_cost");
        InflationPercentage = JsonRead.RequiredFloat(row, "inflation_percentage");
        MaxCost = JsonRead.RequiredLong(row, "max_cost");
        ContractTime = JsonRead.RequiredLong(row, "contract_time");
        InfluencingFactor = new MercenaryInfluencingFactor(JsonRead.RequiredObject(row, "influencing_factor"));
        InfluencingPercentage = JsonRead.RequiredFloat(row, "influencing_value");
        UnlockLevel = JsonRead.RequiredInt(row, "unlock_level");

        if (objectType == eProfileObjectType.PlayerProfile)
        {
            long saved = ServerPlayerPref.GetLong(CostKey, 0);
            if (saved > 0)
                m_hireCost = saved;
            m_currentContractTime = ParseLong(ServerPlayerPref.GetString(ContractTimeKey, "0"));
            long hired = ParseLong(ServerPlayerPref.GetString(HiredTickKey, "0"));
            if (hired != 0 && m_currentContractTime - SavedClock.ElapsedSeconds(hired) <= 0)
                ClearContract();
        }
    }

    public eProfileObjectType ObjectType => m_objectType;
    public string MercenaryID { get; }
    public string ImageName { get; }
    public eCurrencyType CostType { get; }
    /// <summary>The price of the next hire.</summary>
    public long HireCost => m_hireCost;
    public float InflationPercentage { get; }
    public long MaxCost { get; }
    /// <summary>Seconds bought by one hire.</summary>
    public long ContractTime { get; }
    public MercenaryInfluencingFactor InfluencingFactor { get; }
    public float InfluencingPercentage { get; }
    public int UnlockLevel { get; }
    public bool IsHired { get; set; }
    public int IndexOfList { get; set; }

    private string CostKey => $"CurrentCostOf{MercenaryID}";
    private string ContractTimeKey => MercenaryID + "CurrentContractTime";
    private string HiredTickKey => MercenaryID + "HiredTimeTick";

    /// <summary>Seconds of contract left; 0 without a contract run, negative once run out.</summary>
    public long TimeRemaining
    {
        get
        {
            long hired = ParseLong(ServerPlayerPref.GetString(HiredTickKey, "0"));
            return hired == 0 ? 0 : m_currentContractTime - SavedClock.ElapsedSeconds(hired);
        }
    }

    /// <summary>One hire or extension, after the price has been paid: the contract grows by one contract time, the
    /// server learns the seconds left, and the price rises by the inflation up to the ceiling.</summary>
    public void Contract()
    {
        m_currentContractTime += ContractTime;
        ServerPlayerPref.SetString(ContractTimeKey, m_currentContractTime.ToString(CultureInfo.InvariantCulture));
        long expireTime;
        if (ServerPlayerPref.HasKey(HiredTickKey))
            expireTime = m_currentContractTime - SavedClock.ElapsedSeconds(ParseLong(ServerPlayerPref.GetString(HiredTickKey, "0")));
        else
        {
            ServerPlayerPref.SetString(HiredTickKey, SavedClock.Now());
            expireTime = ContractTime;
        }
        PvPSystem.UpdateMercenary(MercenaryID, expireTime);
        if (InflationPercentage > 0)
        {
            m_hireCost = MercenaryRules.NextPrice(m_hireCost, InflationPercentage, MaxCost);
            ServerPlayerPref.SetLong(CostKey, m_hireCost);
        }
        IsHired = true;
    }

    /// <summary>Ends the contract run: no time bought, no stamp.</summary>
    internal void ClearContract()
    {
        m_currentContractTime = 0;
        ServerPlayerPref.SetString(ContractTimeKey, "0");
        if (ServerPlayerPref.HasKey(HiredTickKey))
            ServerPlayerPref.DeleteKey(HiredTickKey);
    }

    private static long ParseLong(string? text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value) ? value : 0;
}
