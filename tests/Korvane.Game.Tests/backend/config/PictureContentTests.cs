/*
 * Compares the picture names in the served config documents with the images in the game's content
 * folder. A table lists, for each document, the list and field that hold a picture and the folders
 * it is read from; the first test walks that table and looks up each file. Campaign tasks are
 * nested too deep for the table, so they have a test of their own. The last test scans the
 * documents the other way round and fails when a picture field has no row in the table, which
 * keeps the table in step with the content.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Resources;
using Korvane.Game.backend.config;
using Korvane.Game.military;
using Korvane.Game.player.@base;

namespace Korvane.Game.Tests.config;

/// <summary>Every picture the served bundle names is shipped in each folder the game loads it from.</summary>
public class PictureContentTests
{
    /// <summary>
    /// A unit picture must exist in both folders, as the listing and the popup load separate images
    /// under the same name.
    /// </summary>
    private static readonly string[] s_units = [UnitInfoPanel.ListingImageFolder, "images/units/popup/"];

    // Document, its list, the picture field of the list's entries, and the folders the game reads that picture from.
    private static readonly (string Document, string List, string Field, Func<JsonObject, string[]> Folders)[] s_pictures =
    [
        ("ArmyUnits", "army_units", "unit_image_name", _ => s_units),
        ("NavyUnits", "navy_units", "unit_image_name", _ => s_units),
        ("AirforceUnits", "airforce_units", "unit_image_name", _ => s_units),
        ("MissileUnits", "missiles_units", "unit_image_name", _ => s_units),
        // Defense cards and their popup, and the unit tiles of a battle or a requirement chain.
        ("DefenseUnits", "defense_units", "unit_image_name",
            _ => [DefenseInfoPanel.ListingImageFolder, "images/properties/defense/popup/", UnitInfoPanel.ListingImageFolder]),
        ("properties", "facility_properties", "property_image",
            _ => [FacilityPropertyInfoPanel.ListingImageFolder, FacilityPropertyInfoPopup.PopupImageFolder]),
        ("properties", "income_properties", "property_image",
            _ => [IncomePropertyInfoPanel.ListingImageFolder, IncomePropertyInfoPopup.PopupImageFolder]),
        ("captains", "captains", "cap_image_name", _ => ["images/captains/listing/", "images/captains/popup/"]),
        ("captains", "captains", "assignment_image_name", _ => ["images/task_bg/", "images/task_bg/assignment_list/"]),
        ("mercenaries", "mercenaries", "merc_image", _ => ["images/mercenaries/listing/", "images/mercenaries/popup/"]),
        ("inventory", "inventory_config", "pack_image",
            pack => [(string?)pack["pack_type"] == "Unit" ? UnitInfoPanel.ListingImageFolder : "images/inventory/"]),
        ("shop", "gold_shop_config", "image_name", _ => ["images/gold_packs/"]),
        ("trophies", "trophies_config", "rank_badge_img", _ => ["images/rank_badges/"]),
        ("missions", "missions", "image_name", _ => ["images/missions/"]),
        ("spops", "sp_ops", "sp_ops_image", _ => ["images/missions/", "images/missions/sp_ops_attack_bg/"]),
    ];

    /// <summary>
    /// Misses are collected and reported together at the end, so one run shows the full list of
    /// pictures to add.
    /// </summary>
    [Fact]
    public void Every_picture_the_bundle_names_is_in_each_folder_the_game_reads_it_from()
    {
        var bundle = ServedBundle.Load();
        var content = new ResourceStore([GameApp.ContentFolder]);
        var missing = new List<string>();
        foreach (var (document, list, field, folders) in s_pictures)
        {
            // A missing list becomes null and fails the check below, as an empty one does. Without
            // that check the loop would have nothing to look at and the row would pass unseen.
            var entries = ConfigManager.Read(bundle, document)[list]?.AsArray().Select(e => e!.AsObject()).ToList();
            Assert.True(entries is { Count: > 0 }, $"{document}.{list} is missing or empty");
            foreach (var entry in entries!)
            {
                // The name is required in each entry; an entry without a picture is an error and
                // is not skipped.
                string? name = (string?)entry[field];
                Assert.False(string.IsNullOrEmpty(name), $"{document}.{list}: an entry without \"{field}\"");
                // Folder strings end in a slash, so folder and name are simply joined. The entry
                // itself goes to the folder function because an inventory pack's folder depends on
                // its pack_type: "Unit" packs use the unit listing folder, others
                // images/inventory/.
                missing.AddRange(folders(entry).Select(f => f + name).Where(p => content.ImageFile(p) == null)
                    .Select(p => $"{document}.{list}.{field}: {p}"));
            }
        }
        Assert.True(missing.Count == 0, "pictures not in the content:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_campaign_task_has_its_scene_picture()
    {
        var content = new ResourceStore([GameApp.ContentFolder]);
        var missions = Korvane.Rules.Campaign.CampaignContent.Read(ConfigManager.Read(ServedBundle.Load(), "missions"), null);
        // Flattens missions, sub-missions, sectors and tasks into one list. The check that it is
        // not empty matters, since a reader that found no tasks would otherwise let the test pass.
        var tasks = missions.Missions.SelectMany(m => m.SubMissions).SelectMany(s => s.Sectors).SelectMany(s => s.Tasks).ToList();
        Assert.NotEmpty(tasks);
        // Selecting the ids makes a failure name the tasks whose picture is missing.
        Assert.Empty(tasks.Where(t => content.ImageFile("images/task_bg/" + t.TaskBGImage) == null).Select(t => t.Id));
    }

    [Fact]
    public void Every_picture_field_of_the_bundle_is_checked()
    {
        // A new picture field (…image…, …_img) in any document must join the table above.
        var bundle = ServedBundle.Load();
        // The list is part of the key, so the same field name in another list of the same document
        // needs its own row, as property_image has for facility and income properties.
        var covered = s_pictures.Select(p => (p.Document, p.List, p.Field)).ToHashSet();
        var unchecked_ = new List<string>();
        // Looks at the direct fields of objects in a document's top-level lists; other values are
        // passed over. The name match is case-sensitive, and only plain values count, not objects,
        // arrays or nulls.
        foreach (string document in ConfigManager.DocumentNames)
            foreach (var (list, value) in ConfigManager.Read(bundle, document))
                foreach (var entry in (value as JsonArray)?.OfType<JsonObject>() ?? [])
                    foreach (var (field, v) in entry)
                        if ((field.Contains("image") || field.EndsWith("_img")) && v is JsonValue && !covered.Contains((document, list, field)))
                            unchecked_.Add($"{document}.{list}.{field}");
        // Each entry of a list adds the same field again, so Distinct cuts the message to one
        // mention per field.
        Assert.True(unchecked_.Count == 0, "picture fields not checked: " + string.Join(", ", unchecked_.Distinct()));
    }
}
