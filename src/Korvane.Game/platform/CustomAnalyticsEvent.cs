using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Game.backend.storage;
using Korvane.Game.player;

namespace Korvane.Game.Platform;

/// <summary>
/// The one gateway to the analytics service. Events may ask for the common block of player-state attributes, built
/// fresh in a fixed order in front of the caller's parameters. Parameters are texts or 64-bit integers. The gateway
/// keeps no state of its own and never changes game state.
/// </summary>
public static class CustomAnalyticsEvent
{
    private static IAnalyticsService? s_service;

    static CustomAnalyticsEvent() => StaticState.RegisterReset(() => s_service = null);

    /// <summary>The service reports go to; by default the file stand-in in the engine's data folder.</summary>
    public static IAnalyticsService? Service
    {
        get
        {
            if (s_service == null && EngineRuntime.Current is { } engine)
                s_service = new FileAnalyticsService(engine.dataFolder, () => engine.WallClock.UtcNow);
            return s_service;
        }
        set => s_service = value;
    }

    /// <summary>Sends the event; with <paramref name="includeCommonAttributes"/> the common block comes first and the
    /// caller's parameters follow in their order.</summary>
    public static void LogEvent(string eventName, JsonObject list, bool includeCommonAttributes)
    {
        var parameters = includeCommonAttributes ? CommonAttributes() : [];
        foreach (var (name, value) in list)
            parameters[name] = value?.DeepClone();
        Service?.LogEvent(eventName, parameters);
    }

    public static void LogEvent(string eventName) => Service?.LogEvent(eventName, new JsonObject());

    /// <summary>Sends an event whose parameter names may repeat (a draw of two packs of one kind gives two
    /// "{kind}_earned"), in order after the common block when asked for.</summary>
    public static void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, JsonNode?>> list, bool includeCommonAttributes)
    {
        var parameters = new List<KeyValuePair<string, JsonNode?>>();
        if (includeCommonAttributes)
            parameters.AddRange(CommonAttributes().Select(p => new KeyValuePair<string, JsonNode?>(p.Key, p.Value?.DeepClone())));
        parameters.AddRange(list);
        Service?.LogEvent(eventName, parameters);
    }

    public static void SetUserId(string playerId) => Service?.SetUserId(playerId);

    public static void SetUserProperty(string name, string property) => Service?.SetUserProperty(name, property);

    /// <summary>Reports the screen the player looks at: its localised title and its class.</summary>
    public static void SetCurrentScreen(string screenName, string scrClass) => Service?.SetCurrentScreen(screenName, scrClass);

    /// <summary>The local player's economy now, in the block's order. "cm_barrack_capacity" is left out while the
    /// barrack has no current level; "cm_shield_status" is the one text.</summary>
    public static JsonObject CommonAttributes()
    {
        var me = MyProfile.Instance;
        var stats = me.StatsObj;
        long maxSupply = stats?.MaxSupply ?? 0;
        long maxAmmo = stats?.MaxAmmo ?? 0;
        var block = new JsonObject
        {
            ["cm_player_level"] = (long)PlayerLevelManager.Instance.CurrentPlayerLevel,
            ["cm_cash_balance"] = me.CurrencyBalance.BalanceCash,
            ["cm_gold_balance"] = me.CurrencyBalance.BalanceGold,
            ["cm_bank_balance"] = BankSystem.Instance.Balance,
            ["cm_income_per_hr"] = stats?.TotalIncomePerHour ?? 0L,
            ["cm_cash_flow_per_hr"] = stats?.CashFlow ?? 0L,
            // The counts as of their last catch-up are the saved ones; absent counts as the maximum.
            ["cm_current_supply"] = ServerPlayerPref.GetLong("CurrentSupplyCount", maxSupply),
            ["cm_current_ammo"] = ServerPlayerPref.GetLong("CurrentAmmoCount", maxAmmo),
            ["cm_max_supply"] = maxSupply,
            ["cm_max_ammo"] = maxAmmo,
        };
        if (me.PropertiesMgrObj?.Barrack?.CurrentLevelInfo is { } barrack)
            block["cm_barrack_capacity"] = barrack.InfluecingValue;
        block["cm_captains_commanding_capacity"] = (long)(me.CaptainsMgrObj?.GetCommandCapacity() ?? 0);
        block["cm_shield_status"] = me.IsShieldActive ? "active" : "inactive";
        block["server_version"] = ServerPlayerPref.GetLong("serverVersion", 0);
        return block;
    }
}
