using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Game.backend.config;
using Korvane.Game.backend.requests;
using Korvane.Game.backend.storage;

namespace Korvane.Game.player;

/// <summary>The local player's level and XP (server-kept "CurrentPlayerLevel" and "CurrentXP") with the level
/// table. XP is added one level-up at a time; callers queue the level-up popup when <see cref="AddXP"/> says the
/// level rose.</summary>
public sealed class PlayerLevelManager
{
    private static PlayerLevelManager? s_instance;
    private int m_currentPlayerLevel;
    private int m_currentXP;
    private int m_requiredXPForNextLevel;
    private readonly Dictionary<int, PlayerLevelData> m_playerLevelDataList = [];

    public static PlayerLevelManager Instance
    {
        get
        {
            if (s_instance == null)
            {
                s_instance = new PlayerLevelManager();
                StaticState.RegisterReset(Reset);
            }
            return s_instance;
        }
    }

    public int CurrentPlayerLevel => m_currentPlayerLevel;
    public int CurrentXP => m_currentXP;
    public int RequiredXP => m_requiredXPForNextLevel;
    public IReadOnlyDictionary<int, PlayerLevelData> PlayerLevelDataList => m_playerLevelDataList;
    public PlayerLevelData PlayerLevelDataObj => m_playerLevelDataList[m_currentPlayerLevel];

    public void Init()
    {
        m_currentPlayerLevel = ServerPlayerPref.GetInt("CurrentPlayerLevel", 1);
        m_currentXP = ServerPlayerPref.GetInt("CurrentXP", 0);
        PlayerValues.Level.Raise();
    }

    /// <summary>Rebuilds the table from "player_level_data"; levels must run 1..N without gaps or repeats.</summary>
    public void LoadLevelData(JsonObject data)
    {
        m_playerLevelDataList.Clear();
        foreach (var row in JsonRead.Rows(JsonRead.RequiredArray(data, "player_level_data"), "player_level_data"))
        {
            var level = new PlayerLevelData(row);
            if (!m_playerLevelDataList.TryAdd(level.Level, level))
                throw new InvalidDataException($"level {level.Level} is given twice");
        }
        for (int level = 1; level <= m_playerLevelDataList.Count; level++)
            if (!m_playerLevelDataList.ContainsKey(level))
                throw new InvalidDataException($"the level table has no level {level}");
        m_requiredXPForNextLevel = m_currentPlayerLevel < m_playerLevelDataList.Count
            ? m_playerLevelDataList[m_currentPlayerLevel].XPRequired : 0;
        PlayerValues.Level.Raise();
    }

    /// <summary>Adds XP and raises the level by at most one; the whole surplus stays, so a surplus at or above the
    /// next requirement raises the level at the next call, whatever it adds (also 0). At the top level, or without
    /// a table, nothing is added. True when the level rose.</summary>
    public bool AddXP(int val)
    {
        var gained = new Korvane.Rules.Economy.Experience(m_currentPlayerLevel, m_currentXP)
            .Gain(val, m_playerLevelDataList.Count, level => m_playerLevelDataList[level].XPRequired, out bool leveledUp);
        if (gained == new Korvane.Rules.Economy.Experience(m_currentPlayerLevel, m_currentXP) && !leveledUp)
            return false;
        m_currentXP = gained.XP;
        if (!leveledUp)
        {
            ServerPlayerPref.SetKeptByServer("CurrentXP", m_currentXP);
            PlayerValues.Level.Raise();
            return false;
        }
        m_currentPlayerLevel = gained.Level;
        m_requiredXPForNextLevel = Korvane.Rules.Economy.Experience.Required(m_currentPlayerLevel, m_playerLevelDataList.Count,
            level => m_playerLevelDataList[level].XPRequired);
        // The server raises its own level from the same XP; the game mirrors both and uploads neither.
        ServerPlayerPref.SetKeptByServer("CurrentPlayerLevel", m_currentPlayerLevel);
        ServerPlayerPref.SetKeptByServer("CurrentXP", m_currentXP);
        PlayerValues.Level.Raise();
        return true;
    }

    /// <summary>Takes the level and XP the server holds (a battle's booking, a refusal's values).</summary>
    public void Adopt(int level, int xp)
    {
        if (level < 1 || (level == m_currentPlayerLevel && xp == m_currentXP))
            return;
        m_currentPlayerLevel = level;
        m_currentXP = Math.Max(0, xp);
        m_requiredXPForNextLevel = Korvane.Rules.Economy.Experience.Required(m_currentPlayerLevel, m_playerLevelDataList.Count,
            l => m_playerLevelDataList[l].XPRequired);
        ServerPlayerPref.SetKeptByServer("CurrentPlayerLevel", m_currentPlayerLevel);
        ServerPlayerPref.SetKeptByServer("CurrentXP", m_currentXP);
        PlayerValues.Level.Raise();
    }

    public long GetPvPWinCashReward(int lvl) => m_playerLevelDataList[lvl].PvPWinCashReward;
    public float GetPossibleLootPercentage(int lvl) => m_playerLevelDataList[lvl].PossibleLootPercentage;
    public int GetDonationXPReward(int lvl) => m_playerLevelDataList[lvl].DonateXPReward;

    private static void Reset() => s_instance = null;
}
