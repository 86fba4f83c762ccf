using Korvane.Engine.Core;

namespace Korvane.Game.player;

/// <summary>
/// The local player's observable values. Whatever changes one of them (the currency, the level manager, the
/// supply and ammo resources, the profile, the facilities) raises its event; the bars subscribe when they are
/// created and unsubscribe when they are destroyed, so no feature code refreshes a bar by hand.
/// </summary>
public static class PlayerValues
{
    public static readonly ChangeEvent Cash = new();
    public static readonly ChangeEvent Gold = new();
    /// <summary>Level and XP.</summary>
    public static readonly ChangeEvent Level = new();
    public static readonly ChangeEvent Supply = new();
    public static readonly ChangeEvent Ammo = new();
    public static readonly ChangeEvent Power = new();
    /// <summary>Units' size and the barrack's capacity.</summary>
    public static readonly ChangeEvent Population = new();
    public static readonly ChangeEvent Trophies = new();
    /// <summary>New notifications or alliance feed (the alerts badge).</summary>
    public static readonly ChangeEvent Notifications = new();

    static PlayerValues() => StaticState.RegisterReset(Reset);

    private static void Reset()
    {
        Cash.RemoveAllListeners();
        Gold.RemoveAllListeners();
        Level.RemoveAllListeners();
        Supply.RemoveAllListeners();
        Ammo.RemoveAllListeners();
        Power.RemoveAllListeners();
        Population.RemoveAllListeners();
        Trophies.RemoveAllListeners();
        Notifications.RemoveAllListeners();
    }
}
