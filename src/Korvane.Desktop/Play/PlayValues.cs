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
            "skillpoints" => me.SkillPoints,
            "music" => Korvane.Game.player.settings.SettingsControls.MusicVol,
            "sound" => Korvane.Game.player.settings.SettingsControls.SoundVol,
            "step" => Korvane.Game.campaign.FTUEConfigManager.Instance.CurrentStep,
            _ => throw new ArgumentException($"unknown value '{name}'", nameof(name)),
        };
    }

    /// <summary>The code last mailed to the address, from the embedded server's mail outbox ("outbox.txt" in the
    /// data folder); null when none was.</summary>
    public static string? LastMailedCode(string outboxFile, string address)
    {
        if (!File.Exists(outboxFile))
            return null;
        string? code = null;
        string? to = null;
        foreach (string line in File.ReadLines(outboxFile))
        {
            int at = line.IndexOf("] To: ", StringComparison.Ordinal);
            if (line.StartsWith('[') && at > 0)
                to = line[(at + 6)..].Trim();
            else if (string.Equals(to, address, StringComparison.OrdinalIgnoreCase)
                && System.Text.RegularExpressions.Regex.Match(line, @"^Your code is (\d+)\.") is { Success: true } m)
                code = m.Groups[1].Value;
        }
        return code;
    }

    /// <summary>Gives the player gold (sent as a paid order's) or cash (credited by the server), skill points, XP
    /// (every level it reaches), the first unowned captains of the roster (made owned on the server by the host;
    /// bonuses and power rebuilt) or units of a kind (the server's first, then reported as a purchase is).</summary>
    public static void Give(string gift, long amount)
    {
        var me = MyProfile.Instance;
        switch (gift)
        {
            case "gold":
                me.CurrencyBalance.AddGold(amount, CashSource.Order);
                break;
            case "cash":
                // The host credited it on the server; the game shows it without reporting a change.
                me.CurrencyBalance.UpdateCash(me.CurrencyBalance.BalanceCash + amount);
                break;
            case "xp":
                var levels = PlayerLevelManager.Instance;
                if (levels.AddXP(checked((int)amount)))
                {
                    // A surplus raises the next level at the next call, whatever it adds.
                    while (levels.AddXP(0))
                    {
                    }
                    me.PlayerLevel = levels.CurrentPlayerLevel;
                }
                break;
            case "skillpoints":
                me.AddSkillPoints(checked((int)amount));
                break;
            case "supply":
                var supply = Korvane.Game.player.EnergyManager.Instance.SupplyObj;
                if (amount < 0)
                    supply?.ConsumeEnergy(checked((int)-amount));
                else
                    supply?.AddEnergy(checked((int)amount));
                break;
            case "trophies":
                // The host credited them on the server; the game shows them.
                me.Trophies += checked((int)amount);
                break;
            case "captains":
                // Captains are recruited on their screens; a play that fights takes the first ones of the roster, which
                // the host has made owned on the server.
                foreach (var captain in UnownedCaptains(checked((int)amount)))
                    captain.LoadOwnData(new Korvane.Game.military.CaptainData(System.Text.Json.Nodes.JsonNode.Parse(
                        $$"""{ "captainId": "{{captain.CaptainID}}", "isOwn": true, "rank": 1 }""")!.AsObject()));
                Korvane.Game.military.BonusSources.Changed(me);
                break;
            default:
                string id = gift[PlayScript.UnitGiftPrefix.Length..];
                if (me.UnitMgrObj?.AllUnitList.TryGetValue(id, out var unit) != true)
                    throw new InvalidOperationException($"no unit kind '{id}'");
                unit!.AddOwned(checked((int)amount));
                Korvane.Game.military.BonusSources.Changed(me);
                break;
        }
    }

    /// <summary>The first unowned captains of the local player's roster.</summary>
    public static IReadOnlyList<Korvane.Game.military.CaptainInfo> UnownedCaptains(int count) =>
        MyProfile.Instance.CaptainsMgrObj?.CaptainsList.Where(c => !c.IsOwn).Take(count).ToList() ?? [];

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
