using Korvane.Game.backend.config;
using Korvane.Game.player;

namespace Korvane.Game.battle;

/// <summary>
/// One opponent as the client knows it: the full profile with its own per-profile managers, plus the state of the
/// phased attack on it (the phase of the next attack, the allowed phases, the last attack and the preparation time
/// before the next) and, for a single attack, the battle-log entry or strike it answers. Phase 0 marks an attack
/// outside a phased list attack.
/// </summary>
public sealed class OpponentProfile : Profile
{
    private int m_currentPhase;
    private long m_lastAttackTimeTick;
    private int m_maxAttackPhase;
    private long m_battlePreparationTime;
    private string m_battleLogID = "";
    private string m_strikeID = "";

    public OpponentProfile() : base(eProfileObjectType.OpponentProfile)
    {
        var tuning = GameConfigDataManager.Instance;
        m_maxAttackPhase = tuning.GetInt("max_attack_phase");
        m_battlePreparationTime = tuning.GetLong("pvp_battle_phase2_preparation_time");
    }

    /// <summary>Setting phase 2 or 3 also sets that phase's preparation time; other values keep the current one.</summary>
    public int CurrentPhase
    {
        get => m_currentPhase;
        set
        {
            m_currentPhase = value;
            if (value == 2)
                m_battlePreparationTime = GameConfigDataManager.Instance.GetLong("pvp_battle_phase2_preparation_time");
            else if (value == 3)
                m_battlePreparationTime = GameConfigDataManager.Instance.GetLong("pvp_battle_phase3_preparation_time");
        }
    }

    public int MaxAttackPhase { get => m_maxAttackPhase; set => m_maxAttackPhase = value; }
    public long LastAttackTimeTick { get => m_lastAttackTimeTick; set => m_lastAttackTimeTick = value; }
    public long BattlePreparationTime => m_battlePreparationTime;
    public string BattleLogID { get => m_battleLogID; set => m_battleLogID = value ?? ""; }
    public string StrikeID { get => m_strikeID; set => m_strikeID = value ?? ""; }

    /// <summary>Whole seconds until the next attack is allowed; never negative.</summary>
    public long TimeRemainingToAttack
    {
        get
        {
            if (m_lastAttackTimeTick <= 0)
                return 0;
            long elapsed = (MyProfile.Clock.UtcNow.Ticks - m_lastAttackTimeTick) / TimeSpan.TicksPerSecond;
            return Math.Max(0, m_battlePreparationTime - elapsed);
        }
    }
}
