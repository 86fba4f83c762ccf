using Korvane.Game.backend.requests;

namespace Korvane.Game.player;

/// <summary>A profile's cash and gold. Changes of the local player's balances are reported at once.</summary>
public sealed class Currency
{
    private string? m_playerId;
    private long m_balanceCash;
    private long m_balanceGold;
    private readonly bool m_isLocalPlayers;

    public Currency() { }

    /// <summary>The local player's currency raises <see cref="PlayerValues.Cash"/> and <see cref="PlayerValues.Gold"/>.</summary>
    public Currency(bool isLocalPlayers) => m_isLocalPlayers = isLocalPlayers;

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
        CashChanged();
        GoldChanged();
    }

    /// <summary>Adds cash; <paramref name="source"/> says what paid it (<see cref="CashSource"/>), which the server checks.</summary>
    public long AddCash(long val, string source)
    {
        m_balanceCash += val;
        ServerUpdates.UpdateCash(m_playerId ?? "", val, source);
        CashChanged();
        return m_balanceCash;
    }

    /// <summary>A subtraction larger than the balance changes nothing and sends nothing.</summary>
    public long SubtrackCash(long val, string? source = null)
    {
        if (m_balanceCash < val)
            return m_balanceCash;
        m_balanceCash -= val;
        ServerUpdates.UpdateCash(m_playerId ?? "", -val, source);
        CashChanged();
        return m_balanceCash;
    }

    /// <summary>Adds gold; <paramref name="source"/> says what paid it, which the server checks.</summary>
    public long AddGold(long val, string source)
    {
        m_balanceGold += val;
        ServerUpdates.UpdateGold(val, source);
        GoldChanged();
        return m_balanceGold;
    }

    public long SubtrackGold(long val)
    {
        if (m_balanceGold < val)
            return m_balanceGold;
        m_balanceGold -= val;
        ServerUpdates.UpdateGold(-val);
        GoldChanged();
        return m_balanceGold;
    }

    /// <summary>The cash balance as the server reported it; nothing is sent.</summary>
    public void UpdateCash(long cash)
    {
        m_balanceCash = cash;
        CashChanged();
    }

    /// <summary>The gold balance as the server holds it (a refused change); nothing is sent.</summary>
    public void UpdateGold(long gold)
    {
        m_balanceGold = gold;
        GoldChanged();
    }

    private void CashChanged()
    {
        if (m_isLocalPlayers)
            PlayerValues.Cash.Raise();
    }

    private void GoldChanged()
    {
        if (m_isLocalPlayers)
            PlayerValues.Gold.Raise();
    }
}
