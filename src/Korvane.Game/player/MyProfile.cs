using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Game.backend.config;
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;
using Korvane.Game.military;

namespace Korvane.Game.player;

/// <summary>The local player: the one profile of kind <see cref="eProfileObjectType.PlayerProfile"/>, with skill
/// points, the attack selection, the unread flags, the spend tier and the hourly cash-flow collection.</summary>
public sealed class MyProfile : Profile
{
    public const long CASH_FLOW_COLLECTION_TIME = 3600;
    private const string CashFlowClockKey = "LastCashFlowCollectionTick";

    private static MyProfile? m_instance;

    private int m_skillPoints;
    private readonly Dictionary<string, UnitInfo> m_selectedUnitList = new(StringComparer.Ordinal);
    private bool m_newNotifications;
    private bool m_newAllianceFeed;
    private float m_totalIAPSPend;
    private eAffordability m_affordability;

    private MyProfile()
        : base(eProfileObjectType.PlayerProfile)
    {
    }

    public static MyProfile Instance
    {
        get
        {
            if (m_instance == null)
            {
                m_instance = new MyProfile();
                StaticState.RegisterReset(Reset);
            }
            return m_instance;
        }
    }

    /// <summary>The wall clock game code reads: the engine's when one runs, corrected to the server's clock when the
    /// two drift apart (<see cref="ServerClock"/>).</summary>
    public static IWallClock Clock => ServerClock.Corrected(EngineRuntime.Current?.WallClock ?? s_systemClock);
    private static readonly IWallClock s_systemClock = new SystemWallClock();

    public int SkillPoints => m_skillPoints;

    /// <summary>Recomputes and reports the power once the power table is loaded; without it the last computed
    /// power stands.</summary>
    public void RecomputePower()
    {
        if (PowerCalculationMatrix.Instance.PowerCalculatioInfoList.Count > 0)
            UpdateTotalPower();
    }
    public Dictionary<string, UnitInfo> SelectedUnitList => m_selectedUnitList;
    public eAffordability Affordability => m_affordability;

    public bool NewNotifications
    {
        get => m_newNotifications;
        set
        {
            if (m_newNotifications && !value)
                ServerPlayerPref.UpdateProfileData("newNotifications", 0);
            bool changed = m_newNotifications != value;
            m_newNotifications = value;
            if (changed)
                PlayerValues.Notifications.Raise();
        }
    }

    public bool NewAllianceFeed
    {
        get => m_newAllianceFeed;
        set
        {
            if (m_newAllianceFeed && !value)
                ServerPlayerPref.UpdateProfileData("newAllianceFeed", 0);
            bool changed = m_newAllianceFeed != value;
            m_newAllianceFeed = value;
            if (changed)
                PlayerValues.Notifications.Raise();
        }
    }

    public float TotalIAPSpend
    {
        get => m_totalIAPSPend;
        set
        {
            m_totalIAPSPend = value;
            ServerPlayerPref.SetFloat("TotalIAPSpend", value);
            m_affordability = DealRules.TierOf(value); // NaN fails every comparison and lands on the highest tier
            CustomAnalyticsEvent.SetUserProperty("affordability", m_affordability.ToString());
        }
    }

