using System.Globalization;
using System.Text.Json.Nodes;

namespace Korvane.Rules.Store;

/// <summary>The spender tiers deals are aimed at.</summary>
public enum eAffordability
{
    None = 0,
    NonSpender = 1,
    LowSpender = 2,
    MediumSpender = 3,
    HighSpender = 4,
}

/// <summary>How a deal starts or ends.</summary>
public enum eDealConditionType
{
    PlayerLevel = 0,
    Date = 1,
    Quantity = 2,
}

/// <summary>One item of a deal: a catalogue pack and how many.</summary>
public sealed record DealContentInfo(string PackId, int Quantity);

/// <summary>One deal of "hot_deals", as configured.</summary>
public sealed record Deal(string DealName, string DisplayName, string TagLine, string StoreIAPID, float PricePoint, int GoldQuantity,
    float AdditionalValuePerc, int AdditionalGoldValue, eDealConditionType StartConditionType, string StartConditionValue,
    eDealConditionType EndConditionType, string EndConditionValue, eAffordability Affordability, bool RepeatPurchage, string BannerURL,
    IReadOnlyList<DealContentInfo> DealContents);

/// <summary>Rules of deals shared by the game and the server: reading "hot_deals", which deals a player is offered.</summary>
public static class DealRules
{
    public const string ListName = "hot_deals";

    /// <summary>The one form of a date in a deal's conditions.</summary>
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>Reads the deals in configuration order. A missing required key or a member name that names no member
    /// throws <see cref="FormatException"/> (the configuration is broken); a content naming a pack the catalogue
    /// lacks is left out and told to <paramref name="log"/>.</summary>
    public static List<Deal> Read(JsonObject? document, Func<string, bool> packExists, Action<string> log)
    {
        var deals = new List<Deal>();
        foreach (var entry in (document?[ListName] as JsonArray ?? []).OfType<JsonObject>())
            deals.Add(ReadOne(entry, packExists, log));
        return deals;
    }

    private static Deal ReadOne(JsonObject e, Func<string, bool> packExists, Action<string> log)
    {
        try
        {
            string name = Text(e, "deal_name");
            var contents = new List<DealContentInfo>();
            foreach (var c in (e["deal_contents"] as JsonArray ?? throw new FormatException($"deal \"{name}\" without \"deal_contents\"")).OfType<JsonObject>())
            {
                string pack = Text(c, "pack_id");
                int qty = (int)c["pack_quantity"]!;
                if (packExists(pack))
                    contents.Add(new DealContentInfo(pack, qty));
                else
                    log($"deal \"{name}\": pack \"{pack}\" is not in the item catalogue; left out");
            }
            return new Deal(name, Text(e, "display_name"), Text(e, "tag_line"), Text(e, "store_id"), (float)e["price_point"]!,
                (int)e["gold_quantity"]!, (float)e["additional_val_percetange"]!, (int)e["additional_gold_value"]!,
                Member<eDealConditionType>(e, "start_condition_type"), Text(e, "start_condition_val"),
                Member<eDealConditionType>(e, "end_condition_type"), Text(e, "end_condition_val"), Member<eAffordability>(e, "affordability"),
                Text(e, "repeat_purchase") == "Yes", Text(e, "banner_url"), contents);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NullReferenceException or OverflowException)
        {
            throw new FormatException("unreadable deal: " + ex.Message, ex);
        }
    }

    private static string Text(JsonObject e, string key) => e[key] is { } v ? (string)v! : "";

    private static T Member<T>(JsonObject e, string key) where T : struct, Enum
    {
        string text = Text(e, key);
        return Enum.TryParse(text, false, out T value) && Enum.IsDefined(value) && value.ToString() == text
            ? value : throw new FormatException($"\"{key}\" \"{text}\" names no member");
    }

    /// <summary>Reads a condition's date in the one invariant form; false for any other text.</summary>
    public static bool TryDate(string text, out DateOnly date) =>
        DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>Whether the deal is offered to a player of the tier and level today, and for a deal that ends by
    /// sales how many remain: for the player's tier (or every tier), started (a level reached, a date come; a
    /// deal that starts by sales never does), not ended (the level below the end, today before the end date, some
    /// left of the sales), and not bought when it may be bought once. A date that cannot be read is not offered.</summary>
    public static (bool Offered, int Remaining) Availability(Deal d, eAffordability tier, int level, DateOnly today, long sold, bool purchased)
    {
        if (d.Affordability != eAffordability.None && d.Affordability != tier)
            return (false, 0);
        bool started = d.StartConditionType switch
        {
            eDealConditionType.PlayerLevel => int.TryParse(d.StartConditionValue, NumberStyles.None, CultureInfo.InvariantCulture, out int start) && level >= start,
            eDealConditionType.Date => TryDate(d.StartConditionValue, out var from) && today >= from,
            _ => false,
        };
        if (!started)
            return (false, 0);
        int remaining = 0;
        bool ended = d.EndConditionType switch
        {
            eDealConditionType.PlayerLevel => !int.TryParse(d.EndConditionValue, NumberStyles.None, CultureInfo.InvariantCulture, out int end) || level >= end,
            eDealConditionType.Date => !TryDate(d.EndConditionValue, out var until) || today >= until,
            _ => !long.TryParse(d.EndConditionValue, NumberStyles.None, CultureInfo.InvariantCulture, out long total)
                || (remaining = (int)Math.Clamp(total - sold, 0, int.MaxValue)) <= 0,
        };
        if (ended || (purchased && !d.RepeatPurchage))
            return (false, 0);
        return (true, remaining);
    }

    /// <summary>The saved value "{deal name}Purchased" marks a one-time deal bought.</summary>
    public const string PurchasedSuffix = "Purchased";

    /// <summary>The tier of a total real-money spend: 0 or less non-spender, up to 10 low, up to 100 medium, above high.</summary>
    public static eAffordability TierOf(float totalSpend) => totalSpend switch
    {
        <= 0 => eAffordability.NonSpender,
        <= 10 => eAffordability.LowSpender,
        <= 100 => eAffordability.MediumSpender,
        _ => eAffordability.HighSpender,
    };
}
