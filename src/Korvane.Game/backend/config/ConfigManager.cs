using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Game.backend.storage;
using Korvane.Game.battle;
using Korvane.Game.campaign;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.store;

namespace Korvane.Game.backend.config;

/// <summary>
/// Where the configuration bundle lies and how new it is, and the fixed order in which its documents reach their
/// systems. A failing step stops the load without calling back (start-up's watchdog then shows the connection
/// message); the step and the reason are logged and kept in <see cref="LastLoadError"/>.
/// </summary>
public static class ConfigManager
{
    public const string BundleShortCode = "ANDROID_DATA_v0_1";
    public const string ChecksumKey = "androidAssetBundleChecksum_v0_1";

    /// <summary>Every document of the bundle, in the order the load reads them.</summary>
    public static readonly IReadOnlyList<string> DocumentNames =
    [
        "gerenal_config", "power_calc", "player_level", "trophies", "missions", "spops", "achievements",
        "military_drill", "properties", "mercenaries", "captains", "damage_matrix", "ArmyUnits", "NavyUnits",
        "AirforceUnits", "MissileUnits", "DefenseUnits", "shop", "battle_logic", "inventory",
    ];

    static ConfigManager() => StaticState.RegisterReset(() =>
    {
        propertiesData = new JsonObject();
        Content = GameContent.Empty;
        LastLoadError = null;
        ItemRequester = null;
    });

    /// <summary>The advance configuration every profile's managers are built from; replaced at each load.</summary>
    public static JsonObject propertiesData { get; private set; } = new();

    /// <summary>The bundle's catalogue as the rules read it (the same reader and rules as the server's); replaced at
    /// each load.</summary>
    public static GameContent Content { get; private set; } = GameContent.Empty;

    /// <summary>"step N (what): reason" of the last load that stopped, or null after a complete one.</summary>
    public static string? LastLoadError { get; private set; }

    /// <summary>Asks the backend for a downloadable item by short code; the reply handler gets
    /// (has errors, location, last-modified time). Start-up wires it to the backend client.</summary>
    public static Action<string, Action<bool, string?, DateTime?>>? ItemRequester { get; set; }

    /// <summary>Asks the backend where the bundle lies; calls back with (location, version), or ("", 0) on an error
    /// reply. Every call asks again.</summary>
    public static void GetConfig(Action<string, uint> callback)
    {
        var requester = ItemRequester ?? throw new InvalidOperationException("no backend for the downloadable-item request");
        requester(BundleShortCode, (hasErrors, url, lastModified) => OnItemReply(hasErrors, url, lastModified, callback));
    }

    /// <summary>The reply handler of <see cref="GetConfig"/>. A last-modified time that gives no version throws and
    /// never calls back, as the watchdog ends the attempt.</summary>
    public static void OnItemReply(bool hasErrors, string? url, DateTime? lastModified, Action<string, uint> callback)
    {
        if (hasErrors || url == null || lastModified == null)
        {
            callback("", 0);
            return;
        }
        callback(url, BundleVersion.FromLastModified(lastModified.Value));
    }

    /// <summary>The saved checksum of the bundle narrowed to 32 bits (0 = not verified).</summary>
    public static uint SavedChecksum() => BundleVersion.ChecksumFromSaved(ServerPlayerPref.GetLong(ChecksumKey, 0));

