using System.Text.Json.Nodes;

namespace Korvane.Rules.Store;

/// <summary>Reads the item catalogue, "inventory_config" of the document "inventory", the same way for the game and
/// the server: in configuration order; an entry that cannot be read (a kind that names no member, a missing
/// "content_quantity" or "cost", a value of the wrong kind) is left out and the rest load. Lookups by pack id take
/// the first match.</summary>
public static class ItemCatalogue
{
    public const string ListName = "inventory_config";

    public static List<ItemPack> Read(JsonObject? document)
    {
        var packs = new List<ItemPack>();
        if (document?[ListName] is not JsonArray rows)
            return packs;
        foreach (var row in rows)
        {
            if (row is JsonObject entry && TryRead(entry) is { } pack)
                packs.Add(pack);
        }
        return packs;
    }

    private static ItemPack? TryRead(JsonObject e)
    {
        try
        {
            string type = (string)e["pack_type"]!;
            if (!Enum.TryParse(type, ignoreCase: false, out eInventoryItemType kind) || !Enum.IsDefined(kind) || type != kind.ToString())
                return null;
            return new ItemPack((string)e["pack_id"]!, Text(e, "pack_name"), kind, Text(e, "pack_subtype"), Text(e, "pack_image"),
                (long)e["content_quantity"]!, (int)e["cost"]!, Flag(e, "available_in_shop"), Flag(e, "available_as_booster"));
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or NullReferenceException or OverflowException)
        {
            return null;
        }
    }

    private static string Text(JsonObject e, string key) => e[key] is { } v ? (string)v! : "";

    private static bool Flag(JsonObject e, string key) => e[key] is { } v && (int)v != 0;

    /// <summary>The first pack with that id, or null.</summary>
    public static ItemPack? Find(IEnumerable<ItemPack> packs, string packId) => packs.FirstOrDefault(p => p.PackId == packId);

    /// <summary>The packs whose id is a saved value the game keeps for something else (a pack named "SkillPoints"
    /// would overwrite the skill points): the catalogue must not load with them.</summary>
    public static List<string> ClashingIds(IEnumerable<ItemPack> packs) =>
        packs.Select(p => p.PackId).Where(SavedValueKeys.IsReserved).Distinct().ToList();
}
