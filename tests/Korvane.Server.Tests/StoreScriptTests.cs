/*
 * Runs the store scripts as a player's requests and compares gold, cash, script data and profile
 * before and after. WithGold gives a ScriptPlayer funds, p.Run sends the honest requests, and
 * Refused sends a hostile one and checks both its error code and that State is unchanged. Pack
 * counts live in the script data and are read by Owned, while running shields and boosters live in
 * the profile. Order matters within a test: a pack has to be bought before it can be used or
 * raised, and each use takes it away. The search and attack test works in a BattleWorldTests.World
 * instead, where a second player can be shielded.
 */
using System.Text.Json.Nodes;
using Korvane.Server.Scripts;
using Korvane.Server.Scripts.Store;
using Korvane.Wire;

namespace Korvane.Server.Tests;

/// <summary>The store's scripts: item packs bought for gold and used, shields and boosters raised from packs.
/// Each honest request beside the hostile ones the same rules refuse, which change nothing.</summary>
public sealed class StoreScriptTests
{
    private static (string, EventAttribute) Text(string name, string value) => (name, EventAttribute.Text(value));
    private static (string, EventAttribute) Int(string name, int value) => (name, EventAttribute.Int32(value));
    private static (string, EventAttribute) Long(string name, long value) => (name, EventAttribute.Int64(value));

    /// <summary>A player with gold, as a validated purchase gives it.</summary>
    private static ScriptPlayer WithGold(long gold)
    {
        // The caller disposes the player. The fixed order id does not clash, because each call
        // starts with a new player.
        var p = new ScriptPlayer();
        p.Server.AddValidatedOrder(p.PlayerId, "order-1", gold);
        p.Run(ShortCodes.UpdateGold, Long("quantity", gold));
        return p;
    }

    /// <summary>
    /// One string holds all that a refused request must leave alone. Processed request records are
    /// not in it.
    /// </summary>
    private static string State(ScriptPlayer p) => p.Server.Inspect(s =>
        s.GetAccount(p.PlayerId)!.Gold + " " + s.GetAccount(p.PlayerId)!.Cash + " " + s.GetScriptData(p.PlayerId).ToJsonString() + " "
        + s.GetProfile(p.PlayerId).ToJsonString());

    /// <summary>
    /// A pack that was never bought has no entry and counts as 0, so callers need not tell "absent"
    /// from "used up".
    /// </summary>
    private static long Owned(ScriptPlayer p, string packId) =>
        p.Server.Inspect(s => s.GetScriptData(p.PlayerId)[packId] is JsonValue v ? v.GetValue<long>() : 0);

    /// <summary>
    /// Each call uses a fresh request id, since a repeated durable id would be answered from the
    /// kept record without running the script. The error code is matched by its start, so a reply
    /// may add detail after it.
    /// </summary>
    private static void Refused(ScriptPlayer p, string code, string shortCode, params (string, EventAttribute)[] attributes)
    {
        string before = State(p);
        var reply = Requests.Send(p.Connection, Requests.Event(shortCode, attributes), durable: true, id: "h" + Guid.NewGuid().ToString("N"));
        Assert.True(reply.HasErrors, shortCode);
        Assert.StartsWith(code, Requests.ErrorCode(reply));
        Assert.Equal(before, State(p));
    }

    /// <summary>
    /// These rows are tried when the player has 100 gold and 10 small supply packs left. The first
    /// column only says what the row stands for.
    /// </summary>
    public static TheoryData<string, string, int, string> HostileBuys => new()
    {
        { "no pack at all", "supply_pack_small", 0, "PACK_COUNT_OUT_OF_BOUNDS" },
        { "more than ten at once", "supply_pack_small", 11, "PACK_COUNT_OUT_OF_BOUNDS" },
        { "a negative count", "supply_pack_small", -5, "PACK_COUNT_OUT_OF_BOUNDS" },
        { "a pack the items store does not sell", "gold_pack_item", 1, "PACK_NOT_SOLD" },
        { "a pack the catalogue lacks", "free_gold", 1, "PACK_NOT_SOLD" },
        { "more than the gold covers", "shield_platinum", 1, "INSUFFICIENT_FUNDS" },
    };

