using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.backend.requests;
using Korvane.Game.backend.storage;
using Korvane.Game.player;
using Korvane.Game.store;
using Korvane.Rules.Content;

namespace Korvane.Game.military;

/// <summary>One drill: its engagement from 0 to 100, its current influence (the configured percentage scaled by
/// the engagement) and its depletion clock. On the player's records the engagement and the clock are also kept in
/// saved values of our own after every conduct and depletion, so a restart neither restores lost engagement nor
/// restarts the clock (the server hears only of conducts).</summary>
public sealed class MilitaryDrillInfo
{
    public const float FullEngagement = 100f;

    private bool m_keepsClock;
    private float m_currentEngagementPercentage;
    private long m_nextDepleteTimeTicks;

    public MilitaryDrillInfo(JsonObject row)
    {
        DrillType = EnumText.Parse<eMilitaryDrillType>(JsonRead.RequiredString(row, "drill_influence_type"), "drill_influence_type");
        InfluencePercentage = JsonRead.RequiredFloat(row, "influence_percentage");
        UnlockPlayerLevel = JsonRead.RequiredInt(row, "unlock_player_level");
        SupplyRequired = JsonRead.RequiredInt(row, "supply_required");
        AmmoRequired = JsonRead.RequiredInt(row, "ammo_required");
        EngagementPercentage = JsonRead.RequiredFloat(row, "engagement_percentage");
        DepletePercentage = JsonRead.RequiredFloat(row, "deplete_percentage");
        DepleteTime = JsonRead.RequiredLong(row, "deplete_time");
        XPReward = JsonRead.RequiredInt(row, "xp_reward");
    }

    public eMilitaryDrillType DrillType { get; }
    public float InfluencePercentage { get; }
    public int UnlockPlayerLevel { get; }
    public int SupplyRequired { get; }
    public int AmmoRequired { get; }
    public float EngagementPercentage { get; }
    public float DepletePercentage { get; }
    public long DepleteTime { get; }
    public int XPReward { get; }
    public float CurrentInfluencePercentage { get; set; }

    /// <summary>The saved engagement of our own, written after every change of the player's drill.</summary>
    public string SavedEngagementKey => $"MilitaryDrill{DrillType}Engagement";

    /// <summary>The saved depletion clock of our own (UTC ticks of the next depletion, decimal text).</summary>
    public string SavedClockKey => $"MilitaryDrill{DrillType}NextDepleteTimeTick";

    /// <summary>Writing it stamps the next depletion when the value is above 0.</summary>
    public float CurrentEngagementPercentage
    {
        get => m_currentEngagementPercentage;
        set
        {
            m_currentEngagementPercentage = value;
            if (value > 0)
                StampNextDeplete();
        }
    }

    /// <summary>Seconds to the next depletion; 0 when none is due (a clock that has come is cleared).</summary>
    public long NextDepleteTime
    {
        get
        {
            if (m_nextDepleteTimeTicks == 0)
                return 0;
            long seconds = (long)TimeSpan.FromTicks(m_nextDepleteTimeTicks - MyProfile.Clock.UtcNow.Ticks).TotalSeconds;
            if (seconds <= 0)
                m_nextDepleteTimeTicks = 0;
            return seconds;
        }
    }

    /// <summary>The XP a conduct pays: the reward, raised by the XP booster while it is active (single precision,
    /// to the nearest whole number, ties to even).</summary>
    public int ConductXP(BoostersManager? boosters)
    {
        if (boosters?.BoosterList.TryGetValue(eBoosterType.IncreaseXP, out var booster) != true || !booster!.IsActive)
            return XPReward;
        float xp = (booster.InfluencingFactor / 100f + 1f) * XPReward;
        return (int)MathF.Round(xp, MidpointRounding.ToEven);
    }

    /// <summary>One conduct's effect: the engagement rises by its step up to 100, the influence follows, the
    /// server hears of it and the clock starts again.</summary>
    public void IncreaseEngagementPercentage()
    {
        m_currentEngagementPercentage = DrillRules.AfterSession(m_currentEngagementPercentage, EngagementPercentage);
        CurrentInfluencePercentage = DrillRules.Influence(InfluencePercentage, m_currentEngagementPercentage);
        ServerUpdates.UpdateMilitaryDrill(DrillType, m_currentEngagementPercentage);
        StampNextDeplete();
    }

    /// <summary>One depletion step; nothing at engagement 0.</summary>
    public void DepleteEngagementPercentage()
    {
        if (m_currentEngagementPercentage == 0)
            return;
        m_currentEngagementPercentage = DrillRules.AfterDepletion(m_currentEngagementPercentage, DepletePercentage);
        CurrentInfluencePercentage = DrillRules.Influence(InfluencePercentage, m_currentEngagementPercentage);
        StampNextDeplete();
    }

    /// <summary>Makes this the player's drill: restores it from its saved values of our own when there are any (a
    /// clock that has already come stays due, so the next check applies its step) and keeps them from now on.</summary>
    internal void KeepStateAcrossRestarts()
    {
        m_keepsClock = true;
        if (!ServerPlayerPref.HasKey(SavedEngagementKey) || !ServerPlayerPref.HasKey(SavedClockKey))
            return;
        float engagement = Math.Clamp(ServerPlayerPref.GetFloat(SavedEngagementKey, 0), 0, FullEngagement);
        long clock = long.TryParse(ServerPlayerPref.GetString(SavedClockKey, "0"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long t) ? t : 0;
        if (engagement != m_currentEngagementPercentage)
            CurrentInfluencePercentage = DrillRules.Influence(InfluencePercentage, engagement);
        m_currentEngagementPercentage = engagement;
        m_nextDepleteTimeTicks = engagement > 0 ? Math.Max(0, clock) : 0;
        if (engagement > 0 && m_nextDepleteTimeTicks == 0)
            m_nextDepleteTimeTicks = MyProfile.Clock.UtcNow.Ticks;
    }

    /// <summary>Takes the engagement the server holds (a refused session): the bonus follows and the clock starts again.</summary>
    public void AdoptServerEngagement(float engagement)
    {
        m_currentEngagementPercentage = Math.Clamp(engagement, 0, FullEngagement);
        CurrentInfluencePercentage = DrillRules.Influence(InfluencePercentage, m_currentEngagementPercentage);
        StampNextDeplete();
    }

    private void StampNextDeplete()
    {
        m_nextDepleteTimeTicks = MyProfile.Clock.UtcNow.Ticks + DepleteTime * TimeSpan.TicksPerSecond;
        if (!m_keepsClock)
            return;
        ServerPlayerPref.SetFloat(SavedEngagementKey, m_currentEngagementPercentage);
        ServerPlayerPref.SetString(SavedClockKey, m_nextDepleteTimeTicks.ToString(CultureInfo.InvariantCulture));
    }
}
