namespace Korvane.Server.Economy;

/// <summary>The saved values the server writes itself: the game's batches may name them (it keeps a local copy),
/// but only the server's checked changes set them. The bank's balance, and the balances of <see cref="Balances"/>
/// kept in saved values: supply and ammo with their running periods, XP, level and skill points.</summary>
public static class ServerKeys
{
    private static readonly HashSet<string> s_keys = new(StringComparer.Ordinal)
    {
        Sources.BankBalanceKey,
        Balances.SavedKey(Resource.Supply)!, Balances.PeriodKey(Resource.Supply),
        Balances.SavedKey(Resource.Ammo)!, Balances.PeriodKey(Resource.Ammo),
        Balances.SavedKey(Resource.XP)!, Balances.SavedKey(Resource.Level)!, Balances.SavedKey(Resource.SkillPoints)!,
    };

    public static bool IsServerOwned(string key) => s_keys.Contains(key);

    /// <summary>The profile document's fields the server writes itself, which a profile batch may name but does not set:
    /// the level (raised by the XP the server credits).</summary>
    public static bool IsServerOwnedProfileField(string key) => key == "playerLevel";
}
