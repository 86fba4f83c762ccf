using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvane.Server.Accounts;

/// <summary>What a player account starts with: cash, gold and the supply and ammo capacities, read from the content
/// file "new_account.json" (documented in the file itself). A missing file starts accounts at 0 and the capacities
/// at the game's defaults.</summary>
public sealed record NewAccountContent(long Cash, long Gold, int? Supply, int? Ammo, bool RewardedRateUs = false)
{
    public const string FileName = "new_account.json";

    /// <summary>The saved value (and file key) that switches the rewarded rate-us request on for the account.</summary>
    public const string RewardedRateUsKey = "rewarded_rate_popup";

    public static readonly NewAccountContent Empty = new(0, 0, null, null);

    /// <exception cref="InvalidDataException">The file exists but a value is missing, negative or not a whole number:
    /// a server that silently started accounts with nothing would look like a client fault.</exception>
    public static NewAccountContent Load(string? path)
    {
        if (path == null || !File.Exists(path))
            return Empty;
        JsonObject doc;
        try
        {
            doc = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new InvalidDataException($"{path} is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
        return new NewAccountContent(Read(doc, "cash", path), Read(doc, "gold", path), (int)Read(doc, "supply", path), (int)Read(doc, "ammo", path),
            doc.ContainsKey(RewardedRateUsKey) && Read(doc, RewardedRateUsKey, path) == 1);
    }

    private static long Read(JsonObject doc, string name, string path)
    {
        if (doc[name] is not JsonValue v || !v.TryGetValue(out long n) || n < 0 || n > int.MaxValue)
            throw new InvalidDataException($"{path}: \"{name}\" must be a whole number from 0 to {int.MaxValue}");
        return n;
    }

    /// <summary>Credits the starting balances and writes the capacities into the new account's profile document.</summary>
    internal void Apply(Storage.ServerStore store, string playerId)
    {
        if (Cash > 0)
            store.TryAddCash(playerId, Cash);
        if (Gold > 0)
            store.TryAddGold(playerId, Gold);
        if (RewardedRateUs)
        {
            var values = store.GetScriptData(playerId);
            values[RewardedRateUsKey] = 1;
            store.SetScriptData(playerId, values);
        }
        if (Supply == null && Ammo == null)
            return;
        var profile = store.GetProfile(playerId);
        if (Supply is { } supply)
            profile["maxSupply"] = supply;
        if (Ammo is { } ammo)
            profile["maxAmmo"] = ammo;
        store.SetProfile(playerId, profile);
    }
}
