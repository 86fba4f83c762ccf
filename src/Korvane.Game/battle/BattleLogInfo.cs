/*
 * Holds one battle of the log, turned from the server's attacker and defender view into "player"
 * and "opponent". The constructor reads the id, result and time once, then calls Load for
 * everything else. Load can run again on a later document: it decides which side the local player
 * was on and maps profiles and power losses accordingly. BattleLogManager keeps these records and
 * replaces one when its id arrives again.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.player;

namespace Korvane.Game.battle;

/// <summary>The local player's side in a shown battle.</summary>
public enum eBattleLogType
{
    Attacker = 0,
    Defender = 1,
}

/// <summary>One battle-log entry: the outcome and rewards of one battle as the local player saw it, and a light
/// profile of each side as it was then.</summary>
public sealed class BattleLogInfo
{
    private readonly string m_id;
    private readonly string m_battleResult;
    private readonly long m_battleTimeTick;
    private int m_trophies;
    private long m_cashLooted;
    private long m_cashReward;
    private int m_xpGained;
    private long m_cashBonus;
    private int m_xpBonus;
    private int m_phase;
    private long m_playerPowerLost;
    private long m_opponentPowerLost;
    private Profile m_playerProfile = new(eProfileObjectType.BattleLogProfile);
    private Profile m_opponentProfile = new(eProfileObjectType.BattleLogProfile);
    private eBattleLogType m_battleLogType;
    private bool m_isRevengeDone;

    /// <summary>One element of a "GetBattleLog" reply's "log" list.</summary>
    public BattleLogInfo(JsonObject document)
    {
        // The id is nested: the entry's "_id" is an object whose "$oid" member holds the text.
        m_id = JsonRead.RequiredString(JsonRead.RequiredObject(document, "_id"), "$oid");
        m_battleResult = JsonRead.RequiredString(document, "result");
        m_battleTimeTick = JsonRead.RequiredLong(document, "battleTimeTick");
        Load(document);
    }

    public string ID => m_id;
    public string Result => m_battleResult;
    public long BattleTimeTick => m_battleTimeTick;
    public int Trophies => m_trophies;
    public long CashLooted => m_cashLooted;
    public long CashReward => m_cashReward;
    public int XPGained => m_xpGained;
    public long CashBonus => m_cashBonus;
    public int XPBonus => m_xpBonus;
    public int Phase => m_phase;
    public long PlayerPowerLost => m_playerPowerLost;
    public long OpponentPowerLost => m_opponentPowerLost;
    public Profile MyProfileObj => m_playerProfile;
    public Profile OpponentProfileObj => m_opponentProfile;
    public eBattleLogType BattleLogType => m_battleLogType;
    /// <summary>
    /// Settable from outside because BattleLogManager carries a finished revenge over to the record
    /// that replaces this one.
    /// </summary>
    public bool IsRevengeDone { get => m_isRevengeDone; set => m_isRevengeDone = value; }

    /// <summary>Refreshes the record from a fuller entry document; id, result and time keep their values and
    /// members the document lacks keep theirs.</summary>
    public void Load(JsonObject document)
    {
        string playerId = JsonRead.RequiredString(document, "playerId");
        // Each optional read passes the present value as its fallback, so with 30 trophies stored,
        // a document without "trophies" leaves 30.
        m_trophies = JsonRead.OptionalInt(document, "trophies", m_trophies);
        m_cashLooted = JsonRead.OptionalLong(document, "cashLooted", m_cashLooted);
        m_cashReward = JsonRead.OptionalLong(document, "cashReward", m_cashReward);
        m_xpGained = JsonRead.OptionalInt(document, "xpGained", m_xpGained);
        m_cashBonus = JsonRead.OptionalLong(document, "cashBonus", m_cashBonus);
        m_xpBonus = JsonRead.OptionalInt(document, "xpBonus", m_xpBonus);
        m_phase = JsonRead.OptionalInt(document, "phase", m_phase);
        var attacker = JsonRead.RequiredObject(document, "attacker");
        var defender = JsonRead.RequiredObject(document, "defender");
        // Fresh profiles are made on each load, so nothing of an earlier document lingers in them,
        // and a profile handed out before keeps its old data.
        m_playerProfile = new Profile(eProfileObjectType.BattleLogProfile);
        m_opponentProfile = new Profile(eProfileObjectType.BattleLogProfile);
        // The player is the attacker only when the ids match; in any other case, a missing
        // attacker "_id" included, the entry is read as a defence.
        if (playerId == JsonRead.OptionalString(attacker, "_id"))
        {
            m_battleLogType = eBattleLogType.Attacker;
            m_playerProfile.LoadData(attacker);
            m_opponentProfile.LoadData(defender);
            m_playerPowerLost = JsonRead.OptionalLong(document, "attackerPowerLost", m_playerPowerLost);
            m_opponentPowerLost = JsonRead.OptionalLong(document, "defenderPowerLost", m_opponentPowerLost);
        }
        else
        {
            m_battleLogType = eBattleLogType.Defender;
            m_playerProfile.LoadData(defender);
            m_opponentProfile.LoadData(attacker);
            // The losses swap with the sides: for a defender, "defenderPowerLost" is the player's
            // own loss and "attackerPowerLost" the opponent's.
            m_playerPowerLost = JsonRead.OptionalLong(document, "defenderPowerLost", m_playerPowerLost);
            m_opponentPowerLost = JsonRead.OptionalLong(document, "attackerPowerLost", m_opponentPowerLost);
        }
        // Only a JSON true or false is taken; a missing, null, text or number value leaves the
        // flag as it was.
        if (document["revenge"] is JsonValue revenge && revenge.GetValueKind() is System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False)
            m_isRevengeDone = revenge.GetValue<bool>();
    }
}
