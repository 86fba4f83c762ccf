/*
 * Runs the gift, war deal, speed-up and gold scripts through requests sent for a test player and
 * checks balances, pack counts and error codes. A test makes its own ScriptPlayer, sends the
 * requests it expects to pass with Run and the others with Refused, then reads the server's state
 * back through Inspect. State builds up inside a test: gold, owned packs, day counts, waits and
 * used videos carry from one request to the next. The order of the lines is therefore part of what
 * is tested, and moving one can change which rule answers.
 */
using System.Text.Json.Nodes;
using Korvane.Server.Scripts.Currency;
using Korvane.Server.Scripts.Store;
using Korvane.Wire;

namespace Korvane.Server.Tests;

/// <summary>The free gift, mystery packs, war deals, speed-ups and the rate-us reward as the server keeps them: each
/// honest request beside the hostile ones the same rules refuse, which change nothing.</summary>
public sealed class GiftScriptTests
{
    private static (string, EventAttribute) Text(string name, string value) => (name, EventAttribute.Text(value));
    private static (string, EventAttribute) Int(string name, int value) => (name, EventAttribute.Int32(value));
    private static (string, EventAttribute) Long(string name, long value) => (name, EventAttribute.Int64(value));
    private static (string, EventAttribute) Packs(params string[] ids) => ("packIds", EventAttribute.TextList(ids));

    /// <summary>
    /// The day in year, month and day digits, so 20261226 and 20261228 below are its neighbours. It
    /// has to stay close to the date on the test server's clock, or the mystery draws would be
    /// refused with BadDay.
    /// </summary>
    private const int Today = 20261227;
    /// <summary>
    /// Three different ids, so one accepted draw adds exactly one of each. The pack counts asserted
    /// below rest on that.
    /// </summary>
    private static readonly string[] s_draw = ["supply_pack_small", "ammo_pack_small", "speedup_general_5m"];

    /// <summary>
    /// Gold cannot simply be raised, so a validated order for the same amount is registered first
    /// and the UpdateGold increase then has something to stand on. The caller disposes the player.
    /// </summary>
    private static ScriptPlayer WithGold(long gold)
    {
        var p = new ScriptPlayer();
        p.Server.AddValidatedOrder(p.PlayerId, "order-1", gold);
        p.Run(ShortCodes.UpdateGold, Long("quantity", gold));
        return p;
    }

    /// <summary>
    /// Joins gold, cash and all the player's script data into one text, so a single comparison
    /// shows a change in any of them.
    /// </summary>
    private static string State(ScriptPlayer p) => p.Server.Inspect(s =>
        s.GetAccount(p.PlayerId)!.Gold + " " + s.GetAccount(p.PlayerId)!.Cash + " " + s.GetScriptData(p.PlayerId).ToJsonString());

    /// <summary>
    /// A pack the player has no saved value for counts as 0, the same as one that has been used up.
    /// </summary>
    private static long Owned(ScriptPlayer p, string packId) =>
        p.Server.Inspect(s => s.GetScriptData(p.PlayerId)[packId] is JsonValue v ? v.GetValue<long>() : 0);

    private static long Gold(ScriptPlayer p) => p.Server.Inspect(s => s.GetAccount(p.PlayerId)!.Gold);

    /// <summary>
    /// Takes the state before and after the request, so a refusal that still spent gold, used a
    /// pack or started a wait in the saved data fails the test.
    /// </summary>
    private static void Refused(ScriptPlayer p, string code, string shortCode, params (string, EventAttribute)[] attributes)
    {
        string before = State(p);
        // Each send gets a new id, so it is a request of its own even when its attributes repeat
        // an earlier one.
        var reply = Requests.Send(p.Connection, Requests.Event(shortCode, attributes), durable: true, id: "h" + Guid.NewGuid().ToString("N"));
        Assert.True(reply.HasErrors, shortCode);
        // Only the start of the error code is compared, so the reply may carry more text after it.
        Assert.StartsWith(code, Requests.ErrorCode(reply));
        Assert.Equal(before, State(p));
    }

