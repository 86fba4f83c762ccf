using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.backend.requests;
using Korvane.Game.backend.storage;

namespace Korvane.Game.player.@base;

/// <summary>
/// A facility: its level rows, its level and, for the local player, its build or upgrade timer. The timer keeps only
/// its start (UTC ticks, server-kept under <see cref="StartKey"/>); the remaining time is recomputed from it on
/// every read, so a timer survives restarts and is completed by the first poll after it is due.
/// </summary>
public class FacilityPropertyInfo : BasePropertyInfo
{
    public const string UpgradeStartedTimeTickKey = "UpgradeStartedTimeTickOf{0}";

    protected readonly eProfileObjectType m_objectType;
    protected readonly List<PropertyUpgradeLevelInfo> m_upgradeLevels = [];
    protected long m_upgradeStartedTimeTicks;

    public FacilityPropertyInfo(eProfileObjectType objectType, JsonObject entry, int currentLevel)
    {
        m_objectType = objectType;
        var kind = FacilityKind.Read(entry);
        Kind = kind;
        PropertyID = kind.Id;
        PropertyImage = kind.Image;
        foreach (var row in kind.Levels)
            m_upgradeLevels.Add(new PropertyUpgradeLevelInfo(row));
        CurrentLevel = Math.Min(currentLevel, m_upgradeLevels.Count);
        if (m_objectType != eProfileObjectType.PlayerProfile)
            return;
        // The keys hold the local player's timers only: another profile reading them would show the player's timer.
        string saved = ServerPlayerPref.GetString(StartKey, "0")!;
        if (!long.TryParse(saved, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out m_upgradeStartedTimeTicks))
            throw new InvalidDataException($"{StartKey} holds \"{saved}\", not a tick count");
        IsUpgradeInProgress = m_upgradeStartedTimeTicks > 0;
    }

    public eProfileObjectType ObjectType => m_objectType;

    /// <summary>The facility as the rules read it.</summary>
    public FacilityKind Kind { get; }
    public IReadOnlyList<PropertyUpgradeLevelInfo> UpgradeLevels => m_upgradeLevels;
    public int CurrentLevel { get; protected set; }
    public bool IsUpgradeInProgress { get; protected set; }
    public int IndexOfList { get; set; }
    public int MaxLevel => m_upgradeLevels.Count;
    public bool IsMaxLevel => CurrentLevel >= MaxLevel;
    public PropertyUpgradeLevelInfo? CurrentLevelInfo => CurrentLevel >= 1 && CurrentLevel <= m_upgradeLevels.Count ? m_upgradeLevels[CurrentLevel - 1] : null;
    public PropertyUpgradeLevelInfo? NextLevelInfo => m_upgradeLevels.Count == 0 ? null : m_upgradeLevels[Math.Min(CurrentLevel, m_upgradeLevels.Count - 1)];

    /// <summary>The influencing value of the current level; 0 while the facility is not built.</summary>
    public long CurrentInfluecingValue => CurrentLevelInfo?.InfluecingValue ?? 0;

    /// <summary>The second value of the current level; 0 while the facility is not built.</summary>
    public long CurrentInfluecingValueEx => CurrentLevelInfo?.InfluecingValueEx ?? 0;

    /// <summary>Start of the running build or upgrade in UTC ticks; 0 when none runs.</summary>
    public long UpgradeStartedTimeTicks => m_upgradeStartedTimeTicks;

    private string StartKey => string.Format(CultureInfo.InvariantCulture, UpgradeStartedTimeTickKey, PropertyID);

    /// <summary>Seconds left of the running build or upgrade: 0 when none runs, negative once it is overdue, more
    /// than the full duration while the device clock stands before the saved start.</summary>
    public long TimeRemainingToCompleteUpgrade =>
        m_upgradeStartedTimeTicks <= 0 ? 0 : RemainingFrom(m_upgradeStartedTimeTicks);

    /// <summary>Starts the build (from level 0) or upgrade; the level changes on completion. Payment is the caller's.</summary>
    /// <exception cref="InvalidOperationException">Not the local player's facility, at its top level, or already running:
    /// a restart would throw away the time already waited, and a timer at the top level would raise the level past
    /// the last row.</exception>
    public void StartUpgrade()
    {
        RequireLocalPlayer();
        if (IsMaxLevel)
            throw new InvalidOperationException($"{PropertyID} is at its top level");
        if (IsUpgradeInProgress)
            throw new InvalidOperationException($"{PropertyID} is already building or upgrading");
        SaveStart(MyProfile.Clock.UtcNow.Ticks);
        // The server times the build from when this start reaches it: sent now, not with a later batch.
        ServerPlayerPref.SyncPlayerJSONData();
        IsUpgradeInProgress = true;
    }

    /// <summary>Moves the running timer's start back by the given seconds and completes the level when that
    /// leaves no time. Without a running timer nothing happens (there is nothing paid for to complete).</summary>
    public void SkipTime(long seconds)
    {
        RequireLocalPlayer();
        if (!IsUpgradeInProgress || m_upgradeStartedTimeTicks <= 0)
            return;
        long start = m_upgradeStartedTimeTicks - seconds * TimeSpan.TicksPerSecond;
        if (RemainingFrom(start) <= 0)
            Upgrade();
        else
            SaveStart(start);
    }

    /// <summary>The level the server holds (a refused completion); nothing is reported.</summary>
    public void AdoptServerLevel(int level)
    {
        CurrentLevel = Math.Clamp(level, 0, m_upgradeLevels.Count);
        PlayerValues.Population.Raise();
    }

    /// <summary>Completes the running build or upgrade: level + 1 reported to the backend, the saved start removed.</summary>
    public void Upgrade()
    {
        RequireLocalPlayer();
        // A saved start at the top level (stale data) only clears the timer: there is no row to reach.
        if (!IsMaxLevel)
        {
            CurrentLevel++;
            ServerUpdates.UpdateFacilityProperty(PropertyID!, CurrentLevel);
            // The barrack's level is the population capacity.
            PlayerValues.Population.Raise();
        }
        // A start of this run may still wait in the upload batch without a local copy to show it: delete then too.
        bool saved = m_upgradeStartedTimeTicks > 0 || ServerPlayerPref.HasKey(StartKey);
        m_upgradeStartedTimeTicks = 0;
        if (saved)
            ServerPlayerPref.DeleteKey(StartKey);
        IsUpgradeInProgress = false;
    }

    private long RemainingFrom(long startTicks)
    {
        long elapsed = (MyProfile.Clock.UtcNow.Ticks - startTicks) / TimeSpan.TicksPerSecond; // truncates toward zero
        return (NextLevelInfo?.Time ?? 0) - elapsed;
    }

    private void SaveStart(long ticks)
    {
        m_upgradeStartedTimeTicks = ticks;
        ServerPlayerPref.SetString(StartKey, ticks.ToString(CultureInfo.InvariantCulture));
    }

    private void RequireLocalPlayer()
    {
        if (m_objectType != eProfileObjectType.PlayerProfile)
            throw new InvalidOperationException($"only the local player's base runs timers ({PropertyID} of a {m_objectType})");
    }
}
