using Korvane.Game.battle;
using Korvane.Game.player;

namespace Korvane.Game.store;

/// <summary>One booster of a profile: the duration of its last run in seconds and its start in UTC ticks. Only the
/// local player's boosters are run, ended and reported; a battle-log side keeps whether it ran when logged.</summary>
public sealed class BoosterInfo(eProfileObjectType objectType, eBoosterType type, long activeTime, long activatedTicks)
{
    private long m_activeTime = activeTime;
    private long m_activatedTicks = activatedTicks;

    public eBoosterType BoosterType => type;
    public eBoosterType Type => type;
    public long ActiveTime => m_activeTime;
    public long ActivatedTicks => m_activatedTicks;

    /// <summary>The kind's fixed percent.</summary>
    public float InfluencingFactor => BoosterRules.Percent(type);

    /// <summary>Seconds left; a local-player run found over is ended here (the server told once).</summary>
    public long TimeRemaining
    {
        get
        {
            if (m_activatedTicks <= 0)
                return 0;
            long left = ShieldRules.Remaining(m_activatedTicks, m_activeTime, MyProfile.Clock.UtcNow);
            if (left > 0)
                return left;
            Deactivate();
            return 0;
        }
    }

    /// <summary>For a battle-log side, whether it ran when the battle was logged; otherwise whether time is left.</summary>
    public bool IsActive => objectType == eProfileObjectType.BattleLogProfile ? m_activatedTicks > 0 : TimeRemaining > 0;

    /// <summary>Starts a run of <paramref name="time"/> seconds now, replacing any; the server takes the booster
    /// pack it comes from.</summary>
    public void Activate(long time)
    {
        m_activeTime = time;
        m_activatedTicks = MyProfile.Clock.UtcNow.Ticks;
        PvPSystem.UpdateBooster(type.ToString(), time);
    }

    /// <summary>Ends a local-player run and tells the server; nothing for other profiles.</summary>
    public void Deactivate()
    {
        if (objectType != eProfileObjectType.PlayerProfile)
            return;
        PvPSystem.DeactivateBooster(type.ToString());
        m_activeTime = 0;
        m_activatedTicks = 0;
    }
}