    [Fact]
    public void The_free_gift_is_due_once_per_wait_with_packs_the_levels_table_gives()
    {
        using var p = new ScriptPlayer();
        p.Run(ShortCodes.CollectGift, Text("kind", "freeGift"), Packs(s_draw));
        Assert.Equal(1, Owned(p, "supply_pack_small"));
        Refused(p, CollectGift.NotDue, ShortCodes.CollectGift, Text("kind", "freeGift"), Packs(s_draw));

        // Four hours make the gift due again. The two bad draws that follow do not use it up,
        // since the good draw after them passes at the same clock time.
        p.Time.Advance(TimeSpan.FromHours(4));
        Refused(p, CollectGift.BadDraw, ShortCodes.CollectGift, Text("kind", "freeGift"), Packs("shield_platinum", "ammo_pack_small", "ammo_pack_small"));
        Refused(p, CollectGift.BadDraw, ShortCodes.CollectGift, Text("kind", "freeGift"), Packs("ammo_pack_small"));
        p.Run(ShortCodes.CollectGift, Text("kind", "freeGift"), Packs("ammo_pack_small", "ammo_pack_small", "ammo_pack_small"));
        // One from the first draw plus three from the second: a repeated id is allowed and counts
        // each time.
        Assert.Equal(4, Owned(p, "ammo_pack_small"));
    }

    [Fact]
    public void Mystery_packs_keep_the_days_limits_and_price()
    {
        using var p = WithGold(100);
        // Here the price of 20 is reported before the pack is collected, and the gold stays at 80
        // afterwards, so it is not charged twice.
        p.Run(ShortCodes.UpdateGold, Long("quantity", -20));
        p.Run(ShortCodes.CollectGift, Text("kind", "mysteryGold"), Packs(s_draw), Int("day", Today));
        Assert.Equal(80, Gold(p));
        for (int i = 0; i < 2; i++)
            p.Run(ShortCodes.CollectGift, Text("kind", "mysteryVideo"), Packs(s_draw), Int("day", Today));
        Refused(p, "MYSTERY_PACK_VIDEO_LIMIT", ShortCodes.CollectGift, Text("kind", "mysteryVideo"), Packs(s_draw), Int("day", Today));
        p.Run(ShortCodes.CollectGift, Text("kind", "mysteryGold"), Packs(s_draw), Int("day", Today));
        p.Run(ShortCodes.CollectGift, Text("kind", "mysteryGold"), Packs(s_draw), Int("day", Today));
        // No spend was reported for these two packs, so collecting them takes the price itself: 80
        // - 2 × 20 = 40.
        Assert.Equal(40, Gold(p));
        Refused(p, "MYSTERY_PACK_DAY_LIMIT", ShortCodes.CollectGift, Text("kind", "mysteryGold"), Packs(s_draw), Int("day", Today));
        // A day far from the server's date, or one before the day counted, is refused; the next day starts again.
        Refused(p, CollectGift.BadDay, ShortCodes.CollectGift, Text("kind", "mysteryVideo"), Packs(s_draw), Int("day", 20300101));
        Refused(p, CollectGift.BadDay, ShortCodes.CollectGift, Text("kind", "mysteryVideo"), Packs(s_draw), Int("day", 20261226));
        p.Run(ShortCodes.CollectGift, Text("kind", "mysteryVideo"), Packs(s_draw), Int("day", 20261228));
        // Six accepted draws gave one each: three for gold and two for videos on the first day,
        // and one for a video on the next.
        Assert.Equal(6, Owned(p, "speedup_general_5m"));
    }

    [Fact]
    public void A_war_deal_pays_within_its_amount_once_per_wait()
    {
        using var p = WithGold(100);
        // Level 1's base is 5,000 (the next level's 10,000 allowed for a level-up on its way): at most twice that.
        Refused(p, TakeWarDeal.TooMuch, ShortCodes.TakeWarDeal, Text("kind", "cashForGold"), Long("amount", 20001));
        Refused(p, TakeWarDeal.TooMuch, ShortCodes.TakeWarDeal, Text("kind", "cashForGold"), Long("amount", -5));
        p.Run(ShortCodes.TakeWarDeal, Text("kind", "cashForGold"), Long("amount", 6000));
        p.Run(ShortCodes.UpdateGold, Long("quantity", -10));
        p.Run(ShortCodes.UpdateCash, Text("playerID", p.PlayerId), Long("quantity", 6000), Text("source", "warDeal"));
        // The deal and the two reports after it settle as one trade: 100 - 10 gold, and 6,000 cash
        // once rather than twice.
        Assert.Equal(90, Gold(p));
        Assert.Equal(6000, p.Server.Inspect(s => s.GetAccount(p.PlayerId)!.Cash));
        // The wait is shared between kinds: taking cashForGold also holds back goldForVideo until
        // the hour has passed.
        Refused(p, TakeWarDeal.NotReady, ShortCodes.TakeWarDeal, Text("kind", "goldForVideo"), Long("amount", 5));
        p.Time.Advance(TimeSpan.FromHours(1));
        p.Run(ShortCodes.TakeWarDeal, Text("kind", "goldForVideo"), Long("amount", 20));
        // The deal credits this gold itself, with no UpdateGold after it: 90 + 20 = 110.
        Assert.Equal(110, Gold(p));
        // Cash the deal did not credit is still refused.
        Refused(p, "UNVERIFIED_SOURCE", ShortCodes.UpdateCash, Text("playerID", p.PlayerId), Long("quantity", 6000), Text("source", "warDeal"));
    }