    [Theory]
    [MemberData(nameof(HostileBuys))]
    public void Packs_are_bought_within_the_count_bounds_at_their_price_and_nothing_else(string why, string packId, int count, string code)
    {
        using var p = WithGold(200);
        // As the game sends it: its report of the spending, then the purchase, which takes the price once.
        p.Run(ShortCodes.UpdateGold, Long("quantity", -100));
        // Ten packs cost 100 gold, the same amount the report above announced. The balance must
        // end at 200 - 100 = 100; charging both would leave 0.
        p.Run(ShortCodes.BuyInventoryPack, Text("packId", "supply_pack_small"), Int("count", 10));
        Assert.Equal(100, p.Server.Inspect(s => s.GetAccount(p.PlayerId)!.Gold));
        Assert.Equal(10, Owned(p, "supply_pack_small"));
        // An empty code would match any error in Refused, because every string starts with the
        // empty string.
        Assert.True(code.Length > 0, why);
        Refused(p, code, ShortCodes.BuyInventoryPack, Text("packId", packId), Int("count", count));
    }

    [Fact]
    public void A_used_cash_pack_pays_once_per_pack_and_a_pack_not_owned_is_refused()
    {
        using var p = WithGold(100);
        // This pack pays 5000 cash, the same amount the game reports after using it, so a double
        // payment would show as 10000.
        p.Run(ShortCodes.BuyInventoryPack, Text("packId", "cash_pack_small"), Int("count", 1));
        p.Run(ShortCodes.UseInventoryPack, Text("packId", "cash_pack_small"));
        // The game's report of the same cash adds nothing more.
        p.Run(ShortCodes.UpdateCash, Text("playerID", p.PlayerId), Long("quantity", 5000), Text("source", "itemPack"));
        Assert.Equal(5000, p.Server.Inspect(s => s.GetAccount(p.PlayerId)!.Cash));
        Assert.Equal(0, Owned(p, "cash_pack_small"));

        // The one pack is gone, so a second use fails. The next two lines separate a pack that
        // exists but is not owned from a name the catalogue lacks, which have different codes.
        Refused(p, UseInventoryPack.NotOwned, ShortCodes.UseInventoryPack, Text("packId", "cash_pack_small"));
        Refused(p, UseInventoryPack.NotOwned, ShortCodes.UseInventoryPack, Text("packId", "gold_pack_item"));
        Refused(p, UseInventoryPack.UnknownPack, ShortCodes.UseInventoryPack, Text("packId", "no_such_pack"));
        // A shield or booster pack is taken only by the request that raises what it gives.
        p.Run(ShortCodes.BuyInventoryPack, Text("packId", "shield_bronze"), Int("count", 1));
        Refused(p, UseInventoryPack.OwnRequest, ShortCodes.UseInventoryPack, Text("packId", "shield_bronze"));
    }

    [Fact]
    public void Saved_values_may_not_set_a_pack_count_and_other_values_still_go_through()
    {
        using var p = new ScriptPlayer();
        // The pack count is dropped from the object without failing the request: BeOnlineQuest,
        // sent beside it, is still stored.
        p.Run(ShortCodes.UpdatePlayerJSONData, ("jsonData", EventAttribute.Json(new JsonObject { ["BeOnlineQuest"] = 6, ["shield_platinum"] = 99 })));
        Assert.Equal(0, Owned(p, "shield_platinum"));
        Assert.Equal(6, p.Server.Inspect(s => s.GetScriptData(p.PlayerId)["BeOnlineQuest"]!.GetValue<long>()));
    }

    [Fact]
    public void A_shield_is_raised_from_a_pack_of_its_grade_for_its_fixed_time_and_ends_on_its_last_second()
    {
        using var p = WithGold(200);
        // Type and time are a valid pair here, so the refusal comes from the missing pack alone.
        Refused(p, UseInventoryPack.NotOwned, ShortCodes.UpdateShield,
            Text("playerID", p.PlayerId), Text("shieldType", "OneDay"), Long("activeShieldTime", 86400));
        // The pack is bought before the bad pairs are tried, so those refusals cannot be put down
        // to a missing pack.
        p.Run(ShortCodes.BuyInventoryPack, Text("packId", "shield_silver"), Int("count", 1));
        // OneDay goes with 86400 seconds, so ten times that is refused. The last pair has the
        // right time but the wrong case, which shows that type names are matched exactly.
        foreach (var (type, seconds) in new[] { ("OneDay", 864000L), ("Custom", 7200L), ("None", 0L), ("oneday", 86400L) })
            Refused(p, UpdateShield.BadShield, ShortCodes.UpdateShield, Text("playerID", p.PlayerId), Text("shieldType", type), Long("activeShieldTime", seconds));
        // A shield of another grade than the pack owned.
        Refused(p, UseInventoryPack.NotOwned, ShortCodes.UpdateShield,
            Text("playerID", p.PlayerId), Text("shieldType", "SevenDays"), Long("activeShieldTime", 604800));

        p.Run(ShortCodes.UpdateShield, Text("playerID", p.PlayerId), Text("shieldType", "OneDay"), Long("activeShieldTime", 86400));
        Assert.Equal(0, Owned(p, "shield_silver"));
        var profile = p.Profile();
        Assert.Equal("OneDay", (string?)profile["shieldType"]);
        // The start is the server's own clock at the time of the request, as the request carries
        // only a length.
        Assert.Equal(p.Time.GetUtcNow().UtcTicks, (long)profile["shieldActivateTicks"]!);
        // The end is exclusive: after 86399.9 seconds the shield is still up, and 0.1 later, at
        // exactly 86400, it is down.
        p.Time.Advance(TimeSpan.FromSeconds(86399.9));
        Assert.True(Shields.IsUp(p.Profile(), p.Time.GetUtcNow().UtcDateTime));
        p.Time.Advance(TimeSpan.FromSeconds(0.1));
        Assert.False(Shields.IsUp(p.Profile(), p.Time.GetUtcNow().UtcDateTime));

        // The type stays in the profile after the time has run out; this request is what sets it
        // back to "None".
        p.Run(ShortCodes.DeactivateShield);
        Assert.Equal("None", (string?)p.Profile()["shieldType"]);
    }

