/*
 * Keeps one player's data and fills it in two steps. LoadData reads the profile document into
 * plain fields and saved-row collections; LoadAdvanceData then builds the managers from the
 * configuration and those rows, so it has to run after LoadData. The object type decides how much
 * happens: the local player's profile also feeds the shared ShieldManager and raises PlayerValues
 * events, while other profiles can take their power from the document. Power is otherwise the sum
 * of units, captains and income, computed once the managers exist.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.battle;
using Korvane.Game.military;
using Korvane.Game.player.@base;
using Korvane.Game.store;

using Korvane.Game.social;

namespace Korvane.Game.player;

/// <summary>
/// One player's record: the local player's, a fetched opponent's or a battle-log side's. Filled by
/// <see cref="LoadData"/> from a profile document, then <see cref="LoadAdvanceData"/> builds the per-profile managers.
/// </summary>
public class Profile
{
    protected eProfileObjectType m_profileObjectType;
    protected string? m_playerId;
    protected string? m_playerName;
    protected string? m_avatarImgName;
    protected int m_playerLevel;
    protected long m_power;
    /// <summary>
    /// True when the last document brought the power itself; LoadAdvanceData then leaves m_power
    /// alone instead of computing it from the roster.
    /// </summary>
    private bool m_powerServed;
    protected int m_trophies;
    protected string? m_trophyRankBadge;
    protected string? m_trophyRankBadgeImg;
    protected string? m_stateId;
    protected string? m_stateLogoImage;
    protected string? m_allianceId;
    protected string? m_allianceCode;
    protected string? m_allianceName;
    protected Currency m_currencyBalance;
    protected Stats? m_stats;
    protected PropertiesSystemManager? m_propertiesManager;
    protected CaptainsManager? m_captainsManager;
    protected MercenariesManager? m_mercnariesManager;
    protected UnitManager? m_unitManager;
    protected MilitaryDrillsManager? m_militaryDrillsManager;
    protected BoostersManager? m_boostersManager;
    /// <summary>
    /// The saved rows from here to the drill list are filled by LoadSavedRows and wait there until
    /// LoadAdvanceData passes them to the managers. They are keyed by id with ordinal comparison,
    /// so ids that differ only in case are different rows.
    /// </summary>
    protected readonly Dictionary<string, int> m_facilityPropertiesDataList = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, int> m_incomePropertiesDataList = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, CaptainData> m_captainDataList = new(StringComparer.Ordinal);
    protected List<string> m_merceranriesDataList = [];
    protected readonly Dictionary<string, UnitData> m_unitDataList = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, MilitaryDrillData> m_militaryDrillDataList = new(StringComparer.Ordinal);
    protected bool m_isShieldActive;
    /// <summary>
    /// Guards LoadAdvanceData against building the managers twice; LoadData clears it, so each new
    /// document leads to a fresh set.
    /// </summary>
    protected bool m_isAdvanceDataLoaded;
    protected bool m_isBot;
    protected string? m_botType;
    protected string? m_rewardType;
    protected int m_rewardVal;
    protected string? m_authType;
    protected string? m_referralCode;
    protected string? m_referredBy;
    protected bool m_isHackedPlayer;

    public Profile(eProfileObjectType objectType)
    {
        m_profileObjectType = objectType;
        // IsLocalPlayer reads m_profileObjectType, so the type must be assigned before this line.
        m_currencyBalance = new Currency(IsLocalPlayer);
    }

    private bool IsLocalPlayer => m_profileObjectType == eProfileObjectType.PlayerProfile;

    public eProfileObjectType ProfileObjectType => m_profileObjectType;
    public string? PlayerId => m_playerId;
    public string? PlayerName { get => m_playerName; set => m_playerName = value; }
    public string? AvatarImageName { get => m_avatarImgName; set => m_avatarImgName = value; }
    public int PlayerLevel { get => m_playerLevel; set => m_playerLevel = value; }
    public long Power => m_power;

    /// <summary>A negative count is stored as 0; the badge is not looked up again.</summary>
    public int Trophies
    {
        get => m_trophies;
        set
        {
            // The event follows every assignment, also one that leaves the count unchanged.
            // LoadData writes the field directly and raises nothing; for the local player the
            // event then comes at the end of LoadAdvanceData.
            m_trophies = Math.Max(0, value);
            if (IsLocalPlayer)
                PlayerValues.Trophies.Raise();
        }
    }

    public string? TrophyRankBadgeName => m_trophyRankBadge;
    public string? TrophyRankBadgeImg => m_trophyRankBadgeImg;
    public string? StateId { get => m_stateId; set => m_stateId = value; }
    public string? StateLogoImage { get => m_stateLogoImage; set => m_stateLogoImage = value; }
    public string? AllianceId => m_allianceId;
    public string? AllianceCode => m_allianceCode;
    public string? AllianceName => m_allianceName;
    public Currency CurrencyBalance => m_currencyBalance;
    public Stats? StatsObj => m_stats;
    public PropertiesSystemManager? PropertiesMgrObj => m_propertiesManager;
    public CaptainsManager? CaptainsMgrObj => m_captainsManager;
    public MercenariesManager? MercenariesMgrObj => m_mercnariesManager;
    public UnitManager? UnitMgrObj => m_unitManager;
    public MilitaryDrillsManager? MilitaryDrillsMgrObj => m_militaryDrillsManager;
    public BoostersManager? BoostersMgrObj => m_boostersManager;
    public bool IsShieldActive => m_isShieldActive;
    public bool IsBot => m_isBot;
    public string? BotType => m_botType;
    public string? RewardType => m_rewardType;
    public int RewardVal => m_rewardVal;
    public bool IsHackedPlayer => m_isHackedPlayer;
    public string? AuthType { get => m_authType; set => m_authType = value; }
    public string? ReferralCode { get => m_referralCode; set => m_referralCode = value; }
    public string? ReferredBy { get => m_referredBy; set => m_referredBy = value; }
    public IReadOnlyDictionary<string, int> FacilityPropertiesDataList => m_facilityPropertiesDataList;
    public IReadOnlyDictionary<string, int> IncomePropertiesDataList => m_incomePropertiesDataList;
    public IReadOnlyDictionary<string, CaptainData> CaptainDataList => m_captainDataList;

    /// <summary>Parses a profile document. Fields the document may leave out keep their value, but only across
    /// documents of the same player: a document of another player first clears them, so one account never shows
    /// another's alliance, trophies or flags.</summary>
    public void LoadData(JsonObject? data)
    {
        // Cleared before the null check, so the next LoadAdvanceData rebuilds the managers even
        // after an absent document.
        m_isAdvanceDataLoaded = false;
        if (data == null)
        {
            // Without a document only the statistics start afresh; id, name and saved rows stay as
            // they were.
            m_stats = new Stats();
            return;
        }

        // The id comes either as an object, {"_id": {"$oid": "abc"}}, or as plain text, {"_id":
        // "abc"}; both give "abc".
        string id = data["_id"] is JsonObject oid ? JsonRead.RequiredString(oid, "$oid") : JsonRead.RequiredString(data, "_id");
        // The comparison needs the old id, so it runs before the assignment below. On the first
        // load the old id is null and nothing has to be cleared.
        if (m_playerId != null && m_playerId != id)
            ClearKeptFields();
        m_playerId = id;

        // The key's presence decides, not its value. Without the key the flag keeps its earlier
        // value, which ClearKeptFields resets when the player changes.
        if (data.ContainsKey("isBot"))
        {
            m_isBot = true;
            m_botType = JsonRead.OptionalString(data, "botType");
            if (data.ContainsKey("rewardType"))
            {
                m_rewardType = JsonRead.OptionalString(data, "rewardType");
                m_rewardVal = JsonRead.RequiredInt(data, "rewardVal");
            }
        }

        m_playerName = JsonRead.OptionalString(data, "playerName");
        m_avatarImgName = JsonRead.OptionalString(data, "avatarImageName", "profile_picture");
        // A missing level counts as 1. It must be read before the cash below, because the lootable
        // share depends on it.
        m_playerLevel = JsonRead.OptionalInt(data, "playerLevel", 1);
        if (data.ContainsKey("trophies"))
            m_trophies = JsonRead.RequiredInt(data, "trophies");

        // Runs even when the document has no trophy count, since the count may just have been
        // reset to 0 for a different player.
        RefreshTrophyBand();

        // Another player's power is the server's: the document it sends carries only what the local player may see
        // of that player's roster, so the roster here does not add up to it.
        m_powerServed = m_profileObjectType != eProfileObjectType.PlayerProfile && data.ContainsKey("power");
        // Without a served value m_power stays as it is until LoadAdvanceData computes it; a
        // battle-log profile skips that computation and keeps it.
        if (m_powerServed)
            m_power = JsonRead.RequiredLong(data, "power");

        m_stateId = JsonRead.OptionalString(data, "stateId");
        m_stateLogoImage = JsonRead.OptionalString(data, "stateLogoImageName");
        if (data.ContainsKey("allianceId"))
            m_allianceId = JsonRead.OptionalString(data, "allianceId");
        string? code = JsonRead.OptionalString(data, "allianceCode");
        // A code "AB1" is kept as "(AB1)", ready for display; a missing code gives empty text
        // rather than "()".
        m_allianceCode = code == null ? "" : $"({code})";
        m_allianceName = JsonRead.OptionalString(data, "allianceName", "");

        if (data.ContainsKey("balanceCash"))
        {
            long cash = JsonRead.RequiredLong(data, "balanceCash");
            // Another human player's balance is cut to the part that can be looted, while bots and
            // the local player keep the full amount. This relies on m_isBot and m_playerLevel
            // having been read above.
            if (m_profileObjectType != eProfileObjectType.PlayerProfile && !m_isBot)
                cash = LootableCash(cash, m_playerLevel);
            m_currencyBalance.LoadData(m_playerId, cash, 0);
        }

        m_stats = new Stats(data);

        LoadSavedRows(data);

        if (data.ContainsKey("shieldActive"))
            m_isShieldActive = true;

        // ShieldManager is one shared instance, so only the local player's document may load it;
        // an opponent's would replace the local shield.
        if (m_profileObjectType == eProfileObjectType.PlayerProfile)
            ShieldManager.Instance.LoadData(JsonRead.OptionalString(data, "shieldType", "None")!,
                JsonRead.OptionalLong(data, "activeShieldTime", 0), JsonRead.OptionalLong(data, "shieldActivateTicks", 0));

        // Built here and not in LoadAdvanceData because its rows come from the profile document;
        // it has to exist before the unit manager receives it there.
        m_boostersManager = new BoostersManager(m_profileObjectType);
        m_boostersManager.LoadData(data);

        m_authType = JsonRead.OptionalString(data, "authType", "");
        m_referralCode = JsonRead.OptionalString(data, "referralCode", "");
        m_referredBy = JsonRead.OptionalString(data, "referredBy", "");
        if (data.ContainsKey("isHackedPlayer"))
            m_isHackedPlayer = true;
    }

    /// <summary>Builds the per-profile managers from the advance configuration once per loaded document.</summary>
    public void LoadAdvanceData(JsonObject propertiesData)
    {
        // A second call without a new LoadData in between returns here and keeps the existing
        // managers.
        if (m_isAdvanceDataLoaded)
            return;
        // This manager takes its saved rows in the constructor; the four below are created first
        // and receive theirs through LoadData.
        m_militaryDrillsManager = new MilitaryDrillsManager(JsonRead.RequiredObject(propertiesData, "MilitaryDrillConfig"), m_militaryDrillDataList, m_profileObjectType);
        m_propertiesManager = new PropertiesSystemManager(m_profileObjectType);
        m_captainsManager = new CaptainsManager(m_profileObjectType);
        m_mercnariesManager = new MercenariesManager(m_profileObjectType);
        m_unitManager = new UnitManager(m_profileObjectType, m_playerId ?? "");

        m_propertiesManager.LoadData(JsonRead.RequiredObject(propertiesData, "Properties"), m_facilityPropertiesDataList, m_incomePropertiesDataList);
        m_captainsManager.LoadData(JsonRead.RequiredObject(propertiesData, "Captains"), m_captainDataList);
        m_mercnariesManager.LoadData(JsonRead.RequiredObject(propertiesData, "Mercenaries"), m_merceranriesDataList);
        m_unitManager.LoadData(JsonRead.RequiredObject(propertiesData, "Units"), m_unitDataList);

        var stats = m_stats ?? new Stats();
        // Runs after the loads above, so the captains, mercenaries and drills handed to the unit
        // manager already hold this player's rows.
        m_unitManager.SetupInfluencingPercetage(m_captainsManager, m_mercnariesManager,
            stats.AttackBonus, stats.DefenseBonus, stats.HealthBonus, m_militaryDrillsManager, m_boostersManager);

        // Set only once every manager is built and loaded: if a required section is missing, the
        // exception leaves the flag false and a later call starts over.
        m_isAdvanceDataLoaded = true;
        // A served power must not be overwritten by a sum over a partial roster, and a battle-log
        // profile gets no computed power.
        if (m_profileObjectType == eProfileObjectType.BattleLogProfile || m_powerServed)
            return;
        CalculateTotalPower();
        if (m_profileObjectType == eProfileObjectType.PlayerProfile)
        {
            m_propertiesManager.UpdateIncomePropertyCountAndIncome();
            // LoadData changed the trophies without an event, so the bars learn of them here.
            // Power needs no line of its own, because CalculateTotalPower raises its event when
            // the sum changes.
            PlayerValues.Trophies.Raise();
            PlayerValues.Population.Raise();
        }
    }

    /// <summary>Takes the badge of the band that holds the trophy count now.</summary>
    public void RefreshTrophyBand()
    {
        var band = TrophiesRankBadgeList.Instance.GetTrophyRankInfo(m_trophies);
        // When no band is found, both names become empty text, so the previous band's badge does
        // not linger.
        m_trophyRankBadge = band?.RankBadge ?? "";
        m_trophyRankBadgeImg = band?.RankBadgeImp ?? "";
    }

    /// <summary>Units, captains and income, each weighted by the power table.</summary>
    public void CalculateTotalPower()
    {
        // A manager that is not built yet counts as 0, as do missing statistics for the income, so
        // this can run before LoadAdvanceData. Parts of 1200, 300 and 50 give 1550.
        long u = m_unitManager?.GetTotalPower() ?? 0;
        long c = m_captainsManager?.GetTotalPower() ?? 0;
        long i = Korvane.Rules.Power.PowerRule.OfIncome(PowerCalculationMatrix.Instance.Table, m_stats?.TotalIncomePerHour ?? 0);
        long power = u + c + i;
        // Compared before the assignment, and raised after it, so listeners that read Power get
        // the new sum. If 1550 is computed again, no event follows.
        bool changed = power != m_power;
        m_power = power;
        if (changed && IsLocalPlayer)
            PlayerValues.Power.Raise();
    }

    /// <summary>Recomputes the power and reports it; every call sends, also when the power is unchanged.</summary>
    public void UpdateTotalPower()
    {
        // Must come first, so that the value sent below matches the current managers and
        // statistics.
        CalculateTotalPower();
        PvPSystem.UpdatePowerAndRank(m_playerId ?? "", m_power);
    }

    /// <summary>The share of a human player's cash an attacker can loot: percent of the level row, single precision,
    /// halves to even.</summary>
    public static long LootableCash(long cash, int level)
    {
        // The level table has to be loaded and contain this level; otherwise the dictionary lookup
        // behind GetPossibleLootPercentage throws KeyNotFoundException. LoadData therefore depends
        // on PlayerLevelManager.LoadLevelData for human opponents with a cash balance.
        return LevelRow.LootShare(PlayerLevelManager.Instance.GetPossibleLootPercentage(level), cash);
    }

    private void LoadSavedRows(JsonObject data)
    {
        // Emptied first, because loading the same player again brings the same ids, and AddUnique
        // would reject them as repeats. A list missing from the document therefore ends up empty
        // instead of keeping old rows.
        m_facilityPropertiesDataList.Clear();
        m_incomePropertiesDataList.Clear();
        m_captainDataList.Clear();
        m_merceranriesDataList = [];
        m_unitDataList.Clear();
        m_militaryDrillDataList.Clear();

        if (data["base"] is JsonObject baseNode)
        {
            // Within "base" either list may be missing. A property id given twice stops the whole
            // load with an exception, unlike captains and units below, where the first row is
            // kept.
            if (JsonRead.OptionalArray(baseNode, "facilityPropeties") is { } facilities)
                foreach (var row in JsonRead.Rows(facilities, "facilityPropeties"))
                    AddUnique(m_facilityPropertiesDataList, JsonRead.RequiredString(row, "propertyId"), JsonRead.RequiredInt(row, "currentLevel"), "facilityPropeties");
            if (JsonRead.OptionalArray(baseNode, "incomePropeties") is { } incomes)
                foreach (var row in JsonRead.Rows(incomes, "incomePropeties"))
                    AddUnique(m_incomePropertiesDataList, JsonRead.RequiredString(row, "propertyId"), JsonRead.RequiredInt(row, "ownedQty"), "incomePropeties");
        }
        if (JsonRead.OptionalArray(data, "captains") is { } captains)
            foreach (var row in JsonRead.Rows(captains, "captains"))
            {
                var captain = new CaptainData(row);
                // A repeated captain row keeps the first; the profile still loads.
                if (!m_captainDataList.TryAdd(captain.CaptainID, captain))
                    Debug.WriteLine($"\"captains\" repeats the id \"{captain.CaptainID}\"; the first row is kept");
            }
        // Mercenaries are plain texts, not rows, kept in document order with repeats. A JSON null
        // throws InvalidDataException here; a number makes GetValue throw
        // InvalidOperationException.
        if (JsonRead.OptionalArray(data, "mercenaries") is { } mercenaries)
            m_merceranriesDataList = mercenaries.Select(m => m?.GetValue<string>() ?? throw new InvalidDataException("a \"mercenaries\" element is not a text")).ToList();
        if (JsonRead.OptionalArray(data, "units") is { } units)
            foreach (var row in JsonRead.Rows(units, "units"))
            {
                var unit = new UnitData(row);
                // A second saved row of one unit id is a server fault; the first row stands and the profile loads.
                if (!m_unitDataList.TryAdd(unit.UnitID, unit))
                    Debug.WriteLine($"profile {m_playerId}: a second saved row of the unit \"{unit.UnitID}\" is ignored");
            }
        if (JsonRead.OptionalArray(data, "militaryDrills") is { } drills)
            foreach (var row in JsonRead.Rows(drills, "militaryDrills"))
            {
                var drill = new MilitaryDrillData(row);
                // The drill type serves as the key, so a profile can hold one saved row per type;
                // a second one throws.
                AddUnique(m_militaryDrillDataList, drill.MilitaryDrillType, drill, "militaryDrills");
            }
    }

    private static void AddUnique<T>(Dictionary<string, T> map, string id, T value, string list)
    {
        // TryAdd leaves the first entry in place and returns false, which lets the exception name
        // both the list and the repeated id.
        if (!map.TryAdd(id, value))
            throw new InvalidDataException($"\"{list}\" repeats the id \"{id}\"");
    }

    /// <summary>The fields a document may leave as they were, back to their initial values.</summary>
    private void ClearKeptFields()
    {
        // Name, level, alliance code and alliance name are not reset here because LoadData
        // overwrites them with every document. The power is, since a battle-log document without
        // one would otherwise show the previous player's.
        m_isBot = false;
        m_botType = null;
        m_rewardType = null;
        m_rewardVal = 0;
        m_trophies = 0;
        m_power = 0;
        m_allianceId = null;
        m_isShieldActive = false;
        m_isHackedPlayer = false;
    }
}