    [Fact]
    public void A_speed_up_takes_a_fitting_owned_pack_and_a_video_once()
    {
        using var p = WithGold(100);
        p.Run(ShortCodes.BuyInventoryPack, Text("packId", "speedup_heal_15m"), Int("count", 1));
        p.Run(ShortCodes.BuyInventoryPack, Text("packId", "speedup_upgrade_15m"), Int("count", 1));
        Refused(p, SpeedUpTimer.WrongPack, ShortCodes.SpeedUpTimer, Text("timerType", "DefenseRepairing"), Text("targetId", "bunker"),
            Text("packId", "speedup_upgrade_15m"));
        // The pack fits this timer and is owned, so the refusal comes from the upgrade not
        // running.
        Refused(p, SpeedUpTimer.NotRunning, ShortCodes.SpeedUpTimer, Text("timerType", "UnitUpgradeTimer"), Text("targetId", "rifleman"),
            Text("packId", "speedup_upgrade_15m"));
        Refused(p, SpeedUpTimer.NotRunning, ShortCodes.SpeedUpTimer, Text("timerType", "UnitHealing"), Text("targetId", ""), Int("video", 1));
        p.Run(ShortCodes.SpeedUpTimer, Text("timerType", "DefenseRepairing"), Text("targetId", "bunker"), Text("packId", "speedup_heal_15m"));
        Assert.Equal(0, Owned(p, "speedup_heal_15m"));
        Refused(p, UseInventoryPack.NotOwned, ShortCodes.SpeedUpTimer, Text("timerType", "DefenseRepairing"), Text("targetId", "bunker"),
            Text("packId", "speedup_heal_15m"));
        // The video is counted apart from packs, so it still works on a target that a pack has
        // already sped up, but a second one there is refused.
        p.Run(ShortCodes.SpeedUpTimer, Text("timerType", "DefenseRepairing"), Text("targetId", "bunker"), Int("video", 1));
        Refused(p, SpeedUpTimer.VideoUsed, ShortCodes.SpeedUpTimer, Text("timerType", "DefenseRepairing"), Text("targetId", "bunker"), Int("video", 1));
    }

    [Fact]
    public void The_rate_us_gold_is_paid_once_per_version_and_only_when_offered()
    {
        using var p = new ScriptPlayer();
        Refused(p, UpdateGold.IncreaseRefused, ShortCodes.UpdateGold, Long("quantity", 25), Text("source", "rateUs:1.0"));
        // Sets the offer directly in the server's saved data, keeping the other values. Inspect
        // expects a result, hence the unused 0.
        p.Server.Inspect(s =>
        {
            var values = s.GetScriptData(p.PlayerId);
            values["rewarded_rate_popup"] = 1;
            s.SetScriptData(p.PlayerId, values);
            return 0;
        });
        // One gold over the reward is refused without using up the claim, so the exact 25 still
        // passes next.
        Refused(p, UpdateGold.IncreaseRefused, ShortCodes.UpdateGold, Long("quantity", 26), Text("source", "rateUs:1.0"));
        p.Run(ShortCodes.UpdateGold, Long("quantity", 25), Text("source", "rateUs:1.0"));
        Assert.Equal(25, Gold(p));
        Refused(p, UpdateGold.IncreaseRefused, ShortCodes.UpdateGold, Long("quantity", 25), Text("source", "rateUs:1.0"));
        // The switch is the server's: a saved-values batch cannot turn it on.
        Refused(p, "", ShortCodes.UpdatePlayerJSONData, ("jsonData", EventAttribute.Json(new JsonObject { ["rewarded_rate_popup"] = 1 })));
    }
}
