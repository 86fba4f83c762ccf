/*
 * Gives the config tests their input: the served bundle, changed copies of it, and matching player
 * data. Load packs the content folder and reads the zip back, so tests go through the same packing
 * code as the server, and With builds a bundle from those texts with one document swapped or
 * removed. PlayerData uses ids from the served content, and ConfigLoadTests asserts totals
 * computed from its quantities, so the two must change together.
 */
using System.Text.Json.Nodes;
using Korvane.Game;
using Korvane.Game.backend.config;
using Korvane.Server.Downloads;

namespace Korvane.Game.Tests.config;

/// <summary>The bundle as the embedded server serves it, and a small start-up player data.</summary>
internal static class ServedBundle
{
    public static string Folder
    {
        // ServerContent is tried before Content, and a folder counts only if it holds
        // gerenal_config.json; an empty or partial folder is passed over. Finding neither throws.
        get
        {
            foreach (var root in new[] { "ServerContent", "Content" })
            {
                string folder = Path.Combine(AppContext.BaseDirectory, root, ConfigManager.BundleShortCode);
                if (File.Exists(Path.Combine(folder, "gerenal_config.json")))
                    return folder;
            }
            throw new DirectoryNotFoundException("served bundle content");
        }
    }

    public static ConfigBundle Load() => ConfigBundle.FromZip(ConfigBundlePacker.Pack(Folder).Bytes);

    /// <summary>The served bundle with one document replaced (null removes it).</summary>
    public static ConfigBundle With(string name, string? text)
    {
        // The texts are gathered into a new dictionary, so a replacement affects only the returned
        // bundle and later calls to Load still see the served text.
        var documents = ConfigManager.DocumentNames.ToDictionary(n => n, n => Load().GetText(n)!);
        if (text == null)
            documents.Remove(name);
        else
            documents[name] = text;
        return new ConfigBundle(documents);
    }

    /// <summary>
    /// Builds a new tree on each call, so a test or a load may change it without affecting the next
    /// one.
    /// </summary>
    public static JsonObject PlayerData(string playerId = "p1") => new()
    {
        ["profile"] = new JsonObject
        {
            ["_id"] = playerId,
            ["playerName"] = "Tester",
            ["playerLevel"] = 3,
            ["trophies"] = 250,
            ["balanceCash"] = 5,
            ["newNotifications"] = 1,
            ["base"] = new JsonObject
            {
                ["facilityPropeties"] = new JsonArray(
                    new JsonObject { ["propertyId"] = "hq", ["currentLevel"] = 2 },
                    new JsonObject { ["propertyId"] = "hospital", ["currentLevel"] = 1 }),
                ["incomePropeties"] = new JsonArray(new JsonObject { ["propertyId"] = "kiosk", ["ownedQty"] = 4 }),
            },
            ["captains"] = new JsonArray(new JsonObject { ["captainId"] = "captain_hale", ["isOwn"] = true, ["rank"] = 2 }),
            ["units"] = new JsonArray(new JsonObject { ["unitId"] = "rifleman", ["ownedQty"] = 10 }),
        },
        ["healing_data"] = new JsonObject
        {
            ["units"] = new JsonArray(new JsonObject { ["unit_id"] = "rifleman", ["heal_qty"] = 2 }),
        },
    };
}