    [Fact]
    public void A_shielded_player_is_left_out_of_searches_and_an_attack_on_one_is_refused()
    {
        using var w = new BattleWorldTests.World();
        // Finding the defender first shows that the later absence is due to the shield and nothing
        // else.
        Assert.Contains(w.DefenderId, Ids(w.Find(90000, refresh: true)));
        // The shield is written straight into the profile, with no pack involved. It lasts 8 ×
        // 3600 = 28800 seconds from the world's present time.
        w.Server.Inspect(s =>
        {
            var profile = s.GetProfile(w.DefenderId);
            profile["shieldType"] = "EightHrs";
            profile["activeShieldTime"] = 28800;
            profile["shieldActivateTicks"] = w.Time.Now.UtcTicks;
            s.SetProfile(w.DefenderId, profile);
            return 0;
        });
        // Handed out before the shield went up: the attack is refused all the same.
        string before = w.DefenderState();
        Assert.StartsWith(Shields.Shielded, Requests.ErrorCode(w.Phase(w.DefenderId, 2)));
        Assert.Equal(before, w.DefenderState());
        Assert.DoesNotContain(w.DefenderId, Ids(w.Find(90000, refresh: true)));

        // Exactly at the end of the shield the defender can be found again, the same exclusive end
        // as in the test above.
        w.Time.Now = w.Time.Now.AddSeconds(28800);
        Assert.Contains(w.DefenderId, Ids(w.Find(90000, refresh: true)));
    }

    /// <summary>
    /// A reply without an opponents array gives an empty sequence, and an entry without an id gives
    /// an empty string, so the checks on it fail or pass without an exception.
    /// </summary>
    private static IEnumerable<string> Ids(JsonObject found) =>
        (found["opponents"] as JsonArray ?? []).Select(o => (string?)o?["_id"] ?? "");

    [Fact]
    public void A_booster_runs_from_a_pack_of_its_kind_and_length_only()
    {
        using var p = WithGold(100);
        p.Run(ShortCodes.BuyInventoryPack, Text("packId", "booster_attack"), Int("count", 1));
        // With one attack pack owned, three requests miss it in different ways: an unknown booster
        // name, the right kind for a longer time, and another kind. Only the first has a code of
        // its own; the others count as a pack not owned.
        Refused(p, UpdateBooster.BadBooster, ShortCodes.UpdateBooster, Text("boosterType", "Attack"), Long("activeTime", 28800));
        Refused(p, UseInventoryPack.NotOwned, ShortCodes.UpdateBooster, Text("boosterType", "IncreaseAttack"), Long("activeTime", 604800));
        Refused(p, UseInventoryPack.NotOwned, ShortCodes.UpdateBooster, Text("boosterType", "IncreaseXP"), Long("activeTime", 86400));

        p.Run(ShortCodes.UpdateBooster, Text("boosterType", "IncreaseAttack"), Long("activeTime", 28800));
        Assert.Equal(0, Owned(p, "booster_attack"));
        Assert.Equal(28800, (long)p.Profile()["IncreaseAttackActiveTime"]!);
        Assert.Equal(p.Time.GetUtcNow().UtcTicks, (long)p.Profile()["IncreaseAttackActivatedTicks"]!);
        p.Run(ShortCodes.DeactivateBooster, Text("boosterType", "IncreaseAttack"));
        // Stopping a booster sets its start ticks to 0.
        Assert.Equal(0, (long)p.Profile()["IncreaseAttackActivatedTicks"]!);
    }
}