    /// <summary>Account details: the currency, the display name and the saved skill points and spend.</summary>
    public void LoadPlayerData(string userId, string? displayName, long? cash, long? gold)
    {
        m_selectedUnitList.Clear();
        m_skillPoints = ServerPlayerPref.GetInt("SkillPoints", 0);
        if (!ServerPlayerPref.HasKey(CashFlowClockKey))
            ServerPlayerPref.SetString(CashFlowClockKey, Clock.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture));
        m_playerName = displayName;
        if (cash == null || gold == null)
            throw new InvalidDataException("account details lack a currency balance");
        m_currencyBalance = new Currency(true);
        m_currencyBalance.LoadData(userId, cash.Value, gold.Value);
        TotalIAPSpend = ServerPlayerPref.GetFloat("TotalIAPSpend", 0);
    }

    public int AddSkillPoints(int val)
    {
        m_skillPoints += val;
        ServerPlayerPref.SetInt("SkillPoints", m_skillPoints);
        return m_skillPoints;
    }

    /// <summary>Skill points the server paid itself (a goal's reward): mirrored here, nothing uploaded.</summary>
    public int AddSkillPointsPaidByServer(int val)
    {
        m_skillPoints += val;
        ServerPlayerPref.SetKeptByServer("SkillPoints", m_skillPoints);
        return m_skillPoints;
    }

    /// <summary>The skill points the server holds, after it refused a reward.</summary>
    public void AdoptSkillPoints(int val)
    {
        m_skillPoints = Math.Max(0, val);
        ServerPlayerPref.SetKeptByServer("SkillPoints", m_skillPoints);
    }

    public int SubtrackSkillPoints(int val)
    {
        if (m_skillPoints < val)
            return m_skillPoints;
        m_skillPoints -= val;
        ServerPlayerPref.SetInt("SkillPoints", m_skillPoints);
        return m_skillPoints;
    }

    /// <summary>Seconds until the next collection is due; 0 or less when one is.</summary>
    public long TimeRemainingForCashFlowCollection
    {
        get
        {
            long clock = long.Parse(ServerPlayerPref.GetString(CashFlowClockKey, "0")!, CultureInfo.InvariantCulture);
            long remainingTicks = clock + CASH_FLOW_COLLECTION_TIME * TimeSpan.TicksPerSecond - Clock.UtcNow.Ticks;
            return remainingTicks / TimeSpan.TicksPerSecond;
        }
    }

    /// <summary>Pays the whole hours elapsed since the clock, up to the cap, and moves the clock on. Without a saved
    /// clock the clock starts now and nothing is paid (counting from tick 0 would pay, or loop over, every hour since
    /// year 1).</summary>
    public long CheckAndAddCashFlowToBalance()
    {
        if (!long.TryParse(ServerPlayerPref.GetString(CashFlowClockKey, "0"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long saved) || saved <= 0)
        {
            ServerPlayerPref.SetString(CashFlowClockKey, Clock.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture));
            return 0;
        }
        long r = TimeRemainingForCashFlowCollection;
        if (r > 0)
            return 0;
        var stats = m_stats ?? new Stats();
        float multiplier = GameConfigDataManager.Instance.GetFloat("max_propeties_income_limit_multiplier");
        float capF = stats.TotalIncomePerHour * multiplier;
        long cap = (long)capF;
        // The hours due: the fewest whole hours that bring the remaining time to 1 second or more.
        long hours = (1 - r + CASH_FLOW_COLLECTION_TIME - 1) / CASH_FLOW_COLLECTION_TIME;
        long flow = stats.CashFlow;
        // Capped as soon as one hour's running total passes the cap: with a positive flow the last hour's, else the first's.
        Int128 total = (Int128)hours * flow;
        bool capped = flow > 0 ? total > cap : flow > cap;
        long paid = capped ? cap : (long)total;
        r += hours * CASH_FLOW_COLLECTION_TIME;
        m_currencyBalance.AddCash(paid, CashSource.Collect(hours, capped));
        var now = Clock.UtcNow;
        var clock = capped ? now : now.AddSeconds(r - CASH_FLOW_COLLECTION_TIME);
        ServerPlayerPref.SetString(CashFlowClockKey, clock.Ticks.ToString(CultureInfo.InvariantCulture));
        CustomAnalyticsEvent.LogEvent("cash_flow", new JsonObject { ["cash_earned"] = paid }, true);
        return paid;
    }

    public void UpgradeSupply() => SetSkillFigure(s => s.MaxSupply += 1, s => s.MaxSupply, "maxSupply");
    public void UpgradeAmmo() => SetSkillFigure(s => s.MaxAmmo += 1, s => s.MaxAmmo, "maxAmmo");
    public void UpgradeAttackBonus() => SetSkillFigure(s => s.AttackBonus += 1, s => s.AttackBonus, "attackBonus");
    public void UpgradeDefenseBonus() => SetSkillFigure(s => s.DefenseBonus += 1, s => s.DefenseBonus, "defenseBonus");
    public void UpgradeHealthBonus() => SetSkillFigure(s => s.HealthBonus += 1, s => s.HealthBonus, "healthBonus");
    public void ResetSupply(int val) => SetSkillFigure(s => s.MaxSupply = val, s => s.MaxSupply, "maxSupply");
    public void ResetAmmo(int val) => SetSkillFigure(s => s.MaxAmmo = val, s => s.MaxAmmo, "maxAmmo");
    public void ResetAttackBonus() => SetSkillFigure(s => s.AttackBonus = 0, s => s.AttackBonus, "attackBonus");
    public void ResetDefenseBonus() => SetSkillFigure(s => s.DefenseBonus = 0, s => s.DefenseBonus, "defenseBonus");
    public void ResetHealthBonus() => SetSkillFigure(s => s.HealthBonus = 0, s => s.HealthBonus, "healthBonus");

    private void SetSkillFigure(Action<Stats> change, Func<Stats, int> read, string field)
    {
        m_stats ??= new Stats();
        change(m_stats);
        ServerPlayerPref.UpdateProfileData(field, read(m_stats));
    }

    private static void Reset() => m_instance = null;
}