    /// <summary>Hands every document to its system in the fixed order, then calls back with the empty text. A failure
    /// stops it at that step without calling back; it returns whether the load completed.</summary>
    public static bool LoadABConfig(ConfigBundle bundle, Action<string> callback)
    {
        int step = 0;
        string what = "";
        void Step(int n, string name, Action action)
        {
            step = n;
            what = name;
            action();
        }

        try
        {
            LastLoadError = null;
            Step(1, "gerenal_config", () => GameConfigDataManager.Instance.LoadData(Read(bundle, "gerenal_config")));
            Step(2, "power_calc", () => PowerCalculationMatrix.Instance.LoadData(Read(bundle, "power_calc")));
            Step(3, "tutorial state", () => FTUEConfigManager.Instance.Init());
            Step(4, "bank", () => BankSystem.Instance.Init());
            Step(5, "level and XP", () => PlayerLevelManager.Instance.Init());
            Step(6, "player_level", () => PlayerLevelManager.Instance.LoadLevelData(Read(bundle, "player_level")));
            Step(7, "trophies", () => TrophiesRankBadgeList.Instance.LoadData(Read(bundle, "trophies")));
            Step(8, "missions", () => MissionSystemManager.Instance.LoadData(Read(bundle, "missions")));
            Step(9, "spops", () => SpOpsManager.Instance.LoadData(Read(bundle, "spops")));
            Step(10, "achievements", () => AchievementManager.Instance.LoadData(Read(bundle, "achievements")));
            Step(11, "advance configuration", () =>
            {
                propertiesData = BuildPropertiesData(bundle);
                Content = new GameContent(name => bundle.GetText(name) is null ? null : Read(bundle, name));
            });
            Step(12, "player profile", LoadPlayerProfile);
            Step(13, "player managers", () => MyProfile.Instance.LoadAdvanceData(propertiesData));
            Step(14, "supply and ammo", () => EnergyManager.Instance.Init());
            Step(15, "unit advantages", () => UnitAdvantageList.Instance.LoadData(JsonRead.RequiredObject(propertiesData, "Units")));
            Step(16, "healing record", LoadHealingRecord);
            Step(17, "shop", () => ShopManager.Instance.LoadData(Read(bundle, "shop")));
            Step(18, "battle_logic", () => GameBattle.LoadRules(Read(bundle, "battle_logic"), JsonRead.RequiredObject(propertiesData, "Units")));
            Step(19, "tutorial steps", () => FTUEConfigManager.Instance.LoadData(ReadTutorialSteps()));
            Step(20, "opponent list", () =>
            {
                if (PvPOpponentsManager.Exists)
                    PvPOpponentsManager.Instance.OpponentProfileList?.Clear();
            });
            Step(21, "battle log", () => BattleLogManager.Instance.Init());
            Step(22, "inventory", () => InventorySystem.Instance.LoadData(Read(bundle, "inventory")));
            Step(23, "daily rewards", () =>
            {
                DailyRewardSystem.Instance.Init();
                DailyRewardSystem.Instance.LoadData(Read(bundle, "inventory"));
            });
            Step(24, "deals", () =>
            {
                DealAndOfferSystem.Instance.LoadData(Read(bundle, "inventory"));
                DealAndOfferSystem.Instance.CheckDealsAvailable(PlayerLevelManager.Instance.CurrentPlayerLevel);
            });
            Step(25, "gifts", () => GiftSystem.Instance.LoadData(Read(bundle, "inventory")));
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or KeyNotFoundException
                                      or InvalidOperationException or OverflowException or FormatException)
        {
            // Stops silently for the player; the log names the step so a broken document is found at once.
            LastLoadError = $"step {step} ({what}): {e.Message}";
            Console.Error.WriteLine("Configuration load stopped at " + LastLoadError);
            return false;
        }
        callback("");
        return true;
    }

    /// <summary>A named document of the bundle as a JSON object.</summary>
    public static JsonObject Read(ConfigBundle bundle, string name)
    {
        string text = bundle.GetText(name) ?? throw new InvalidDataException($"the bundle has no document \"{name}\"");
        return JsonNode.Parse(text) as JsonObject ?? throw new InvalidDataException($"document \"{name}\" is not a JSON object");
    }

    private static JsonObject BuildPropertiesData(ConfigBundle bundle)
    {
        var data = new JsonObject
        {
            ["MilitaryDrillConfig"] = Read(bundle, "military_drill"),
            ["Properties"] = Read(bundle, "properties"),
            ["Mercenaries"] = Read(bundle, "mercenaries"),
            ["Captains"] = Read(bundle, "captains"),
        };
        var units = Read(bundle, "damage_matrix");
        data["Units"] = units;
        foreach (var (document, key) in GameContent.UnitDocuments)
        {
            if (units.ContainsKey(key))
                throw new InvalidDataException($"\"damage_matrix\" must not hold \"{key}\"");
            units[key] = Read(bundle, document);
        }
        return data;
    }

    private static void LoadPlayerProfile()
    {
        var profile = PvPSystem.playerData?["profile"] as JsonObject
            ?? throw new InvalidDataException("the player data has no \"profile\"");
        var me = MyProfile.Instance;
        me.LoadData(profile);
        if (profile.ContainsKey("newNotifications"))
            me.NewNotifications = JsonRead.RequiredInt(profile, "newNotifications") != 0;
        if (profile.ContainsKey("newAllianceFeed"))
            me.NewAllianceFeed = JsonRead.RequiredInt(profile, "newAllianceFeed") != 0;
    }

    private static void LoadHealingRecord()
    {
        var hospital = MyProfile.Instance.PropertiesMgrObj?.HospitalObj;
        hospital?.LoadData(PvPSystem.playerData?["healing_data"] as JsonObject);
    }

    private static JsonObject ReadTutorialSteps()
    {
        string path = "data/json/ftue_" + (ServerPlayerPref.GetString("segment", "") ?? "");
        var resources = EngineRuntime.Current?.Resources ?? throw new InvalidOperationException("no app resources");
        string text = resources.LoadText(path) ?? throw new InvalidDataException($"the app has no resource \"{path}\"");
        return JsonNode.Parse(text) as JsonObject ?? throw new InvalidDataException($"resource \"{path}\" is not a JSON object");
    }
}
