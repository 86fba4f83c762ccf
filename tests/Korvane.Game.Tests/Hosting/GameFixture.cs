using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.backend.storage;
using Korvane.Game.battle;
using Korvane.Game.campaign;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Game.Tests.Backend;
using Korvane.Game.Tests.config;

namespace Korvane.Game.Tests.Hosting;

/// <summary>How the player of <see cref="GameFixture.Enter"/> starts.</summary>
public sealed record PlayerSetUp
{
    public string Name { get; init; } = "Tester";
    /// <summary>The balances, locally and (brought to them) on the server.</summary>
    public long Cash { get; init; }
    public long Gold { get; init; }
    /// <summary>The profile document after its "_id" (e.g. <c>"maxSupply": 10, "base": { … }</c>); none loads no profile.</summary>
    public string? Profile { get; init; }
    /// <summary>A "Properties" table that replaces the served one.</summary>
    public string? Properties { get; init; }
    /// <summary>The wall clock at the start.</summary>
    public DateTime? Start { get; init; }
    /// <summary>Saved values and platform slots, before the served bundle loads.</summary>
    public Action? BeforeConfig { get; init; }
    /// <summary>Tuning changes after the bundle loads.</summary>
    public Action? AfterConfig { get; init; }
    public bool LoadLanguage { get; init; }
    /// <summary>The player starts at the tutorial's saved step; by default past the tutorial (the developer skip).</summary>
    public bool Tutorial { get; init; }
    public int Frames { get; init; } = 2;
}

/// <summary>
/// The one way game tests enter the game scene over the real embedded server: the tutorial finished, the served
/// bundle loaded, the player's balances and profile set, the scene past its first frames.
/// </summary>
public static class GameFixture
{
    /// <summary>Gives the server the same profile document (base, units) and the saved balances it keeps (level, XP,
    /// skill points, supply, ammo, bank) of the game's set-up, since the server checks each change against what it holds.</summary>
    public static void MirrorOnServer(ConnectedGame g, JsonObject? profile)
    {
        var copy = (JsonObject?)profile?.DeepClone();
        copy?.Remove("_id");
        var saved = new JsonObject();
        foreach (string key in new[] { "CurrentPlayerLevel", "CurrentXP", "SkillPoints", "CurrentSupplyCount", "LastSupplyRegenrateTimeTicks",
            "CurrentAmmoCount", "LastAmmoRegenrateTimeTicks", "BankBalance", "LastDailyPayoutCollectionTick", "LastCashFlowCollectionTick" })
        {
            if (ServerPlayerPref.ScriptData?[key] is { } value)
                saved[key] = value.DeepClone();
        }
        g.Server.Inspect(s =>
        {
            if (copy != null)
                s.SetProfile(g.PlayerId, copy);
            var values = s.GetScriptData(g.PlayerId);
            foreach (var (key, value) in saved)
                values[key] = value?.DeepClone();
            s.SetScriptData(g.PlayerId, values);
            return 0;
        });
    }

    public static ConnectedGame Enter(ConnectedGame g, PlayerSetUp setUp)
    {
        if (setUp.Start is { } start)
            g.Host.Clock.UtcNow = start;
        if (setUp.LoadLanguage)
            LangaugesTextManager.Instance.LoadFromResources();
        if (!setUp.Tutorial)
            ServerPlayerPref.SetInt(FTUEConfigManager.CurrentStepKey, FTUEConfigManager.SkipStep);
        setUp.BeforeConfig?.Invoke();
        PvPSystem.playerData = ServedBundle.PlayerData(g.PlayerId);
        Assert.True(ConfigManager.LoadABConfig(ServedBundle.Load(), _ => { }), ConfigManager.LastLoadError);
        setUp.AfterConfig?.Invoke();
        var account = g.Server.Inspect(s => s.GetAccount(g.PlayerId)!);
        if (setUp.Cash != account.Cash)
            g.Server.Inspect(s => s.TryAddCash(g.PlayerId, setUp.Cash - account.Cash));
        if (setUp.Gold != account.Gold)
            g.Server.Inspect(s => s.TryAddGold(g.PlayerId, setUp.Gold - account.Gold));
        var me = MyProfile.Instance;
        me.LoadPlayerData(g.PlayerId, setUp.Name, setUp.Cash, setUp.Gold);
        var profile = setUp.Profile != null ? JsonNode.Parse($$"""{ "_id": "{{g.PlayerId}}", {{setUp.Profile}} }""")!.AsObject() : null;
        MirrorOnServer(g, profile);
        if (profile != null)
        {
            me.LoadData(profile);
            var data = (JsonObject)ConfigManager.propertiesData.DeepClone();
            if (setUp.Properties != null)
                data["Properties"] = JsonNode.Parse(setUp.Properties);
            me.LoadAdvanceData(data);
        }
        g.Game.Load(GameApp.GameScene);
        g.Host.RunFrames(setUp.Frames);
        return g;
    }

    public static MenuManager Menu(ConnectedGame g) => g.Host.Get("GameRoot").GetComponent<MenuManager>()!;
}
