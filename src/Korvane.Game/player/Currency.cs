using Korvane.Game.backend.requests;

namespace Korvane.Game.player;

/// <summary>A profile's cash and gold. Changes of the local player's balances are reported at once.</summary>
public sealed class Currency
{
    private string? m_playerId;
    private long m_balanceCash;
    private long m_balanceGold;

    public string? PlayerId => m_playerId;

    public long BalanceCash => m_balanceCash;

    public long BalanceGold => m_balanceGold;

    /// <summary>Takes the values only while the currency has no owner yet.</summary>
    public void LoadData(string? playerId, long cash, long gold)
    {
        if (!string.IsNullOrEmpty(m_playerId))
            return;
        m_playerId = playerId;
        m_balanceCash = cash;
        m_balanceGold = gold;
    }

    public long AddCash(long val)
    {
        m_balanceCash += val;
        ServerUpdates.UpdateCash(m_playerId ?? "", val);
        return m_balanceCash;
    }

    /// <summary>A subtraction larger than the balance changes nothing and sends nothing.</summary>
    public long SubtrackCash(long val)
    {
        if (m_balanceCash < val)
            return m_balanceCash;
        m_balanceCash -= val;
        ServerUpdates.UpdateCash(m_playerId ?? "", -val);
        return m_balanceCash;
    }

    public long AddGold(long val)
    {
        m_balanceGold += val;
        ServerUpdates.UpdateGold(val);
        return m_balanceGold;
    }

    public long SubtrackGold(long val)
    {
        if (m_balanceGold < val)
            return m_balanceGold;
        m_balanceGold -= val;
        ServerUpdates.UpdateGold(-val);
        return m_balanceGold;
    }

    /// <summary>The cash balance as the server reported it; nothing is sent.</summary>
    public void UpdateCash(long cash) => m_balanceCash = cash;
}
