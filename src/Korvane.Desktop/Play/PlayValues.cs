using Korvane.Game.frame.ui;
using Korvane.Game.player;

namespace Korvane.Desktop.Play;

/// <summary>The player's values a play can check, read from the game's own records (what the top bar shows).</summary>
public static class PlayValues
{
    public static double Read(string name)
    {
        var me = MyProfile.Instance;
        return name switch
        {
            "cash" => me.CurrencyBalance.BalanceCash,
            "gold" => me.CurrencyBalance.BalanceGold,
            "level" => PlayerLevelManager.Instance.CurrentPlayerLevel,
            "xp" => PlayerLevelManager.Instance.CurrentXP,
            "supply" => EnergyManager.Instance.SupplyObj?.CurrentEnergyCount ?? 0,
            "ammo" => EnergyManager.Instance.AmmoObj?.CurrentEnergyCount ?? 0,
            "power" => me.Power,
            "population" => me.UnitMgrObj?.GetTotalUnitsSize() ?? 0,
            "trophies" => me.Trophies,
            "bank" => BankSystem.Instance.Balance,
            _ => throw new ArgumentException($"unknown value '{name}'", nameof(name)),
        };
    }

    public static Dictionary<string, double> ReadAll() => PlayScript.Values.ToDictionary(v => v, Read);

    /// <summary>The current screen: its class ("HomeScreenManager") and its object's name; null outside the game.</summary>
    public static (string? type, string? name) Screen()
    {
        var s = BaseUI.m_menuManager is { isDestroyed: false } m ? m.CurrentScreen : null;
        return (s?.GetType().Name, s?.gameObject.name);
    }

    public static string? Popup()
    {
        var p = BaseUI.m_menuManager is { isDestroyed: false } m ? m.CurrentPopup : null;
        return p?.GetType().Name;
    }
}
