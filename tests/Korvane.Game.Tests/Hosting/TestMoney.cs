using Korvane.Game.player;

namespace Korvane.Game.Tests.Hosting;

/// <summary>Cash and gold a test gives the local player from outside the game's flows: credited on the running
/// test's server (which keeps the balances and checks every increase) and shown by the game, nothing reported.</summary>
public static class TestMoney
{
    public static void Grant(long cash = 0, long gold = 0)
    {
        var me = MyProfile.Instance;
        if (GameHost.Current is { } host && me.PlayerId is { } id)
            host.Server.Inspect(s => s.TryAddCash(id, cash) && s.TryAddGold(id, gold));
        me.CurrencyBalance.UpdateCash(me.CurrencyBalance.BalanceCash + cash);
        me.CurrencyBalance.UpdateGold(me.CurrencyBalance.BalanceGold + gold);
    }

    /// <summary>Skill points on the server (which keeps them) and in the game's mirror.</summary>
    public static void GrantSkillPoints(int points)
    {
        var me = MyProfile.Instance;
        if (GameHost.Current is { } host && me.PlayerId is { } id)
            Korvane.Server.Economy.Balances.Grant(host.Server, id, Korvane.Server.Economy.Resource.SkillPoints, points);
        me.AddSkillPoints(points);
    }
}
